using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// A driver that plays through the same inputs a person uses: it starts the run with Enter or a tap, tilts
/// toward the lane with the most time before it meets anything (reading the road, the traffic and the fuel
/// cans from the scene, whatever the track), brakes with the tilt when every lane closes in, fires where a
/// missile would hit, strokes up to jump a gap in the road and down to duck under what it cannot pass.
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
    private const float PitScanRange = 2000f;
    private const float ObstacleLookAhead = 220f;
    /// <summary>Layers the autopilot treats as things in the way: everything but the road, the car, its sensors and the HUD.</summary>
    private const int ObstacleMask = ~((1 << RaceLayers.Ground) | (1 << RaceLayers.PlayerCar) | (1 << RaceLayers.PlayerSensors) | (1 << RaceLayers.Hud)
        | (1 << RaceLayers.Missile) | (1 << RaceLayers.MissileSensors) | (1 << RaceLayers.RaceController));

    private readonly IInputSource? _inner;
    private readonly ScriptedInput _hands = new();
    private InGameScriptCS? _run;
    private ControllerScriptCS? _car;
    private int _targetLane;
    private int _cooldownFrames;
    private readonly PitTracker _pits = new();
    private readonly TrafficScanner _traffic = new();
    private ElementsGeneratorCS? _generator;
    private int _missileCooldown;
    // the cooldown counts sixtieths of a second, not frames: in a window drawing 144 frames a second the autopilot
    // fires no faster than at 60 (a frame of exactly 1/60 s counts one, as it always did)
    private float _cooldownSeconds, _frameSeconds = Tick;
    private const float Tick = 1f / 60f;
    private Collider? _carBody;

    /// <summary>Number of runs it has started, jumps and ducks it asked for, missiles it fired.</summary>
    public int Launches { get; private set; }
    public int Missiles { get; private set; }
    /// <summary>The seconds of room it last saw in the lanes −1, 0 and +1 (once there), and the lane it steers for.</summary>
    public (float minus, float middle, float plus) LastFree { get; private set; }
    public int TargetLane => _targetLane;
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
        _frameSeconds = deltaTime;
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
        if (SceneObject.FindFirst<FrontEndKeys>() is { } frontEnd)
        {
            WalkMenu(frontEnd);
            return;
        }
        if (_run == null || _run.SceneObject.IsDestroyed)
        {
            _run = null;
            _car = null;
            var player = SceneObject.Find("Player");
            if (player == null) return;
            _run = player.GetBehaviour<InGameScriptCS>();
            _car = player.GetBehaviour<ControllerScriptCS>();
            _generator = player.GetBehaviour<ElementsGeneratorCS>();
            _targetLane = 0;
            _carBody = null;
            _trafficBrake = false;
            _noWayOut = 0;
            _causeNoted = false;
            _pits.Reset();
            _traffic.Reset();
            if (_run == null || _car == null) return;
        }
        var run = _run;
        var car = _car!;

        if (ChoosePace()) return;
        if (PressMenuButton(run)) return;
        if (run.CurrentEnergy <= 0 && !_causeNoted)
        {
            _causeNoted = true;
            if (_noWayOut >= NoWayOutFrames) run.SceneObject.Runtime.System<RunOutcome>().AddToCause(NoWayOut);
        }
        if (!run.m_IsGameRunning || run.CurrentEnergy <= 0)
        {
            _hands.Tilt(Vector3.Zero);
            return;
        }

        var pos = car.Transform.Position;
        CoolDown();
        if (_generator is { Enabled: true } generator) AvoidTraffic(generator, car, pos);
        else ChooseLane(car, pos);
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
        Steer(car, brake || _trafficBrake);

        if (_cooldownFrames > 0) { _cooldownFrames--; return; }
        // a missile key still down does not hold up a jump
        if (!_hands.FingersIdle || car.isInAir()) return;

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

    /// <summary>
    /// Keeps to the lane with the most time before it meets anything: each lane's seconds to the nearest car
    /// ahead (and, while the car is slow, to the nearest one coming up behind) against the time it takes to get
    /// there across the road. It moves when its lane's time runs short and another lane it can reach in time has
    /// clearly more; a lane two over is only crossed when the middle one is clear meanwhile. With a car close
    /// ahead in its lane it fires a missile at it, again and again until the lane is clear (there is no limit).
    /// Low on fuel it heads for the lane of a fuel can ahead. Where no lane can be reached in time, it notes that
    /// it saw no way out, for the run's cause if the car is hit.
    /// </summary>
    private void AvoidTraffic(ElementsGeneratorCS generator, ControllerScriptCS car, Vector3 pos)
    {
        var ring = car.hPatchesRandomizerCS;
        var halfWidth = ring.getRoadHalfWidth(ring.m_CurrentPatchIndex);
        var speed = car.fCurrentForwardSpeed / Runtime.PhysicsStep;
        _carBody ??= car.hPlayerSidesColliderScriptCS?.SceneObject.GetBehaviour<Collider>();
        _traffic.Look(generator, ring, pos.X, speed, halfWidth, Time.FrameTime, _carBody);
        var ahead = _traffic.Ahead;
        var behind = _traffic.Behind;
        var strafe = car.fCurrentStrafePosition;
        // the lane the car is in now, which may still be the old one while it moves across
        var here = Math.Clamp((int)MathF.Round(strafe), -1, 1);

        Span<float> room = stackalloc float[3];
        for (var lane = -1; lane <= 1; lane++) room[lane + 1] = Room(lane, strafe);
        LastFree = (room[0], room[1], room[2]);

        var best = _targetLane;
        for (var lane = -1; lane <= 1; lane++)
            if (room[lane + 1] > room[best + 1] + ClearlyBetter) best = lane;
        // slow or standing (refuelling), moving across is the risk: it only moves for something coming at it
        if (room[_targetLane + 1] >= (speed < SlowSpeed ? StandingComfortable : Comfortable)) best = _targetLane;

        // a fuel can ahead, when the tank runs low and its lane is safe enough
        if (car.m_FuelTankVolume < FuelWanted && !car.m_FlashFuelWarning
            && _traffic.FuelCanLane(generator, ring, pos.X, FuelRange, halfWidth, out var fuelDistance) is int fuelLane
            && room[fuelLane + 1] >= MathF.Min(Comfortable, room[best + 1])
            && fuelDistance / MathF.Max(speed, 1f) > MoveSeconds(strafe, fuelLane))
            best = fuelLane;
        _targetLane = best;

        var danger = MathF.Min(ahead[here + 1], ahead[_targetLane + 1]);
        // no lane to be in, once there, for more than a moment before something meets the car there
        var bestRoom = MathF.Max(room[0], MathF.Max(room[1], room[2]));
        _noWayOut = bestRoom < EscapeSeconds ? _noWayOut + 1 : 0;
        // with every lane closing in, it brakes: the cars ahead draw away and what comes the other way comes
        // slower, which gives a lane, or a missile, time (a missile flies level and passes over a car downhill)
        _trafficBrake = bestRoom < (_trafficBrake ? BrakeOffSeconds : BrakeSeconds);
        var near = MathF.Min(_traffic.AheadDistance[here + 1], _traffic.AheadDistance[_targetLane + 1]);
        // a missile goes where the car is heading, which on a bend is not down the lane: one that would hit a
        // car in the way goes at once, and one that might, every few frames while the danger lasts
        if (_missileCooldown <= MissileEvery - AimedEvery && danger < MissileSeconds && MissileWouldHit(speed)
            || _missileCooldown == 0 && danger < LastMissileSeconds && near < MissileReach)
        {
            _hands.PressKey(Key.F);
            Missiles++;
            _missileCooldown = MissileEvery;
            _cooldownSeconds = 0f;
        }

        // how long the car would have in a lane once there: its time to meet anything, less the time to get
        // there, and nothing at all if the lanes it must cross on the way meet something first
        float Room(int lane, float from)
        {
            var slow = speed < SlowSpeed;
            var start = Math.Clamp((int)MathF.Round(from), -1, 1);
            // traffic coming up behind waits behind the car in its own lane, but not in a lane it moves into
            float Meets(int l) => MathF.Min(ahead[l + 1], slow && l != start ? behind[l + 1] : TrafficScanner.Clear);
            for (var through = Math.Min(start, lane) + 1; through < Math.Max(start, lane); through++)
                if (Meets(through) < MoveSeconds(from, through) + CrossSeconds) return -1f;
            return Meets(lane) - MoveSeconds(from, lane);
        }
    }

    /// <summary>Whether a missile fired now would meet a car within the reach that matters at this speed.</summary>
    private static bool MissileWouldHit(float speed)
    {
        if (check.instance is not { } race) return false;
        var from = race.Transform.Position + check.MissileOffset;
        var reach = MathF.Min(MissileReach, speed * MissileSeconds + 300f);
        return Physics.Raycast(from, race.Transform.Forward, out _, reach, 1 << RaceLayers.Traffic);
    }

    /// <summary>Seconds to steer from one place across the road to the middle of a lane.</summary>
    private static float MoveSeconds(float from, int lane) => MathF.Abs(lane - from) / StrafeSpeed;

    /// <summary>The car's lateral speed, in lanes per second (its strafe position moves 1.25 a second).</summary>
    private const float StrafeSpeed = 1.25f;
    /// <summary>Seconds a lane on the way across is taken up while the car passes through it.</summary>
    private const float CrossSeconds = 0.8f;
    /// <summary>A lane with this many seconds left is kept; fewer while the car is slow or standing.</summary>
    private const float Comfortable = 3f;
    private const float StandingComfortable = 1.5f;
    /// <summary>How many more seconds another lane needs to be worth moving to.</summary>
    private void CoolDown()
    {
        if (_missileCooldown == 0) return;
        _cooldownSeconds += _frameSeconds;
        // a small slack, so a frame of 1/60 s in float counts exactly one
        while (_missileCooldown > 0 && _cooldownSeconds >= Tick * 0.999f)
        {
            _missileCooldown--;
            _cooldownSeconds -= Tick;
        }
        if (_missileCooldown == 0) _cooldownSeconds = 0f;
    }

    private const float ClearlyBetter = 0.6f;
    /// <summary>A car this many seconds ahead in the lane gets a missile, if it is within reach.</summary>
    private const float MissileSeconds = 1.6f;
    private const float MissileReach = 900f;
    /// <summary>So close that a missile goes whether or not it looks like hitting.</summary>
    private const float LastMissileSeconds = 0.8f;
    /// <summary>Sixtieths of a second between two missiles that might hit.</summary>
    private const int MissileEvery = 8;
    /// <summary>Sixtieths of a second between two missiles aimed at a car in the way.</summary>
    private const int AimedEvery = 3;
    /// <summary>Below this speed (units a second) traffic from behind counts.</summary>
    private const float SlowSpeed = 350f;
    /// <summary>Below this many seconds of fuel it goes for fuel cans.</summary>
    private const float FuelWanted = 100f;
    private const float FuelRange = 1500f;

    /// <summary>Frames in a row with no lane it could reach in time; this many before a hit make it unavoidable.</summary>
    private int _noWayOut;
    private const int NoWayOutFrames = 10;
    private const float EscapeSeconds = 0.5f;
    private bool _trafficBrake;
    private const float BrakeSeconds = 0.8f, BrakeOffSeconds = 1.4f;
    private bool _causeNoted;

    /// <summary>What the autopilot adds to a run's cause when it saw no way out before the hit.</summary>
    public const string NoWayOut = "unavoidable as the autopilot saw it: no lane could be reached in time and its missiles did not clear the way";

    /// <summary>
    /// It taps the open menu's play, resume or retry button (the row Enter presses) where it shows on screen, as a
    /// person would, on either menu system. True while a menu holds the run.
    /// </summary>
    private bool PressMenuButton(InGameScriptCS run)
    {
        if (run.customMenuEnabled && MenuScriptCS.instance is { } menu && !menu.SceneObject.IsDestroyed)
        {
            if (!menu.Enabled || menu.iResumeGameState != MenuScriptCS.ResumeGameState.Idle) return menu.Enabled;
            if (MenuKeys.PlayButton(menu) is not { } button) return true;
            // a tap still in its hands, or one the menu has yet to act on
            if (!_hands.IsIdle || menu.iTapState != MenuTaps.TapState.Up) return true;
            var at = menu.HUDCamera.WorldToScreenPoint(button.Position);
            _hands.Tap(new Vector2(at.X, at.Y));
            if (menu.CurrentMenu == (int)MenuScriptCS.MenuIDs.MainMenu) Launches++;
            return true;
        }
        if (run.hNGUIMenuScript is not { } toolkit || SceneObject.FindFirst<ToolkitMenuKeys>() is not { } keys) return false;
        if (toolkit.iResumeGameState != MenuScriptCS.ResumeGameState.Idle) return true;
        if (toolkit.ShownMenu is not { } shown) return false;
        if (!_hands.IsIdle || keys.DefaultButton is not { Visible: true, Interactable: true } play) return true;
        _hands.Tap(play.ScreenCenter);
        if (shown == NGUIMenuScript.NGUIMenus.MainMenu) Launches++;
        return true;
    }

    /// <summary>The race's pace chooser, when it shows, gets the default pace tapped where it shows; true while it holds the run.</summary>
    private bool ChoosePace()
    {
        if (SceneObject.FindFirst<PaceKeys>() is not { } pace) return false;
        if (_hands.IsIdle && pace.DefaultButton is { Visible: true } b) _hands.Tap(b.ScreenCenter);
        return true;
    }

    /// <summary>Long enough on each menu screen for someone watching to see it.</summary>
    private const float MenuPause = 1.0f;
    private float _menuShownAt = -1f;
    private SceneObject? _menuScreen;

    /// <summary>
    /// On the main menu it presses play and then the first track, each where it shows on screen and after a
    /// moment's look, as a person would; an open dialog is left for the person.
    /// </summary>
    private void WalkMenu(FrontEndKeys menu)
    {
        _run = null;
        if (!_hands.IsIdle || menu.OpenDialog != null || menu.loadingPanel is { ActiveSelf: true }) return;
        var choosing = menu.selectionPanel is { ActiveSelf: true };
        var screen = choosing ? menu.selectionPanel : menu.mainPanel;
        if (screen != _menuScreen)
        {
            _menuScreen = screen;
            _menuShownAt = Time.TimeSinceSceneLoad;
        }
        if (Time.TimeSinceSceneLoad - _menuShownAt < MenuPause) return;
        var button = choosing ? menu.levelButtons.FirstOrDefault() : menu.playButton;
        if (button is not { Visible: true, Interactable: true }) return;
        _hands.Tap(button.ScreenCenter);
        _menuShownAt = Time.TimeSinceSceneLoad; // one tap per look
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
