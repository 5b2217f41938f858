/*
 * Checks world placement in a hierarchy after the object or something above it has changed. One
 * test places a child in world coordinates and allows a small rounding error; the others compare
 * matrices, rotations and angle conversions bit for bit with a calculation made on the spot.
 * Results are read straight after each change with no frame stepped, so a value left over from
 * before the change would show up as a mismatch.
 */
using System.Numerics;
using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>Changes to a car's carrier (or the carrier's own parent) between two placements of the car.</summary>
    public static TheoryData<string> CarrierChanges() => new()
    {
        "carrier moves", "carrier turns", "carrier grows", "carrier's parent moves", "car moves to another carrier",
    };

    [Theory]
    [MemberData(nameof(CarrierChanges))]
    public void A_child_placed_in_world_terms_lands_there_whatever_its_carrier_did_since_the_last_placement(string change)
    {
        using var host = TestScenes.Host(("s", () => { }));
        host.LoadScene("s");
        // The chain is Group, then Carrier, then Car, so a change to Group reaches the car through
        // two levels.
        var group = new SceneObject("Group");
        var carrier = new SceneObject("Carrier", group.Transform);
        carrier.Transform.Position = new Vector3(10, 0, 0);
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(-40, 2, 7);
        other.Transform.EulerAngles = new Vector3(0, 45, 0);
        var car = new SceneObject("Car", carrier.Transform);
        // A first placement before the change, so that those in the loop below follow a carrier
        // that has altered since.
        car.Transform.Position = new Vector3(20, 0, 5);
        Near(new Vector3(20, 0, 5), car.Transform.Position);

        switch (change)
        {
            case "carrier moves": carrier.Transform.Position = new Vector3(300, 4, -2); break;
            case "carrier turns": carrier.Transform.EulerAngles = new Vector3(0, 90, 10); break;
            case "carrier grows": carrier.Transform.LocalScale = new Vector3(2, 3, 0.5f); break;
            case "carrier's parent moves": group.Transform.Position = new Vector3(-75, 1, 9); break;
            // Stands for "car moves to another carrier". A new name in CarrierChanges without a
            // case of its own would also end up here.
            default: car.Transform.SetParent(other.Transform); break;
        }

        var parent = car.Transform.Parent!;
        Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
        // Compared exactly, without a tolerance: the inverse has to belong to the parent's present
        // matrix, not to the one before the change.
        Assert.Equal(inverse, parent.WorldToLocal);
        // The second target is set with no change to the parent in between, so both the first
        // placement after a change and a repeated one are covered.
        foreach (var target in new[] { new Vector3(50, 1, -3), new Vector3(51, 1, -3) })
        {
            car.Transform.Position = target;
            Near(target, car.Transform.Position);
            Near(target, parent.TransformPoint(car.Transform.LocalPosition));
        }
    }

    [Fact]
    public void World_placement_is_worked_out_exactly_as_from_scratch_after_every_kind_of_change()
    {
        using var host = TestScenes.Host(("s", () => { }));
        host.LoadScene("s");
        var carrier = new SceneObject("Carrier");
        var car = new SceneObject("Car", carrier.Transform);
        var t = car.Transform;
        // The steps run in order on the same two objects, each starting from what the last one
        // left, so reordering them changes what is tested. The two rotations after the 7.5 degree
        // turn differ only in the sign of a zero, which == treats as equal but the bit comparison
        // does not. With keepWorld false the local values stay as they are and the world placement
        // changes.
        var changes = new (string what, Action change)[]
        {
            ("moved", () => t.LocalPosition = new Vector3(3, 1, -2)),
            ("moved again", () => t.LocalPosition = new Vector3(4, 1, -2)),
            ("turned", () => t.LocalRotation = MathUtil.FromEuler(0, 0, 7.5f)),
            ("moved after the turn", () => t.LocalPosition = new Vector3(5, 1, -2)),
            ("turned by a signed zero only", () => t.LocalRotation = new Quaternion(-0f, 0f, 0f, 1f)),
            ("turned back", () => t.LocalRotation = new Quaternion(0f, 0f, 0f, 1f)),
            ("scaled", () => t.LocalScale = new Vector3(2, 1, 1)),
            ("carrier turned", () => carrier.Transform.EulerAngles = new Vector3(0, 90, 0)),
            ("taken off its carrier", () => t.SetParent(null, keepWorld: false)),
            ("moved as a root", () => t.LocalPosition = new Vector3(6, 0, 0)),
            ("put back on its carrier as it was", () => t.SetParent(carrier.Transform, keepWorld: false)),
            ("carrier turned back", () => carrier.Transform.EulerAngles = Vector3.Zero),
        };
        foreach (var (what, change) in changes)
        {
            change();
            // System.Numerics multiplies row vectors, so the first factor applies first: scale,
            // turn, move, and then the parent's matrix.
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            var world = t.Parent is { } p ? local * p.LocalToWorld : local;
            // Quaternions compose the other way round from the matrices, so the parent's rotation
            // stands on the left. A root's rotation is compared as it was set, without
            // normalizing.
            var turn = t.Parent is { } q ? Quaternion.Normalize(q.Rotation * t.LocalRotation) : t.LocalRotation;
            var m = t.LocalToWorld;
            // The fourth column is left out. It is 0, 0, 0, 1 for a matrix made of scale, rotation
            // and translation.
            Assert.True(Bits(m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43)
                .SequenceEqual(Bits(world.M11, world.M12, world.M13, world.M21, world.M22, world.M23, world.M31, world.M32, world.M33, world.M41, world.M42, world.M43)), $"{what}: matrix");
            SameBits(turn, t.Rotation);
        }
    }

    [Fact]
    public void Remembered_angle_conversions_give_exactly_what_the_conversions_give_through_repeats_and_signed_zeros()
    {
        // repeats, a change, a change back, and inputs that differ only in the sign of a zero (an arc tangent tells them apart)
        var angles = new[]
        {
            new Vector3(0, 0, 3.5f), new Vector3(0, 0, 3.5f), new Vector3(0, 0, -1.25f), new Vector3(0, 0, 3.5f),
            new Vector3(0, 180, 0), new Vector3(-0f, 180, 0), new Vector3(0, 180, -0f), new Vector3(float.NaN, 0, 0), new Vector3(float.NaN, 0, 0),
        };
        // One memo serves the whole sequence in both directions, so each call meets what earlier
        // calls left behind. A new memo for each input would not test repeats.
        var memo = new EulerMemo();
        // NaN is given twice because it does not equal itself under ==, yet the repeated call must
        // still return the same bits as the plain conversion.
        foreach (var a in angles) SameBits(MathUtil.FromEuler(a), memo.FromEuler(a));
        var rotations = new[]
        {
            MathUtil.FromEuler(0, 0, 3.5f), MathUtil.FromEuler(0, 0, 3.5f), new Quaternion(0, 1, 0, 0), new Quaternion(-0f, 1, -0f, 0),
            new Quaternion(0, 1, 0, 0), Quaternion.Identity,
        };
        foreach (var q in rotations) SameBits(MathUtil.ToEuler(q), memo.ToEuler(q));
        // Shows that the signed-zero pair is a real case: the plain conversion gives the two
        // inputs different Z angles, so a memo that took them for one input would return a wrong
        // answer.
        Assert.NotEqual(BitConverter.SingleToInt32Bits(MathUtil.ToEuler(new Quaternion(0, 1, 0, 0)).Z), BitConverter.SingleToInt32Bits(MathUtil.ToEuler(new Quaternion(-0f, 1, -0f, 0)).Z));
    }

    private static void SameBits(Vector3 expected, Vector3 actual) =>
        Assert.Equal(Bits(expected.X, expected.Y, expected.Z), Bits(actual.X, actual.Y, actual.Z));

    private static void SameBits(Quaternion expected, Quaternion actual) =>
        Assert.Equal(Bits(expected.X, expected.Y, expected.Z, expected.W), Bits(actual.X, actual.Y, actual.Z, actual.W));

    /// <summary>
    /// Compares patterns, not values: 0f becomes 0 and -0f becomes int.MinValue although the two
    /// are ==, and a NaN matches another with the same bits.
    /// </summary>
    private static int[] Bits(params float[] values) => values.Select(BitConverter.SingleToInt32Bits).ToArray();

    /// <summary>
    /// The tolerance covers the rounding of going from world to local coordinates and back.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
