using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// The showroom: the game's car parked on a stretch of country road (lane markings, kerbs, verges, trees,
/// a start banner with the game's name) under a blue sky with haze, the camera slowly circling the car;
/// smoke puffs from the car's tail pipe, golden glints drifting over the road and a racing line painted in light.
/// </summary>
public static class ShowroomScene
{
    public const float RoadHalfWidth = 5f;
    public const float RoadLength = 260f;

    public static void Build()
    {
        var root = new SceneObject("Showroom");
        BuildDaylight(root, 30f, 170f);

        BuildCountryRoad(root);
        BuildBanner(root);

        var car = CarModel.Build(new Color(0.86f, 0.16f, 0.1f), "Car", root.Transform);
        car.Transform.LocalPosition = new Vector3(1.9f, 0, 0);
        BuildExhaust(car);
        BuildRacingLine(root, car.Transform.LocalPosition.X);
        BuildSparkles(root);
        BuildSound(root, car);

        var cam = new SceneObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var camera = cam.AddComponent(new Engine.Camera { FieldOfView = 45f, NearClip = 0.2f, FarClip = 400f, ClearFlags = CameraClear.Sky });
        var orbit = cam.AddBehaviour<ShowroomOrbit>();
        orbit.Target = car.Transform.Position + new Vector3(0, 0.75f, 0);
        _ = camera;
    }

    /// <summary>A clear day: blue sky, haze from <paramref name="fogStart"/> to <paramref name="fogEnd"/>, and the sun under <paramref name="root"/>.</summary>
    public static void BuildDaylight(SceneObject root, float fogStart, float fogEnd)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.80f, 0.87f, 0.93f);
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;
        RenderSettings.AmbientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.SkyTop = new Color(0.30f, 0.52f, 0.86f);
        RenderSettings.SkyBottom = RenderSettings.FogColor;

        var sun = new SceneObject("Sun", root.Transform);
        sun.Transform.Rotation = MathUtil.FromEuler(new Vector3(48f, -35f, 0f));
        sun.AddComponent(new Light { Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.85f });
    }

    /// <summary>The country road under the showroom's car, also seen behind the title and the main menu: grass, hills, road and trees along z.</summary>
    public static void BuildCountryRoad(SceneObject root)
    {
        BuildGround(root);
        BuildRoad(root);
        BuildTrees(root);
    }

    /// <summary>The menu music, and the car idling at a low rumble.</summary>
    private static void BuildSound(SceneObject root, SceneObject car)
    {
        var music = new SceneObject("Music", root.Transform).AddBehaviour<AudioSource>();
        music.Clip = SoundBank.Music("menu");
        music.Loop = true;
        music.Volume = 0.6f;
        music.PlayOnAwake = true;

        var idle = car.AddBehaviour<AudioSource>();
        idle.Clip = SoundBank.Get(GameSound.EngineHum);
        idle.Loop = true;
        idle.Volume = 0.35f;
        idle.Pitch = 0.8f;
        idle.PlayOnAwake = true;
    }

    /// <summary>A tail pipe under the rear bumper, puffing grey smoke that rises, swells and thins out.</summary>
    private static void BuildExhaust(SceneObject car)
    {
        var pipe = new SceneObject("TailPipe", car.Transform);
        pipe.Transform.LocalPosition = new Vector3(0.55f, 0.27f, -2.2f);
        pipe.AddComponent(new MeshRenderer(new MeshBuilder().Cylinder(Vector3.Zero, Vector3.UnitZ, 0.055f, 0.22f, new Color(0.5f, 0.5f, 0.52f), 8).Build("tail pipe"),
            new Material("tail pipe")));

        var smoke = new SceneObject("ExhaustSmoke", pipe.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, 0, -0.12f);
        smoke.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(-14f, 180f, 0)); // backwards, a little up
        var ps = new ParticleSystem(200)
        {
            SimulationSpace = SimulationSpace.World, Shape = ParticleShape.Cone, ConeAngle = 14f, Radius = 0.03f,
            EmissionRate = 16f, StartLifetime = new FloatRange(1.6f, 2.6f), StartSpeed = new FloatRange(0.5f, 0.9f),
            StartSize = new FloatRange(0.16f, 0.26f), SizeOverLifetime = new SizeOverLife(1f, 6f),
            StartColor = new Color(0.74f, 0.75f, 0.78f, 0.62f), ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 1f, 1f, 0f)),
            Gravity = new Vector3(0.12f, 0.3f, 0f), // a breeze across the road, warm air rising
        };
        smoke.AddComponent(ps);
        Prewarm(ps, 3f);
    }

    /// <summary>The line to take from the car's nose: a band of light just above the asphalt, swinging across the lanes and fading out.</summary>
    private static void BuildRacingLine(SceneObject root, float startX)
    {
        const int points = 60;
        var line = new LineRenderer
        {
            PositionCount = points, StartWidth = 0.18f, EndWidth = 0.1f,
            StartColor = new Color(0.25f, 0.95f, 1f, 0.9f), EndColor = new Color(0.25f, 0.95f, 1f, 0f),
        };
        new SceneObject("RacingLine", root.Transform).AddComponent(line);
        for (var i = 0; i < points; i++)
        {
            var z = 2.6f + i * 1.8f;
            line.SetPosition(i, new Vector3(startX * MathF.Cos(i * 0.075f), 0.13f, z));
        }
    }

    /// <summary>Golden glints twinkling over the road around the car: a flattened ball of light stretched along it.</summary>
    private static void BuildSparkles(SceneObject root)
    {
        var sparkles = new SceneObject("RoadSparkles", root.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0, 0.55f, 2f);
        sparkles.Transform.LocalScale = new Vector3(RoadHalfWidth, 0.45f, 22f);
        var ps = new ParticleSystem(300)
        {
            Additive = true, Shape = ParticleShape.Sphere, Radius = 1f, EmissionRate = 80f,
            StartLifetime = new FloatRange(0.7f, 1.6f), StartSpeed = new FloatRange(0f, 0.03f), StartSize = new FloatRange(0.16f, 0.4f),
            SizeOverLifetime = new SizeOverLife(1f, 0.2f),
            StartColor = new Color(1f, 0.82f, 0.4f, 0.9f), ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.5f, 0.2f, 0f)),
        };
        sparkles.AddComponent(ps);
        Prewarm(ps, 2f);
    }

    /// <summary>Starts an effect as if it had been running for a while, so the first picture already shows it.</summary>
    private static void Prewarm(ParticleSystem ps, float seconds)
    {
        ps.Play();
        for (var t = 0f; t < seconds; t += 1f / 30f) ps.Simulate(1f / 30f);
    }

    private static void BuildGround(SceneObject root)
    {
        var grass = Texture2D.Noise(128, new Color(0.30f, 0.52f, 0.20f), new Color(0.40f, 0.62f, 0.25f), seed: 7);
        grass.Name = "grass";
        var ground = new SceneObject("Ground", root.Transform, layer: 9);
        ground.AddComponent(new MeshRenderer(new MeshBuilder().Plane(new Vector3(0, -0.02f, 0), 600f, 600f, Color.White).Build("ground"),
            new Material(Color.White, grass, name: "grass") { MainTextureScale = new Vector2(120, 120) }));

        // low hills on the horizon, half hidden in the haze
        var hills = new MeshBuilder();
        var rng = new RandomNumbers(3);
        for (var i = 0; i < 26; i++)
        {
            var a = i / 26f * MathF.Tau + rng.Range(-0.1f, 0.1f);
            var d = rng.Range(150f, 210f);
            var r = rng.Range(35f, 70f);
            var h = rng.Range(14f, 30f);
            Cone(hills, new Vector3(MathF.Sin(a) * d, -1f, MathF.Cos(a) * d), r, h, Color.Lerp(new Color(0.28f, 0.46f, 0.24f), new Color(0.42f, 0.55f, 0.3f), rng.Value), 9);
        }
        new SceneObject("Hills", root.Transform).AddComponent(new MeshRenderer(hills.Build("hills"), new Material("hills")));
    }

    private static void BuildRoad(SceneObject root)
    {
        var asphalt = Texture2D.Noise(128, new Color(0.22f, 0.23f, 0.25f), new Color(0.33f, 0.34f, 0.36f), seed: 11, amount: 0.8f);
        asphalt.Name = "asphalt";
        var road = new SceneObject("Road", root.Transform, layer: 9);
        road.AddComponent(new MeshRenderer(new MeshBuilder().Plane(Vector3.Zero, RoadHalfWidth * 2f, RoadLength, Color.White).Build("road"),
            new Material(Color.White, asphalt, name: "asphalt") { MainTextureScale = new Vector2(RoadLength / 4f, 2.5f) }));

        var marks = new MeshBuilder();
        var paint = new Color(0.95f, 0.95f, 0.92f);
        const float y = 0.012f;
        for (var z = -RoadLength / 2f + 2f; z < RoadLength / 2f; z += 9f)
            marks.Plane(new Vector3(0, y, z), 0.18f, 3.5f, paint);                                      // dashed centre line
        marks.Plane(new Vector3(-RoadHalfWidth + 0.35f, y, 0), 0.15f, RoadLength, paint);              // edge lines
        marks.Plane(new Vector3(RoadHalfWidth - 0.35f, y, 0), 0.15f, RoadLength, paint);
        new SceneObject("LaneMarkings", road.Transform).AddComponent(new MeshRenderer(marks.Build("lane markings"), new Material("road paint")));

        var kerb = new MeshBuilder();
        var red = new Color(0.78f, 0.12f, 0.1f);
        var i = 0;
        for (var z = -RoadLength / 2f; z < RoadLength / 2f; z += 1.5f, i++)
        {
            var c = i % 2 == 0 ? red : Color.White;
            kerb.Box(new Vector3(-RoadHalfWidth - 0.3f, 0.06f, z + 0.75f), new Vector3(0.6f, 0.12f, 1.5f), c);
            kerb.Box(new Vector3(RoadHalfWidth + 0.3f, 0.06f, z + 0.75f), new Vector3(0.6f, 0.12f, 1.5f), c);
        }
        new SceneObject("Kerbs", road.Transform).AddComponent(new MeshRenderer(kerb.Build("kerbs"), new Material("kerbs")));

        // verges: a strip of gravel between kerb and grass
        var gravel = new MeshBuilder();
        gravel.Plane(new Vector3(-RoadHalfWidth - 1.6f, 0.004f, 0), 2f, RoadLength, new Color(0.62f, 0.58f, 0.5f));
        gravel.Plane(new Vector3(RoadHalfWidth + 1.6f, 0.004f, 0), 2f, RoadLength, new Color(0.62f, 0.58f, 0.5f));
        new SceneObject("Verges", road.Transform).AddComponent(new MeshRenderer(gravel.Build("verges"), new Material("gravel")));
    }

    private static void BuildTrees(SceneObject root)
    {
        var trees = new MeshBuilder();
        var rng = new RandomNumbers(5);
        for (var z = -RoadLength / 2f; z < RoadLength / 2f; z += rng.Range(7f, 13f))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * (RoadHalfWidth + rng.Range(6f, 18f));
                var s = rng.Range(0.8f, 1.4f);
                var p = new Vector3(x, 0, z + rng.Range(-3f, 3f));
                trees.Cylinder(p + new Vector3(0, 0.9f * s, 0), Vector3.UnitY, 0.22f * s, 1.8f * s, new Color(0.42f, 0.28f, 0.16f), 6);
                var leaf = Color.Lerp(new Color(0.16f, 0.42f, 0.16f), new Color(0.3f, 0.55f, 0.2f), rng.Value);
                Cone(trees, p + new Vector3(0, 1.4f * s, 0), 1.5f * s, 2.6f * s, leaf, 7);
                Cone(trees, p + new Vector3(0, 2.6f * s, 0), 1.1f * s, 2.2f * s, leaf * 1.08f, 7);
            }
        }
        new SceneObject("Trees", root.Transform).AddComponent(new MeshRenderer(trees.Build("trees"), new Material("trees")));
    }

    private static void BuildBanner(SceneObject root)
    {
        var banner = new SceneObject("StartBanner", root.Transform);
        banner.Transform.LocalPosition = new Vector3(0, 0, -20f);
        var frame = new MeshBuilder();
        var post = new Color(0.85f, 0.86f, 0.88f);
        frame.Box(new Vector3(-RoadHalfWidth - 1.2f, 3f, 0), new Vector3(0.35f, 6f, 0.35f), post);
        frame.Box(new Vector3(RoadHalfWidth + 1.2f, 3f, 0), new Vector3(0.35f, 6f, 0.35f), post);
        frame.Box(new Vector3(0, 6.1f, 0), new Vector3(RoadHalfWidth * 2f + 2.8f, 1.9f, 0.25f), new Color(0.12f, 0.16f, 0.3f));
        banner.AddComponent(new MeshRenderer(frame.Build("banner frame"), new Material("banner")));

        // the name on both faces of the board
        foreach (var (name, z, turn) in new[] { ("Title", 0.14f, 0f), ("TitleBack", -0.14f, 180f) })
        {
            var text = new SceneObject(name, banner.Transform);
            text.Transform.LocalPosition = new Vector3(0, 6.1f, z);
            text.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 180f + turn, 0));
            text.AddComponent(new TextMesh
            {
                Text = "Trackvale", FontStyle = FontStyle.Bold, CharacterSize = 1.35f, Anchor = TextAnchor.MiddleCenter,
                Alignment = TextAlignment.Center, Color = new Color(1f, 0.85f, 0.2f),
            });
        }

        // chequered flags on the posts
        var flag = Texture2D.Checker(64, 6, Color.White, new Color(0.08f, 0.08f, 0.08f));
        foreach (var side in new[] { -1f, 1f })
        {
            var f = new SceneObject(side < 0 ? "FlagL" : "FlagR", banner.Transform);
            f.Transform.LocalPosition = new Vector3(side * (RoadHalfWidth + 1.2f), 7.8f, 0);
            f.AddComponent(new SpriteRenderer { Sprite = flag, Size = new Vector2(1.6f, 1.1f), Billboard = true });
        }
    }

    /// <summary>A cone standing on <paramref name="basePoint"/>.</summary>
    private static void Cone(MeshBuilder b, Vector3 basePoint, float radius, float height, Color color, int sides)
    {
        var top = basePoint + new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var p0 = basePoint + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var p1 = basePoint + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            b.Triangle(p0, p1, top, color);
        }
    }
}

/// <summary>Circles the camera slowly around a point, looking at it.</summary>
public sealed class ShowroomOrbit : Behaviour
{
    public Vector3 Target;
    public float Radius = 9.5f;
    public float Height = 2.2f;
    public float DegreesPerSecond = 8f;
    /// <summary>Where the circle starts, in degrees about +y from +z (0 = in front of the car).</summary>
    public float StartAngle = 35f;

    protected override void OnWake() => Place(0f);

    protected override void OnFrameStep() => Place(Runtime.Current.TimeSinceSceneLoad);

    private void Place(float t)
    {
        var a = (StartAngle + DegreesPerSecond * t) * MathUtil.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}
