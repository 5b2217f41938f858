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
    /// <summary>How far ahead the lanes are read for traffic.</summary>
    private const float TrafficRange = 900f;
    /// <summary>A lane whose nearest car is at least this far is worth keeping.</summary>
    private const float ComfortableGap = 560f;
    /// <summary>A car this close in the lane with no lane to go to gets a missile.</summary>
    private const float MissileRange = 450f;
    /// <summary>A lane is only worth moving to with at least this much room ahead.</summary>
    private const float SwitchGap = 400f;

    /// <summary>Number of runs it has started, jumps and ducks it asked for, missiles it fired.</summary>
    public int Launches { get; private set; }
    public int Missiles { get; private set; }
    /// <summary>The room ahead it last saw in the lanes −1, 0 and +1, and the lane it steers for.</summary>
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
            _pits.Reset();
            _traffic.Reset();
            if (_run == null || _car == null) return;
        }
        var run = _run;
        var car = _car!;

        if (ChoosePace()) return;
        if (PressMenuButton(run)) return;
        if (!run.m_IsGameRunning || run.CurrentEnergy <= 0)
        {
            _hands.Tilt(Vector3.Zero);
            return;
        }

        var pos = car.Transform.Position;
        if (_missileCooldown > 0) _missileCooldown--;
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

    /// <summary>
    /// Keeps to a lane with room ahead: when the lane's nearest car comes closer than a comfortable gap, it
    /// moves to a lane with clearly more room that it can reach (a lane two over needs the middle clear too);
    /// with no way round a car close ahead, it fires a missile down its lane. Low on fuel it heads for the
    /// lane of a fuel can ahead, and while it stands to refuel it keeps to the lane with nothing coming up behind.
    /// </summary>
    private void AvoidTraffic(ElementsGeneratorCS generator, ControllerScriptCS car, Vector3 pos)
    {
        Span<float> free = stackalloc float[3];
        Span<float> behind = stackalloc float[3];
        var ring = car.hPatchesRandomizerCS;
        for (var lane = -1; lane <= 1; lane++)
        {
            free[lane + 1] = _traffic.FreeDistance(generator, ring, pos.X, -16f * lane, TrafficRange);
            behind[lane + 1] = _traffic.GapBehind(generator, ring, pos.X, -16f * lane, BehindRange);
        }
        LastFree = (free[0], free[1], free[2]);

        if (car.m_FlashFuelWarning || car.fCurrentWalkSpeed < 1f)
        {
            // standing to refuel: traffic comes up from behind
            var safest = _targetLane;
            for (var lane = -1; lane <= 1; lane++)
                if (behind[lane + 1] > behind[safest + 1] + 40f && Reachable(free, behind, _targetLane, lane)) safest = lane;
            _targetLane = safest;
        }
        else
        {
            var fuelLane = car.m_FuelTankVolume < FuelWanted ? _traffic.FuelCanLane(generator, ring, pos.X, TrafficRange) : null;
            if (fuelLane is int wanted && wanted != _targetLane && free[wanted + 1] >= SwitchGap && Reachable(free, behind, _targetLane, wanted))
                _targetLane = wanted;
            else if (free[_targetLane + 1] < ComfortableGap)
            {
                var best = _targetLane;
                for (var lane = -1; lane <= 1; lane++)
                {
                    if (lane == _targetLane || !Reachable(free, behind, _targetLane, lane)) continue;
                    // moving across takes most of a second: a lane with a car close ahead is worse than a missile
                    if (free[lane + 1] < SwitchGap) continue;
                    // a wall of cars across every lane is shot through, not crossed
                    if (free[lane + 1] > free[best + 1] + ClearlyBetter) best = lane;
                }
                _targetLane = best;
            }
        }

        // the lane the car is in now, which may still be the old one while it moves across
        var here = Math.Clamp((int)MathF.Round(car.fCurrentStrafePosition), -1, 1);
        var ahead = MathF.Min(free[_targetLane + 1], free[here + 1]);
        if (ahead < MissileRange && _missileCooldown == 0)
        {
            _hands.PressKey(Key.F);
            Missiles++;
            _missileCooldown = 10;
        }
    }

    /// <summary>Whether the car can move from one lane to another: a lane two over passes the middle, which must be clear both ways.</summary>
    private static bool Reachable(ReadOnlySpan<float> free, ReadOnlySpan<float> behind, int from, int to) =>
        Math.Abs(to - from) < 2 || (free[1] >= ThroughGap && behind[1] >= 40f);

    /// <summary>Below this many seconds of fuel it goes for fuel cans.</summary>
    private const float FuelWanted = 75f;
    /// <summary>How far behind the car traffic coming up is watched.</summary>
    private const float BehindRange = 400f;
    /// <summary>Room needed ahead in the middle lane to cross it.</summary>
    private const float ThroughGap = 450f;
    /// <summary>How much more room another lane needs to be worth moving to.</summary>
    private const float ClearlyBetter = 250f;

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
