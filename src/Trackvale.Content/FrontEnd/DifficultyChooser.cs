using System.Collections;
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The difficulty chooser of a race reached from the main menu's track choice: before the run three paces, EASY,
/// NORMAL and FAST (the levels 0, 1 and 2 the car and the traffic speed up by), and a short line saying which was
/// taken. A retry of the race, or a race opened straight from the command line, goes without it (<see cref="NextRun"/>).
/// </summary>
public static class DifficultyChooser
{
    public const string CanvasName = "DifficultyCanvas";
    public static readonly string[] Paces = ["EASY", "NORMAL", "FAST"];
    /// <summary>The pace Enter takes.</summary>
    public const int DefaultLevel = 1;

    /// <summary>Builds the chooser into the race scene being built (the race asks for it when its track was picked on the main menu).</summary>
    public static LevelChooser Build()
    {
        var canvas = Canvas.Create(CanvasName, 3);
        var info = FrontEndStyle.Title(canvas.Transform, "StartInfo", "", 34, new Vector2(900, 50), new Vector2(0, -170), AnchorPreset.Top);
        var hide = info.SceneObject.AddBehaviour<HideAfter>();
        hide.seconds = 2.5f;
        hide.untilRunStarts = true;
        info.SceneObject.SetActive(false);

        var shade = FrontEndStyle.Shade(canvas.Transform, "LevelChooser", 0.45f);
        var plate = FrontEndStyle.Panel(shade.Transform, "Plate", new Vector2(760, 280));
        plate.Color = new Color(0.04f, 0.05f, 0.09f, 0.96f); // the main menu behind must not read through
        FrontEndStyle.Title(plate.Transform, "Heading", "CHOOSE YOUR PACE", 42, new Vector2(700, 60), new Vector2(0, -20), AnchorPreset.Top).Pivot = new Vector2(0.5f, 1);
        var chooser = shade.SceneObject.AddBehaviour<LevelChooser>();
        chooser.m_StartInfo = info.SceneObject;
        var keys = shade.SceneObject.AddBehaviour<PaceKeys>();
        keys.defaultLevel = DefaultLevel;
        for (var level = 0; level < Paces.Length; level++)
        {
            var colour = level == DefaultLevel ? FrontEndStyle.Play : level == 0 ? FrontEndStyle.Blue : FrontEndStyle.Danger;
            var b = FrontEndStyle.Button(plate.Transform, "Pace" + level, Paces[level], colour, new Vector2(210, 80), new Vector2((level - 1) * 235, -20), fontSize: 32);
            var chosen = level;
            b.OnClick.Add(() => Choose(chooser, info, chosen));
            keys.buttons[level] = b;
        }
        var hint = WidgetFactory.Label(plate.Transform, "Hint", "1, 2, 3 or Enter for NORMAL", 18, new Vector2(600, 26), new Vector2(0, 16), AnchorPreset.Bottom);
        hint.Color = new Color(0.8f, 0.85f, 0.95f);
        return chooser;
    }

    private static void Choose(LevelChooser chooser, Label info, int level)
    {
        info.Text = $"{Paces[level]} pace - press PLAY to race";
        chooser.OnSelectLevel(level);
    }
}
