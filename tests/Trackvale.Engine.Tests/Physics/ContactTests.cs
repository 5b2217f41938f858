/*
 * Checks which colliders are told of contacts, when, and how often. Each test builds a small scene
 * from the Shapes helpers, attaches logs with Log, steps the headless host and compares the lines
 * gathered in a Trace, which read "self kind other". Objects without a log leave no lines, so the
 * expected lists depend on which ones were given one. Small private behaviours move objects,
 * switch colliders off or throw from inside the step, to test the order of work within it. Layer
 * rules are set through the static Engine.Physics after the host exists and before the step that
 * should obey them.
 */
using System.Numerics;
using Trackvale.Engine.Tests.Core;
using static Trackvale.Engine.Tests.Physics.Shapes;

namespace Trackvale.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>Gives a collider's object a contact log writing into <paramref name="trace"/>.</summary>
    private static ContactLog Log(Collider c, Trace trace)
    {
        // Goes on the collider's own object, so the lines are told from that object's side. The
        // log is returned so that a test can also catch the collider passed in.
        var log = c.SceneObject.AddBehaviour<ContactLog>();
        log.Trace = trace;
        return log;
    }

    /// <summary>Moves an object by its transform during the physics steps, as the car controller does.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Distance per physics step, not a speed: no time step is multiplied in.
        /// </summary>
        public Vector3 Step;
        protected internal override void OnPhysicsStep() => Transform.Position += Step;
    }

    /// <summary>
    /// One trigger in the pair is enough to make it a trigger contact for both sides; a collision
    /// needs two solid colliders. The sphere reaches back to x = 0.4 and the box out to 0.5, so
    /// they overlap by 0.1.
    /// </summary>
    [Theory]
    [InlineData(false, false, "collision")]
    [InlineData(true, false, "trigger")]
    [InlineData(false, true, "trigger")]
    [InlineData(true, true, "trigger")]
    public void Both_objects_hear_of_a_new_overlap_with_the_others_collider(bool sensorIsTrigger, bool obstacleIsTrigger, string kind)
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var sensor = Box("Sensor", Vector3.Zero, Vector3.One, trigger: sensorIsTrigger);
        var obstacle = Sphere("Obstacle", new Vector3(0.9f, 0, 0), 0.5f, trigger: obstacleIsTrigger);
        Collider? toldSensor = null, toldObstacle = null;
        Log(sensor, trace).OnContact = c => toldSensor = c;
        Log(obstacle, trace).OnContact = c => toldObstacle = c;

        host.StepFrame();

        // Compared unsorted, so the order is part of the check: the sensor hears first, then the
        // obstacle.
        Assert.Equal([$"Sensor {kind} Obstacle", $"Obstacle {kind} Sensor"], trace.Lines);
        Assert.Same(obstacle, toldSensor);
        Assert.Same(sensor, toldObstacle);
    }

    [Fact]
    public void A_pair_is_told_once_until_it_separates_and_again_when_it_meets_again()
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var car = Box("Car", Vector3.Zero, Vector3.One);
        Box("Cone", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        Log(car, trace);

        // Ten frames of unbroken overlap must yield one line, not one per step.
        host.StepFrames(10);
        Assert.Equal(["Car trigger Cone"], trace.Lines);

        // The car now spans -3.5 to -2.5 and the cone 0 to 1. The frames stepped while they are
        // apart let the world see the separation; only then does the return count as a new
        // meeting.
        car.Transform.Position = new Vector3(-3, 0, 0);
        host.StepFrames(3);
        car.Transform.Position = Vector3.Zero;
        host.StepFrames(3);
        Assert.Equal(["Car trigger Cone", "Car trigger Cone"], trace.Lines);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("switched off and on between steps")]
    public void Switched_off_colliders_have_no_contacts_and_start_afresh_when_back(string how)
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var car = new SceneObject("Car");
        var sensor = Box("Sensor", Vector3.Zero, Vector3.One, trigger: true, parent: car.Transform);
        Box("Wall", new Vector3(0.5f, 0, 0), Vector3.One);
        Log(sensor, trace);
        // The default branch serves "parent inactive", switching the car above the sensor. The
        // fourth case does not come through here.
        void Switch(bool on)
        {
            switch (how)
            {
                case "collider disabled": sensor.Enabled = on; break;
                case "object inactive": sensor.SceneObject.SetActive(on); break;
                default: car.SetActive(on); break;
            }
        }

        host.StepFrame();
        Assert.Single(trace.Lines);
        // No step runs between off and on, so no step can see the collider missing. The contact is
        // still told again, which means that switching off itself forgets the pair.
        if (how == "switched off and on between steps")
        {
            sensor.Enabled = false;
            sensor.Enabled = true;
        }
        else
        {
            Switch(false);
            host.StepFrames(3);
            // Still the one line from before: being switched off adds nothing to the log.
            Assert.Single(trace.Lines);
            Switch(true);
        }
        host.StepFrames(3);

        Assert.Equal(["Sensor trigger Wall", "Sensor trigger Wall"], trace.Lines);
    }

    [Fact]
    public void A_disabled_collider_does_not_start_contacts()
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var sensor = Box("Sensor", Vector3.Zero, Vector3.One, trigger: true);
        // Disabled before the first step, so this is about never starting a contact, not about
        // ending one.
        sensor.Enabled = false;
        var wall = Box("Wall", new Vector3(0.5f, 0, 0), Vector3.One);
        Log(sensor, trace);
        Log(wall, trace);
        // Overlaps the sensor from the other side, and is kept out by its inactive object where
        // the sensor is kept out by its disabled collider.
        var hidden = Box("Hidden", new Vector3(-0.5f, 0, 0), Vector3.One);
        hidden.SceneObject.SetActive(false);

        host.StepFrames(5);

        Assert.Empty(trace.Lines);
        // Looks at the world's own record as well, since a pair could be tracked without any
        // callback being made.
        Assert.Equal(0, host.Runtime.System<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void Two_contacts_of_one_sensor_in_one_step_are_both_told()
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var front = Box("Front", new Vector3(-5, 0, 0), Vector3.One, trigger: true);
        // Starts at x = -5 and moves 5 per step, so the first physics step puts it at 0,
        // overlapping both obstacles at once.
        front.SceneObject.AddBehaviour<Mover>().Step = new Vector3(5, 0, 0);
        Log(front, trace);
        Box("Cone", new Vector3(0.4f, 0, 0.3f), new Vector3(0.5f));
        Sphere("Barrel", new Vector3(0.4f, 0, -0.3f), 0.3f);

        host.StepFrame(); // one physics step: the mover lands on both at once

        // Sorted first, because the order of the two contacts is not what this test fixes.
        Assert.Equal(["Front trigger Barrel", "Front trigger Cone"], trace.Lines.Order());
        // Proves that one physics step ran: none would leave the box at -5, two would put it at 5.
        Assert.True(front.Transform.Position.X is > -0.01f and < 0.01f);
    }

    /// <summary>Like the car's two sensors: a contact of one switches the other off.</summary>
    private sealed class Sensor : Behaviour
    {
        /// <summary>
        /// Must be set before the first contact, because the callback uses it without a null check.
        /// </summary>
        public Collider? Other;
        public int Crashes;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Crashes++;
            Other!.Enabled = false;
        }
    }

    [Fact]
    public void A_collider_switched_off_by_an_earlier_callback_of_the_step_hears_nothing()
    {
        using var host = EmptyScene();
        Engine.Physics.IgnoreLayerCollision(10, 10); // the car's own sensors never touch each other
        // Front spans x -0.5 to 0.5, sides -0.3 to 0.7 and the truck 0.3 to 1.3, so both sensors
        // meet the truck in the same step.
        var front = Box("Front", Vector3.Zero, Vector3.One, layer: 10, trigger: true);
        var sides = Box("Sides", new Vector3(0.2f, 0, 0), Vector3.One, layer: 10, trigger: true);
        Box("Truck", new Vector3(0.8f, 0, 0), Vector3.One);
        var f = front.SceneObject.AddBehaviour<Sensor>();
        var s = sides.SceneObject.AddBehaviour<Sensor>();
        f.Other = sides;
        s.Other = front;

        host.StepFrame();
        // Front is told first and disables sides. The contact already found for sides in this step
        // is then dropped, so its count stays 0.
        Assert.Equal((1, 0), (f.Crashes, s.Crashes));
        Assert.False(sides.Enabled);

        host.StepFrames(3);
        sides.Enabled = true; // a stumble switches the sensors back on, still inside the truck
        // Sides starts afresh and is told of the truck, then disables front. Front has been
        // touching the truck all along, so its count stays at 1.
        host.StepFrame();
        Assert.Equal((1, 1), (f.Crashes, s.Crashes));
        Assert.False(front.Enabled);
    }

    /// <summary>
    /// The box is 2 high, so at scale 1 its top is at 1 and passes the sphere's lowest point at
    /// 0.8. At scale 0.5 the top is at 0.5, which leaves a gap of 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void A_sensor_scaled_to_half_is_half_as_big(float scale, bool touches)
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var car = new SceneObject("Car");
        var sensor = Box("Sensor", Vector3.Zero, new Vector3(2f), trigger: true, parent: car.Transform);
        Sphere("Bar", new Vector3(0, 1.2f, 0), 0.4f); // its lowest point is 0.8 above the sensor's centre
        Log(sensor, trace);

        sensor.Transform.LocalScale = new Vector3(scale);
        host.StepFrame();

        Assert.Equal(touches, trace.Lines.Count == 1);
        // Half the height of 2, times the scale, is the scale itself, so the bounds must follow
        // the transform too.
        Assert.Equal(scale, sensor.BoundsMax.Y, 4);
    }

    [Fact]
    public void Ignored_layer_pairs_have_no_contacts_and_the_matrix_is_symmetric()
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var coin = Sphere("Coin", Vector3.Zero, 0.5f, layer: 12, trigger: true);
        Box("Road", Vector3.Zero, new Vector3(4, 0.2f, 4), layer: 9);
        Log(coin, trace);

        // Set as (9, 12) and read back as (12, 9), which shows the symmetry. The coin layer's pair
        // with itself must stay untouched.
        Engine.Physics.IgnoreLayerCollision(9, 12);
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(12, 9));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(12, 12));
        host.StepFrames(2);
        Assert.Empty(trace.Lines);
        // casts are not filtered by the matrix, only by their mask
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 1.5f), -Vector3.UnitY, out _, 10f, 1 << 9));

        // Cleared with the layers the other way round. The two shapes have overlapped since the
        // start, yet the contact is told as new once the pair is allowed.
        Engine.Physics.IgnoreLayerCollision(12, 9, false);
        host.StepFrame();
        Assert.Equal(["Coin trigger Road"], trace.Lines);
        // Layers run from 0 to 31, so 32 and -1 lie just outside either end; both the setter and
        // the getter must refuse them.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.GetIgnoreLayerCollision(0, -1));
    }

    [Fact]
    public void The_whole_matrix_set_at_once_reads_as_the_pairs_set_one_by_one_and_a_lopsided_one_is_refused()
    {
        using var host = EmptyScene();
        // One mask per layer: bit b of masks[a] means that a ignores b, so each pair needs its bit
        // in both entries.
        var masks = new int[32];
        masks[9] = 1 << 12;
        masks[12] = 1 << 9;
        // Bit 31 is the sign bit, which makes this mask a negative int; it must still count as an
        // ordinary layer bit.
        masks[31] = 1 << 31; // a layer may ignore itself
        Engine.Physics.IgnoreLayerCollision(3, 4); // set before: the whole matrix replaces it

        Engine.Physics.IgnoreLayerCollisions(masks);

        // Goes through all 1,024 ordered pairs. Pair (3, 4) is expected to be false, so this also
        // shows that the earlier setting was replaced, not merged.
        for (var a = 0; a < 32; a++)
            for (var b = 0; b < 32; b++)
                Assert.Equal((a, b) is (9, 12) or (12, 9) or (31, 31), Engine.Physics.GetIgnoreLayerCollision(a, b));
        masks[12] = 0; // 9 ignores 12 but 12 not 9
        Assert.Throws<ArgumentException>(() => Engine.Physics.IgnoreLayerCollisions(masks));
        Assert.Throws<ArgumentException>(() => Engine.Physics.IgnoreLayerCollisions(new int[31]));
        // Layer 9 still ignores 12, so a bad matrix is refused whole and the rules in force stay
        // as they were.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 12), "a refused matrix changed the world's");
    }

    /// <summary>
    /// A touched layer of -1 matches no layer in the loop, so the road ignores all 32.
    /// </summary>
    [Theory]
    [InlineData("touches nothing", -1, new string[0])]
    [InlineData("touches only coins", 12, new[] { "Coin trigger Road", "Road trigger Coin" })]
    [InlineData("touches only cars", 11, new[] { "Car collision Road", "Road collision Car" })]
    public void A_long_road_first_in_the_sweep_meets_exactly_the_layers_it_touches(string matrix, int touchedLayer, string[] expected)
    {
        using var host = EmptyScene();
        var trace = new Trace();
        // a road a thousand units long starts before everything on it, so its pairs come from its own turn of the sweep
        Log(MeshShape("Road", Plane(1000f), Vector3.Zero, layer: 9), trace);
        Log(Sphere("Coin", new Vector3(200, 0, 3), 0.5f, layer: 12, trigger: true), trace);
        Log(Box("Car", new Vector3(-150, 0, -2), new Vector3(4, 1.5f, 2), layer: 11), trace);
        // On layer 3, which no row allows, so a line naming the sign would mean that a pair got
        // past the matrix.
        Log(Box("Sign", new Vector3(420, 0, 0), Vector3.One, layer: 3), trace);
        // The third argument is true for each layer but the touched one, so one pair at most stays
        // open for the road.
        for (var layer = 0; layer < 32; layer++) Engine.Physics.IgnoreLayerCollision(9, layer, layer != touchedLayer);

        host.StepFrame();

        Assert.True(expected.Order().SequenceEqual(trace.Lines.Order()), $"{matrix}: {string.Join(", ", trace.Lines)}");
    }

    /// <summary>
    /// Every row has bounds that meet, so the shapes must decide. In the first, the centres are
    /// 1.63 apart along the diagonal, while the box corner reaches 0.71 and the turned box's face
    /// 0.5, together 1.21: no touch. In the second, the turned corner reaches back to 1.15 - 0.71 =
    /// 0.44, inside the face at 0.5. The sphere beside the corner is 0.57 from it, more than its
    /// radius of 0.5. Exact face contact counts as touching.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Shapes_whose_bounds_overlap => new()
    {
        // name, second shape position, its Euler angles, touches (first shape: unit box or sphere at the origin)
        { "boxes corner to corner, turned", new Vector3(1.15f, 1.15f, 0), new Vector3(0, 0, 45), false },
        { "boxes corner into face, turned", new Vector3(1.15f, 0, 0), new Vector3(0, 0, 45), true },
        { "boxes face to face, touching", new Vector3(1f, 0, 0), Vector3.Zero, true },
        { "sphere beside a box corner", new Vector3(0.9f, 0.9f, 0), Vector3.Zero, false },
        { "sphere on a box face", new Vector3(0.95f, 0, 0), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Shapes_whose_bounds_overlap))]
    public void Contacts_follow_the_shapes_not_their_bounds(string situation, Vector3 position, Vector3 euler, bool touches)
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var first = Box("A", Vector3.Zero, Vector3.One);
        // The start of the row's name picks the shape, so renaming a row can change what it tests.
        Collider second = situation.StartsWith("sphere")
            ? Sphere("B", position, 0.5f)
            : Box("B", position, Vector3.One);
        second.Transform.EulerAngles = euler;
        Log(first, trace);

        host.StepFrame();

        Assert.Equal(touches, trace.Lines.Count == 1);
    }

    /// <summary>
    /// Heights are for the body's centre, and both bodies reach 0.5 below it. At 1.6 the box's
    /// underside is 1.1 above the ground under its centre, and at 0.3 it is 0.2 below. At 0.45 the
    /// sphere dips 0.05 into the ground.
    /// </summary>
    [Theory]
    [InlineData("box above a hill", 1.6f, false)]
    [InlineData("box sunk into a hill", 0.3f, true)]
    [InlineData("sphere above a hill", 1.7f, false)]
    [InlineData("sphere resting on a hill", 0.45f, true)]
    public void Boxes_and_spheres_touch_a_road_mesh_where_its_triangles_are(string situation, float heightAboveGround, bool touches)
    {
        using var host = EmptyScene();
        var trace = new Trace();
        // The mesh is shifted by 100 in x and stretched by 1.5 in y, so the contact is right only
        // if the transform is applied to the triangles.
        var road = MeshShape("Road", Hills(20, 40f, 10f), new Vector3(100, 0, 0), layer: 9);
        road.Transform.LocalScale = new Vector3(1, 1.5f, 1);
        var x = 12f; // a slope: the ground is 1.5 * Height(12, 0) high there
        var ground = 1.5f * Height(x, 0f);
        var position = new Vector3(100 + x, ground + heightAboveGround, 0);
        Collider body = situation.StartsWith("box")
            ? Box("Body", position, new Vector3(1f))
            : Sphere("Body", position, 0.5f);
        Log(body, trace);
        // a flat mesh through the body's centre; it also cuts through the slope, but two meshes never meet
        Log(MeshShape("Bridge", Plane(6f), position, layer: 9), trace);

        host.StepFrame();

        // The road has no log, so its contact shows from the body's side alone. The bridge has
        // one, so a meeting of the two meshes would add a line here.
        string[] expected = touches
            ? ["Body collision Bridge", "Body collision Road", "Bridge collision Body"]
            : ["Body collision Bridge", "Bridge collision Body"];
        Assert.Equal(expected, trace.Lines.Order());
    }

    /// <summary>
    /// Throws on each collision to stand for a broken game script on the contact's receiving end.
    /// </summary>
    private sealed class Faulty : Behaviour
    {
        protected internal override void OnCollisionEnter(Collider other) => throw new InvalidOperationException("bad contact");
    }

    [Fact]
    public void A_failing_contact_callback_is_guarded_and_the_rest_are_still_told()
    {
        using var host = EmptyScene();
        var trace = new Trace();
        var a = Box("A", Vector3.Zero, Vector3.One);
        var b = Box("B", new Vector3(0.5f, 0, 0), Vector3.One);
        // Added ahead of the log on the same object. A's log line therefore shows that one failing
        // behaviour does not silence its neighbours, and B's line that the other side is still
        // told.
        a.SceneObject.AddBehaviour<Faulty>();
        Log(a, trace);
        Log(b, trace);
        // Taken before the step, so that the check below counts just the failure caused here.
        var failures = host.Runtime.GuardedFailures;
        using var log = Engine.Log.Capture();

        host.StepFrame();

        Assert.Equal(failures + 1, host.Runtime.GuardedFailures);
        Assert.True(log.Contains("bad contact", LogLevel.Error));
        Assert.Equal(["A collision B", "B collision A"], trace.Lines);
    }

    /// <summary>Notes where in the frame a contact arrives.</summary>
    private sealed class StepProbe : Behaviour
    {
        /// <summary>
        /// One list for all three callbacks, so its order is the order in which they ran.
        /// </summary>
        public readonly List<string> Seen = new();
        protected internal override void OnPhysicsStep() => Seen.Add("physics step");
        protected internal override void OnFrameStep() => Seen.Add("frame step");
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add($"contact (in step: {Runtime.Current.InPhysicsStep})");
    }

    [Fact]
    public void Contacts_arrive_inside_the_physics_step_after_the_behaviours_moved()
    {
        using var host = EmptyScene();
        var car = Box("Car", new Vector3(-2, 0, 0), Vector3.One, trigger: true);
        // Moves from -2 onto the kiosk at 0 in the first step and on to 2, clear of it, in the
        // second.
        car.SceneObject.AddBehaviour<Mover>().Step = new Vector3(2, 0, 0);
        var probe = car.SceneObject.AddBehaviour<StepProbe>();
        Box("Kiosk", Vector3.Zero, Vector3.One);

        host.StepFrame();
        host.StepFrame();

        // The contact comes in the first frame, although the car began that frame apart from the
        // kiosk, so contacts are found after the move. If they were found before it, the line
        // would appear in the second frame.
        Assert.Equal(["physics step", "contact (in step: True)", "frame step", "physics step", "frame step"], probe.Seen);
    }
}
