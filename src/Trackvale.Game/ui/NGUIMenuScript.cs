using System.Globalization;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The toolkit menu controller on "UI Root (2D)": twelve screens under "Camera/Anchor" (paths from
/// <see cref="ToolkitMenuTables"/>), switched with the toolkit's activation helper; the HUD group on and off; the
/// three-second resume countdown after a pause; the missions and achievements texts of their screens; and the
/// coin count on the shop pages' headers. One panel shows at a time.
/// </summary>
public class NGUIMenuScript : Behaviour
{
    /// <summary>The toolkit menus, by index into the menu table.</summary>
    public enum NGUIMenus
    {
        MainMenu = 0,
        PauseMenu = 1,
        GameOverMenu = 2,
        InstructionsMenu = 3,
        SettingsMenu = 4,
        MissionsMenu = 5,
        AchievementsMenu = 6,
        ShopHome = 7,
        ShopCostumes = 8,
        ShopIAPs = 9,
        ShopPowerups = 10,
        ShopUtilities = 11,
    }

    public const string HudGroupPath = "Camera/Anchor/HUDGroup";
    public const string PauseCounterPath = "Camera/Anchor/Text_PauseCounter";
    public const string CurrencyLabelName = "Text_Currency";

    public SceneObject[] goNGUIMenus = [];
    public SceneObject? goHUDGroup;
    public Label? uilAchievementsText;
    public Label? uilMissionPauseMenuText;
    public Label? uilMissionMissionMenuText;
    public int iMenuCount = 12;
    /// <summary>The menu last shown.</summary>
    public NGUIMenus CurrentMenu;
    public Label? uilPauseCounter;
    /// <summary>Resume countdown: one of <see cref="MenuScriptCS.ResumeGameState"/>, the same as the plain menus'.</summary>
    public int iResumeGameState;
    /// <summary>Game time at which the countdown started, in whole seconds.</summary>
    public float iResumeGameStartTime;
    public InGameScriptCS? hInGameScriptCS;
    /// <summary>The HUD on the child "Camera/Anchor/HUDGroup".</summary>
    public NGUIHUDScript? hNGUIHUDScript;

    /// <summary>The texts the missions and achievements controllers last wrote (they may write before this controller starts).</summary>
    public string pauseMenuMissions = "", missionsMenuMissions = "", achievementsMenuDescription = "";

    protected override void OnStart()
    {
        hInGameScriptCS = SceneLookup.Required("Player").GetBehaviour<InGameScriptCS>();
        goHUDGroup = Transform.Find(HudGroupPath)?.SceneObject;
        hNGUIHUDScript = goHUDGroup?.GetBehaviour<NGUIHUDScript>();

        iMenuCount = ToolkitMenuTables.All.Length;
        goNGUIMenus = new SceneObject[iMenuCount];
        for (var i = 0; i < iMenuCount; i++)
        {
            goNGUIMenus[i] = Child(ToolkitMenuTables.All[i].Path);
            Activation.SetActiveRecursively(goNGUIMenus[i], false);
        }

        uilAchievementsText = LabelIn(NGUIMenus.AchievementsMenu, "Text_Achievements");
        uilMissionPauseMenuText = LabelIn(NGUIMenus.PauseMenu, "Text_Missions");
        uilMissionMissionMenuText = LabelIn(NGUIMenus.MissionsMenu, "Text_Missions");
        uilPauseCounter = Child(PauseCounterPath).GetRequired<Label>();
        uilPauseCounter.SceneObject.SetActive(false);
        uilAchievementsText.Text = achievementsMenuDescription;
        uilMissionPauseMenuText.Text = pauseMenuMissions;
        uilMissionMissionMenuText.Text = missionsMenuMissions;

        ShowMenu(NGUIMenus.MainMenu);
        toggleHUDGroupState(false);
    }

    private SceneObject Child(string path) =>
        (Transform.Find(path) ?? throw new MissingComponentException($"'{SceneObject.Name}' has no child '{path}'")).SceneObject;

    private Label LabelIn(NGUIMenus menu, string name) =>
        (goNGUIMenus[(int)menu].Transform.Find(name) ?? throw new MissingComponentException($"the {menu} has no '{name}'")).SceneObject.GetRequired<Label>();

    // ---- showing and hiding ----

    /// <summary>
    /// Shows a menu and hides the HUD group; a shop page's coin header is refreshed. Another panel still showing (the
    /// pause panel when the game-over one comes up) is closed, and the pause or game-over panel coming up stops a
    /// resume countdown still running, so an ended or paused-again run never sets off behind it.
    /// </summary>
    public void ShowMenu(NGUIMenus menu)
    {
        CurrentMenu = menu;
        for (var i = 0; i < goNGUIMenus.Length; i++)
            if (i != (int)menu && goNGUIMenus[i].ActiveSelf) Activation.SetActiveRecursively(goNGUIMenus[i], false);
        if (menu is NGUIMenus.PauseMenu or NGUIMenus.GameOverMenu) StopCountdown();
        Activation.SetActiveRecursively(goNGUIMenus[(int)menu], true);
        goHUDGroup?.SetActive(false);
        if (menu >= NGUIMenus.ShopHome) updateCurrencyOnHeader(menu);
    }

    /// <summary>Hides a menu; <see cref="CurrentMenu"/> stays as it was.</summary>
    public void CloseMenu(NGUIMenus menu) => Activation.SetActiveRecursively(goNGUIMenus[(int)menu], false);

    public void toggleHUDGroupState(bool state)
    {
        if (hNGUIHUDScript == null) throw new MissingComponentException("the toolkit menus have no HUD");
        goHUDGroup!.SetActive(state);
    }

    /// <summary>Switches this controller's steps (and with them the resume countdown) on or off.</summary>
    public void NGUIMenuScriptEnabled(bool state) => Enabled = state;

    public NGUIMenus getCurrentMenu() => CurrentMenu;

    public NGUIHUDScript? getNGUIHUDScriptReference() => hNGUIHUDScript;

    /// <summary>Starts the resume countdown and closes the pause menu.</summary>
    public void startResumeGameCounter()
    {
        iResumeGameState = MenuScriptCS.ResumeGameState.Requested;
        CloseMenu(NGUIMenus.PauseMenu);
    }

    /// <summary>The menu whose panel is <paramref name="panel"/>, or null.</summary>
    public NGUIMenus? MenuOf(SceneObject? panel)
    {
        for (var i = 0; i < goNGUIMenus.Length; i++)
            if (ReferenceEquals(goNGUIMenus[i], panel)) return (NGUIMenus)i;
        return null;
    }

    /// <summary>The menu whose panel shows now, or null.</summary>
    public NGUIMenus? ShownMenu
    {
        get
        {
            for (var i = 0; i < goNGUIMenus.Length; i++)
                if (goNGUIMenus[i].ActiveInHierarchy) return (NGUIMenus)i;
            return null;
        }
    }

    public void updatePauseMenuMissions(string description)
    {
        pauseMenuMissions = description;
        if (uilMissionPauseMenuText != null) uilMissionPauseMenuText.Text = description;
    }

    public void updateMissionsMenuMissions(string description)
    {
        missionsMenuMissions = description;
        if (uilMissionMissionMenuText != null) uilMissionMissionMenuText.Text = description;
    }

    public void updateAchievementsMenuDescription(string description)
    {
        achievementsMenuDescription = description;
        if (uilAchievementsText != null) uilAchievementsText.Text = description;
    }

    /// <summary>The coin count on a shop page's header.</summary>
    public void updateCurrencyOnHeader(NGUIMenus menu)
    {
        var label = (goNGUIMenus[(int)menu].Transform.Find(CurrencyLabelName)
            ?? throw new MissingComponentException($"the {menu} has no '{CurrencyLabelName}'")).SceneObject.GetRequired<Label>();
        label.Text = Partner(hInGameScriptCS).getCurrencyCount().ToString(CultureInfo.InvariantCulture);
    }

    private static InGameScriptCS Partner(InGameScriptCS? run) => run ?? throw new MissingComponentException("the toolkit menus have no run controller");

    // ---- the resume countdown ----

    protected override void OnPhysicsStep()
    {
        if (iResumeGameState == MenuScriptCS.ResumeGameState.Requested)
        {
            uilPauseCounter!.SceneObject.SetActive(true);
            iResumeGameStartTime = (int)Time.GameTime;
            iResumeGameState = MenuScriptCS.ResumeGameState.Counting;
        }
        else if (iResumeGameState == MenuScriptCS.ResumeGameState.Counting)
        {
            var elapsed = Time.GameTime - iResumeGameStartTime;
            uilPauseCounter!.Text = MenuScriptCS.CountdownText(elapsed);
            if (elapsed >= 3f)
            {
                uilPauseCounter.Text = "";
                uilPauseCounter.SceneObject.SetActive(false);
                var run = Partner(hInGameScriptCS);
                if (!HasRunEnded(run)) run.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
                iResumeGameState = MenuScriptCS.ResumeGameState.Idle;
                iResumeGameStartTime = 0f;
            }
        }
    }

    private void StopCountdown()
    {
        if (iResumeGameState == MenuScriptCS.ResumeGameState.Idle) return;
        iResumeGameState = MenuScriptCS.ResumeGameState.Idle;
        iResumeGameStartTime = 0f;
        if (uilPauseCounter == null) return;
        uilPauseCounter.Text = "";
        uilPauseCounter.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The window losing focus while the countdown runs pauses again, as it does during the run (the run flag is
    /// still false then, so the run controller's own pause does not act): the pause panel comes back.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || iResumeGameState == MenuScriptCS.ResumeGameState.Idle || App.IsEditor) return;
        if (hInGameScriptCS is not { } run || HasRunEnded(run)) return;
        StopCountdown();
        run.pauseGame();
    }

    /// <summary>The car is wrecked (its death scene may still be playing) or the race is over: the run never goes on again.</summary>
    public static bool HasRunEnded(InGameScriptCS run) =>
        run.CurrentEnergy <= 0 || run.SceneObject.Runtime.System<RunOutcome>().End != RunEnd.None;
}
