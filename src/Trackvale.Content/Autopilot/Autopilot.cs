using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// A driver that plays through the same inputs a person uses: it starts the run with Enter, tilts toward
/// a chosen lane, strokes up to jump a gap in the road and down to duck under what it cannot pass.
/// It layers onto another input source (the desktop's, or none headless): what the person does still
/// comes through, and the autopilot's own gestures and tilt are added on top.
/// </summary>
public sealed class Autopilot : IInputSource
{
    private const float Tilt = 0.5f;
    /// <summary>Moves of a stroke; two are long enough for the swipe detector on the second frame.</summary>
    private const int StrokeFrames = 2;
    private const float LaneTolerance = 0.03f;
    /// <summary>How far ahead the road is searched for pits.</summary>
    private const float PitScanRange = 800f;
    private const float ObstacleLookAhead = 220f;
    /// <summary>Layers the autopilot treats as things in the way: everything but the road, the car, its sensors and the HUD.</summary>
    private const int ObstacleMask = ~((1 << RaceLayers.Ground) | (1 << RaceLayers.PlayerCar) | (1 << RaceLayers.PlayerSensors) | (1 << RaceLayers.Hud));

    private readonly IInputSource? _inner;
    private readonly ScriptedInput _hands = new();
    private InGameScriptCS? _run;
    private ControllerScriptCS? _car;
    private int _targetLane;
    private int _cooldownFrames;
    private readonly PitTracker _pits = new();

    /// <summary>Number of runs it has started, jumps and ducks it asked for.</summary>
    public int Launches { get; private set; }
    public int Jumps { get; private set; }
    public int Ducks { get; private set; }

    public Autopilot(IInputSource? inner = null) => _inner = inner;

    /// <summary>Feeds a runtime's input from the autopilot layered over its current source.</summary>
    public static Autopilot Attach(Runtime runtime)
    {
        var input = runtime.System<InputSystem>();
        var pilot = new Autopilot(input.Source);
        input.Source = pilot;
        return pilot;
    }

    public void Fill(InputState next, float deltaTime)
    {
        Decide();
        _inner?.Fill(next, deltaTime);
        var person = next.Acceleration;
        var held = next.IsButtonHeld(0);
        var pointer = next.PointerPosition;
        ((IInputSource)_hands).Fill(next, deltaTime);
        // a person's own tilt wins over the autopilot's
        if (person != Vector3.Zero) next.Acceleration = person;
        if (held && !next.IsButtonHeld(0))
        {
            next.SetButton(0, true);
            next.PointerPosition = pointer;
        }
    }

    private void Decide()
    {
        if (!Runtime.HasCurrent) return;
        if (_run == null || _run.SceneObject.IsDestroyed)
        {
            _run = null;
            _car = null;
            var player = SceneObject.Find("Player");
            if (player == null) return;
            _run = player.GetBehaviour<InGameScriptCS>();
            _car = player.GetBehaviour<ControllerScriptCS>();
            _targetLane = 0;
            _pits.Reset();
            if (_run == null || _car == null) return;
        }
        var run = _run;
        var car = _car!;

        if (run.iMenuStatus == InGameScriptCS.MenuStatus.MenusUp && _hands.IsIdle)
        {
            _hands.PressKey(Key.Enter);
            Launches++;
            return;
        }
        if (!run.m_IsGameRunning || run.CurrentEnergy <= 0)
        {
            _hands.Tilt(Vector3.Zero);
            return;
        }

        var pos = car.Transform.Position;
        ChooseLane(car, pos);
        _pits.Scan(pos, PitScanRange);

        var brake = false;
        var jump = false;
        if (_pits.Ahead(pos.X, out var near, out var far) && !car.isInAir())
        {
            var plan = JumpPlanner.FirstClearingJump(car, near - pos.X, far - pos.X);
            jump = plan == 0;
            // no jump from here on would clear the pit: slow down, so the tank runs dry well before it
            brake = plan < 0;
        }
        Steer(car, brake);

        if (_cooldownFrames > 0) { _cooldownFrames--; return; }
        if (!_hands.IsIdle || car.isInAir()) return;

        if (jump)
        {
            Stroke(up: true);
            Jumps++;
        }
        else if (!car.bInDuck && BlockedAhead(pos, _targetLane, car, 60f, out var low) && !low)
        {
            Stroke(up: false);
            Ducks++;
        }
    }

    private void ChooseLane(ControllerScriptCS car, Vector3 pos)
    {
        if (!BlockedAhead(pos, _targetLane, car, ObstacleLookAhead, out _)) return;
        foreach (var lane in LanePreference)
            if (lane != _targetLane && !BlockedAhead(pos, lane, car, ObstacleLookAhead, out _))
            {
                _targetLane = lane;
                return;
            }
    }

    private static readonly int[] LanePreference = [0, 1, -1];

    private void Steer(ControllerScriptCS car, bool brake)
    {
        var error = _targetLane - car.fCurrentStrafePosition;
        var input = error > LaneTolerance ? 1f : error < -LaneTolerance ? -1f : 0f;
        // the car reads the tilt with the sign of the screen orientation
        var orientation = Screen.Orientation == ScreenOrientation.Portrait ? 1f : -1f;
        // held toward the player, the tilt brakes
        _hands.Tilt(new Vector3(input * Tilt * orientation, brake ? -1f : 0f, 0f));
    }

    private void Stroke(bool up)
    {
        var x = Screen.Width * 0.5f;
        var y = Screen.Height * 0.35f;
        var length = Screen.Width / 15f * 2.5f;
        var from = new Vector2(x, up ? y : y + length);
        var to = new Vector2(x, up ? y + length : y);
        _hands.Stroke(from, to, StrokeFrames);
        _cooldownFrames = 12;
    }

    /// <summary>Something stands in <paramref name="lane"/> ahead; <paramref name="low"/> tells whether it also blocks low down.</summary>
    private static bool BlockedAhead(Vector3 pos, int lane, ControllerScriptCS car, float distance, out bool low)
    {
        var z = pos.Z - (lane - car.fCurrentStrafePosition) * 16f;
        var high = Physics.Raycast(new Vector3(pos.X + 10f, pos.Y + 4f, z), Vector3.UnitX, out _, distance, ObstacleMask);
        low = Physics.Raycast(new Vector3(pos.X + 10f, pos.Y + 1f, z), Vector3.UnitX, out _, distance, ObstacleMask);
        return high || low;
    }
}
