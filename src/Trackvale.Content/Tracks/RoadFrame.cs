using System.Numerics;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// A place on a patch's centre line with its ground-plane axes: <see cref="Along"/> the road and
/// <see cref="Side"/> across it (toward +z when the road runs along +x).
/// </summary>
public readonly record struct RoadFrame(Vector3 Centre, Vector3 Along, Vector3 Side)
{
    /// <summary>The frame at path parameter t of a stored path, at ground height <paramref name="height"/>.</summary>
    public static RoadFrame At(Vector3[] storedPath, float t, float height)
    {
        var c = PathLineDrawerCS.Interp(storedPath, t);
        var d = PathLineDrawerCS.Interp(storedPath, t + 0.001f) - PathLineDrawerCS.Interp(storedPath, t - 0.001f);
        d.Y = 0f;
        var along = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
        return new RoadFrame(new Vector3(c.X, height, c.Z), along, new Vector3(-along.Z, 0f, along.X));
    }

    /// <summary>A point <paramref name="across"/> to the side (positive toward <see cref="Side"/>), <paramref name="up"/> above and <paramref name="ahead"/> along.</summary>
    public Vector3 Point(float across, float up = 0f, float ahead = 0f) => Centre + Side * across + Vector3.UnitY * up + Along * ahead;

    /// <summary>Rotation that turns +x along the road (and +z toward the side).</summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.Atan2(Along.Z, Along.X));
}
