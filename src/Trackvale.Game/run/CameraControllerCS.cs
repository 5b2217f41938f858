using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The follow camera on "Main Camera": idle before a run, behind and above the car while it drives,
/// a raised death view once the energy is gone; shakes on request.
/// </summary>
public class CameraControllerCS : Behaviour
{
    public Transform tPlayer = null!;
    public Transform tCamera = null!;
    public Transform tPlayerMesh = null!;
    public InGameScriptCS hInGameScriptCS = null!;
    public ControllerScriptCS hControllerScriptCS = null!;
    /// <summary>Target camera distance; 30 while following or in the death view.</summary>
    public float fCameraLerpValue;
    public float fCameraDistance = 10f;
    /// <summary>Unit vector pointing back along the road heading.</summary>
    public Vector3 v3CamDirection;
    public float fCurrentCamDir = 90f;
    public float fCameraRotationX;
    public float fCameraRotationZ;
    public float fCameraPositionY = 35f;
    public float fCameraPositionX = -10f;
    /// <summary>One of <see cref="CameraState"/>.</summary>
    public int iCameraState;
    public float fCamShakeImpulse;

    /// <summary>Values of <see cref="iCameraState"/>.</summary>
    public static class CameraState
    {
        /// <summary>Before a run: the camera stays where it is.</summary>
        public const int Idle = 0;
        /// <summary>Behind and above the car.</summary>
        public const int Following = 1;
        /// <summary>Raised above the wreck, looking down.</summary>
        public const int DeathView = 2;
    }

    protected override void OnStart()
    {
        tCamera = Transform;
        var player = SceneLookup.Required("Player");
        tPlayerMesh = player.Transform.Find("PlayerRotation/PlayerMesh")
            ?? throw new MissingComponentException("'Player' has no child 'PlayerRotation/PlayerMesh'");
        tPlayer = player.Transform;
        hInGameScriptCS = player.GetRequired<InGameScriptCS>();
        hControllerScriptCS = player.GetRequired<ControllerScriptCS>();
        var euler = tCamera.LocalEulerAngles;
        fCameraRotationX = euler.X;
        fCameraRotationZ = euler.Z;
        iCameraState = CameraState.Idle;
        fCamShakeImpulse = 0f;
    }

    /// <summary>Starts following the car.</summary>
    public void launchGame() => iCameraState = CameraState.Following;

    protected override void OnFrameStep()
    {
        if (hInGameScriptCS.m_IsGameRunning && hInGameScriptCS.CurrentEnergy <= 0) iCameraState = CameraState.DeathView;
    }

    protected override void OnPhysicsStep() => CameraMain();

    private void CameraMain()
    {
        var dt = Time.FrameTime;
        var angle = hControllerScriptCS.tCurrentAngle;

        fCameraDistance = MathUtil.Lerp(fCameraDistance, fCameraLerpValue, dt * 5f);
        fCurrentCamDir = MathUtil.Lerp(fCurrentCamDir, 90f - angle, dt * 4f);
        tCamera.LocalEulerAngles = new Vector3(fCameraRotationX, fCurrentCamDir, fCameraRotationZ);
        v3CamDirection = rotateAlongY(new Vector3(-1f, 0f, 0f), -angle);

        if (iCameraState == CameraState.Following)
        {
            fCameraLerpValue = 30f;
            var b = tPlayerMesh.Position;
            var c = tCamera.Position;
            tCamera.Position = new Vector3(
                b.X + v3CamDirection.X * fCameraDistance + fCameraPositionX,
                MathUtil.Lerp(c.Y, b.Y + fCameraPositionY, dt * 70f),
                MathUtil.Lerp(c.Z, b.Z + v3CamDirection.Z * fCameraDistance, dt * 50f));
        }
        else if (iCameraState == CameraState.DeathView)
        {
            fCameraLerpValue = 30f;
            var p = tPlayerMesh.Position + v3CamDirection * fCameraDistance;
            p.Y += 30f;
            tCamera.Position = p;
            var e = tCamera.LocalEulerAngles;
            tCamera.LocalEulerAngles = new Vector3(MathUtil.Lerp(e.X, 30f, dt * 25f), e.Y, e.Z);
        }

        if (fCamShakeImpulse > 0f) shakeCamera();
    }

    /// <summary>Rotation in the ground plane by degrees (the game's 57.3 degrees per radian); y is dropped.</summary>
    public Vector3 rotateAlongY(Vector3 inputVector, float angletoRotate)
    {
        var a = angletoRotate / 57.3f;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return new Vector3(inputVector.X * cos + inputVector.Z * sin, 0f, -inputVector.X * sin + inputVector.Z * cos);
    }

    private void shakeCamera()
    {
        var s = fCamShakeImpulse;
        tCamera.Position += new Vector3(0f, Rand.Range(-s, s), Rand.Range(-s, s));
        fCamShakeImpulse = s - 4f * Time.FrameTime * s;
        if (fCamShakeImpulse < 0.01f) fCamShakeImpulse = 0f;
    }

    /// <summary>1 to 5 set shake strengths 1.0, 2.0, 1.3, 1.5 and 1.3; other values change nothing.</summary>
    public void setCameraShakeImpulseValue(int iShakeValue)
    {
        switch (iShakeValue)
        {
            case 1: fCamShakeImpulse = 1.0f; break;
            case 2: fCamShakeImpulse = 2.0f; break;
            case 3: fCamShakeImpulse = 1.3f; break;
            case 4: fCamShakeImpulse = 1.5f; break;
            case 5: fCamShakeImpulse = 1.3f; break;
        }
    }
}
