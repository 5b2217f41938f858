using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The traffic of the race scenes, each car a template facing its local +x with its origin on the road
/// under its middle and a solid box on the traffic layer. Names contain "car", by which traffic tells
/// another car from anything else it bumps into.
/// </summary>
public static class TrafficCars
{
    /// <summary>The shape of one kind of car: body length, width, height and the cabin's share of it.</summary>
    public sealed record Shape(string Name, float Length, float Width, float BodyHeight, float CabinHeight, float CabinFrom, float CabinTo, bool BoxBack = false);

    public static readonly Shape Hatchback = new("car_hatchback", 13f, 7f, 2.6f, 2.2f, -5.5f, 2.5f);
    public static readonly Shape Van = new("car_van", 17f, 7.6f, 3.4f, 3.6f, -8f, 5f, BoxBack: true);
    public static readonly Shape Lorry = new("car_lorry", 28f, 8f, 3f, 7f, -14f, 7.5f, BoxBack: true);
    public static readonly Shape Pickup = new("car_pickup", 15f, 7.4f, 2.8f, 2.4f, -0.5f, 5f);

    private static readonly Material Paint = new(Color.White, name: "traffic paint");
    private static readonly Material Lamps = new(Color.White, lit: false, name: "traffic lamps");

    /// <summary>
    /// A car that drives itself along its lane (<see cref="AI_Move"/>), placed as <paramref name="placement"/>;
    /// its copies take the <paramref name="paints"/> in turn, from the first in every scene.
    /// </summary>
    /// <param name="roof">A load strapped on the roof (a surfboard, a roof box) in this colour; none leaves the roof bare.</param>
    public static Template Driving(Shape shape, IReadOnlyList<Color> paints, ElementType placement, int frequency, Template explosion, Color? cargo = null,
        Color? roof = null) =>
        TrackContent.SoundByConstruction(new(shape.Name, (int number) =>
        {
            var car = Body(shape, paints[number % paints.Count], cargo, roof);
            Drive(car, placement, frequency, explosion);
            return car;
        }, (kept, number) =>
        {
            if (!HasBodyOf(kept, parts: 2)) return false;
            RenewBody(kept, shape, paints[number % paints.Count], cargo, roof);
            Drive(kept, placement, frequency, explosion);
            return true;
        }));

    private static void Drive(SceneObject car, ElementType placement, int frequency, Template explosion)
    {
        Place(car, placement, frequency);
        car.AddComponent(new AI_Move { explosion = explosion });
    }

    private static void Place(SceneObject car, ElementType placement, int frequency)
    {
        car.AddComponent(new ObstacleScriptCS { obstacleAreaType = placement, frequency = frequency });
    }

    /// <summary>A car with no driving of its own: a missile sensor on a child blows it up.</summary>
    public static Template Sensing(Shape shape, Color paint, ElementType placement, int frequency, Template explosion, Color? cargo = null) =>
        TrackContent.SoundByConstruction(new(shape.Name, () =>
        {
            var car = Body(shape, paint, cargo);
            Place(car, placement, frequency);
            var sensor = new SceneObject("MissileSensor", car.Transform, RaceLayers.MissileSensors);
            sensor.AddComponent(new BoxCollider { Center = SolidCentre(shape), Size = SolidSize(shape), IsTrigger = true });
            Sense(car, sensor, explosion);
            return car;
        }, kept =>
        {
            if (!HasBodyOf(kept, parts: 3) || kept.Transform.GetChild(2).SceneObject is not { Components: [_, BoxCollider box] } sensor) return false;
            RenewBody(kept, shape, paint, cargo, null);
            Place(kept, placement, frequency);
            Template.ResetAsBuilt(sensor, "MissileSensor", RaceLayers.MissileSensors);
            AsBuilt(box, shape, trigger: true);
            Sense(kept, sensor, explosion);
            return true;
        }));

    private static void Sense(SceneObject car, SceneObject sensor, Template explosion)
    {
        sensor.AddComponent(new ai { explosion = explosion });
        // it has no driving of its own and rolls back toward the player: it is drawn as oncoming
        foreach (var part in (ReadOnlySpan<string>)["Body", "Lamps"])
            car.Transform.Find(part)!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    private static float Height(Shape s) => s.BodyHeight + s.CabinHeight + 0.8f;
    private static Vector3 SolidCentre(Shape s) => new(0f, Height(s) / 2f, 0f);
    private static Vector3 SolidSize(Shape s) => new(s.Length, Height(s), s.Width);

    private static SceneObject Body(Shape shape, Color paint, Color? cargo, Color? roof = null)
    {
        var car = new SceneObject(shape.Name, null, RaceLayers.Traffic);
        car.AddComponent(new BoxCollider { Center = SolidCentre(shape), Size = SolidSize(shape) });
        var meshes = MeshesFor(shape, paint, cargo, roof);
        var body = new SceneObject("Body", car.Transform);
        body.AddComponent(new MeshRenderer(meshes.body, Paint));
        var lamps = new SceneObject("Lamps", car.Transform);
        lamps.AddComponent(new MeshRenderer(meshes.lamps, Lamps));
        return car;
    }

    /// <summary>
    /// Whether a car kept from the last run is still the tree <see cref="Body"/> built, with <paramref name="parts"/>
    /// children and nothing added since (its behaviours went when it was kept): a solid box on the car, a renderer on
    /// the body and one on the lamps, each part with nothing under it.
    /// </summary>
    private static bool HasBodyOf(SceneObject car, int parts)
    {
        if (car.Components.Count != 2 || car.Components[1] is not BoxCollider || car.Transform.ChildCount != parts) return false;
        for (var i = 0; i < parts; i++)
        {
            var part = car.Transform.GetChild(i);
            if (part.ChildCount != 0 || part.SceneObject.Components.Count != 2) return false;
        }
        // the parts are told by their place (one renamed during play is named back) and by what they hold
        return car.Transform.GetChild(0).SceneObject.Components[1] is MeshRenderer && car.Transform.GetChild(1).SceneObject.Components[1] is MeshRenderer;
    }

    /// <summary>A kept car made as <see cref="Body"/> makes one, in <paramref name="paint"/>: only checked trees come here.</summary>
    private static void RenewBody(SceneObject car, Shape shape, Color paint, Color? cargo, Color? roof)
    {
        Template.ResetAsBuilt(car, shape.Name, RaceLayers.Traffic);
        AsBuilt((BoxCollider)car.Components[1], shape, trigger: false);
        var meshes = MeshesFor(shape, paint, cargo, roof);
        AsBuilt(car.Transform.GetChild(0).SceneObject, "Body", meshes.body, Paint);
        AsBuilt(car.Transform.GetChild(1).SceneObject, "Lamps", meshes.lamps, Lamps);
    }

    private static void AsBuilt(SceneObject part, string name, Mesh mesh, Material material)
    {
        Template.ResetAsBuilt(part, name, RaceLayers.Traffic);
        var renderer = (MeshRenderer)part.Components[1];
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Enabled = true;
    }

    private static void AsBuilt(BoxCollider box, Shape shape, bool trigger)
    {
        box.Center = SolidCentre(shape);
        box.Size = SolidSize(shape);
        box.IsTrigger = trigger;
        box.Enabled = true;
    }

    private static readonly Dictionary<(Shape, Color, Color?, Color?), (Mesh body, Mesh lamps)> Meshes = new();

    private static (Mesh body, Mesh lamps) MeshesFor(Shape shape, Color paint, Color? cargo, Color? roof)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue((shape, paint, cargo, roof), out var m)) Meshes[(shape, paint, cargo, roof)] = m = Build(shape, paint, cargo, roof);
            return m;
        }
    }

    private static readonly Color Glass = new(0.16f, 0.22f, 0.3f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Rim = new(0.7f, 0.72f, 0.75f);
    private static readonly Color Bumper = new(0.16f, 0.16f, 0.18f);

    private static (Mesh, Mesh) Build(Shape s, Color paint, Color? cargo, Color? roof)
    {
        const float clearance = 0.8f;
        var b = new MeshBuilder();
        var halfL = s.Length / 2f;
        var halfW = s.Width / 2f;
        // lower body and bumpers
        b.Box(new Vector3(0f, clearance + s.BodyHeight / 2f, 0f), new Vector3(s.Length, s.BodyHeight, s.Width), paint);
        b.Box(new Vector3(halfL + 0.15f, clearance + 0.5f, 0f), new Vector3(0.5f, 1f, s.Width + 0.2f), Bumper);
        b.Box(new Vector3(-halfL - 0.15f, clearance + 0.5f, 0f), new Vector3(0.5f, 1f, s.Width + 0.2f), Bumper);
        // cabin: glass band with a painted roof; a box back (van, lorry) is a tall painted box behind it
        var cabinLength = s.CabinTo - s.CabinFrom;
        var top = clearance + s.BodyHeight;
        if (s.BoxBack)
        {
            var cab = MathF.Min(6f, cabinLength * 0.4f);
            var cabFrom = s.CabinTo - cab;
            b.Box(new Vector3(cabFrom + cab / 2f, top + s.CabinHeight * 0.3f, 0f), new Vector3(cab, s.CabinHeight * 0.6f, s.Width - 0.4f), Glass);
            b.Box(new Vector3(cabFrom + cab / 2f, top + s.CabinHeight * 0.62f, 0f), new Vector3(cab - 0.3f, s.CabinHeight * 0.08f, s.Width - 0.5f), paint);
            var backLength = cabFrom - s.CabinFrom - 0.4f;
            b.Box(new Vector3(s.CabinFrom + backLength / 2f, top + s.CabinHeight / 2f, 0f), new Vector3(backLength, s.CabinHeight, s.Width), cargo ?? paint * 0.95f);
            // a stripe along the box sides
            b.Box(new Vector3(s.CabinFrom + backLength / 2f, top + s.CabinHeight * 0.45f, 0f), new Vector3(backLength * 0.9f, 0.6f, s.Width + 0.05f), paint);
        }
        else
        {
            b.Box(new Vector3(s.CabinFrom + cabinLength / 2f, top + s.CabinHeight / 2f, 0f), new Vector3(cabinLength, s.CabinHeight, s.Width - 0.8f), Glass);
            b.Box(new Vector3(s.CabinFrom + cabinLength / 2f, top + s.CabinHeight + 0.15f, 0f), new Vector3(cabinLength - 0.6f, 0.3f, s.Width - 0.9f), paint);
            if (cargo is { } load) b.Box(new Vector3(s.CabinFrom - (s.CabinFrom + halfL) / 2f - 0.2f, top + 0.9f, 0f), new Vector3(halfL + s.CabinFrom - 0.8f, 1.8f, s.Width - 1.2f), load);
            if (roof is { } board)
            {
                // a long board on two rails, reaching past the cabin both ways
                var roofTop = top + s.CabinHeight + 0.3f;
                foreach (var x in (ReadOnlySpan<float>)[s.CabinFrom + 1f, s.CabinTo - 1f])
                    b.Box(new Vector3(x, roofTop + 0.2f, 0f), new Vector3(0.4f, 0.4f, s.Width - 1f), Bumper);
                b.Box(new Vector3(s.CabinFrom + cabinLength / 2f, roofTop + 0.55f, 0f), new Vector3(cabinLength + 3f, 0.35f, 2.2f), board);
                b.Box(new Vector3(s.CabinFrom + cabinLength / 2f, roofTop + 0.75f, 0f), new Vector3(cabinLength + 2.6f, 0.06f, 0.3f), board * 0.6f);
            }
        }
        // wheels: two axles, three on a lorry
        var radius = 1.35f + s.Length * 0.012f;
        var axles = s.Length > 24f ? new[] { halfL - 3.5f, -halfL + 6f, -halfL + 3.2f } : new[] { halfL - 2.8f, -halfL + 2.8f };
        foreach (var x in axles)
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var c = new Vector3(x, radius, side * (halfW - 0.4f));
                b.Cylinder(c, Vector3.UnitZ, radius, 1.1f, Tyre, 12);
                b.Cylinder(c + new Vector3(0f, 0f, side * 0.56f), Vector3.UnitZ, radius * 0.55f, 0.05f, Rim, 10);
            }

        var lamps = new MeshBuilder();
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            lamps.Box(new Vector3(halfL + 0.05f, clearance + s.BodyHeight * 0.65f, side * (halfW - 1f)), new Vector3(0.3f, 0.8f, 1.4f), new Color(1f, 0.97f, 0.82f));
            lamps.Box(new Vector3(-halfL - 0.05f, clearance + s.BodyHeight * 0.65f, side * (halfW - 0.9f)), new Vector3(0.3f, 0.9f, 1.3f), new Color(0.95f, 0.08f, 0.06f));
        }
        return (b.Build(s.Name + " body"), lamps.Build(s.Name + " lamps"));
    }
}
