using System.Numerics;
using System.Runtime.InteropServices;

namespace Trackvale.Engine;

/// <summary>
/// The last conversion each way between a rotation and its Euler angles (<see cref="MathUtil.ToEuler"/>,
/// <see cref="MathUtil.FromEuler(Vector3)"/>), for something that reads and writes its angles every frame and
/// mostly asks the same as the frame before (a car on a road of even slope): the same input, bit for bit, gives
/// back the remembered result instead of working it out again. The results are exactly those of the conversions.
/// </summary>
public struct EulerMemo
{
    private Last<Quaternion, Vector3> _toEuler;
    private Last<Vector3, Quaternion> _fromEuler;

    /// <summary>The Euler angles of <paramref name="rotation"/>, as <see cref="MathUtil.ToEuler"/> gives them.</summary>
    public Vector3 ToEuler(Quaternion rotation) => _toEuler.Of(rotation, static q => MathUtil.ToEuler(q));

    /// <summary>The rotation of <paramref name="degrees"/>, as <see cref="MathUtil.FromEuler(Vector3)"/> gives it.</summary>
    public Quaternion FromEuler(Vector3 degrees) => _fromEuler.Of(degrees, static d => MathUtil.FromEuler(d));

    private struct Last<TIn, TOut> where TIn : unmanaged
    {
        private TIn _in;
        private TOut _out;
        private bool _kept;

        public TOut Of(TIn input, Func<TIn, TOut> convert)
        {
            if (!_kept || !SameBits(input, _in))
            {
                _in = input;
                _out = convert(input);
                _kept = true;
            }
            return _out;
        }

        // bit for bit: -0 is not 0 to the conversions (a sign reaches an arc tangent), and NaN is never equal to itself
        private static bool SameBits(TIn a, TIn b) =>
            MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref a, 1)).SequenceEqual(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref b, 1)));
    }
}
