using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;
using static Trackvale.Content.MenuParts;

namespace Trackvale.Content;

/// <summary>
/// The plain menus of a race scene under "MenuGroup": main, pause, game over, instructions, settings, the shop,
/// missions and achievements, each a column of 3D text and button plates on a see-through panel in the middle
/// of the HUD camera's view, so the road stays in sight around it. Every menu starts hidden far above; the menu
/// controller brings the main menu into view.
/// </summary>
public static class PlainMenus
{
    /// <summary>Menu units per world unit of the HUD: 100 from the bottom of the HUD camera's view to its top.</summary>
    public const float UnitScale = 0.1f;
    /// <summary>The menus lie this far in front of the HUD's lamps and counters.</summary>
    public const float InFront = -2f;

    public static readonly string PlayCaption = PlainMenuTables.Main.Rows[0].Caption;
    /// <summary>A menu's panel reaches from below the lamps at the top to the bottom of the screen.</summary>
    public const float Top = 38.5f, Bottom = -50f, TitleY = 31f, HintY = -48f;
    public const string ControlsText =
        "Left/Right or A/D   steer\nUp, W or Space   jump\nDown or S   duck\nQ / E   change lane (swipe controls)\n"
        + "F   missile      N   nitro\nP   pause      Esc   back\nClick the car to jump";

    public static MenuScriptCS Build(Vector3 hudOrigin, string trackName)
    {
        var group = new SceneObject("MenuGroup", null, RaceLayers.Hud);
        group.Transform.Position = hudOrigin + new Vector3(0f, 0f, InFront);
        group.Transform.LocalScale = new Vector3(UnitScale);
        var g = group.Transform;

        MainMenu(g, trackName);
        PauseMenu(g);
        GameOverMenu(g);
        InstructionsMenu(g);
        SettingsMenu(g);
        ShopPages.Build(g);
        ListMenu(g, PlainMenuTables.Missions, "MISSIONS", "Text_MissionDescription", 3.4f);
        ListMenu(g, PlainMenuTables.Achievements, "ACHIEVEMENTS", "Text_Achievements", 2.7f);

        PlainMenuTables.Check(g);
        group.AddBehaviour<PressedButtons>().layerMask = 1 << RaceLayers.Hud;
        return group.AddBehaviour<MenuScriptCS>();
    }

    /// <summary>
    /// The keys on the menus, on an object of their own built after the player's car, so a run started with Enter
    /// starts after the car's own frame step, as a tap on play does.
    /// </summary>
    public static MenuKeys Keys(SceneObject runHint)
    {
        var keys = new SceneObject("MenuKeys").AddBehaviour<MenuKeys>();
        keys.runHint = runHint;
        return keys;
    }

    /// <summary>A menu object, hidden above the view until the controller shows it.</summary>
    private static Transform Menu(Transform group, string name)
    {
        var o = new SceneObject(name, group);
        o.Transform.LocalPosition = new Vector3(0f, MenuScriptCS.HiddenHeight, 0f);
        return o.Transform;
    }

    internal static Vector2 Wide(float height) => new(ColumnWidth, height);

    /// <summary>Where the lowest button of a menu's column stands.</summary>
    public const float ColumnBottom = -41f;
    /// <summary>The row Enter presses is the big green one.</summary>
    public const float PrimaryHeight = 12f, PrimaryCaptionSize = 6f, ButtonGap = 1.5f;

    /// <summary>
    /// A menu's buttons from its table as one column standing on <paramref name="bottom"/>: the row Enter presses
    /// on top (big and green), the others below it in their order. The settings' radio buttons are laid out by
    /// <see cref="SettingsMenu"/>.
    /// </summary>
    private static void Column(Transform menu, MenuTable table, float bottom = ColumnBottom)
    {
        var rows = table.Rows.Where(r => !r.Path.EndsWith(PlainMenuTables.RadioBackground, StringComparison.Ordinal))
            .OrderBy(r => r.Key == Key.Enter ? 0 : 1).ToArray();
        var y = bottom;
        for (var i = rows.Length - 1; i >= 0; i--)
        {
            var primary = rows[i].Key == Key.Enter;
            var height = primary ? PrimaryHeight : ButtonHeight;
            if (i < rows.Length - 1) y += height * 0.5f + ButtonGap;
            var (parent, name) = ParentOf(menu, rows[i].Path);
            Button(parent, name, rows[i].Caption, new Vector2(0f, y), Wide(height), primary ? PlayColour : ButtonColour,
                primary ? PrimaryCaptionSize : CaptionSize);
            y += height * 0.5f;
        }
    }

    /// <summary>The group a row's object goes in (made when missing) and the object's own name.</summary>
    internal static (Transform parent, string name) ParentOf(Transform menu, string path)
    {
        var parent = menu;
        var parts = path.Split('/');
        for (var i = 0; i < parts.Length - 1; i++) parent = parent.Find(parts[i]) ?? Group(parent, parts[i]);
        return (parent, parts[^1]);
    }

    private static void MainMenu(Transform group, string trackName)
    {
        var m = Menu(group, PlainMenuTables.Main.Path);
        Panel(m, Top, Bottom);
        Title(m, "TRACKVALE", TitleY);
        Text(m, "Track", trackName.ToUpperInvariant(), new Vector2(0f, 24.5f), 3.6f, HudBuilder.Caption);
        Column(m, PlainMenuTables.Main);
        KeyHint(m, "Enter  play      Esc  quit", HintY);
    }

    private static void PauseMenu(Transform group)
    {
        var m = Menu(group, PlainMenuTables.Pause.Path);
        Panel(m, Top, Bottom);
        Title(m, "PAUSED", TitleY);
        Text(m, "Caption", "MISSIONS", new Vector2(0f, 22.5f), 3.4f, HudBuilder.Caption);
        var list = Text(m, "Text_MissionDescription", "", new Vector2(0f, 19f), 3.1f, Body, TextAnchor.UpperCenter);
        list.LineSpacing = 1.05f;
        Column(m, PlainMenuTables.Pause);
        KeyHint(m, "Enter or Esc  resume", HintY);
    }

    private static void GameOverMenu(Transform group)
    {
        var m = Menu(group, PlainMenuTables.GameOver.Path);
        Panel(m, 34f, -36f);
        Title(m, "GAME OVER", 26f);
        Text(m, "Caption", "SCORE", new Vector2(0f, 16f), 3.4f, HudBuilder.Caption);
        var score = Text(m, "Text_Score", "0", new Vector2(0f, 9f), 8f, Color.White);
        m.SceneObject.AddBehaviour<RunScoreText>().text = score;
        Column(m, PlainMenuTables.GameOver, bottom: -22f);
        KeyHint(m, "Enter  race again      Esc  main menu", -32f);
    }

    private static void InstructionsMenu(Transform group)
    {
        var m = Menu(group, PlainMenuTables.Instructions.Path);
        Panel(m, Top, Bottom);
        Title(m, "HOW TO PLAY", TitleY);
        Text(m, "Text_Goal", "Drive as far as you can. Dodge the traffic,\njump the gaps, grab the coins.", new Vector2(0f, 21f), 3f, Body);
        var keys = Text(m, "Text_Controls", ControlsText, new Vector2(0f, 13f), 3.2f, Color.White, TextAnchor.UpperCenter);
        keys.LineSpacing = 1.15f;
        Column(m, PlainMenuTables.Instructions);
    }

    /// <summary>The captions over the settings' radio pairs, by the pair's group.</summary>
    private static readonly (string group, string caption, float y)[] RadioGroups =
        [("ControlType", "CONTROLS", 16f), ("Music", "MUSIC", -1f), ("Sound", "SOUND", -18f)];

    /// <summary>Settings: three radio pairs (controls, music, sound), from the table's radio rows, and the back button.</summary>
    private static void SettingsMenu(Transform group)
    {
        var m = Menu(group, PlainMenuTables.Settings.Path);
        Panel(m, Top, Bottom);
        Title(m, "SETTINGS", TitleY);
        foreach (var (name, caption, y) in RadioGroups)
        {
            var pair = PlainMenuTables.Settings.Rows
                .Where(r => r.Path.StartsWith(name + "/", StringComparison.Ordinal) && r.Path.EndsWith(PlainMenuTables.RadioBackground, StringComparison.Ordinal))
                .ToArray();
            RadioPair(m, name, caption, y, pair);
        }
        Column(m, PlainMenuTables.Settings);
    }

    private static void RadioPair(Transform menu, string name, string caption, float y, MenuRow[] pair)
    {
        var row = Group(menu, name, new Vector2(0f, y));
        Text(row, "Caption", caption, new Vector2(0f, 6.5f), 3.4f, HudBuilder.Caption);
        for (var i = 0; i < pair.Length; i++)
            Radio(row, pair[i].Path.Split('/')[1], pair[i].Caption, (i - (pair.Length - 1) * 0.5f) * 27f);
    }

    /// <summary>One radio button: the background takes the taps, the gold foreground shows it is chosen.</summary>
    private static void Radio(Transform row, string name, string caption, float x)
    {
        var o = Group(row, name, new Vector2(x, 0f));
        var size = new Vector2(25f, ButtonHeight);
        Button(o, "RadioButton_Background", caption, Vector2.Zero, size, RadioColour);
        Plate(o, "RadioButton_Foreground", Vector2.Zero, size + new Vector2(1.4f, 1.4f), RadioSelected, 0.5f);
    }

    private static void ListMenu(Transform group, MenuTable table, string title, string textName, float textSize)
    {
        var m = Menu(group, table.Path);
        Panel(m, Top, Bottom);
        Title(m, title, TitleY);
        var list = Text(m, textName, "", new Vector2(0f, 23f), textSize, Body, TextAnchor.UpperCenter);
        list.LineSpacing = 1.05f;
        Column(m, table);
    }

    /// <summary>The resume countdown: one big number in the middle of the HUD (its renderer hidden until it counts).</summary>
    public static TextMesh PauseCounter(Transform hudMain)
    {
        var o = new SceneObject("HUDPauseCounter", hudMain);
        o.Transform.LocalPosition = new Vector3(0f, -HudPin.HudHeight * 0.5f, -9f);
        var t = o.AddBehaviour<TextMesh>();
        t.Text = "";
        t.CharacterSize = 26f;
        t.Color = HudBuilder.Gold;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.OutlineColor = HudBuilder.Outline;
        t.OutlineWidth = 0.08f;
        return t;
    }
}
