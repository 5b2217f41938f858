using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Testing;
using static Trackvale.Game.NGUIMenuScript;

namespace Trackvale.Game.Tests.Menus;

/// <summary>A race scene with the toolkit menus, and a finger that presses their widgets where they show.</summary>
internal static class ToolkitFixtures
{
    /// <summary>The straight test road with the toolkit menus, two frames in (the main menu is up).</summary>
    public static HeadlessHost ToolkitRace(Action<HeadlessHost>? before = null)
    {
        GameContent.Initialize();
        var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(StraightRoad.Solid, menus: MenuSystem.Toolkit)));
        before?.Invoke(host);
        host.LoadScene("race");
        host.StepFrames(2);
        return host;
    }

    public static NGUIMenuScript Menus(this HeadlessHost _) => SceneObject.Find("UI Root (2D)")!.GetRequired<NGUIMenuScript>();

    public static SceneObject Panel(this HeadlessHost host, NGUIMenus menu) => host.Menus().goNGUIMenus[(int)menu];

    /// <summary>The widget at <paramref name="path"/> on a screen.</summary>
    public static T On<T>(this HeadlessHost host, NGUIMenus menu, string path) where T : class =>
        (host.Panel(menu).Transform.Find(path) ?? throw new InvalidOperationException($"the {menu} has no '{path}'")).SceneObject.GetRequired<T>();

    /// <summary>Clicks a widget where it shows and steps until the click is acted on.</summary>
    public static void Click(this HeadlessHost host, Widget w)
    {
        Assert.True(w.Visible, $"{w} is not showing");
        host.Input.Tap(w.ScreenCenter);
        host.StepFrames(3);
    }

    public static void Click(this HeadlessHost host, NGUIMenus menu, string path) => host.Click(host.On<Widget>(menu, path));

    public static Button HudPause(this HeadlessHost _) =>
        SceneObject.Find("UI Root (2D)")!.Transform.Find(ToolkitMenuTables.Hud.Path + "/Button_Pause")!.SceneObject.GetRequired<Button>();

    public static void Key(this HeadlessHost host, Key key, int frames = 3)
    {
        host.Input.PressKey(key);
        host.StepFrames(frames);
    }

    /// <summary>Every screen that shows now.</summary>
    public static NGUIMenus[] Shown(this HeadlessHost host) =>
        Enum.GetValues<NGUIMenus>().Where(m => host.Panel(m).ActiveInHierarchy).ToArray();

    public static bool HudShown(this HeadlessHost host) => host.Menus().goHUDGroup!.ActiveSelf;

    /// <summary>Launches the run with a click on play.</summary>
    public static void ClickPlay(this HeadlessHost host)
    {
        host.Click(NGUIMenus.MainMenu, "Button_TapToPlay");
        Assert.True(host.Run().m_IsGameRunning);
    }

    /// <summary>Pauses with the HUD's pause button: the pause panel is up.</summary>
    public static void ClickPause(this HeadlessHost host)
    {
        host.Click(host.HudPause());
        host.StepFrame();
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
    }
}
