using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The player's missile: flies straight along its direction, very fast, and is gone after 1.5 s.</summary>
public class missile : Behaviour
{
    public const float Life = 1.5f;

    public float m_Speed = 10000f;
    public Vector3 m_Direction;

    /// <summary>A child that senses ahead along the flight (turned to the direction); when what it hit removes it, the missile goes too.</summary>
    public Transform? nose;
    private bool _hadNose;

    // before the contacts of the first physics step too
    protected override void OnPhysicsStep() => AimNose();

    private void AimNose()
    {
        if (nose != null && !nose.IsDestroyed && m_Direction.LengthSquared() > 1e-8f)
            nose.LocalRotation = MathUtil.FromToRotation(Vector3.UnitX, Vector3.Normalize(m_Direction));
    }

    // on every switch-on rather than once at wake, so a missile taken again from a pool flies its full life too
    protected override void OnEnable()
    {
        SceneObject.Destroy(SceneObject, Life);
        _hadNose = nose != null;
    }

    protected override void OnFrameStep()
    {
        if (_hadNose && (nose == null || nose.IsDestroyed))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        AimNose();
        Transform.Translate(m_Direction * (m_Speed * Time.FrameTime), Space.Self);
    }
}
