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

    /// <summary>Heading the player's look-ahead reads right after a patch's path is rebuilt.</summary>
    private const float RebuiltPathAngle = 90f;
    /// <summary>Half the parameter distance between the two samples of a tangent.</summary>
    private const float TangentHalfStep = 0.001f;

    public PatchesRandomizerCS? hPatchesRandomizerCS;
    public ElementsGeneratorCS? hElementsGeneratorCS;
    public InGameScriptCS? hInGameScriptCS;
    public ControllerScriptCS? hControllerScriptCS;

    // Siblings are looked up at wake already: the patch ring builds paths from its own start-up,
    // which may come before this behaviour's start.
    protected override void OnWake() => FetchSiblings();

    protected override void OnStart()
    {
        WaypointAngle = 0f;
        FetchSiblings();
    }

    private void FetchSiblings()
    {
        hPatchesRandomizerCS = GetBehaviour<PatchesRandomizerCS>();
        hElementsGeneratorCS = GetBehaviour<ElementsGeneratorCS>();
        hInGameScriptCS = GetBehaviour<InGameScriptCS>();
        hControllerScriptCS = GetBehaviour<ControllerScriptCS>();
    }

    private PatchesRandomizerCS Ring => hPatchesRandomizerCS ??= GetRequired<PatchesRandomizerCS>();

    private PatchEntry Slot(int index) => Ring.m_PatchesPrefabs[index];

    /// <summary>(Re)builds the absolute path of the slot's current instance; called after every placing or move.</summary>
    public void SetPathData(int _patchIndex)
    {
        var patch = Ring.getPatch(_patchIndex);
        if (patch == null) return;
        var drawer = patch.GetBehaviour<PathLineDrawerCS>() ?? patch.GetBehaviourInChildren<PathLineDrawerCS>(includeInactive: true);
        if (drawer == null)
        {
            Log.Error("current PathLineDrawer not found!!");
            return;
        }
        Slot(_patchIndex).m_CPs = drawer.SceneObject;
        SetPatchCPsAbsPosition(_patchIndex);
    }

    /// <summary>Writes the slot's absolute path: its stored path shifted by the instance's world x.</summary>
    public void SetPatchCPsAbsPosition(int _stripIndex)
    {
        CurrentAngle = RebuiltPathAngle;
        var startX = Ring.GetStartAbsPositionX(_stripIndex);
        var stored = Drawer(_stripIndex).Parameterized_CPPositions;
        var absolute = new Vector3[stored.Length];
        for (var i = 0; i < stored.Length; i++)
            absolute[i] = new Vector3(stored[i].X + startX, stored[i].Y, stored[i].Z);
        Slot(_stripIndex).m_CPPositions = absolute;
    }

    /// <summary>The patch's length along x: the x of the end of its stored path.</summary>
    public float GetPathLength(int _stripIndex) => Drawer(_stripIndex).Parameterized_CPPositions[^2].X;

    /// <summary>
    /// The path parameter at which the slot's centre line reaches world x <paramref name="_absXPosition"/>.
    /// The path is spaced evenly along its length, so on a bend a parameter runs ahead of the share of the
    /// patch's x covered; a car that moves by this never falls back on itself in a bend. Outside the patch it
    /// goes on in proportion to the patch's length along x.
    /// </summary>
    public float GetPercentAtX(int _stripIndex, float _absXPosition)
    {
        var pts = AbsolutePath(_stripIndex);
        var last = pts.Length - 2;
        var sections = (float)(pts.Length - 3);
        if (_absXPosition <= pts[1].X) return (_absXPosition - pts[1].X) / GetPathLength(_stripIndex);
        if (_absXPosition >= pts[last].X) return 1f + (_absXPosition - pts[last].X) / GetPathLength(_stripIndex);
        // the first point past x (the path's x grows along it), by halving
        int lo = 1, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (pts[mid].X <= _absXPosition) lo = mid;
            else hi = mid;
        }
        var span = pts[hi].X - pts[lo].X;
        var u = span > 0f ? (_absXPosition - pts[lo].X) / span : 0f;
        return (lo - 1 + u) / sections;
    }

    /// <summary>World point of the centre line at a path parameter; also sets <see cref="WaypointAngle"/>.</summary>
    public Vector3 getWSPointBasedOnPercent(int _stripIndex, float Percent_Val)
    {
        var pts = AbsolutePath(_stripIndex);
        var tangent = Interp(pts, Percent_Val + TangentHalfStep) - Interp(pts, Percent_Val - TangentHalfStep);
        WaypointAngle = SignedAngle(tangent);
        return Interp(pts, Percent_Val);
    }

    /// <summary>World point of the centre line at a path parameter, as <see cref="getWSPointBasedOnPercent"/> gives it, without the heading.</summary>
    public Vector3 PointAtPercent(int _stripIndex, float Percent_Val) => Interp(AbsolutePath(_stripIndex), Percent_Val);

    /// <summary>
    /// Sets the slot's midpoint, <see cref="CurrentDir"/> and <see cref="CurrentAngle"/> for the point
    /// <paramref name="_currentForwardSpeed"/> ahead of world x <paramref name="_absXPosition"/>;
    /// returns that point's distance from the patch start.
    /// </summary>
    public float SetNextMidPointandRotation(int _stripIndex, float _absXPosition, float _currentForwardSpeed)
    {
        var d = _absXPosition - Ring.GetStartAbsPositionX(_stripIndex) + _currentForwardSpeed;
        var f = d / GetPathLength(_stripIndex);
        var pts = AbsolutePath(_stripIndex);
        var m = Interp(pts, f);
        Slot(_stripIndex).m_Current_MidPoint = new Vector2(m.X, m.Z);
        CurrentDir = Interp(pts, f + TangentHalfStep) - Interp(pts, f - TangentHalfStep);
        CurrentAngle = SignedAngle(CurrentDir);
        return d;
    }

    public Vector2 getMidPoint(int _stripIndex) => Slot(_stripIndex).m_Current_MidPoint;

    public float getCurrentAngle() => CurrentAngle;
    public float getWaypointAngle() => WaypointAngle;
    public Vector3 getCurrentDirection() => CurrentDir;

    /// <summary>Spline evaluation of a padded path (the same curve the stored paths were made with).</summary>
    public static Vector3 Interp(Vector3[] pts, float t) => PathLineDrawerCS.Interp(pts, t);

    /// <summary>Heading of a vector in the ground plane, in [0, 360): 0 along +x, 90 along +z.</summary>
    public static float PosAngleofVector(Vector3 InputVector)
    {
        var angle = MathF.Atan2(InputVector.Z, InputVector.X) * DegreesPerRadian;
        if (angle < 0f) angle += 360f;
        return angle;
    }

    /// <summary>Rotates a vector in the ground plane by degrees (+x toward +z); its y is dropped.</summary>
    public static Vector3 RotateY0Vector(Vector3 inputVector, float angletoRotate)
    {
        var r = angletoRotate / DegreesPerRadian;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return new Vector3(inputVector.X * cos - inputVector.Z * sin, 0f, inputVector.X * sin + inputVector.Z * cos);
    }

    /// <summary>Heading in (-180, 180]: straight ahead (+x) is 0, toward +z positive.</summary>
    private static float SignedAngle(Vector3 direction)
    {
        var angle = PosAngleofVector(direction);
        return angle > 180f ? angle - 360f : angle;
    }

    private PathLineDrawerCS Drawer(int slot)
    {
        var carrier = Slot(slot).m_CPs ?? throw new InvalidOperationException($"patch slot {slot} has no path carrier");
        return carrier.GetRequired<PathLineDrawerCS>();
    }

    private Vector3[] AbsolutePath(int slot) =>
        Slot(slot).m_CPPositions ?? throw new InvalidOperationException($"patch slot {slot} has no absolute path");
}
