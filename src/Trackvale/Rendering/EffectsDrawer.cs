using System.Numerics;
using Trackvale.Engine;
using Camera = Trackvale.Engine.Camera;
using Color = Trackvale.Engine.Color;

namespace Trackvale.Rendering;

/// <summary>
/// Draws the effects of every camera whose culling mask holds their object's layer: line renderers as strips
/// turned to face the camera, then smoke-like particle systems from the farthest to the nearest, each with its
/// particles sorted back to front, then the additive ones (their order does not matter). Particles are soft round
/// billboards; the depth test hides them behind the scene but they do not write depth, and those wholly behind
/// the camera are not sent at all. One draw per system
/// (same texture, same blending) as long as it fits raylib's batch. Buffers grow to the largest need and are kept.
/// </summary>
public sealed class EffectsDrawer : IWorldDrawer
{
    private readonly Engine.Texture2D _dot = Engine.Texture2D.SoftDot(64);

    // per frame and camera, reused
    private int[] _systemOrder = new int[16];
    private float[] _systemKeys = new float[16];
    private int[] _particleOrder = new int[256];
    private float[] _particleKeys = new float[256];
    private Vector3[] _worldPoints = new Vector3[256];
    private Vector3[] _sides = new Vector3[64];
    private float[] _along = new float[64];

    public void DrawWorld(Runtime runtime, Camera camera, WorldBatch batch)
    {
        if (!runtime.TryGetSystem<EffectsSystem>(out var fx) || fx == null) return;
        var mask = camera.CullingMask;
        var ct = camera.Transform;
        var view = new CameraView(ct.Position, ct.Forward, ct.Right, ct.Up, camera.Orthographic);

        var lines = fx.Lines;
        var linesDrawn = false;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.Visible || line.PositionCount < 2 || !Shows(line, runtime, mask)) continue;
            if (!linesDrawn) { batch.SetBlend(additive: false); linesDrawn = true; }
            DrawLine(line, view, batch);
        }

        var systems = fx.ParticleSystems;
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            var n = 0;
            for (var i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.ParticleCount == 0 || ps.Additive != additive || !ps.SceneObject.ActiveInHierarchy || !Shows(ps, runtime, mask)) continue;
                Grow(ref _systemOrder, n + 1);
                Grow(ref _systemKeys, n + 1);
                _systemOrder[n] = i;
                _systemKeys[n] = -view.Depth(ps.Transform.Position); // farthest first
                n++;
            }
            if (n == 0) continue;
            if (!additive) Array.Sort(_systemKeys, _systemOrder, 0, n);
            batch.SetBlend(additive);
            var tex = batch.TextureId(_dot);
            for (var k = 0; k < n; k++) DrawParticles(systems[_systemOrder[k]], view, tex, sort: !additive);
        }
        batch.SetBlend(additive: false);
    }

    private static bool Shows(Component c, Runtime runtime, int mask) =>
        c.SceneObject.Runtime == runtime && (mask & (1 << c.SceneObject.Layer)) != 0;

    private void DrawParticles(ParticleSystem ps, in CameraView view, uint texture, bool sort)
    {
        var particles = ps.Particles;
        var n = particles.Length;
        Grow(ref _worldPoints, n);
        Grow(ref _particleOrder, n);
        Grow(ref _particleKeys, n);
        var toWorld = ps.ParticlesToWorld;
        var identity = toWorld.IsIdentity;
        for (var i = 0; i < n; i++)
        {
            var w = identity ? particles[i].Position : Vector3.Transform(particles[i].Position, toWorld);
            _worldPoints[i] = w;
            _particleOrder[i] = i;
            _particleKeys[i] = -view.Depth(w);
        }
        if (sort) Array.Sort(_particleKeys, _particleOrder, 0, n);
        for (var k = 0; k < n; k++)
        {
            var i = _particleOrder[k];
            ref readonly var p = ref particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            if (!view.Orthographic && _particleKeys[k] > p.Size) continue; // wholly behind the camera (keys sort with the order)
            var c = _worldPoints[i];
            var hr = view.Right * (p.Size * 0.5f);
            var hu = view.Up * (p.Size * 0.5f);
            WorldBatch.QuadRaw(texture, c - hr - hu, c + hr - hu, c + hr + hu, c - hr + hu, p.Color, 0, 0, 1, 1);
        }
    }

    private void DrawLine(LineRenderer line, in CameraView view, WorldBatch batch)
    {
        var n = line.PositionCount;
        Grow(ref _worldPoints, n);
        Grow(ref _sides, n);
        Grow(ref _along, n);
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            _worldPoints[i] = line.GetWorldPosition(i);
            if (i > 0) total += Vector3.Distance(_worldPoints[i - 1], _worldPoints[i]);
            _along[i] = total;
        }
        // colour and width follow the distance along the line (the point count when every point is in one place)
        for (var i = 0; i < n; i++) _along[i] = total > 1e-6f ? _along[i] / total : i / (float)(n - 1);

        LineSides(_worldPoints.AsSpan(0, n), view, _sides);
        for (var i = 0; i < n; i++) _sides[i] *= line.WidthAt(_along[i]) * 0.5f;

        var tex = batch.TextureId(null);
        for (var i = 0; i + 1 < n; i++)
        {
            Vector3 p0 = _worldPoints[i], p1 = _worldPoints[i + 1], s0 = _sides[i], s1 = _sides[i + 1];
            WorldBatch.StripQuad(tex, p0 - s0, p1 - s1, p1 + s1, p0 + s0, line.ColorAt(_along[i]), line.ColorAt(_along[i + 1]));
        }
    }

    /// <summary>
    /// Unit vectors across a line at each point, square to both the line and the view, so a strip built on them
    /// faces the camera. Where the line points straight at the camera the previous point's side is kept
    /// (the camera's up for the first).
    /// </summary>
    public static void LineSides(ReadOnlySpan<Vector3> points, in CameraView view, Span<Vector3> sides)
    {
        var n = points.Length;
        var last = view.Up;
        for (var i = 0; i < n; i++)
        {
            var along = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var look = view.DirectionTo(points[i]);
            var scale = along.Length() * look.Length();
            if (scale > 1e-12f)
            {
                var side = Vector3.Cross(along, look);
                var len = side.Length();
                if (len > 1e-4f * scale) last = side / len;
            }
            sides[i] = last;
        }
    }

    private static void Grow<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }
}

/// <summary>Where a camera is and which way it looks, in the world, for facing things towards it.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, bool Orthographic)
{
    /// <summary>Distance in front of the camera along its view axis.</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - Position, Forward);

    /// <summary>The way the camera looks at a point (its forward for an orthographic camera).</summary>
    public Vector3 DirectionTo(Vector3 point) => Orthographic ? Forward : point - Position;
}
