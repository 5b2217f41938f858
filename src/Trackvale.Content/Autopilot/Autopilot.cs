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
    private const float LaneTolerance = 0.03f;
    private const float PitLookAhead = 90f;
    private const float ObstacleLookAhead = 220f;
    /// <summary>Layers the autopilot treats as things in the way: everything but the road, the car, its sensors and the HUD.</summary>
    private const int ObstacleMask = ~((1 << RaceLayers.Ground) | (1 << RaceLayers.PlayerCar) | (1 << RaceLayers.PlayerSensors) | (1 << RaceLayers.Hud));

    private readonly IInputSource? _inner;
    private readonly ScriptedInput _hands = new();
    private InGameScriptCS? _run;
    private ControllerScriptCS? _car;
    private int _targetLane;
    private int _cooldownFrames;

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
            if (_run == null || _car == null) return;
        }
        var run = _run;
        var car = _car!;

        if (run.iMenuStatus == 2 && _hands.IsIdle)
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
        Steer(car);

        if (_cooldownFrames > 0) { _cooldownFrames--; return; }
        if (!_hands.IsIdle || car.isInAir() || car.bInDuck) return;

        if (GapAhead(pos))
        {
            Stroke(up: true);
            Jumps++;
        }
        else if (BlockedAhead(pos, _targetLane, car, 60f, out var low) && !low)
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

    private void Steer(ControllerScriptCS car)
    {
        var error = _targetLane - car.fCurrentStrafePosition;
        var input = error > LaneTolerance ? 1f : error < -LaneTolerance ? -1f : 0f;
        // the car reads the tilt with the sign of the screen orientation
        var orientation = Screen.Orientation == ScreenOrientation.Portrait ? 1f : -1f;
        _hands.Tilt(new Vector3(input * Tilt * orientation, 0f, 0f));
    }

    private void Stroke(bool up)
    {
        var x = Screen.Width * 0.5f;
        var y = Screen.Height * 0.35f;
        var length = Screen.Width / 15f * 2.5f;
        var from = new Vector2(x, up ? y : y + length);
        var to = new Vector2(x, up ? y + length : y);
        _hands.Stroke(from, to, 3);
        _cooldownFrames = 12;
    }

    /// <summary>The road is missing under the car's line a little ahead: a pit to jump.</summary>
    private static bool GapAhead(Vector3 pos)
    {
        for (var d = 20f; d <= PitLookAhead; d += 10f)
        {
            var probe = pos + new Vector3(d, 0f, 0f);
            if (!Physics.Linecast(probe + new Vector3(0f, 20f, 0f), probe + new Vector3(0f, -100f, 0f), out _, ControllerScriptCS.GroundLayerMask))
                return true;
        }
        return false;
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
