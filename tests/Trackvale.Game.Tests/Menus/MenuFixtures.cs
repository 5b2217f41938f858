using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Menus;

/// <summary>A race scene with the plain menus, and a finger that taps their buttons where they show on screen.</summary>
internal static class MenuFixtures
{
    /// <summary>The straight test road with the plain menus, two frames in (the main menu is up).</summary>
    /// <summary><paramref name="built"/> sees the scene built, before anything in it has started.</summary>
    public static HeadlessHost PlainRace(Action<HeadlessHost>? before = null, Action? built = null)
    {
        GameContent.Initialize();
        var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(StraightRoad.Solid)));
        before?.Invoke(host);
        host.LoadScene("race");
        built?.Invoke();
        host.StepFrames(2);
        return host;
    }

    public static MenuScriptCS Menu(this HeadlessHost _) => MenuScriptCS.instance!;
    public static ShopScriptCS Shop(this HeadlessHost _) => SceneObject.Find("MenuGroup/Shop")!.GetRequired<ShopScriptCS>();

    /// <summary>Where an object shows on screen through the HUD camera.</summary>
    public static Vector2 OnScreen(Transform t)
    {
        var p = SceneObject.Find("HUDCamera")!.GetRequired<Camera>().WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps an object where it shows and steps until the tap is acted on.</summary>
    public static void TapOn(this HeadlessHost host, Transform t)
    {
        host.Input.Tap(OnScreen(t));
        // down, up, acted on the pass after the release, and a frame for what that starts
        host.StepFrames(4);
    }

    /// <summary>Taps a button of the open menu by its path under the menu.</summary>
    public static void TapButton(this HeadlessHost host, MenuScriptCS.MenuIDs menu, string path) =>
        host.TapOn(host.Menu().tMenuTransforms[(int)menu].Find(path)!);

    public static float Height(Transform t) => t.LocalPosition.Y;

    /// <summary>Launches the run by tapping the main menu's play button.</summary>
    public static void Play(this HeadlessHost host)
    {
        host.TapOn(host.Menu().tMainMenuButtons[0]);
        Assert.True(host.Run().m_IsGameRunning);
    }
}
