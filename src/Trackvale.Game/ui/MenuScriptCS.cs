using System.Collections;
using System.Globalization;
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The plain menu controller on "MenuGroup": eight menus of 3D text and button plates, shown by moving them
/// into view (height 0 in the group) and hidden by moving them far up (height 1000). Taps are cast as rays from
/// the HUD camera. It also owns the settings radio buttons, the resume countdown, the HUD group's placement and
/// the back key, and hands the run's score to the score poster when the game-over menu comes up.
/// </summary>
public class MenuScriptCS : Behaviour
{
    /// <summary>The plain menus, by index into the menu table.</summary>
    public enum MenuIDs
    {
        MainMenu = 0,
        PauseMenu = 1,
        GameOverMenu = 2,
        InstructionsMenu = 3,
        SettingsMenu = 4,
        Shop = 5,
        MissionsMenu = 6,
        AchievementsMenu = 7,
    }

    /// <summary>Events of the pause menu.</summary>
    public enum PauseMenuEvents { Resume = 0, MainMenu = 1 }

    /// <summary>Events of the game-over menu.</summary>
    public enum GameOverMenuEvents { Back = 0, Play = 1 }

    /// <summary>Values of <see cref="iResumeGameState"/>: the countdown after the pause menu's resume.</summary>
    public static class ResumeGameState
    {
        public const int Idle = 0;
        public const int Requested = 1;
        public const int Counting = 2;
    }

    /// <summary>The names of the menus under "MenuGroup", by <see cref="MenuIDs"/>.</summary>
    public static readonly string[] MenuNames = Array.ConvertAll(PlainMenuTables.All, t => t.Path);

    /// <summary>Height in the menu group of a shown menu and of a hidden one.</summary>
    public const float ShownHeight = 0f, HiddenHeight = 1000f;

    /// <summary>The scene loaded by the back buttons of the pause and game-over menus.</summary>
    public const string HomeScene = "menu";

    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static MenuScriptCS? instance;

    public Transform tMenuGroup = null!;
    /// <summary>The shown menu, one of <see cref="MenuIDs"/>, or −1 for none.</summary>
    public int CurrentMenu = -1;
    /// <summary>Tap listener: 0 waiting for a press, 1 pressed, 2 released (the tap is acted on).</summary>
    public int iTapState;
    public int iAndroidBackTapState;
    public float aspectRatio;
    public float fResolutionFactor;
    public Camera HUDCamera = null!;
    public ControllerScriptCS hControllerScriptCS = null!;
    public SoundManagerCS hSoundManagerScriptCS = null!;
    public InGameScriptCS hInGameScriptCS = null!;
    public MissionsControllerCS hMissionsControllerCS = null!;
    public Transform[] tMenuTransforms = [];
    public Transform[] tMainMenuButtons = [];
    public int iMainMenuButtonsCount = 6;
    public Transform[] tPauseButtons = [];
    public int iPauseButtonsCount = 2;
    public TextMesh tmPauseMenuMissionList = null!;
    public Transform[] tGameOverButtons = [];
    public int iGameOverButtonsCount = 2;
    public Transform[] tInstructionsButtons = [];
    public int iInstructionsButtonsCount = 1;
    public Transform[] tSettingsButtons = [];
    public int iSettingsButtonsCount = 7;
    public Transform[] tMissionsMenuButtons = [];
    public int iMissionsMenuButtonsCount = 1;
    public TextMesh tmMissionsMenuMissionList = null!;
    public Transform[] tAchievementMenuButtons = [];
    public int iAchievementMenuButtonsCount = 1;
    public TextMesh tmAchievementsMenuDescription = null!;
    public Renderer mrSwipeControls = null!, mrGyroControls = null!, mrMusicON = null!, mrMusicOFF = null!, mrSoundON = null!, mrSoundOFF = null!;
    public ShopScriptCS hShopScriptCS = null!;
    /// <summary>One of <see cref="ResumeGameState"/>.</summary>
    public int iResumeGameState;
    public int iResumeGameStartTime;
    public TextMesh tmPauseCountdown = null!;
    public RaycastHit hit;

    /// <summary>This run's score has been handed to the score poster.</summary>
    public bool bScorePosted;

    /// <summary>The texts the missions and achievements controllers last wrote (they may write before this controller starts).</summary>
    public string pauseMenuMissions = "", missionsMenuMissions = "", achievementsMenuDescription = "";
    private static readonly WaitSeconds PartWait = new(2f);

    protected override void OnWake() => instance = this;

    protected override void OnStart()
    {
        instance = this;
        HUDCamera = SceneLookup.Required("HUDCamera").GetRequired<Camera>();
        var player = SceneLookup.Required("Player");
        hControllerScriptCS = player.GetRequired<ControllerScriptCS>();
        hInGameScriptCS = player.GetRequired<InGameScriptCS>();
        hMissionsControllerCS = player.GetRequired<MissionsControllerCS>();
        hSoundManagerScriptCS = SceneLookup.Required("SoundManager").GetRequired<SoundManagerCS>();
        tMenuGroup = SceneLookup.Required("MenuGroup").Transform;

        tMenuTransforms = new Transform[MenuNames.Length];
        for (var i = 0; i < MenuNames.Length; i++) tMenuTransforms[i] = Child(tMenuGroup, MenuNames[i]);

        tMainMenuButtons = Buttons(MenuIDs.MainMenu, iMainMenuButtonsCount);
        tPauseButtons = Buttons(MenuIDs.PauseMenu, iPauseButtonsCount);
        tmPauseMenuMissionList = TextAt(MenuIDs.PauseMenu, "Text_MissionDescription");
        tGameOverButtons = Buttons(MenuIDs.GameOverMenu, iGameOverButtonsCount);
        tInstructionsButtons = Buttons(MenuIDs.InstructionsMenu, iInstructionsButtonsCount);
        tSettingsButtons = Buttons(MenuIDs.SettingsMenu, iSettingsButtonsCount);
        tMissionsMenuButtons = Buttons(MenuIDs.MissionsMenu, iMissionsMenuButtonsCount);
        tmMissionsMenuMissionList = TextAt(MenuIDs.MissionsMenu, "Text_MissionDescription");
        tAchievementMenuButtons = Buttons(MenuIDs.AchievementsMenu, iAchievementMenuButtonsCount);
        tmAchievementsMenuDescription = TextAt(MenuIDs.AchievementsMenu, "Text_Achievements");
        _handlers = new Action[PlainMenuTables.All.Length][];
        for (var i = 0; i < _handlers.Length; i++)
            _handlers[i] = Array.ConvertAll(PlainMenuTables.All[i].Rows, r => MenuTable.Operation(this, r.Handler));

        var settings = tMenuTransforms[(int)MenuIDs.SettingsMenu];
        mrSwipeControls = Foreground(settings, "ControlType/Button_Swipe");
        mrGyroControls = Foreground(settings, "ControlType/Button_Gyro");
        mrMusicON = Foreground(settings, "Music/Button_ON");
        mrMusicOFF = Foreground(settings, "Music/Button_OFF");
        mrSoundON = Foreground(settings, "Sound/Button_ON");
        mrSoundOFF = Foreground(settings, "Sound/Button_OFF");
        hShopScriptCS = tMenuTransforms[(int)MenuIDs.Shop].SceneObject.GetRequired<ShopScriptCS>();

        tmPauseMenuMissionList.Text = pauseMenuMissions;
        tmMissionsMenuMissionList.Text = missionsMenuMissions;
        tmAchievementsMenuDescription.Text = achievementsMenuDescription;

        aspectRatio = (float)Screen.Height / Screen.Width - 1.77f;
        fResolutionFactor = aspectRatio * 43f;

        tmPauseCountdown = SceneLookup.Required("HUDMainGroup/HUDPauseCounter").GetRequired<TextMesh>();
        tmPauseCountdown.Enabled = false;

        ShowMenu((int)MenuIDs.MainMenu);
    }

    private static Transform Child(Transform parent, string path) => MenuTaps.Child(parent, path);

    private Transform[] Buttons(MenuIDs menu, int count) => MenuTaps.Lookup(tMenuTransforms[(int)menu], PlainMenuTables.All[(int)menu].Paths, count);

    private TextMesh TextAt(MenuIDs menu, string path) => Child(tMenuTransforms[(int)menu], path).SceneObject.GetRequired<TextMesh>();

    private static Renderer Foreground(Transform settings, string button) =>
        Child(settings, button + "/RadioButton_Foreground").SceneObject.GetRequired<Renderer>();

    // ---- showing and hiding ----

    /// <summary>Shows a menu (one of <see cref="MenuIDs"/>).</summary>
    public void ShowMenu(int index)
    {
        if (index == (int)MenuIDs.GameOverMenu) PostScoreOnce();
        else if (index == (int)MenuIDs.MissionsMenu) hMissionsControllerCS.updateMenuDescriptions();
        else if (index == (int)MenuIDs.SettingsMenu) ShowSettings();
        else if (index == (int)MenuIDs.PauseMenu) StopCountdown();

        // a menu asked for over another (the pause menu and then the game-over menu in one step) takes its place
        if (CurrentMenu >= 0 && CurrentMenu != index) MoveMenu(CurrentMenu, HiddenHeight);
        MoveMenu(index, ShownHeight);
        CurrentMenu = index;
        hideHUDElements();
        PlayTap();
    }

    /// <summary>Moves a menu up out of view.</summary>
    public void CloseMenu(int index)
    {
        MoveMenu(index, HiddenHeight);
        CurrentMenu = -1;
    }

    private void MoveMenu(int index, float height)
    {
        var t = tMenuTransforms[index];
        t.LocalPosition = t.LocalPosition with { Y = height };
    }

    /// <summary>Shows the main menu inside a handler: into view, current, HUD away, the tap sound.</summary>
    private void ShowMainMenu()
    {
        MoveMenu((int)MenuIDs.MainMenu, ShownHeight);
        CurrentMenu = (int)MenuIDs.MainMenu;
        hideHUDElements();
        PlayTap();
    }

    public void displayPauseMenu() => ShowMenu((int)MenuIDs.PauseMenu);

    /// <summary>Shows the game-over menu and stops the resume countdown.</summary>
    public void displayGameOverMenu()
    {
        ShowMenu((int)MenuIDs.GameOverMenu);
        iResumeGameState = ResumeGameState.Idle;
    }

    /// <summary>Switches this controller's tap listener, back key and countdown on or off.</summary>
    public void setMenuScriptStatus(bool flag)
    {
        if (Enabled != flag) Enabled = flag;
    }

    public void hideHUDElements() => MoveHud(HiddenHeight);

    public void showHUDElements() => MoveHud(ShownHeight);

    /// <summary>Whether the HUD group is in view (the in-run buttons on other layers follow it).</summary>
    public bool IsHUDShown { get; private set; } = true;

    private void MoveHud(float height)
    {
        IsHUDShown = height == ShownHeight;
        if (SceneObject.Find("HUDMainGroup/HUDGroup") is not { } group) return;
        var t = group.Transform;
        t.LocalPosition = t.LocalPosition with { Y = height };
    }

    public void updatePauseMenuMissions(string description)
    {
        pauseMenuMissions = description;
        if (tmPauseMenuMissionList != null) tmPauseMenuMissionList.Text = description;
    }

    public void updateMissionsMenuMissions(string description)
    {
        missionsMenuMissions = description;
        if (tmMissionsMenuMissionList != null) tmMissionsMenuMissionList.Text = description;
    }

    public void updateAchievementsMenuDescription(string description)
    {
        achievementsMenuDescription = description;
        if (tmAchievementsMenuDescription != null) tmAchievementsMenuDescription.Text = description;
    }

    public float getResolutionFactor() => fResolutionFactor;

    public void SetPausedState() => InGameScriptCS.instance!.m_IsGameRunning = false;

    /// <summary>Looks the game-over menu and its two buttons up again.</summary>
    public void g_over()
    {
        tMenuTransforms[(int)MenuIDs.GameOverMenu] = Child(tMenuGroup, MenuNames[(int)MenuIDs.GameOverMenu]);
        tGameOverButtons = Buttons(MenuIDs.GameOverMenu, iGameOverButtonsCount);
    }

    private void PlayTap() => hSoundManagerScriptCS.playSound(MenuSounds.ButtonTap);

    /// <summary>
    /// Hands the run's score to the score poster once, when it is stored: the game-over menu also comes up at the
    /// crash itself, a second before the run controller writes the score, and posting then would post the last run's.
    /// </summary>
    private void PostScoreOnce()
    {
        if (bScorePosted || !ScoreStored()) return;
        bScorePosted = true;
        (SceneObject.FindFirst<postscore>() ?? throw new MissingComponentException("the scene has no score poster"))._call();
    }

    /// <summary>This run's score has been written (the death hand-over or the finish) and the game-over menu is due.</summary>
    private bool ScoreStored() =>
        hInGameScriptCS.iDeathStatus == InGameScriptCS.DeathStatus.GameOverDue && hInGameScriptCS.RunScoreStored;

    private void ShowSettings()
    {
        var swipe = hControllerScriptCS.swipeControlsEnabled;
        mrSwipeControls.Enabled = swipe;
        mrGyroControls.Enabled = !swipe;
        var music = hSoundManagerScriptCS.isMusicEnabled();
        mrMusicON.Enabled = music;
        mrMusicOFF.Enabled = !music;
        var sound = hSoundManagerScriptCS.isSoundEnabled();
        mrSoundON.Enabled = sound;
        mrSoundOFF.Enabled = !sound;
    }

    // ---- taps, the back key and the countdown ----

    protected override void OnFrameStep()
    {
        listenerClicks();
        handlerAndroidBackButton();
    }

    /// <summary>
    /// A press moves the listener to 1, its release to 2, and on that pass the ray is cast through the pointer
    /// and the tap acted on, once; then the listener waits for the next press.
    /// </summary>
    public void listenerClicks()
    {
        // a press that lands on a button drawn over the menus is that button's, though it is gone by the release
        // (choosing the middle pace must not also press the menu button behind it)
        if (iTapState == MenuTaps.TapState.Up && Input.GetMouseButtonDown(0)
            && SceneObject.Runtime.TryGetSystem<UiSystem>(out var ui) && ui!.ControlAt(Input.MousePosition) != null) return;
        if (!MenuTaps.TapReleased(ref iTapState) || !MenuTaps.CastFromPointer(HUDCamera, out hit)) return;
        Log.Info("hit car!");
        Handheld.Vibrate();
        CrashEffects();
        Dispatch(hit.Transform);
    }

    /// <summary>The race controller's crash effects, which any tap that hits something fires.</summary>
    private void CrashEffects()
    {
        if (check.instance is not { } race) return;
        race.partical?.SetActive(true);
        race.on = true;
        if (race.crash != null) race.crash.Enabled = true;
        StartRoutine(_part());
        IndicatorLight.Set(race.o1, false);
        IndicatorLight.Set(race.o2, false);
    }

    /// <summary>Hides the race controller's crash particles after two seconds.</summary>
    public IEnumerator _part()
    {
        yield return PartWait;
        check.instance?.partical?.SetActive(false);
    }

    /// <summary>Hands a tapped object to the current menu's handler.</summary>
    public void Dispatch(Transform button)
    {
        switch ((MenuIDs)CurrentMenu)
        {
            case MenuIDs.MainMenu: handlerMainMenu(button); break;
            case MenuIDs.PauseMenu: handlerPauseMenu(button); break;
            case MenuIDs.GameOverMenu: handlerGameOverMenu(button); break;
            case MenuIDs.InstructionsMenu: handlerInstructionsMenu(button); break;
            case MenuIDs.SettingsMenu: handlerSettingsMenu(button); break;
            case MenuIDs.MissionsMenu: handlerMissionsMenu(button); break;
            case MenuIDs.AchievementsMenu: handlerAchievementsMenu(button); break;
        }
    }

    public void handlerMainMenu(Transform button) => Press(MenuIDs.MainMenu, tMainMenuButtons, button);
    public void handlerPauseMenu(Transform button) => Press(MenuIDs.PauseMenu, tPauseButtons, button);
    public void handlerGameOverMenu(Transform button) => Press(MenuIDs.GameOverMenu, tGameOverButtons, button);
    public void handlerInstructionsMenu(Transform button) => Press(MenuIDs.InstructionsMenu, tInstructionsButtons, button);
    public void handlerSettingsMenu(Transform button) => Press(MenuIDs.SettingsMenu, tSettingsButtons, button);
    public void handlerMissionsMenu(Transform button) => Press(MenuIDs.MissionsMenu, tMissionsMenuButtons, button);
    public void handlerAchievementsMenu(Transform button) => Press(MenuIDs.AchievementsMenu, tAchievementMenuButtons, button);

    private Action[][] _handlers = [];

    private void Press(MenuIDs menu, Transform[] buttons, Transform tapped) => MenuTaps.Press(_handlers[(int)menu], buttons, tapped);

    /// <summary>The buttons of a menu, by <see cref="MenuIDs"/>, as looked up.</summary>
    public Transform[] ButtonsOf(int menu) => (MenuIDs)menu switch
    {
        MenuIDs.MainMenu => tMainMenuButtons,
        MenuIDs.PauseMenu => tPauseButtons,
        MenuIDs.GameOverMenu => tGameOverButtons,
        MenuIDs.InstructionsMenu => tInstructionsButtons,
        MenuIDs.SettingsMenu => tSettingsButtons,
        MenuIDs.MissionsMenu => tMissionsMenuButtons,
        MenuIDs.AchievementsMenu => tAchievementMenuButtons,
        _ => [],
    };

    /// <summary>The button of the shown menu that <paramref name="key"/> presses, if it has one.</summary>
    public Transform? ButtonForKey(Key key)
    {
        if (CurrentMenu < 0 || CurrentMenu >= PlainMenuTables.All.Length) return null;
        var i = PlainMenuTables.All[CurrentMenu].IndexOfKey(key);
        var buttons = ButtonsOf(CurrentMenu);
        return i >= 0 && i < buttons.Length ? buttons[i] : null;
    }

    // ---- the rows' operations ----

    public void PlayPressed()
    {
        if (InGameScriptCS.instance!.m_DlgCount > 0) return;
        CloseMenu((int)MenuIDs.MainMenu);
        hInGameScriptCS.launchGame();
        setMenuScriptStatus(false);
    }

    public void OpenInstructions() => Switch(MenuIDs.MainMenu, MenuIDs.InstructionsMenu);
    public void OpenSettings() => Switch(MenuIDs.MainMenu, MenuIDs.SettingsMenu);
    public void OpenMissions() => Switch(MenuIDs.MainMenu, MenuIDs.MissionsMenu);
    public void OpenAchievements() => Switch(MenuIDs.MainMenu, MenuIDs.AchievementsMenu);

    public void OpenShop()
    {
        CloseMenu((int)MenuIDs.MainMenu);
        hShopScriptCS.setShopScriptEnabled(true);
        hShopScriptCS.ShowMenu((int)ShopScriptCS.ShopMenus.ShopHome);
        setMenuScriptStatus(false);
    }

    private void Switch(MenuIDs from, MenuIDs to)
    {
        CloseMenu((int)from);
        ShowMenu((int)to);
    }

    public void PauseMenuBack()
    {
        GoHome();
        CloseMenu((int)MenuIDs.PauseMenu);
        ShowMainMenu();
    }

    public void PauseMenuResume()
    {
        CloseMenu((int)MenuIDs.PauseMenu);
        iResumeGameState = ResumeGameState.Requested;
    }

    public void GameOverMenuBack()
    {
        GoHome();
        CloseMenu((int)MenuIDs.GameOverMenu);
        ShowMenu((int)MenuIDs.MainMenu);
    }

    public void GameOverMenuPlay()
    {
        Scenes.Load(Scenes.ActiveName);
        CloseMenu(CurrentMenu);
    }

    /// <summary>
    /// Loads the front end's "menu"; while the game has none, the race scene afresh, which opens on its main menu
    /// (a name not in the build list would leave the paused run under a main menu whose play starts nothing new).
    /// </summary>
    private static void GoHome()
    {
        if (Runtime.Current.Scenes.Resolve(HomeScene) >= 0) Scenes.Load(HomeScene);
        else Scenes.Load(Scenes.ActiveName);
    }

    /// <summary>The back button of instructions, settings, missions and achievements.</summary>
    public void BackToMainMenu()
    {
        CloseMenu(CurrentMenu);
        ShowMainMenu();
    }

    public void ChooseSwipe()
    {
        if (!mrSwipeControls.Enabled) ChooseControls(swipe: true);
    }

    public void ChooseTilt()
    {
        if (!mrGyroControls.Enabled) ChooseControls(swipe: false);
    }

    public void MusicOn()
    {
        if (mrMusicON.Enabled) return;
        Pair(mrMusicON, mrMusicOFF, true);
        hSoundManagerScriptCS.bMusicEnabled = true;
        if (hSoundManagerScriptCS.asMusic.Length > 0) hSoundManagerScriptCS.asMusic[0].Play();
    }

    public void MusicOff()
    {
        if (!mrMusicON.Enabled) return;
        Pair(mrMusicON, mrMusicOFF, false);
        hSoundManagerScriptCS.bMusicEnabled = false;
        if (hSoundManagerScriptCS.asMusic.Length > 0) hSoundManagerScriptCS.asMusic[0].Pause();
    }

    public void SoundOn()
    {
        if (mrSoundON.Enabled) return;
        Pair(mrSoundON, mrSoundOFF, true);
        hSoundManagerScriptCS.bSoundEnabled = true;
    }

    public void SoundOff()
    {
        if (!mrSoundON.Enabled) return;
        Pair(mrSoundON, mrSoundOFF, false);
        hSoundManagerScriptCS.bSoundEnabled = false;
    }

    private static void Pair(Renderer on, Renderer off, bool first)
    {
        on.Enabled = first;
        off.Enabled = !first;
    }

    private void ChooseControls(bool swipe)
    {
        Pair(mrSwipeControls, mrGyroControls, swipe);
        hControllerScriptCS.swipeControlsEnabled = swipe;
        Prefs.SetInt("ControlsType", swipe ? 1 : 0);
        Prefs.Flush();
    }

    /// <summary>
    /// The back key (Escape on the desktop, Back on a gamepad): down, then up, then acted on as the menu's back
    /// button; on the main menu it quits.
    /// </summary>
    public void handlerAndroidBackButton()
    {
        if (!MenuTaps.BackKeyReleased(ref iAndroidBackTapState)) return;
        if (CurrentMenu == (int)MenuIDs.MainMenu) App.Quit();
        else if (CurrentMenu >= 0 && PlainMenuTables.All[CurrentMenu].BackIndex is var i and >= 0 && i < ButtonsOf(CurrentMenu).Length)
            Dispatch(ButtonsOf(CurrentMenu)[i]);
    }

    protected override void OnPhysicsStep()
    {
        if (iResumeGameState == ResumeGameState.Requested)
        {
            tmPauseCountdown = SceneLookup.Required("HUDMainGroup/HUDPauseCounter").GetRequired<TextMesh>();
            tmPauseCountdown.Enabled = true;
            iResumeGameStartTime = (int)Time.GameTime;
            iResumeGameState = ResumeGameState.Counting;
        }
        else if (iResumeGameState == ResumeGameState.Counting)
        {
            var elapsed = Time.GameTime - iResumeGameStartTime;
            tmPauseCountdown.Text = CountdownText(elapsed);
            if (elapsed >= 3f)
            {
                tmPauseCountdown.Text = "";
                hInGameScriptCS.processClicksPauseMenu(PauseMenuEvents.Resume);
                iResumeGameState = ResumeGameState.Idle;
                iResumeGameStartTime = 0;
            }
        }
    }

    private static readonly string[] Digits = ["0", "1", "2", "3", "4"];

    /// <summary>The countdown's number: 4 less the seconds since its start, rounded (halves to even).</summary>
    public static string CountdownText(float elapsed)
    {
        var n = 4 - (int)MathF.Round(elapsed, MidpointRounding.ToEven);
        return n is >= 0 and < 5 ? Digits[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A pause menu coming up again stops a countdown that is still running, so the run does not resume
    /// under the menu.
    /// </summary>
    private void StopCountdown()
    {
        if (iResumeGameState == ResumeGameState.Idle) return;
        iResumeGameState = ResumeGameState.Idle;
        iResumeGameStartTime = 0;
        if (tmPauseCountdown != null) tmPauseCountdown.Text = "";
    }
}
