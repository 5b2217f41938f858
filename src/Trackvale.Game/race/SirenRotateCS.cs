using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The pursuer's rotating siren light: spins up smoothly from rest toward 8 degrees a physics step.</summary>
public class SirenRotateCS : Behaviour
{
    public Transform tBackgroundRotation = null!;
    /// <summary>The current turn per physics step, in degrees.</summary>
    public float fBackgroundRotateValue;

    protected override void OnStart() => tBackgroundRotation = Transform;

    protected override void OnPhysicsStep()
    {
        fBackgroundRotateValue = MathUtil.Lerp(fBackgroundRotateValue, 8f, Time.PhysicsStepTime);
        tBackgroundRotation.Rotate(Vector3.UnitY, fBackgroundRotateValue);
    }
}
