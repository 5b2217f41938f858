using System.Numerics;

namespace Trackvale.Rendering;

/// <summary>
/// The game's world is left-handed: x right, y up, z forward (a rotation of +90° about y turns +z towards +x).
/// OpenGL is right-handed. We draw the world point (x, y, z) at GL (x, y, −z), mirroring the world and the
/// camera together, so what the camera sees is not mirrored: its right stays on the right of the screen.
/// A camera at the origin looking along +x has its right along −z, so an object at +z shows on the LEFT.
/// A mirror reverses triangle winding, so meshes are uploaded with each triangle's last two indices swapped:
/// faces that are counter-clockwise seen from outside in the world (normal (b−a)×(c−a) outward) are again
/// counter-clockwise in GL, and GL's usual back-face culling works.
/// All matrices here are System.Numerics (row vectors, v × M); raylib takes them transposed.
/// </summary>
public static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world-space model matrix as drawn in GL space.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>The GL view matrix of a camera at <paramref name="position"/> with world forward and up.</summary>
    public static Matrix4x4 View(Vector3 position, Vector3 forward, Vector3 up)
    {
        var p = ToGl(position);
        return Matrix4x4.CreateLookAt(p, p + ToGl(forward), ToGl(up));
    }

    /// <summary>A GL perspective projection (clip z from −w to w).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A GL orthographic projection showing <paramref name="halfHeight"/> world units above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) => new(
        1f / (halfHeight * aspect), 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
