using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// Looks ahead, step by step with the car's own rules for speed, fuel and jumps, for the first moment
/// a jump would carry the car over a pit: the forward speed easing toward the target (4 % of the gap
/// per step on the ground, 2 % in the air), the tank running dry and refilling, the jump's rise and fall.
/// </summary>
internal static class JumpPlanner
{
    private const float Dt = Runtime.PhysicsStep;
    /// <summary>Physics steps from the decision to the first step in the air: the stroke's frames and the take-off step.</summary>
    private const int TakeOffSteps = 4;
    /// <summary>How far past the pit's far edge the car must come down.</summary>
    private const float LandingMargin = 15f;
    /// <summary>A jump started farther than this before the pit cannot reach it.</summary>
    private const float JumpReach = 520f;
    private const int Horizon = 3000;

    private struct Car
    {
        public float Speed, Fuel, FullWalk;
        public bool Refuelling;

        public void GroundStep() => Step(MathUtil.Lerp(Speed, Target * Dt, Dt * 2f));

        public void AirStep() => Step(MathUtil.Lerp(Speed, (Target + 50f) * Dt, Dt));

        private readonly float Target => Refuelling ? 0f : FullWalk;

        private void Step(float speed)
        {
            Speed = speed;
            if (Refuelling)
            {
                Fuel += 5f * Dt;
                if (Fuel > 10f) Refuelling = false;
            }
            Fuel -= Dt;
            if (Fuel < 0f)
            {
                Fuel = 0f;
                Refuelling = true;
            }
        }
    }

    /// <summary>
    /// Physics steps from now to the first jump that clears the pit <paramref name="near"/> to
    /// <paramref name="far"/> units ahead (0: jump now), or −1 when the car would reach the pit without one.
    /// </summary>
    public static int FirstClearingJump(ControllerScriptCS car, float near, float far)
    {
        var state = new Car
        {
            Speed = car.fCurrentForwardSpeed,
            Fuel = car.m_FuelTankVolume,
            Refuelling = car.m_FlashFuelWarning,
            FullWalk = car.m_DifficultyLevel * (car.isNitrousOn ? 1100f : 600f),
        };
        var x = 0f;
        for (var n = 0; n < Horizon; n++)
        {
            if (x >= near) return -1;
            if (near - x < JumpReach && Clears(state, x, near, far)) return n;
            state.GroundStep();
            x += state.Speed;
        }
        return -1;
    }

    private static bool Clears(Car state, float x, float near, float far)
    {
        for (var i = 0; i < TakeOffSteps; i++)
        {
            state.GroundStep();
            x += state.Speed;
        }
        if (x >= near) return false;
        var rise = 185f;
        var height = 0.6f;
        for (var i = 0; i < 200; i++)
        {
            state.AirStep();
            x += state.Speed;
            rise = MathUtil.Clamp(rise - 500f * Dt, -185f, 185f);
            height += rise * Dt / 1.4f;
            if (height < 0f && (x <= near || x >= far)) return x >= far + LandingMargin;
            if (height < -20f) return false;
        }
        return false;
    }
}
