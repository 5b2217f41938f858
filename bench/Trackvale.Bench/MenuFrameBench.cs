using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Bench;

/// <summary>
/// A race scene standing on a menu screen, headless: the widgets' work of a frame (the pointer pass and the draw list
/// the window draws), and the whole frame beside it. Arguments: plain or toolkit (the default), and a screen of the
/// toolkit menus (main, settings, shop).
/// </summary>
public sealed class MenuFrameBench : IBenchmark
{
    public string Name => "menu-frame";
    public const double BudgetMicroseconds = 100;
    public const long BudgetBytes = 0;
    public string Description => $"the widgets' work of a frame on a menu screen: toolkit|plain [main|settings|shop] (budget {BudgetMicroseconds} us, {BudgetBytes} bytes)";

    public void Run(string[] args)
    {
        var menus = args.Length > 0 && args[0] == "plain" ? MenuSystem.Plain : MenuSystem.Toolkit;
        var screen = args.Length > 1 ? args[1] : "main";
        GameContent.Initialize();
        using var host = new HeadlessHost(s => s.Register("race", RaceSceneBuilder.For(TrackThemes.EuroCity, menus: menus)));
        host.LoadScene("race");
        host.StepFrames(3);
        if (menus == MenuSystem.Toolkit && screen != "main")
        {
            var controller = SceneObject.Find("UI Root (2D)")!.GetRequired<Game.NGUIMenuScript>();
            controller.CloseMenu(Game.NGUIMenuScript.NGUIMenus.MainMenu);
            controller.ShowMenu(screen == "shop" ? Game.NGUIMenuScript.NGUIMenus.ShopPowerups : Game.NGUIMenuScript.NGUIMenus.SettingsMenu);
        }
        var ui = host.Runtime.System<UiSystem>();
        var pointer = new PointerSample(new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f), false, false, false);
        // the widgets' own work of a frame: the pointer pass and the draw list, as the window asks for them
        void Widgets()
        {
            ui.ProcessPointer(pointer);
            ui.BuildDrawList();
        }
        void Frame()
        {
            host.Runtime.RunFrame(host.FrameTime);
            ui.BuildDrawList();
        }
        var warm = WarmUp.Run(Frame);
        var frame = Rounds.Measure(7, 1000, _ => Frame());
        var widgets = Rounds.Measure(7, 1000, _ => Widgets());
        Console.WriteLine($"warm-up: {warm} frames in {WarmUp.Default.TotalSeconds:0.0} s; {ui.DrawList.Count} draw commands");
        Console.WriteLine($"whole frame with its draw list: {frame.MedianMicroseconds:0.0} us, {frame.BytesPerRepeat} bytes (the run's own routines included)");
        Console.WriteLine($"rounds (us, widgets): {widgets.List("0.0")}");
        var within = widgets.MedianMicroseconds <= BudgetMicroseconds && widgets.BytesPerRepeat <= BudgetBytes;
        Console.WriteLine($"menu-frame ({menus}, {screen}): widgets {widgets.MedianMicroseconds:0.0} us/frame, {widgets.BytesPerRepeat} bytes/frame (budget {BudgetMicroseconds} us, {BudgetBytes} bytes: {WarmUp.Verdict(within)})");
    }
}
