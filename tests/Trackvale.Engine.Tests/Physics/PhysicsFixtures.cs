using System.Numerics;
using Trackvale.Engine.Tests.Core;

namespace Trackvale.Engine.Tests.Physics;

/// <summary>Small builders for collider scenes.</summary>
public static class Shapes
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var box = Place<BoxCollider>(name, position, layer, trigger, parent);
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var sphere = Place<SphereCollider>(name, position, layer, trigger, null);
        sphere.Radius = radius;
        return sphere;
    }

    private static T Place<T>(string name, Vector3 position, int layer, bool trigger, Transform? parent) where T : Collider, new()
    {
        var o = new SceneObject(name, parent, layer);
        o.Transform.Position = position;
        var collider = o.AddBehaviour<T>();
        collider.IsTrigger = trigger;
        return collider;
    }

    public static MeshCollider MeshShape(string name, Mesh mesh, Vector3 position, int layer = 0)
    {
        var collider = Place<MeshCollider>(name, position, layer, false, null);
        collider.Mesh = mesh;
        return collider;
    }

    /// <summary>A flat square on the x-z plane, facing up.</summary>
    public static Mesh Plane(float size) => new MeshBuilder().Plane(Vector3.Zero, size, size, Color.White).Build("plane");

    /// <summary>
    /// A hilly ground of <paramref name="cells"/> x <paramref name="cells"/> squares (two triangles each),
    /// <paramref name="length"/> long in x and <paramref name="width"/> wide in z, centred on z = 0.
    /// </summary>
    public static Mesh Hills(int cells, float length, float width)
    {
        var n = cells + 1;
        var v = new Vector3[n * n];
        for (var i = 0; i < n; i++)
        for (var k = 0; k < n; k++)
        {
            var x = length * i / cells;
            var z = width * k / cells - width * 0.5f;
            v[i * n + k] = new Vector3(x, Height(x, z), z);
        }
        var t = new List<int>();
        for (var i = 0; i < cells; i++)
        for (var k = 0; k < cells; k++)
        {
            int a = i * n + k, b = a + 1, c = a + n, d = c + 1;
            t.AddRange([a, b, d, a, d, c]);
        }
        return new Mesh("hills", v, t.ToArray());
    }

    public static float Height(float x, float z) => 2f * MathF.Sin(x * 0.3f) + MathF.Cos(z * 0.5f);

    /// <summary>A host with an empty scene loaded, ready for objects; each frame runs exactly one physics step.</summary>
    public static HeadlessHost EmptyScene()
    {
        var host = TestScenes.Host(("physics", () => { }));
        host.FrameTime = Runtime.PhysicsStep;
        host.LoadScene("physics");
        return host;
    }
}

/// <summary>Writes every contact its object receives into a shared trace: "Self trigger Other".</summary>
public sealed class ContactLog : Behaviour
{
    public Trace Trace = new();
    public Action<Collider>? OnContact;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Trace.Add($"{SceneObject.Name} trigger {other.SceneObject.Name}");
        OnContact?.Invoke(other);
    }

    protected internal override void OnCollisionEnter(Collider other)
    {
        Trace.Add($"{SceneObject.Name} collision {other.SceneObject.Name}");
        OnContact?.Invoke(other);
    }
}
