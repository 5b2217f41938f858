/*
 * Follows the game from scene to scene in a headless host and checks which scene is active after
 * each way of leaving one. A load asked for by a direct call is carried out at the end of the
 * frame, so such calls are followed by a step before the new scene is checked. The level tables
 * are built from the track list, so they grow with it. The last two tests cover the difficulty
 * chooser, which counts as an open dialog from its start until a level is picked. Menu's lastCount
 * is static and outlives a host, so the race test sets it to 0 first.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>The chain of scenes: the splash, the levels, the character choice, the page flow and the difficulty chooser.</summary>
public class SceneFlowTests
{
    [Fact]
    public void The_program_opens_on_the_splash_which_opens_the_menu_after_three_seconds()
    {
        // Started without a scene name, the game opens the first entry of its build list, hence
        // index 0.
        using var host = WholeGame();
        Assert.Equal(("splash", 0), (Scenes.ActiveName, Scenes.ActiveIndex));
        // Stops 0.05 seconds short of the wait and then steps 0.1, ending 0.05 past it, so a
        // splash that leaves too early fails as well as one that leaves late.
        host.StepSeconds(splash.WaitSeconds - 0.05f);
        Assert.Equal("splash", Scenes.ActiveName);
        host.StepSeconds(0.1f);
        Assert.Equal("menu", Scenes.ActiveName);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>Every track of the list, by its place in the menu and its name.</summary>
    public static TheoryData<int, string> LevelTable
    {
        get
        {
            var table = new TheoryData<int, string>();
            for (var i = 0; i < TrackThemes.All.Count; i++) table.Add(i, TrackThemes.All[i].Name);
            return table;
        }
    }

    [Theory, MemberData(nameof(LevelTable))]
    public void A_level_sets_its_loading_picture_and_text_before_its_scene_loads(int index, string scene)
    {
        using var host = Menu();
        var main = host.MainMenu();
        // The first five tracks have handlers of their own and the later ones go through
        // ChooseLevel with their index. Both routes must set the picture, background and text at
        // the same index.
        Action[] firstFive = [main._scene1, main._scene2, main._scene3, main._scene4, main._scene5];
        if (index < firstFive.Length) firstFive[index]();
        else main.ChooseLevel(index);
        Assert.Same(main.m_LoadSceneSprite[index], main.img!.Sprite);
        Assert.Same(main.m_LoadSceneBackground[index], main.img1!.Sprite);
        Assert.Equal($"Loading {scene}...", main.m_LoadingMessage!.Text);
        Assert.Equal("menu", Scenes.ActiveName); // the load is carried out at the end of the frame
        host.StepFrame();
        Assert.Equal(scene, Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("Player"));
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Theory, MemberData(nameof(LevelTable))]
    public void The_level_button_of_a_track_loads_its_scene_by_name(int index, string scene)
    {
        using var host = Menu();
        // The track choice must be open before one of its level buttons can be pressed.
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Play");
        host.Press(host.Keys().levelButtons[index]);
        Assert.Equal(scene, Scenes.ActiveName);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>A scene, a way home from it, and the menu it reaches: "Menu" and "menu" are the one main menu.</summary>
    public static TheoryData<string, string> WaysHome => new()
    {
        { "Scene_1", "flow" },
        { "Scene_2", "escape" },
        { "character", "button" },
        { "Euro City", "race home" },
        { "Desert Run", "race home" },
    };

    [Theory, MemberData(nameof(WaysHome))]
    public void The_page_flow_home_loads_Menu_which_is_the_main_menu(string scene, string how)
    {
        using var host = WholeGame(scene);
        host.StepFrame();
        // The direct Home calls need a step for the load to be carried out; the key and the button
        // press are sent through the host and need no further step here.
        switch (how)
        {
            case "escape": host.Key(Key.Escape); break;
            case "button": host.Press(SceneObject.FindFirst<Canvas>()!.Transform.Find("Button_Home")!.SceneObject.GetRequired<Widget>()); break;
            case "race home": check.instance!._home(); host.StepFrame(); break;
            default: SceneObject.FindFirst<Pageflow>()!.Home(); host.StepFrame(); break;
        }
        Assert.Equal("menu", Scenes.ActiveName);
    }

    [Fact]
    public void Retry_builds_the_active_scene_again_by_its_build_index()
    {
        using var host = WholeGame("Scene_1");
        // Reloading leaves the build index as it was, and so would doing nothing. The load count
        // going up by one and a different Pageflow object are what prove that the scene was built
        // again.
        var index = Scenes.ActiveIndex;
        var loads = host.Runtime.Scenes.LoadCount;
        var flow = SceneObject.FindFirst<Pageflow>()!;
        flow.Retry();
        host.StepFrame();
        Assert.Equal((index, loads + 1), (Scenes.ActiveIndex, host.Runtime.Scenes.LoadCount));
        Assert.NotSame(flow, SceneObject.FindFirst<Pageflow>());
    }

    [Theory]
    [InlineData("Button_Girl", "Scene_1", true)]
    [InlineData("Button_Boy", "Scene_2", false)]
    public void The_character_choice_lights_its_driver_and_a_second_later_opens_their_scene(string button, string scene, bool girl)
    {
        using var host = WholeGame("character");
        host.StepFrame();
        host.Press("CharacterCanvas/" + button);
        var choice = SceneObject.FindFirst<start>()!;
        // Exactly one driver is lit, and the scene is still the character choice: the press starts
        // a delay of up to a second instead of loading at once.
        Assert.Equal((girl, !girl), (choice.g!.ActiveSelf, choice.b!.ActiveSelf));
        Assert.Equal("character", Scenes.ActiveName);
        host.StepSeconds(1.0f);
        Assert.Equal(scene, Scenes.ActiveName);
    }

    /// <summary>How a race is reached, and whether it asks for the pace before the run.</summary>
    [Theory]
    [InlineData("menu", true)]
    [InlineData("retry", false)]
    [InlineData("command line", false)]
    [InlineData("menu via another race", true)]
    public void A_race_chosen_on_the_menu_asks_for_its_pace_first_and_a_retry_does_not(string how, bool asks)
    {
        menu.lastCount = 0;
        using var host = WholeGame(how == "command line" ? "Euro City" : "menu");
        host.StepFrame();
        // Plays one race first, closes its chooser with the default button and goes home. The next
        // race picked on the menu must ask again, so an answer given once does not carry over.
        if (how == "menu via another race")
        {
            host.Keys().ShowLoading();
            host.MainMenu()._scene2();
            host.StepFrames(2);
            SceneObject.FindFirst<PaceKeys>()!.DefaultButton!.Tap();
            check.instance!._home();
            host.StepFrames(2);
        }
        // The command line case is already in Euro City, so it skips the menu; the others pick the
        // track there.
        if (how != "command line")
        {
            host.Keys().ShowLoading();
            host.MainMenu()._scene1();
            host.StepFrames(2);
        }
        // The first chooser has to be answered before the retry; the rebuilt race must then come
        // up without one.
        if (how == "retry")
        {
            SceneObject.FindFirst<PaceKeys>()!.DefaultButton!.Tap();
            check.instance!._retry();
            host.StepFrames(2);
        }
        Assert.Equal("Euro City", Scenes.ActiveName);
        Assert.Equal(asks, SceneObject.FindFirst<PaceKeys>() != null);
        Assert.Equal(asks, InGameScriptCS.instance!.IsAnyDialogOpen());
        if (!asks) return;
        // Levels are stored from 0, so the key 3 stores 2. Choosing also closes the dialog.
        host.Key(Key.Digit3);
        Assert.Equal(2, Prefs.GetInt("Difficulty"));
        Assert.False(InGameScriptCS.instance!.IsAnyDialogOpen());
    }

    /// <summary>Open dialogs before the chooser, the level chosen, the dialogs after, and a second choice's.</summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(3, 1, 3)]
    [InlineData(1, 0, 1)]
    public void The_difficulty_chooser_counts_as_an_open_dialog_until_a_level_is_chosen(int openBefore, int level, int openAfter)
    {
        using var host = Menus.MenuFixtures.PlainRace();
        var run = InGameScriptCS.instance!;
        run.m_DlgCount = openBefore;
        var info = new SceneObject("StartInfo");
        // The start info is hidden beforehand, so finding it active later shows that choosing a
        // level brought it up.
        info.SetActive(false);
        var chooser = new SceneObject("LevelChooser").AddBehaviour<LevelChooser>();
        chooser.m_StartInfo = info;
        host.StepFrame();
        // With 3 dialogs open before, the count is 4 once the chooser has started, 3 after the
        // first choice and 2 after the second. With none open it goes 1, 0 and then stays at 0.
        Assert.Equal(openBefore + 1, run.m_DlgCount);
        Assert.True(run.IsAnyDialogOpen());

        chooser.OnSelectLevel(level);
        Assert.Equal((level, openAfter), (Prefs.GetInt("Difficulty"), run.m_DlgCount));
        Assert.True(info.ActiveSelf);
        Assert.False(chooser.SceneObject.ActiveSelf);
        chooser.OnSelectLevel(level); // with nothing left to close the count stays where it is, never below 0
        Assert.Equal(Math.Max(0, openAfter - 1), run.m_DlgCount);
    }
}
