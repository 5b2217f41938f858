/*
 * Builds the main menu's overlays once, all of them hidden, and hands their parts to the
 * behaviours that run them later. Build calls one private builder per overlay; these assemble
 * widgets through FrontEndStyle and WidgetFactory and store references in the shared FrontEndKeys,
 * in formshowdata on the menu object and in the leaderboard behaviour. From then on FrontEndKeys
 * opens the name entry, leaderboard and quit question by activating their shades, and the close
 * buttons deactivate them again. The message popup must be built before the name entry, which
 * looks up the formshowdata that it adds.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>The main menu's dialogs: the message popup, the name entry, the leaderboard and the quit question.</summary>
public static class MenuDialogs
{
    /// <summary>Rows of the leaderboard visible in its panel at once.</summary>
    public const int VisibleRows = 6;

    /// <summary>
    /// Fills the dialog references of the given keys object, which its OpenLeaderboard,
    /// OpenNameEntry and Back use without a null check, so this has to run before a key or button
    /// can open a dialog.
    /// </summary>
    public static void Build(Transform root, SceneObject menuObject, FrontEndKeys keys)
    {
        // Comes first because it adds formshowdata to the menu object; BuildNamePopup fetches that
        // with GetRequired and stores its field there.
        BuildMessagePopup(root, menuObject);
        keys.leaderboardPanel = BuildLeaderboard(root, keys);
        keys.namePopup = BuildNamePopup(root, menuObject, keys);
        keys.quitDialog = BuildQuitDialog(root, keys);
    }

    /// <summary>
    /// Makes the notice bar with a text line and a busy wheel, then gives formshowdata on the menu
    /// object the references it needs. The behaviour sits on the menu object and not on the popup,
    /// so it does not go inactive with the popup.
    /// </summary>
    private static void BuildMessagePopup(Transform root, SceneObject menuObject)
    {
        var popup = FrontEndStyle.Panel(root, "ResponsePop", new Vector2(760, 90), new Vector2(0, 200), AnchorPreset.Bottom);
        popup.BorderWidth = 3f;
        // a notice only: it never takes a click meant for what lies under it (a replay, which shows no service answers, must see the same clicks)
        popup.RaycastTarget = false;
        var result = WidgetFactory.Label(popup.Transform, "Result", "", 30, new Vector2(700, 80));
        result.Color = Color.White;
        result.Effect = TextEffect.Shadow;
        var spinner = WidgetFactory.Image(popup.Transform, "img", Color.White, new Vector2(40, 40), new Vector2(26, 0), AnchorPreset.Left, FrontEndPictures.Spinner);
        spinner.RaycastTarget = false;
        // The same object goes into both data.img and data.loading, so switching either one on or
        // off switches the one wheel.
        var loading = spinner.SceneObject;
        var data = menuObject.AddBehaviour<formshowdata>();
        data.ResponsePop = popup.SceneObject;
        data.Result = result;
        data.img = spinner.SceneObject;
        data.loading = loading;
        // The wheel is switched off on its own as well as with the popup, so activating the popup
        // alone shows the text without it.
        loading.SetActive(false);
        popup.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Adds the menu's own wiring to the general NamePopup: formshowdata gets the field to read,
    /// and FrontEndKeys gets the field and SAVE. With both, Enter goes to the field while it is
    /// focused and presses SAVE when it is not.
    /// </summary>
    private static SceneObject BuildNamePopup(Transform root, SceneObject menuObject, FrontEndKeys keys)
    {
        var popup = NamePopup(root);
        menuObject.GetRequired<formshowdata>().m_name = popup.Field;
        keys.nameField = popup.Field;
        keys.nameSave = popup.Save;
        return popup.Shade;
    }

    /// <summary>The driver's name entry, hidden: its shade, the field, SAVE and CANCEL (or <paramref name="cancelText"/>).</summary>
    public sealed record NameEntry(SceneObject Shade, RegisterPlayerName Register, InputField Field, Button Save, Button Cancel);

    /// <summary>
    /// Depends only on a parent and a caption for the second button, so it can be built without
    /// FrontEndKeys or a menu object; the caller wires the returned NameEntry to whatever it needs.
    /// </summary>
    public static NameEntry NamePopup(Transform root, string cancelText = "CANCEL")
    {
        var shade = FrontEndStyle.Shade(root, "NamePopup");
        var plate = FrontEndStyle.Panel(shade.Transform, "Plate", new Vector2(640, 300));
        // With the pivot on the top edge, the offset of -18 leaves 18 units between the plate's
        // top and the heading. The bottom buttons use a bottom pivot in the same way.
        FrontEndStyle.Title(plate.Transform, "Heading", "YOUR DRIVER NAME", 38, new Vector2(600, 56), new Vector2(0, -18), AnchorPreset.Top).Pivot = new Vector2(0.5f, 1);
        // PlayerName.MaxLength sets the field's limit and is also quoted in the hint below, so the
        // two agree when it changes.
        var field = WidgetFactory.InputField(plate.Transform, "InputField_Name", "type your name", new Vector2(520, 60), new Vector2(0, 14), AnchorPreset.Center, PlayerName.MaxLength);
        field.FontSize = 30;
        var hint = WidgetFactory.Label(plate.Transform, "Hint", $"up to {PlayerName.MaxLength} letters - shown on the leaderboard", 18, new Vector2(560, 26), new Vector2(0, -34));
        hint.Color = new Color(0.8f, 0.85f, 0.95f);
        var register = shade.SceneObject.AddBehaviour<RegisterPlayerName>();
        register.m_PlayerNameText = field;
        // Each button is 200 wide with its middle 115 from the plate's centre line, so its inner
        // edge is 15 from that line and the gap between SAVE and CANCEL is 30.
        var save = FrontEndStyle.Button(plate.Transform, "Button_Save", "SAVE", FrontEndStyle.Play, new Vector2(200, 56), new Vector2(-115, 24), AnchorPreset.Bottom);
        save.Pivot = new Vector2(0.5f, 0);
        save.OnClick.Add(register, nameof(RegisterPlayerName.SaveName));
        var cancel = FrontEndStyle.Button(plate.Transform, "Button_Cancel", cancelText, FrontEndStyle.Quiet, new Vector2(200, 56), new Vector2(115, 24), AnchorPreset.Bottom);
        cancel.Pivot = new Vector2(0.5f, 0);
        // Only hides the popup: SaveName is not called, and the typed text is not reset here.
        cancel.OnClick.Add(() => shade.SceneObject.SetActive(false));
        // Enter in the field takes the same path as the SAVE button, so both ways of confirming go
        // through SaveName.
        field.OnSubmit.Add(_ => register.SaveName());
        shade.SceneObject.SetActive(false);
        return new NameEntry(shade.SceneObject, register, field, save, cancel);
    }

    /// <summary>
    /// Asks before leaving: QUIT ends the program, KEEP PLAYING hides the shade, as Escape does
    /// through FrontEndKeys.Back.
    /// </summary>
    private static SceneObject BuildQuitDialog(Transform root, FrontEndKeys keys)
    {
        var shade = FrontEndStyle.Shade(root, "QuitDialog");
        var plate = FrontEndStyle.Panel(shade.Transform, "Plate", new Vector2(560, 240));
        FrontEndStyle.Title(plate.Transform, "Question", "Leave Trackvale?", 42, new Vector2(520, 70), new Vector2(0, -30), AnchorPreset.Top).Pivot = new Vector2(0.5f, 1);
        var quit = FrontEndStyle.Button(plate.Transform, "Button_Quit", "QUIT", FrontEndStyle.Danger, new Vector2(200, 60), new Vector2(-115, 30), AnchorPreset.Bottom);
        quit.Pivot = new Vector2(0.5f, 0);
        quit.OnClick.Add(App.Quit);
        var stay = FrontEndStyle.Button(plate.Transform, "Button_Stay", "KEEP PLAYING", FrontEndStyle.Blue, new Vector2(200, 60), new Vector2(115, 30), AnchorPreset.Bottom, 22);
        stay.Pivot = new Vector2(0.5f, 0);
        stay.OnClick.Add(() => shade.SceneObject.SetActive(false));
        // Makes QUIT the button that Enter presses while this dialog is open; FrontEndKeys checks
        // for it ahead of the other dialogs.
        keys.quitButton = quit;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    /// <summary>
    /// Builds the score table from three cooperating behaviours: leaderboard on the shade,
    /// MyGrid_Controller on the grid that holds the rows, and LeaderboardScroll on the clipped view
    /// around it. OpenLeaderboard activates the shade first and then calls ShowLeaderboard on the
    /// board stored in keys.
    /// </summary>
    private static SceneObject BuildLeaderboard(Transform root, FrontEndKeys keys)
    {
        var shade = FrontEndStyle.Shade(root, "LeaderboardPanel");
        var plate = FrontEndStyle.Panel(shade.Transform, "Plate", new Vector2(820, 620));
        var board = shade.SceneObject.AddBehaviour<leaderboard>();
        var header = FrontEndStyle.Title(plate.Transform, "HederText", "", 38, new Vector2(780, 56), new Vector2(0, -14), AnchorPreset.Top);
        header.Pivot = new Vector2(0.5f, 1);
        board.HederText = header;

        // As wide as the view below (740), so caption positions can be matched to those in Row:
        // RANK and "no" both start at 20, TRACK and "name" at 140. Move a caption and its row
        // label together.
        var columns = WidgetFactory.Add<Panel>(plate.Transform, "Columns", AnchorPreset.Top, new Vector2(740, 28), new Vector2(0, -76));
        columns.Pivot = new Vector2(0.5f, 1);
        Caption(columns.Transform, "RANK", 20, TextAlign.Left, 110);
        // The one caption handed to the board, which can therefore change its text; RANK and SCORE
        // stay as written here.
        board.nameCaption = Caption(columns.Transform, "TRACK", 140, TextAlign.Left, 380);
        Caption(columns.Transform, "SCORE", 540, TextAlign.Right, 190);

        // The height is not computed from VisibleRows: 420 shows six rows only with cells 70 tall
        // (6 x 70), so a change to either number needs the other checked.
        var view = WidgetFactory.Add<Image>(plate.Transform, "ScrollPnl", AnchorPreset.Top, new Vector2(740, 420), new Vector2(0, -108));
        view.Pivot = new Vector2(0.5f, 1);
        view.Color = new Color(1f, 1f, 1f, 0.04f);
        // The grid grows taller than the view and is shifted by LeaderboardScroll; without
        // clipping, the rows beyond the 420 units would show over the captions and buttons.
        view.ClipChildren = true;
        // Width 0 with a stretching anchor means as wide as the view. The height is just a start
        // value: LeaderboardScroll sets it to the rows' total height, or the view's if that is
        // larger.
        var grid = WidgetFactory.Add<Panel>(view.Transform, "Grid_Pnl", AnchorPreset.StretchTop, new Vector2(0, 420));
        grid.Pivot = new Vector2(0.5f, 1);
        grid.SceneObject.AddComponent(new GridLayout { Columns = 1 });
        grid.SceneObject.AddBehaviour<MyGrid_Controller>().ScrollPnl = view;
        // Has to sit on the view, since it measures the visible height from the widget on its own
        // object.
        var scroll = view.SceneObject.AddBehaviour<LeaderboardScroll>();
        scroll.content = grid;
        scroll.visibleRows = VisibleRows;
        board.Grid_Pnl = grid.Transform;
        board.Player_Info = Row;

        // A child of the view and not of the grid, so it is not laid out as a row and does not
        // move with the scrolling. LeaderboardScroll shows it only while the row count is 0.
        var empty = WidgetFactory.Label(view.Transform, "NoScores", "No scores yet - finish a race to get on the board!", 24, new Vector2(700, 40));
        empty.Color = new Color(0.85f, 0.88f, 0.95f);
        scroll.emptyNote = empty.SceneObject;

        var note = WidgetFactory.Label(plate.Transform, "Result_Pnl", "the best ten runs on this computer", 18, new Vector2(500, 24), new Vector2(0, 84), AnchorPreset.Bottom);
        note.Color = new Color(0.8f, 0.85f, 0.95f);
        board.Result_Pnl = note.SceneObject;

        var close = FrontEndStyle.Button(plate.Transform, "Button_Close", "CLOSE", FrontEndStyle.Quiet, new Vector2(200, 52), new Vector2(0, 20), AnchorPreset.Bottom);
        close.Pivot = new Vector2(0.5f, 0);
        close.OnClick.Add(() => shade.SceneObject.SetActive(false));
        keys.leaderboardClose = close;
        // with a score service: the world board in the same rows (W switches too)
        var world = FrontEndStyle.Button(plate.Transform, "Button_World", leaderboard.WorldButtonText, FrontEndStyle.Blue, new Vector2(230, 52), new Vector2(-24, 20), AnchorPreset.BottomRight, 22);
        world.Pivot = new Vector2(1, 0);
        world.OnClick.Add(board, nameof(leaderboard.ToggleWorld));
        // Stays hidden until something activates it through board.worldButton, so by default the
        // plate offers CLOSE alone.
        world.SceneObject.SetActive(false);
        board.worldButton = world;
        keys.leaderboard = board;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    /// <summary>
    /// The left pivot makes x the caption's left edge for right-aligned text too: SCORE at 540 with
    /// width 190 ends at 730. The text doubles as the object's name.
    /// </summary>
    private static Label Caption(Transform parent, string text, float x, TextAlign align, float width)
    {
        var l = WidgetFactory.Label(parent, text, text, 18, new Vector2(width, 28), new Vector2(x, 0), AnchorPreset.Left, align);
        l.Pivot = new Vector2(0, 0.5f);
        l.Color = FrontEndStyle.Gold;
        return l;
    }

    /// <summary>One row of the leaderboard: rank "no", "name" and "score", and at index 3 the marker of the top row.</summary>
    public static readonly Template Row = new("Player_Info", () =>
    {
        var o = new SceneObject("Player_Info");
        var row = o.AddBehaviour<Image>();
        row.Color = new Color(0.1f, 0.13f, 0.2f, 0.85f);
        row.BorderWidth = 1f;
        row.BorderColor = new Color(1f, 1f, 1f, 0.12f);
        row.RaycastTarget = false;
        var no = WidgetFactory.Label(o.Transform, "no", "", 28, new Vector2(90, 50), new Vector2(20, 0), AnchorPreset.Left, TextAlign.Left);
        no.Pivot = new Vector2(0, 0.5f);
        var name = WidgetFactory.Label(o.Transform, "name", "", 28, new Vector2(380, 50), new Vector2(140, 0), AnchorPreset.Left, TextAlign.Left);
        name.Pivot = new Vector2(0, 0.5f);
        var score = WidgetFactory.Label(o.Transform, "score", "", 30, new Vector2(190, 50), new Vector2(-20, 0), AnchorPreset.Right, TextAlign.Right);
        score.Pivot = new Vector2(1, 0.5f);
        score.Color = FrontEndStyle.Gold;
        // Added fourth, after "no", "name" and "score", which gives it child index 3; a child
        // inserted earlier would shift it. It spans 16 to 100 from the row's left, over the rank
        // that starts at 20, so it takes the number's place when shown.
        var marker = WidgetFactory.Image(o.Transform, "Best", FrontEndStyle.Gold, new Vector2(84, 34), new Vector2(16, 0), AnchorPreset.Left);
        marker.Pivot = new Vector2(0, 0.5f);
        marker.RaycastTarget = false;
        var badge = WidgetFactory.Label(marker.Transform, "Badge", "BEST", 20, new Vector2(84, 34));
        badge.Color = new Color(0.2f, 0.1f, 0f);
        // Rows start unmarked; the marker has to be activated for the top row.
        marker.SceneObject.SetActive(false);
        return o;
    });
}
