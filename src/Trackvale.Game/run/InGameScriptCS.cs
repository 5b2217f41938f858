using System.Globalization;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The spine of a run, on "Player": the run flag, the three status numbers that hand pause, death and
/// menu requests to this controller's next frame step, the run's counters and the open-dialog count.
/// </summary>
public class InGameScriptCS : Behaviour
{
    /// <summary>The most recently started run controller.</summary>
    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static InGameScriptCS? instance;

    public int CurrentEnergy = 100;
    public int iLevelScore;
    public int iCurrencyCount;
    public int iSpecialCoinCount;
    /// <summary>True when the plain menu controller on "MenuGroup" is present.</summary>
    public bool customMenuEnabled;
    public MenuScriptCS? hMenuScriptCS;
    public NGUIMenuScript? hNGUIMenuScript;
    public ControllerScriptCS hControllerScriptCS = null!;
    public SoundManagerCS hSoundManagerCS = null!;
    public PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    public CameraControllerCS hCameraControllerCS = null!;
    public MissionsControllerCS hMissionsControllerCS = null!;
    public GlobalAchievementControllerCS hGlobalAchievementControllerCS = null!;
    /// <summary>One of <see cref="PauseStatus"/>.</summary>
    public int iPauseStatus;
    /// <summary>One of <see cref="DeathStatus"/>.</summary>
    public int iDeathStatus;
    /// <summary>One of <see cref="MenuStatus"/>.</summary>
    public int iMenuStatus;
    /// <summary>The single run flag: true while the car is driving.</summary>
    public bool m_IsGameRunning;
    public int m_DlgCount;

    /// <summary>Values of <see cref="iPauseStatus"/>: the pause hand-over to the next frame step.</summary>
    public static class PauseStatus
    {
        public const int NotPaused = 0;
        public const int PauseRequested = 1;
        /// <summary>The pause menu is up.</summary>
        public const int Paused = 2;
        public const int ResumeRequested = 3;
    }

    /// <summary>Values of <see cref="iDeathStatus"/>: the death hand-over to the next frame step.</summary>
    public static class DeathStatus
    {
        public const int NonePending = 0;
        /// <summary>The death scene is over: the score is written and the power-ups end on the next frame step.</summary>
        public const int DeathConfirmed = 1;
        /// <summary>The game-over menu comes up on the next frame step.</summary>
        public const int GameOverDue = 2;
    }

    /// <summary>Values of <see cref="iMenuStatus"/>: the menus before a run.</summary>
    public static class MenuStatus
    {
        public const int Launched = 0;
        /// <summary>The next frame step brings the menus up.</summary>
        public const int MenusRequested = 1;
        /// <summary>The menus are up and no run was launched yet.</summary>
        public const int MenusUp = 2;
    }

    // what the energy was last taken away by, for the end-of-run report
    private RunEnd _energyLostTo = RunEnd.Crash;
    private RunOutcome Outcome => SceneObject.Runtime.System<RunOutcome>();

    protected override void OnStart()
    {
        instance = this;
        Outcome.Reset();
        Time.TargetFrameRate = 60;
        RenderSettings.Fog = true;

        var menuGroup = SceneObject.Find("MenuGroup");
        if (menuGroup != null)
        {
            customMenuEnabled = true;
            hMenuScriptCS = menuGroup.GetRequired<MenuScriptCS>();
        }
        else
        {
            hNGUIMenuScript = SceneLookup.Required("UI Root (2D)").GetRequired<NGUIMenuScript>();
        }
        hSoundManagerCS = SceneLookup.Required("SoundManager").GetRequired<SoundManagerCS>();
        hControllerScriptCS = SceneObject.GetRequired<ControllerScriptCS>();
        hPowerupsMainControllerCS = SceneObject.GetRequired<PowerupsMainControllerCS>();
        hCameraControllerCS = SceneLookup.Required("Main Camera").GetRequired<CameraControllerCS>();
        hMissionsControllerCS = SceneObject.GetRequired<MissionsControllerCS>();
        hGlobalAchievementControllerCS = SceneObject.GetRequired<GlobalAchievementControllerCS>();

        iPauseStatus = PauseStatus.NotPaused;
        iDeathStatus = DeathStatus.NonePending;
        CurrentEnergy = 100;
        iMenuStatus = MenuStatus.MenusRequested;
        m_IsGameRunning = false;
    }

    protected override void OnFrameStep()
    {
        if (iMenuStatus == MenuStatus.MenusRequested)
        {
            SetMenuControllerEnabled(true);
            m_IsGameRunning = false;
            iMenuStatus = MenuStatus.MenusUp;
        }

        if (iPauseStatus == PauseStatus.ResumeRequested)
        {
            SetMenuControllerEnabled(false);
            m_IsGameRunning = true;
            iPauseStatus = PauseStatus.NotPaused;
        }
        else if (iPauseStatus == PauseStatus.PauseRequested)
        {
            SetMenuControllerEnabled(true);
            ShowPauseMenu();
            iPauseStatus = PauseStatus.Paused;
        }

        if (iDeathStatus == DeathStatus.GameOverDue)
        {
            SetMenuControllerEnabled(true);
            ShowGameOverMenu();
            iDeathStatus = DeathStatus.NonePending;
        }
        else if (iDeathStatus == DeathStatus.DeathConfirmed)
        {
            StoreRunScore();
            hPowerupsMainControllerCS.deactivateAllPowerups();
            iDeathStatus = DeathStatus.GameOverDue;
        }
    }

    /// <summary>This run's score has been written under "score" (its game-over menu may post it).</summary>
    public bool RunScoreStored { get; private set; }

    private void StoreRunScore()
    {
        Prefs.SetInt("score", iLevelScore);
        RunScoreStored = true;
    }

    private void SetMenuControllerEnabled(bool on)
    {
        if (customMenuEnabled) hMenuScriptCS!.setMenuScriptStatus(on);
        else hNGUIMenuScript!.NGUIMenuScriptEnabled(on);
    }

    private void ShowPauseMenu()
    {
        if (customMenuEnabled) hMenuScriptCS!.displayPauseMenu();
        else hNGUIMenuScript!.ShowMenu(NGUIMenuScript.NGUIMenus.PauseMenu);
    }

    /// <summary>The plain menus also stop their resume countdown.</summary>
    private void ShowGameOverMenu()
    {
        if (customMenuEnabled) hMenuScriptCS!.displayGameOverMenu();
        else hNGUIMenuScript!.ShowMenu(NGUIMenuScript.NGUIMenus.GameOverMenu);
    }

    private void ShowHud()
    {
        if (customMenuEnabled) hMenuScriptCS!.showHUDElements();
        else hNGUIMenuScript!.toggleHUDGroupState(true);
    }

    // ---- queries ----

    public bool isGamePaused() => !m_IsGameRunning;
    public bool isCustomMenuEnabled() => customMenuEnabled;
    public bool IsAnyDialogOpen() => m_DlgCount > 0;
    public int getLevelScore() => iLevelScore;
    public int getCurrencyCount() => iCurrencyCount;
    public int getSpecialCoinCount() => iSpecialCoinCount;
    public int getCurrentEnergy() => CurrentEnergy;
    public bool isEnergyZero() => CurrentEnergy < 1;

    // ---- counters ----

    public void incrementLevelScore(int iValue)
    {
        iLevelScore += iValue;
        Outcome.Score = iLevelScore;
    }
    public void alterCurrencyCount(int iVal) => Outcome.Currency = iCurrencyCount += iVal;
    public void alterSpecialCoinCount(int iVal) => Outcome.SpecialCoins = iSpecialCoinCount += iVal;

    /// <summary>The pit fall's drain.</summary>
    public void decrementEnergy(int iValue)
    {
        if (CurrentEnergy > 0 && CurrentEnergy - iValue <= 0) _energyLostTo = RunEnd.Pit;
        CurrentEnergy -= iValue;
        Outcome.Energy = CurrentEnergy;
    }

    public void IncrementDlgCounter() => m_DlgCount += 1;
    public void DecrementDlgCounter() => m_DlgCount = Math.Max(0, m_DlgCount - 1);

    // ---- run flag setters of the play/pause control ----

    public void SetPauseGame() => m_IsGameRunning = false;
    public void SetContinueGame() => m_IsGameRunning = true;

    // ---- run operations ----

    /// <summary>Starts the run: HUD, car, camera, start-of-run progress. The caller closes its menu.</summary>
    public void launchGame()
    {
        iMenuStatus = MenuStatus.Launched;
        m_IsGameRunning = true;
        Outcome.BeginRun(Scenes.ActiveName, SceneObject.Runtime.PreciseGameTime);
        ShowHud();
        hControllerScriptCS.launchGame();
        hCameraControllerCS.launchGame();
        hMissionsControllerCS.incrementMissionCount(MissionTypes.StartGame);
        hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementTypes.StartGame);
    }

    public void pauseGame()
    {
        if (!hControllerScriptCS.mecanimEnabled) hControllerScriptCS.togglePlayerAnimation(false);
        m_IsGameRunning = false;
        iPauseStatus = PauseStatus.PauseRequested;
        hSoundManagerCS.stopAllSounds();
        Prefs.Flush();
    }

    public void processClicksPauseMenu(MenuScriptCS.PauseMenuEvents index)
    {
        switch (index)
        {
            case MenuScriptCS.PauseMenuEvents.Resume:
                ShowHud();
                iPauseStatus = PauseStatus.ResumeRequested;
                if (!hControllerScriptCS.mecanimEnabled) hControllerScriptCS.togglePlayerAnimation(true);
                break;
            case MenuScriptCS.PauseMenuEvents.MainMenu:
                Scenes.Load(0);
                break;
        }
    }

    public void procesClicksDeathMenu(MenuScriptCS.GameOverMenuEvents index)
    {
        if (index == MenuScriptCS.GameOverMenuEvents.Back) Scenes.Load(0);
    }

    /// <summary>The timed race is over: the finish line was passed.</summary>
    /// <remarks>
    /// The finished run's own score is stored under "score" before the game-over menu comes up, so it is posted
    /// like a crashed run's (the menu would otherwise post whatever the run before left there); the power-ups end.
    /// </remarks>
    public void gameOver()
    {
        Outcome.End = RunEnd.Finish;
        Outcome.CloseRun(RunEnd.Finish, SceneObject.Runtime.PreciseGameTime);
        StoreRunScore();
        hPowerupsMainControllerCS.deactivateAllPowerups();
        iDeathStatus = DeathStatus.GameOverDue;
        pauseGame();
        if (customMenuEnabled) hMenuScriptCS!.displayGameOverMenu();
    }

    public void setupDeathMenu()
    {
        m_IsGameRunning = false;
        iDeathStatus = DeathStatus.DeathConfirmed;
    }

    /// <summary>A collision sensor was touched: the whole energy and a camera shake.</summary>
    public void collidedWithObstacle()
    {
        if (CurrentEnergy > 0 && CurrentEnergy - 100 <= 0) _energyLostTo = RunEnd.Crash;
        CurrentEnergy -= 100;
        Outcome.Energy = CurrentEnergy;
        Outcome.Crashes++;
        hCameraControllerCS.fCamShakeImpulse = 1.3f;
    }

    /// <summary>The car's death scene completed: records why the run ended for the report.</summary>
    internal void NoteDeath()
    {
        if (Outcome.End != RunEnd.None) return;
        Outcome.End = _energyLostTo;
        // kept when a sensor or the pit has said more
        Outcome.NoteCause(_energyLostTo == RunEnd.Pit ? "fell into a pit" : "a collision sensor was touched");
        Outcome.CloseRun(_energyLostTo, SceneObject.Runtime.PreciseGameTime);
    }

    /// <summary>
    /// A collision sensor says what it touched, just after the hit: when that hit took the last of the energy,
    /// it is the run's cause, with where it happened.
    /// </summary>
    internal void NoteHit(string sensor, SceneObject what)
    {
        if (CurrentEnergy > 0 || _energyLostTo != RunEnd.Crash) return;
        var car = hControllerScriptCS;
        Outcome.NoteCause(string.Create(CultureInfo.InvariantCulture,
            $"{sensor} hit '{what.Name}' at distance {car.fCurrentMileage:0.0} ({WhereOnRoad()})"));
    }

    /// <summary>The car fell into a pit on the patch <paramref name="patch"/> in the ring's slot <paramref name="slot"/>.</summary>
    internal void NotePit(string patch, int slot)
    {
        Outcome.NoteCause(string.Create(CultureInfo.InvariantCulture,
            $"fell into the pit of patch '{patch}' (slot {slot}) at distance {hControllerScriptCS.fCurrentMileage:0.0} ({WhereOnRoad()})"));
    }

    private string WhereOnRoad()
    {
        var car = hControllerScriptCS;
        var p = car.Transform.Position;
        var lane = MathF.Round(car.fCurrentStrafePosition, 2);
        var state = car.m_FlashFuelWarning ? ", stopped to refuel" : car.isInAir() ? ", in the air" : "";
        return string.Create(CultureInfo.InvariantCulture, $"x {p.X:0.0}, across {lane:0.00}, game time {SceneObject.Runtime.PreciseGameTime:0.00} s{state}");
    }

    /// <summary>A run left without an end (the pause menu's way home, say) is listed as ended here.</summary>
    protected override void OnDestroy()
    {
        if (Outcome.Current != null) Outcome.CloseRun(RunEnd.None, SceneObject.Runtime.PreciseGameTime);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && m_IsGameRunning && !App.IsEditor) pauseGame();
    }
}
