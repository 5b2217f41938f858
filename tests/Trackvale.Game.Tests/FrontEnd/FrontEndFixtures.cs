using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>The game's whole build list, opened on a scene, and a finger that presses widgets where they show.</summary>
internal static class FrontEndFixtures
{
    /// <summary>The game as the program opens it: every scene, the first one (or <paramref name="scene"/>) built.</summary>
    public static HeadlessHost WholeGame(string? scene = null, Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(GameContent.RegisterScenes);
        host.Runtime.MakeCurrent();
        before?.Invoke(host);
        if (scene == null) host.LoadScene(0);
        else host.LoadScene(scene);
        return host;
    }

    /// <summary>The main menu after its first frame step.</summary>
    public static HeadlessHost Menu(Action<HeadlessHost>? before = null)
    {
        menu.lastCount = 0; // class-wide: another test on this thread may have left a count
        var host = WholeGame("menu", before);
        host.StepFrame();
        return host;
    }

    public static menu MainMenu(this HeadlessHost _) => SceneObject.FindFirst<menu>()!;
    public static FrontEndKeys Keys(this HeadlessHost _) => SceneObject.FindFirst<FrontEndKeys>()!;

    public static T Widget<T>(string path) where T : class =>
        (SceneObject.Find(path) ?? throw new InvalidOperationException($"no '{path}' in the scene")).GetRequired<T>();

    /// <summary>Taps a widget where it shows and steps until the tap is acted on.</summary>
    public static void Press(this HeadlessHost host, Widget w)
    {
        Assert.True(w.Visible, $"{w} is not showing");
        host.Input.Tap(w.ScreenCenter);
        host.StepFrames(3);
    }

    public static void Press(this HeadlessHost host, string path) => host.Press(Widget<Widget>(path));

    public static void Key(this HeadlessHost host, Key key)
    {
        host.Input.PressKey(key);
        host.StepFrames(2);
    }

    /// <summary>Where a point of the 3D scene shows through the main camera.</summary>
    public static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
