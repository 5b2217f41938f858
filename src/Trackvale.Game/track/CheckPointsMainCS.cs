using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Turns the stored path of each placed patch into an absolute (world) path and answers the
/// geometry questions of everything that moves along the road: the world point at a fraction of a
/// patch, a patch's length, and the centre line and heading just ahead of the player.
/// Angles are degrees; degrees and radians convert with the factor 57.3 throughout.
/// </summary>
public sealed class CheckPointsMainCS : Behaviour
{
    /// <summary>The game's degree-radian factor (slightly above 180/pi).</summary>
    public const float DegreesPerRadian = 57.3f;

    public float CurrentAngle;
    public Vector3 CurrentDir;
    public float WaypointAngle;

    public PatchesRandomizerCS? hPatchesRandomizerCS;
    public ElementsGeneratorCS? hElementsGeneratorCS;

    public void SetPathData(int _patchIndex) { }

    public void SetPatchCPsAbsPosition(int _stripIndex) { }

    public float GetPathLength(int _stripIndex) => 0f;

    public Vector3 getWSPointBasedOnPercent(int _stripIndex, float Percent_Val) => Vector3.Zero;

    public float SetNextMidPointandRotation(int _stripIndex, float _absXPosition, float _currentForwardSpeed) => 0f;

    public Vector2 getMidPoint(int _stripIndex) => Vector2.Zero;

    public float getCurrentAngle() => CurrentAngle;
    public float getWaypointAngle() => WaypointAngle;
    public Vector3 getCurrentDirection() => CurrentDir;

    public static Vector3 Interp(Vector3[] pts, float t) => PathLineDrawerCS.Interp(pts, t);

    public static float PosAngleofVector(Vector3 InputVector) => 0f;

    public static Vector3 RotateY0Vector(Vector3 inputVector, float angletoRotate) => inputVector;
}
