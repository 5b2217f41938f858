using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The spine of a run, on "Player": the run flag, the three status numbers that hand pause, death and
/// menu requests to this controller's next frame step, the run's counters and the open-dialog count.
/// </summary>
public class InGameScriptCS : Behaviour
{
    /// <summary>The most recently started run controller.</summary>
    public static InGameScriptCS? instance;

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
    /// <summary>0 not paused, 1 pause requested, 2 pause menu up, 3 resume requested.</summary>
    public int iPauseStatus;
    /// <summary>0 no death pending, 1 death confirmed, 2 game-over menu to show.</summary>
    public int iDeathStatus;
    /// <summary>1 menus requested, 2 menus up, 0 a run was launched.</summary>
    public int iMenuStatus;
    /// <summary>The single run flag: true while the car is driving.</summary>
    public bool m_IsGameRunning;
    public int m_DlgCount;

    // what the energy was last taken away by, for the end-of-run report
    private string _energyLostTo = "crash";

    protected override void OnStart()
    {
        instance = this;
        RunOutcome.Reset();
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

        iPauseStatus = 0;
        iDeathStatus = 0;
        CurrentEnergy = 100;
        iMenuStatus = 1;
        m_IsGameRunning = false;
    }

    protected override void OnFrameStep()
    {
        if (iMenuStatus == 1)
        {
            SetMenuControllerEnabled(true);
            m_IsGameRunning = false;
            iMenuStatus = 2;
        }

        if (iPauseStatus == 3)
        {
            SetMenuControllerEnabled(false);
            m_IsGameRunning = true;
            iPauseStatus = 0;
        }
        else if (iPauseStatus == 1)
        {
            SetMenuControllerEnabled(true);
            ShowMenu(1);
            iPauseStatus = 2;
        }

        if (iDeathStatus == 2)
        {
            SetMenuControllerEnabled(true);
            ShowMenu(2);
            if (customMenuEnabled) hMenuScriptCS!.iResumeGameState = 0;
            iDeathStatus = 0;
        }
        else if (iDeathStatus == 1)
        {
            Prefs.SetInt("score", iLevelScore);
            hPowerupsMainControllerCS.deactivateAllPowerups();
            iDeathStatus = 2;
        }
    }

    private void SetMenuControllerEnabled(bool on)
    {
        if (customMenuEnabled) hMenuScriptCS!.setMenuScriptStatus(on);
        else hNGUIMenuScript!.NGUIMenuScriptEnabled(on);
    }

    private void ShowMenu(int menu)
    {
        if (customMenuEnabled) hMenuScriptCS!.ShowMenu(menu);
        else hNGUIMenuScript!.ShowMenu((NGUIMenuScript.NGUIMenus)menu);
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
        RunOutcome.Score = iLevelScore;
    }
    public void alterCurrencyCount(int iVal) => iCurrencyCount += iVal;
    public void alterSpecialCoinCount(int iVal) => iSpecialCoinCount += iVal;

    /// <summary>The pit fall's drain.</summary>
    public void decrementEnergy(int iValue)
    {
        if (CurrentEnergy > 0 && CurrentEnergy - iValue <= 0) _energyLostTo = "pit";
        CurrentEnergy -= iValue;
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
        iMenuStatus = 0;
        m_IsGameRunning = true;
        ShowHud();
        hControllerScriptCS.launchGame();
        hCameraControllerCS.iCameraState = 1;
        hMissionsControllerCS.incrementMissionCount(MissionTypes.StartGame);
        hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementTypes.StartGame);
    }

    public void pauseGame()
    {
        if (!hControllerScriptCS.mecanimEnabled) hControllerScriptCS.togglePlayerAnimation(false);
        m_IsGameRunning = false;
        iPauseStatus = 1;
        hSoundManagerCS.stopAllSounds();
        Prefs.Flush();
    }

    public void processClicksPauseMenu(MenuScriptCS.PauseMenuEvents index)
    {
        switch (index)
        {
            case MenuScriptCS.PauseMenuEvents.Resume:
                ShowHud();
                iPauseStatus = 3;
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
    public void gameOver()
    {
        RunOutcome.End = "finish";
        iDeathStatus = 2;
        pauseGame();
        if (customMenuEnabled)
        {
            hMenuScriptCS!.ShowMenu(2);
            hMenuScriptCS.iResumeGameState = 0;
        }
    }

    public void setupDeathMenu()
    {
        m_IsGameRunning = false;
        iDeathStatus = 1;
    }

    /// <summary>A collision sensor was touched: the whole energy and a camera shake.</summary>
    public void collidedWithObstacle()
    {
        if (CurrentEnergy > 0 && CurrentEnergy - 100 <= 0) _energyLostTo = "crash";
        CurrentEnergy -= 100;
        hCameraControllerCS.fCamShakeImpulse = 1.3f;
    }

    /// <summary>The car's death scene completed: records why the run ended for the report.</summary>
    internal void NoteDeath()
    {
        if (RunOutcome.End == "none") RunOutcome.End = _energyLostTo;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && m_IsGameRunning && !App.IsEditor) pauseGame();
    }
}
