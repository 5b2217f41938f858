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

    public const string PlayCaption = "PLAY";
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
        ListMenu(g, "MissionsMenu", "MISSIONS", "Text_MissionDescription", 3.4f);
        ListMenu(g, "AchievementsMenu", "ACHIEVEMENTS", "Text_Achievements", 2.7f);

        group.AddBehaviour<PressedButtons>();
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

    private static Vector2 Wide(float height) => new(ColumnWidth, height);

    private static void MainMenu(Transform group, string trackName)
    {
        var m = Menu(group, "MainMenu");
        Panel(m, Top, Bottom);
        Title(m, "TRACKVALE", TitleY);
        Text(m, "Track", trackName.ToUpperInvariant(), new Vector2(0f, 24.5f), 3.6f, HudBuilder.Caption);
        var b = Group(m, "Buttons");
        Button(b, "Button_TapToPlay", PlayCaption, new Vector2(0f, 13f), Wide(13f), PlayColour, 6.5f);
        Button(b, "Button_Instructions", "INSTRUCTIONS", new Vector2(0f, 1f), Wide(ButtonHeight), ButtonColour);
        Button(b, "Button_Settings", "SETTINGS", new Vector2(0f, -9.5f), Wide(ButtonHeight), ButtonColour);
        Button(b, "Button_Shop", "SHOP", new Vector2(0f, -20f), Wide(ButtonHeight), ButtonColour);
        Button(b, "Button_Missions", "MISSIONS", new Vector2(0f, -30.5f), Wide(ButtonHeight), ButtonColour);
        Button(b, "Button_Achievements", "ACHIEVEMENTS", new Vector2(0f, -41f), Wide(ButtonHeight), ButtonColour);
        KeyHint(m, "Enter  play      Esc  quit", HintY);
    }

    private static void PauseMenu(Transform group)
    {
        var m = Menu(group, "PauseMenu");
        Panel(m, Top, Bottom);
        Title(m, "PAUSED", TitleY);
        Text(m, "Caption", "MISSIONS", new Vector2(0f, 22.5f), 3.4f, HudBuilder.Caption);
        var list = Text(m, "Text_MissionDescription", "", new Vector2(0f, 19f), 3.1f, Body, TextAnchor.UpperCenter);
        list.LineSpacing = 1.05f;
        var b = Group(m, "Buttons");
        Button(b, "Button_Resume", "RESUME", new Vector2(0f, -24f), Wide(12f), PlayColour, 6f);
        Button(b, "Button_Back", "MAIN MENU", new Vector2(0f, -41f), Wide(ButtonHeight), ButtonColour);
        KeyHint(m, "Enter or Esc  resume", HintY);
    }

    private static void GameOverMenu(Transform group)
    {
        var m = Menu(group, "GameOver");
        Panel(m, 34f, -36f);
        Title(m, "GAME OVER", 26f);
        Text(m, "Caption", "SCORE", new Vector2(0f, 16f), 3.4f, HudBuilder.Caption);
        var score = Text(m, "Text_Score", "0", new Vector2(0f, 9f), 8f, Color.White);
        m.SceneObject.AddBehaviour<RunScoreText>().text = score;
        var b = Group(m, "Buttons");
        Button(b, "Button_Play", "RETRY", new Vector2(0f, -8f), Wide(12f), PlayColour, 6f);
        Button(b, "Button_Back", "MAIN MENU", new Vector2(0f, -22f), Wide(ButtonHeight), ButtonColour);
        KeyHint(m, "Enter  race again      Esc  main menu", -32f);
    }

    private static void InstructionsMenu(Transform group)
    {
        var m = Menu(group, "Instructions");
        Panel(m, Top, Bottom);
        Title(m, "HOW TO PLAY", TitleY);
        Text(m, "Text_Goal", "Drive as far as you can. Dodge the traffic,\njump the gaps, grab the coins.", new Vector2(0f, 21f), 3f, Body);
        var keys = Text(m, "Text_Controls", ControlsText, new Vector2(0f, 13f), 3.2f, Color.White, TextAnchor.UpperCenter);
        keys.LineSpacing = 1.15f;
        Button(Group(m, "Buttons"), "Button_Back", "BACK", new Vector2(0f, -41f), Wide(ButtonHeight), ButtonColour);
    }

    /// <summary>Settings: three radio pairs (controls, music, sound) and the back button.</summary>
    private static void SettingsMenu(Transform group)
    {
        var m = Menu(group, "Settings");
        Panel(m, Top, Bottom);
        Title(m, "SETTINGS", TitleY);
        RadioPair(m, "ControlType", "CONTROLS", 16f, ("Button_Swipe", "SWIPE"), ("Button_Gyro", "TILT"));
        RadioPair(m, "Music", "MUSIC", -1f, ("Button_ON", "ON"), ("Button_OFF", "OFF"));
        RadioPair(m, "Sound", "SOUND", -18f, ("Button_ON", "ON"), ("Button_OFF", "OFF"));
        Button(Group(m, "Buttons"), "Button_Back", "BACK", new Vector2(0f, -41f), Wide(ButtonHeight), ButtonColour);
    }

    private static void RadioPair(Transform menu, string name, string caption, float y, (string name, string caption) a, (string name, string caption) b)
    {
        var row = Group(menu, name, new Vector2(0f, y));
        Text(row, "Caption", caption, new Vector2(0f, 6.5f), 3.4f, HudBuilder.Caption);
        Radio(row, a.name, a.caption, -13.5f);
        Radio(row, b.name, b.caption, 13.5f);
    }

    /// <summary>One radio button: the background takes the taps, the gold foreground shows it is chosen.</summary>
    private static void Radio(Transform row, string name, string caption, float x)
    {
        var o = Group(row, name, new Vector2(x, 0f));
        var size = new Vector2(25f, ButtonHeight);
        Button(o, "RadioButton_Background", caption, Vector2.Zero, size, RadioColour);
        Plate(o, "RadioButton_Foreground", Vector2.Zero, size + new Vector2(1.4f, 1.4f), RadioSelected, 0.5f);
    }

    private static void ListMenu(Transform group, string name, string title, string textName, float textSize)
    {
        var m = Menu(group, name);
        Panel(m, Top, Bottom);
        Title(m, title, TitleY);
        var list = Text(m, textName, "", new Vector2(0f, 23f), textSize, Body, TextAnchor.UpperCenter);
        list.LineSpacing = 1.05f;
        Button(Group(m, "Buttons"), "Button_Back", "BACK", new Vector2(0f, -41f), Wide(ButtonHeight), ButtonColour);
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
