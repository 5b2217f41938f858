using System.Collections;
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Drives the player's car on "Player": forward along the checkpoint path at the difficulty's speed,
/// sideways by tilt within the road's half width, vertically by a ground ray, jumps and falls; runs the
/// race clock, the fuel tank, the touch actions and the death scene.
/// </summary>
public partial class ControllerScriptCS : Behaviour
{
    public enum StrafeDirection { Strafe_Left = 0, Strafe_Right = 1 }

    /// <summary>Names the two control choices of the settings: lane swipes on, or tilt only.</summary>
    public enum ControlType { Swipe = 1, Gyro = 2 }

    /// <summary>Physics layer of the ground; the ground ray sees nothing else.</summary>
    public const int GroundLayerMask = 1 << 9;

    // ---- scene values ----
    public Template? m_FinishLine;
    public int m_PlayerCarLayer;
    public TextMesh? m_FuelLowText;
    public float m_MinutesToPlay = 5.0f;

    public bool m_GameIsOver;
    public bool m_WaitFinishLine;
    public float m_FinishPosition;
    public Transform tPlayerRotation = null!;
    public Animation? aPlayer;
    public Animator? aPlayerMecAnim;
    public bool mecanimEnabled;
    public Vector3 v3DefaultPlayerAnimPosition;
    public Vector3 v3DefaultPlayerAnimRotation;
    public Transform tPlayerSidesCollider = null!;
    public Transform tFrontCollider = null!;
    public Vector3 v3BNCDefaultScale;
    public Vector3 v3BFCDefaultScale;
    public float fCurrentWalkSpeed;
    public float m_DifficultyLevel;
    public float tCurrentAngle;
    public float fJumpForwardFactor;
    public float fCurrentUpwardVelocity;
    public float fCurrentHeight;
    public float fContactPointY;
    public bool bInAir;
    public bool bJumpFlag;
    public bool bInJump;
    public bool bDiveFlag;
    public bool bExecuteLand;
    public bool bInStrafe;
    public bool bInDuck;
    public bool m_DeathMenuIsSet;
    public bool m_FlashFuelWarning;
    public float fForwardAccleration;
    public Transform tBlobShadowPlane = null!;
    public Vector3 CurrentDirection;

    /// <summary>The live car controller.</summary>
    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static ControllerScriptCS? instance;

    public PatchesRandomizerCS hPatchesRandomizerCS = null!;
    public MissionsControllerCS hMissionsControllerCS = null!;
    public GlobalAchievementControllerCS hGlobalAchievementControllerCS = null!;
    public InGameScriptCS hInGameScriptCS = null!;
    public PitsMainControllerCS hPitsMainControllerCS = null!;
    public CheckPointsMainCS hCheckPointsMainCS = null!;
    public SoundManagerCS hSoundManagerCS = null!;
    public EnemyControllerCS hEnemyControllerCS = null!;
    public CameraControllerCS hCameraControllerCS = null!;
    public MenuScriptCS? hMenuScriptCS;
    public PlayerFrontColliderScriptCS hPlayerFrontColliderScriptCS = null!;
    public PlayerSidesColliderScriptCS hPlayerSidesColliderScriptCS = null!;

    public RaycastHit hitInfo;
    public bool bGroundhit;
    public float fHorizontalDistance;
    /// <summary>Forward advance per physics step.</summary>
    public float fCurrentForwardSpeed = 0.5f;
    public float fCurrentDistance;
    /// <summary>The run's distance as shown and scored.</summary>
    public float fCurrentMileage;
    public float fPitFallLerpValue;
    public float fPitFallForwardSpeed;
    /// <summary>X limit of a pit fall; nothing assigns it.</summary>
    public float fPitPositionX;
    public float fDeathAnimStartTime;
    public int iDeathAnimEndTime = 1;
    /// <summary>Fuel left, in seconds of driving.</summary>
    public float m_FuelTankVolume = 100f;
    public bool JumpAnimationFirstTime = true;

    public Camera? HUDCamera;
    public Transform? tPauseButton;
    public Transform? tHUDGroup;

    public SwipeControlsCS swipeLogic = null!;
    public int iLanePosition;
    public int iLastLanePosition;
    public bool bMouseReleased = true;
    public bool bControlsEnabled = true;
    public SwipeDirection directionQueue = SwipeDirection.Null;
    public bool bDirectionQueueFlag;

    public float fStartingWalkSpeed = 150f;
    public float fEndingWalkSpeed = 230f;
    public float fCurrentWalkAccleration = 3.5f;
    public float fJumpPush = 185f;
    public bool swipeControlsEnabled;
    /// <summary>Nitro is burning (set by the nitro).</summary>
    public bool isNitrousOn;
    /// <summary>Lateral position on the road, −1 … 1.</summary>
    public float fCurrentStrafePosition;
    public float fSpeedMultiplier = 1.25f;

    private float _loggedBrakeInput = float.NaN;
    /// <summary>The car has been placed on the road in this run.</summary>
    private bool _placed;

    protected override void OnStart()
    {
        instance = this;

        var own = SceneObject;
        hPatchesRandomizerCS = own.GetRequired<PatchesRandomizerCS>();
        hMissionsControllerCS = own.GetRequired<MissionsControllerCS>();
        hGlobalAchievementControllerCS = own.GetRequired<GlobalAchievementControllerCS>();
        hInGameScriptCS = own.GetRequired<InGameScriptCS>();
        hPitsMainControllerCS = own.GetRequired<PitsMainControllerCS>();
        hCheckPointsMainCS = own.GetRequired<CheckPointsMainCS>();
        swipeLogic = own.GetRequired<SwipeControlsCS>();
        hPlayerSidesColliderScriptCS = SceneLookup.Required("PlayerSidesCollider").GetRequired<PlayerSidesColliderScriptCS>();
        hPlayerFrontColliderScriptCS = SceneLookup.Required("PlayerFrontCollider").GetRequired<PlayerFrontColliderScriptCS>();
        hSoundManagerCS = SceneLookup.Required("SoundManager").GetRequired<SoundManagerCS>();
        hEnemyControllerCS = SceneLookup.Required("Enemy").GetRequired<EnemyControllerCS>();
        hCameraControllerCS = SceneLookup.Required("Main Camera").GetRequired<CameraControllerCS>();

        if (hInGameScriptCS.isCustomMenuEnabled())
        {
            hMenuScriptCS = SceneLookup.Required("MenuGroup").GetRequired<MenuScriptCS>();
            HUDCamera = SceneLookup.Required("HUDCamera").GetRequired<Camera>();
            tHUDGroup = SceneLookup.Required("HUDMainGroup/HUDGroup").Transform;
            tPauseButton = SceneLookup.Required("HUDMainGroup/HUDGroup/HUDPause").Transform;
        }

        tPlayerRotation = RequiredChild("PlayerRotation");

        var plain = Transform.Find("PlayerRotation/PlayerMesh/Prisoner");
        var stateMachine = Transform.Find("PlayerRotation/PlayerMesh/Prisoner(MecAnim)");
        if (plain != null)
        {
            mecanimEnabled = false;
            aPlayer = plain.SceneObject.GetRequired<Animation>();
            StartRoutine("playIdleAnimations");
        }
        else if (stateMachine != null)
        {
            mecanimEnabled = true;
            aPlayerMecAnim = stateMachine.SceneObject.GetRequired<Animator>();
            v3DefaultPlayerAnimPosition = stateMachine.LocalPosition;
            v3DefaultPlayerAnimRotation = stateMachine.LocalEulerAngles;
        }

        tBlobShadowPlane = RequiredChild("BlobShadowPlane");
        tPlayerSidesCollider = hPlayerSidesColliderScriptCS.Transform;
        tFrontCollider = hPlayerFrontColliderScriptCS.Transform;
        v3BNCDefaultScale = tFrontCollider.LocalScale;
        v3BFCDefaultScale = tPlayerSidesCollider.LocalScale;

        bInAir = bJumpFlag = bInJump = bGroundhit = m_DeathMenuIsSet = bDirectionQueueFlag = false;
        tCurrentAngle = 0f;
        fCurrentUpwardVelocity = 0f;
        fCurrentHeight = 0f;
        iLanePosition = 0;
        directionQueue = SwipeDirection.Null;
        fCurrentDistance = 0f;
        fCurrentMileage = 0f;
        fPitFallLerpValue = 0f;
        fPitFallForwardSpeed = 0f;
        fPitPositionX = 0f;
        fDeathAnimStartTime = 0f;
        fCurrentWalkSpeed = fStartingWalkSpeed;

        readControlsPreference();

        hSoundManagerCS.stopSound(CharacterSounds.Footsteps);
    }

    private Transform RequiredChild(string path) =>
        Transform.Find(path) ?? throw new MissingComponentException($"'{Transform.Path}' has no child '{path}'");

    /// <summary>Idle clips while waiting for the launch (plain animation player).</summary>
    private IEnumerator playIdleAnimations()
    {
        while (true)
        {
            yield return WaitForPhysicsStep.Instance;
            if (!aPlayer!.IsPlaying("Idle_1") && !aPlayer.IsPlaying("Idle_2"))
            {
                aPlayer.Play("Idle_1");
                aPlayer.PlayQueued("Idle_2", QueueMode.CompleteOthers);
            }
        }
    }

    /// <summary>The car starts driving.</summary>
    public void launchGame()
    {
        StopRoutine("playIdleAnimations");
        hEnemyControllerCS.launchEnemy();
        if (mecanimEnabled) aPlayerMecAnim!.SetBool("RunAnim", true);
        else
        {
            aPlayer!.Enabled = true;
            aPlayer["run"].Speed = RunClipSpeed();
            aPlayer.Play("run");
        }
        m_DifficultyLevel = 1.0f + 0.25f * Prefs.GetInt("Difficulty", 0);
        hSoundManagerCS.playSound(CharacterSounds.Footsteps);
    }

    private float RunClipSpeed() => MathUtil.Clamp(fCurrentWalkSpeed / fStartingWalkSpeed / 1.1f, 0.8f, 1.2f);

    // ---- frame step ----

    protected override void OnFrameStep()
    {
        if (hInGameScriptCS.CurrentEnergy <= 0)
        {
            if (DeathScene())
            {
                var race = check.instance ?? throw new MissingComponentException("the scene has no race controller");
                race.on = false;
                race.destroy_part!.SetActive(true);
                race.destroy_part1!.SetActive(true);
                race.destroy_part2!.SetActive(true);
            }
            return;
        }
        if (!hInGameScriptCS.m_IsGameRunning) return;

        var dt = Time.FrameTime;
        if (!m_GameIsOver)
        {
            m_MinutesToPlay -= dt / 60f;
            if (m_MinutesToPlay <= 0f)
            {
                if (!m_WaitFinishLine) placeFinishLine();
                else if (Transform.Position.X >= m_FinishPosition)
                {
                    m_GameIsOver = true;
                    hInGameScriptCS.gameOver();
                }
            }
        }

        if (m_FlashFuelWarning)
        {
            var blink = (int)(Time.TimeSinceSceneLoad * 10f % 10f);
            m_FuelLowText?.SceneObject.SetActive(blink % 2 == 1);
            m_FuelTankVolume += 5f * dt;
            if (m_FuelTankVolume > 10f)
            {
                m_FlashFuelWarning = false;
                m_FuelLowText?.SceneObject.SetActive(false);
            }
        }

        if (hInGameScriptCS.isCustomMenuEnabled()) pauseButtonHitTest();

        if (!m_FlashFuelWarning)
        {
            if (mecanimEnabled)
            {
                aPlayerMecAnim!.SetBool("StrafeLeftAnim", false);
                aPlayerMecAnim.SetBool("StrafeRightAnim", false);
            }
            fCurrentWalkSpeed = m_DifficultyLevel * (isNitrousOn ? 1100f : 600f);
        }
        else fCurrentWalkSpeed = 0f;

        m_FuelTankVolume -= dt;
        if (m_FuelTankVolume < 0f)
        {
            m_FuelTankVolume = 0f;
            m_FlashFuelWarning = true;
        }

        if (bControlsEnabled) SwipeMovementControl();
    }

    /// <summary>Puts the finish line at the start of the patch after the one under the car; tried again while that slot is empty.</summary>
    private void placeFinishLine()
    {
        var slots = hPatchesRandomizerCS.m_PatchesPrefabs;
        var next = (hPatchesRandomizerCS.GetPatchIndex(Transform.Position.X) + 1) % slots.Length;
        var patch = slots[next].m_PatchInstance;
        if (patch == null) return;
        if (m_FinishLine == null) throw new MissingComponentException("the car has no finish-line template");
        m_FinishPosition = hPatchesRandomizerCS.GetStartAbsPositionX(next);
        SceneObject.Instantiate(m_FinishLine, new Vector3(m_FinishPosition, 0f, 0f), Quaternion.Identity, patch.Transform);
        m_WaitFinishLine = true;
    }

    /// <summary>A press on the HUD pause button pauses the run (plain menus).</summary>
    private void pauseButtonHitTest()
    {
        if (!Input.GetMouseButtonDown(0) || bMouseReleased) return;
        if (tHUDGroup!.LocalPosition.Z != 0f) return;
        var side = Screen.Width / 6;
        var half = side / 2f;
        var centre = HUDCamera!.WorldToScreenPoint(tPauseButton!.Position);
        var p = Input.MousePosition;
        if (p.X >= centre.X - half && p.X < centre.X + half && p.Y >= centre.Y - half && p.Y < centre.Y + half)
            hInGameScriptCS.pauseGame();
    }

    // ---- physics step ----

    protected override void OnPhysicsStep()
    {
        if (mecanimEnabled)
        {
            var model = aPlayerMecAnim!.Transform;
            model.LocalPosition = v3DefaultPlayerAnimPosition;
            model.LocalEulerAngles = v3DefaultPlayerAnimRotation;
        }
        if (!hInGameScriptCS.m_IsGameRunning) return;

        setForwardSpeed();
        SetTransform();
        setShadow();
        landingAndJumpBookkeeping();

        if (fCurrentWalkSpeed < fEndingWalkSpeed) fCurrentWalkSpeed += fCurrentWalkAccleration * Time.FrameTime;
        if (!mecanimEnabled) aPlayer!["run"].Speed = RunClipSpeed();
    }

    private void setForwardSpeed()
    {
        var dt = Time.FrameTime;
        if (hPitsMainControllerCS.isFallingInPit())
        {
            fCurrentForwardSpeed = Transform.Position.X > fPitPositionX
                ? 0f
                : MathUtil.Lerp(fPitFallForwardSpeed, 0.01f, (Time.GameTime - fPitFallLerpValue) * 3.5f);
            return;
        }
        if (hInGameScriptCS.CurrentEnergy <= 0)
        {
            fCurrentForwardSpeed = 0f;
            return;
        }
        var accelerationY = Input.Acceleration.Y;
        var brake = accelerationY <= -0.8f ? 0.1f : 1.0f;
        fForwardAccleration = bInAir ? 1f : 2f;
        fJumpForwardFactor = 50f / fCurrentWalkSpeed + 1f;
        if (bInJump)
        {
            // walk speed × (50 / walk speed + 1), written so that a car stopped to refuel (walk speed 0)
            // jumps toward 50 units a second instead of to a speed that is not a number
            fCurrentForwardSpeed = MathUtil.Lerp(fCurrentForwardSpeed, (fCurrentWalkSpeed + 50f) * dt, dt * fForwardAccleration);
        }
        else
        {
            fCurrentForwardSpeed = MathUtil.Lerp(fCurrentForwardSpeed, brake * fCurrentWalkSpeed * dt, dt * fForwardAccleration);
            // one line whenever the brake reading changes, not one per step
            if (accelerationY != _loggedBrakeInput)
            {
                _loggedBrakeInput = accelerationY;
                Log.Info($"car: tilt brake reading y = {accelerationY:0.###}");
            }
        }
    }

    private void SetTransform()
    {
        var input = (int)getLeftRightInput();
        var ring = hPatchesRandomizerCS;
        var car = Transform.Position;
        if (ring.GetPatchIndex(car.X) != ring.m_CurrentPatchIndex) ring.MoveUpOneStrip();
        var slot = ring.m_CurrentPatchIndex;

        var d = hCheckPointsMainCS.SetNextMidPointandRotation(slot, car.X, fCurrentForwardSpeed);
        fCurrentDistance = d + ring.GetStartAbsPositionX(slot);
        // the look-ahead shrinks as the car slows: the mileage driven stays, it is never taken back
        fCurrentMileage = MathF.Max(fCurrentMileage, fCurrentDistance / 12f);
        SceneObject.Runtime.System<RunOutcome>().Distance = fCurrentMileage;

        tCurrentAngle = hCheckPointsMainCS.CurrentAngle;
        var e = tPlayerRotation.LocalEulerAngles;
        tPlayerRotation.LocalEulerAngles = new Vector3(e.X, -tCurrentAngle, e.Z);
        CurrentDirection = hCheckPointsMainCS.CurrentDir;

        var p = calculateHorizontalPosition(slot, input);

        bGroundhit = Physics.Linecast(p + new Vector3(0f, 20f, 0f), p + new Vector3(0f, -100f, 0f), out hitInfo, GroundLayerMask);
        if (!bGroundhit || hPitsMainControllerCS.isFallingInPit())
        {
            fContactPointY = -1100f;
            if (!bInAir)
            {
                if (!bInJump && reConfirmPitFalling(p)) hPitsMainControllerCS.setPitValues();
                bInAir = true;
                fCurrentUpwardVelocity = 0f;
                fCurrentHeight = Transform.Position.Y;
            }
        }
        else fContactPointY = hitInfo.Point.Y;

        var pos = Transform.Position;
        if (bInAir)
        {
            if (bDiveFlag) setCurrentDiveHeight();
            else setCurrentJumpHeight();
            pos.Y = fCurrentHeight;
        }
        else pos.Y = fContactPointY + 0.6f;
        Transform.Position = pos;
        Transform.Position = new Vector3(AlongTheRoad(car.X, p.X), pos.Y, p.Z);
    }

    /// <summary>
    /// The car's next x: never behind where it stands, and at most twice its forward advance ahead. On a bend the
    /// centre line at the look-ahead lies a little off the x it was asked for, and the car's place across the road
    /// adds to that; at speed this only lengthens or shortens a step, but a car slowed to a stop (refuelling, or
    /// after a crash) would be carried backward or forward along the road step after step, into what follows it.
    /// </summary>
    private float AlongTheRoad(float x, float next)
    {
        if (!_placed)
        {
            _placed = true; // its first place is where the road puts it
            return next;
        }
        return MathUtil.Clamp(next, x, x + 2f * MathF.Max(0f, fCurrentForwardSpeed));
    }

    /// <summary>Where the car stands across the road for slot <paramref name="k"/> and steering input <paramref name="i"/>.</summary>
    private Vector3 calculateHorizontalPosition(int k, int i)
    {
        // across the road: the heading turned a quarter toward +z
        var across = CheckPointsMainCS.RotateY0Vector(CurrentDirection, 90f);
        var n = new Vector2(across.X, across.Z);
        var len = n.Length();
        n = len > 0.00001f ? n / len : Vector2.Zero;

        var step = fSpeedMultiplier * Time.FrameTime;
        if (i == 1 && fCurrentStrafePosition < 1f)
        {
            fCurrentStrafePosition += step;
            if (fCurrentStrafePosition >= 1f)
            {
                fCurrentStrafePosition = 1f;
                switchStrafeToSprint();
            }
        }
        else if (i == -1 && fCurrentStrafePosition > -1f)
        {
            fCurrentStrafePosition -= step;
            if (fCurrentStrafePosition <= -1f)
            {
                fCurrentStrafePosition = -1f;
                switchStrafeToSprint();
            }
        }

        var h = hPatchesRandomizerCS.getRoadHalfWidth(k);
        fHorizontalDistance = MathUtil.Clamp(-h * fCurrentStrafePosition, -h, h);
        var m = hCheckPointsMainCS.getMidPoint(k);
        return new Vector3(m.X + n.X * fHorizontalDistance, tPlayerRotation.Position.Y, m.Y + n.Y * fHorizontalDistance);
    }

    /// <summary>A second ray a little ahead; the pit is confirmed when it misses too.</summary>
    private bool reConfirmPitFalling(Vector3 p) =>
        !Physics.Linecast(p + new Vector3(1f, 20f, 0f), p + new Vector3(0f, -100f, 0f), out hitInfo, GroundLayerMask);

    private void setShadow()
    {
        var normal = hitInfo.Normal;
        if (normal.LengthSquared() > 1e-8f) tBlobShadowPlane.Rotation = MathUtil.FromToRotation(Vector3.UnitY, normal);
        var sp = tBlobShadowPlane.Position;
        tBlobShadowPlane.Position = new Vector3(sp.X, fContactPointY + 0.7f, sp.Z);
        var se = tBlobShadowPlane.LocalEulerAngles;
        tBlobShadowPlane.LocalEulerAngles = new Vector3(se.X, tPlayerRotation.LocalEulerAngles.Y, se.Z);
    }

    // ---- death scene ----

    /// <summary>Runs on every frame step while the energy is gone; true once, when the game-over hand-over happens.</summary>
    private bool DeathScene()
    {
        bInAir = false;
        tPlayerRotation.LocalEulerAngles = Vector3.Zero;
        if (fDeathAnimStartTime == 0f)
        {
            if (Transform.ChildCount > 0) Transform.Rotation = Transform.GetChild(0).LocalRotation;
            _call();
            hSoundManagerCS.stopSound(CharacterSounds.Footsteps);
            bControlsEnabled = false;
            if (mecanimEnabled)
            {
                aPlayerMecAnim!.SetBool("DeathAnim", true);
                aPlayerMecAnim.SetBool("RunAnim", false);
            }
            else aPlayer!.CrossFade("death", 0.1f);
            hEnemyControllerCS.playDeathAnimation();
            if (hInGameScriptCS.isCustomMenuEnabled()) hMenuScriptCS!.hideHUDElements();
            fDeathAnimStartTime = Time.GameTime;
            return false;
        }
        if (m_DeathMenuIsSet || Time.GameTime - fDeathAnimStartTime < iDeathAnimEndTime) return false;
        m_DeathMenuIsSet = true;
        hInGameScriptCS.setupDeathMenu();
        hInGameScriptCS.NoteDeath();
        return true;
    }

    private static readonly WaitSeconds BlinkWait = new(0.15f);

    private void _call() => StartRoutine("_wait");

    /// <summary>Indicator lights 1 and 2 alternate every 0.15 s until the race controller's <c>on</c> turns true.</summary>
    private IEnumerator _wait()
    {
        var race = check.instance ?? throw new MissingComponentException("the scene has no race controller");
        if (race.on)
        {
            IndicatorLight.Set(race.o1, false);
            IndicatorLight.Set(race.o2, false);
            yield break;
        }
        yield return BlinkWait;
        IndicatorLight.Set(race.o2, false);
        IndicatorLight.Set(race.o1, true);
        yield return BlinkWait;
        IndicatorLight.Set(race.o1, false);
        IndicatorLight.Set(race.o2, true);
        _call();
    }

    // ---- small queries and setters ----

    /// <summary>Switches the plain animation player on or off.</summary>
    public void togglePlayerAnimation(bool bValue)
    {
        if (aPlayer != null) aPlayer.Enabled = bValue;
    }

    public float getCurrentMileage() => fCurrentMileage;
    public float getCurrentForwardSpeed() => fCurrentForwardSpeed;
    public void setPitFallLerpValue(float iValue) => fPitFallLerpValue = iValue;
    public void setPitFallForwardSpeed(float iValue) => fPitFallForwardSpeed = iValue;
    public float getCurrentPlayerRotation() => tCurrentAngle;
    public int getCurrentLane() => iLanePosition;
    public bool isMechAnimEnabled() => mecanimEnabled;
    public int getAccleration() => 500;
}
