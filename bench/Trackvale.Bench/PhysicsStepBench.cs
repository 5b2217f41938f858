using System.Diagnostics;
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>One physics step of a road scene: 300 colliders along 10 000 units of road, 50 of them cars moving.</summary>
public sealed class PhysicsStepBench : IBenchmark
{
    public string Name => "physics-step";
    public const double BudgetMicroseconds = 15;
    public string Description => $"contact pass of 300 colliders, 50 moving (budget {BudgetMicroseconds} us, 0 bytes per step)";

    public void Run(string[] args)
    {
        using var host = RoadScene.Host(cars: 50);
        host.FrameTime = Runtime.PhysicsStep; // one physics step per frame
        // warm-up by wall time: starts, pools, trees, and the optimised code the runtime compiles after a while
        var warm = WarmUp.Run(() => host.Runtime.RunFrame(host.FrameTime));

        var before = RoadScene.Contacts;
        // the runtime's frame itself: the host's frame meter keeps a growing sample of its own (past 4096 frames),
        // which is the host's bookkeeping, not the contact pass this figure is about
        var r = Rounds.Measure(7, 2000, _ => host.Runtime.RunFrame(host.FrameTime));
        var world = host.Runtime.System<PhysicsWorld>();
        Console.WriteLine($"colliders: {world.ColliderCount}, contacts begun while measuring: {RoadScene.Contacts - before}");
        Console.WriteLine($"warm-up: {warm} steps in {WarmUp.Default.TotalSeconds:0.0} s");
        Console.WriteLine($"rounds (us/step): {r.List("0.00")}");
        var within = r.MedianMicroseconds <= BudgetMicroseconds && r.BytesPerRepeat == 0;
        Console.WriteLine($"physics-step: {r.MedianMicroseconds:0.00} us/step, {r.BytesPerRepeat} bytes/step (budget {BudgetMicroseconds} us, 0 bytes: {WarmUp.Verdict(within)})");
    }
}

/// <summary>
/// A road like a race's: ground patches on layer 9 every 1000 units, obstacles and coins along it,
/// and cars that drive back and forth through them (the ground is kept out of contacts by the layer matrix).
/// </summary>
public static class RoadScene
{
    public const int Colliders = 300;
    public const float RoadLength = 10_000f;
    public const int GroundLayer = 9;
    private const int CoinLayer = 12;
    private const int PatchCount = 10;

    public static long Contacts;

    private sealed class Car : Behaviour
    {
        public float BaseX, Phase;
        protected override void OnPhysicsStep() =>
            Transform.Position = new Vector3(BaseX + 15f * MathF.Sin(Time.GameTime * 2f + Phase), 0.75f, 0);
        protected override void OnTriggerEnter(Collider other) => Contacts++;
        protected override void OnCollisionEnter(Collider other) => Contacts++;
    }

    /// <summary>A road patch: a grid of <paramref name="cellsX"/> x <paramref name="cellsZ"/> squares with hills, starting at x = 0.</summary>
    public static Mesh Patch(float length, float width, int cellsX, int cellsZ)
    {
        var vertices = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (var i = 0; i <= cellsX; i++)
        for (var k = 0; k <= cellsZ; k++)
        {
            var x = length * i / cellsX;
            var z = width * k / cellsZ - width * 0.5f;
            vertices[i * (cellsZ + 1) + k] = new Vector3(x, 1.5f * MathF.Sin(x * 0.05f) + 0.2f * MathF.Cos(z), z);
        }
        var triangles = new int[cellsX * cellsZ * 6];
        var n = 0;
        for (var i = 0; i < cellsX; i++)
        for (var k = 0; k < cellsZ; k++)
        {
            var a = i * (cellsZ + 1) + k;
            var c = a + cellsZ + 1;
            triangles[n++] = a; triangles[n++] = a + 1; triangles[n++] = c + 1;
            triangles[n++] = a; triangles[n++] = c + 1; triangles[n++] = c;
        }
        return new Mesh("patch", vertices, triangles);
    }

    /// <param name="cars">How many of the colliders are cars that move every physics step.</param>
    /// <param name="patchMesh">Ground mesh used for every patch (default: 1000 x 12 units, 200 triangles).</param>
    public static HeadlessHost Host(int cars, Mesh? patchMesh = null) => new HeadlessHost(list => list.Register("road", () =>
    {
        var random = new Random(1);
        Engine.Physics.IgnoreLayerCollision(GroundLayer, 0);
        Engine.Physics.IgnoreLayerCollision(GroundLayer, CoinLayer);
        var patch = patchMesh ?? Patch(1000f, 12f, 20, 5);
        for (var i = 0; i < PatchCount; i++)
        {
            var ground = new SceneObject("Patch" + i, null, GroundLayer);
            ground.Transform.Position = new Vector3(i * RoadLength / PatchCount, 0, 0);
            ground.AddBehaviour<MeshCollider>().Mesh = patch;
        }
        for (var i = 0; i < cars; i++)
        {
            var car = new SceneObject("Car" + i);
            var c = car.AddBehaviour<Car>();
            c.BaseX = (i + 0.5f) * RoadLength / cars;
            c.Phase = random.NextSingle() * 6f;
            car.AddBehaviour<BoxCollider>().Size = new Vector3(4, 1.5f, 2);
        }
        for (var i = PatchCount + cars; i < Colliders; i++)
        {
            var x = random.NextSingle() * RoadLength;
            var z = random.NextSingle() * 10f - 5f;
            if (i % 3 == 0)
            {
                var coin = new SceneObject("Coin" + i, null, CoinLayer);
                coin.Transform.Position = new Vector3(x, 1f, z);
                var s = coin.AddBehaviour<SphereCollider>();
                s.Radius = 0.5f;
                s.IsTrigger = true;
            }
            else
            {
                var obstacle = new SceneObject("Obstacle" + i);
                obstacle.Transform.Position = new Vector3(x, 1f, z);
                obstacle.Transform.EulerAngles = new Vector3(0, random.NextSingle() * 90f, 0);
                obstacle.AddBehaviour<BoxCollider>().Size = new Vector3(1.5f, 2f, 1.5f);
            }
        }
    })).LoadScene("road");
}
