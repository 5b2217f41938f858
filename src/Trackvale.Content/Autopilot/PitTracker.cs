using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// Finds the gaps in the road ahead of the car with ground rays, a few new ones each frame, and keeps
/// where each gap begins and ends (world x) until the car is past it. A gap cuts across the whole
/// width of the ground, so a ray that misses on the car's line counts only when one at z = 0 misses too
/// (on a bend the car's line may run off the ground beside the road).
/// </summary>
internal sealed class PitTracker
{
    private const float Step = 10f;
    private const float RayHalfHeight = 150f;
    private const int MaxPits = 4;

    private readonly float[] _near = new float[MaxPits];
    private readonly float[] _far = new float[MaxPits];
    private int _count;
    private float _scannedTo = float.NegativeInfinity;
    private float _openNear = float.NaN;

    public void Reset()
    {
        _count = 0;
        _scannedTo = float.NegativeInfinity;
        _openNear = float.NaN;
    }

    /// <summary>Rays down every 10 units from where the last scan stopped to <paramref name="range"/> ahead of the car.</summary>
    public void Scan(Vector3 car, float range)
    {
        var x = MathF.Max(_scannedTo + Step, car.X + Step);
        var end = car.X + range;
        for (; x <= end; x += Step)
        {
            var ground = HasGround(x, car.Y, car.Z) || HasGround(x, car.Y, 0f);
            if (!ground && float.IsNaN(_openNear)) _openNear = x - Step;
            else if (ground && !float.IsNaN(_openNear))
            {
                Add(_openNear, x);
                _openNear = float.NaN;
            }
            _scannedTo = x;
        }
        Forget(car.X);
    }

    /// <summary>The first gap not yet passed: where it begins and ends (a gap still being scanned ends past the scan).</summary>
    public bool Ahead(float carX, out float near, out float far)
    {
        for (var i = 0; i < _count; i++)
            if (_far[i] > carX)
            {
                near = _near[i];
                far = _far[i];
                return true;
            }
        if (!float.IsNaN(_openNear))
        {
            near = _openNear;
            far = _scannedTo + Step;
            return true;
        }
        near = far = 0f;
        return false;
    }

    private static bool HasGround(float x, float y, float z) =>
        Physics.Linecast(new Vector3(x, y + RayHalfHeight, z), new Vector3(x, y - RayHalfHeight, z), out _, ControllerScriptCS.GroundLayerMask);

    private void Add(float near, float far)
    {
        if (_count == MaxPits) RemoveAt(0);
        _near[_count] = near;
        _far[_count] = far;
        _count++;
    }

    private void Forget(float carX)
    {
        while (_count > 0 && _far[0] < carX - 50f) RemoveAt(0);
    }

    private void RemoveAt(int index)
    {
        for (var i = index; i < _count - 1; i++)
        {
            _near[i] = _near[i + 1];
            _far[i] = _far[i + 1];
        }
        _count--;
    }
}
