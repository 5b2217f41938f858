/*
 * Builds the menu scene entirely in code: Build makes the backdrop and one canvas, puts the
 * controlling behaviours on the canvas object, then lets a helper construct each part. The helpers
 * keep no state; they join the parts by storing the widgets they make in public fields of menu,
 * FrontEndKeys, checkstatus and CarChoice, which act on them once the scene runs. Panels that are
 * not wanted at the start are built in full and then switched off. The order in Build matters,
 * because some helpers need objects that earlier ones return and because widgets made later lie
 * over earlier ones.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The main menu: the player's car cruising down the country road behind the menu; play, leaderboard, name, car
/// scan and exit on the left, the four cars along the bottom, the best score and the driver's name at the top; the
/// track choice with a picture of each track, the loading picture, the message popup, the name entry, the
/// leaderboard and the quit question.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";
    public const string CanvasName = "MenuCanvas";

    /// <summary>
    /// Creates menu and FrontEndKeys before any widget, since the helpers fill in their fields as
    /// they go. The main panel comes before the top bar, which passes it on to checkstatus. The
    /// loading picture follows both panels so that it covers them, and the dialogs come last so
    /// that they lie on top.
    /// </summary>
    public static void Build()
    {
        // The backdrop's result is nullable; asking for the car is what justifies the "!", and
        // CarChoice later receives this same object.
        var car = FrontEndBackdrop.Build(withCar: true)!;
        BuildMusic();
        var canvas = Canvas.Create(CanvasName);
        var root = canvas.Transform;
        var o = canvas.SceneObject;
        o.AddBehaviour<GameData>();
        var main = o.AddBehaviour<menu>();
        // A mask has one bit per layer, so the layer number is shifted into place: layer 3 would
        // give 8, not 3.
        main.m_PlayerCarLayer = 1 << FrontEndBackdrop.CarLayer;
        // Both arrays follow the order of FrontEndLevels.List, though each entry is looked up by
        // the level's own Index. Position and Index therefore agree only while the list runs in
        // Index order from 0; keep that in mind when adding or moving a track.
        main.m_LoadSceneSprite = [.. FrontEndLevels.List.Select(l => FrontEndLevels.Picture(l.Index))];
        main.m_LoadSceneBackground = [.. FrontEndLevels.List.Select(l => FrontEndLevels.Background(l.Index))];

        var keys = o.AddBehaviour<FrontEndKeys>();
        var mainPanel = BuildMainPanel(root, main, keys, car);
        var selection = BuildSelectionPanel(root, canvas, main, keys);
        BuildTopBar(root, o, mainPanel, keys);
        BuildTouchEffects(root, main);
        BuildLoading(root, main, keys);
        MenuDialogs.Build(root, o, keys);
        keys.mainPanel = mainPanel;
        keys.selectionPanel = selection;
    }

    /// <summary>
    /// Internal because the car scan scene calls it too, so a change to the tune or volume here is
    /// heard in both scenes.
    /// </summary>
    internal static void BuildMusic()
    {
        var music = new SceneObject("Music").AddBehaviour<AudioSource>();
        music.Clip = SoundBank.Music(Tunes.Menu);
        music.Loop = true;
        music.Volume = 0.6f;
        music.PlayOnAwake = true;
    }

    private static SceneObject BuildTopBar(Transform root, SceneObject o, SceneObject mainPanel, FrontEndKeys keys)
    {
        var title = FrontEndStyle.Title(root, "GameTitle", "TRACKVALE", 58, new Vector2(440, 80), new Vector2(36, -14), AnchorPreset.TopLeft);
        title.Pivot = new Vector2(0, 1);
        title.Alignment = TextAlign.Left;
        // With anchor and pivot both at the top right, offsets run from corner to corner. The
        // plate covers 20 to 116 units below the screen's top, the driver's name 122 to 152 and
        // the world status 154 to 180, so a taller plate means moving both labels down.
        var plate = FrontEndStyle.Panel(root, "BestPlate", new Vector2(300, 96), new Vector2(-24, -20), AnchorPreset.TopRight);
        plate.Pivot = new Vector2(1, 1);
        plate.RaycastTarget = false;
        var caption = WidgetFactory.Label(plate.Transform, "BestCaption", "BEST SCORE", 20, new Vector2(280, 28), new Vector2(0, -6), AnchorPreset.Top);
        caption.Pivot = new Vector2(0.5f, 1);
        caption.Color = new Color(0.85f, 0.9f, 1f);
        var best = FrontEndStyle.Title(plate.Transform, "HighscoreText", "000000", 44, new Vector2(280, 56), new Vector2(0, 6), AnchorPreset.Bottom);
        best.Pivot = new Vector2(0.5f, 0);
        // Sits on the canvas object rather than on the plate, so it does not depend on the plate
        // being active.
        var status = o.AddBehaviour<checkstatus>();
        status.highscoreText = best;
        status.main = mainPanel;
        // this device's standing at the score service, when there is one (empty otherwise)
        var world = WidgetFactory.Label(root, "WorldStatus", "", 18, new Vector2(520, 26), new Vector2(-24, -154), AnchorPreset.TopRight, TextAlign.Right);
        world.Pivot = new Vector2(1, 1);
        world.Color = new Color(0.85f, 0.9f, 1f);
        world.Effect = TextEffect.Shadow;
        status.Result = world;
        var driver = WidgetFactory.Label(root, "DriverName", "", 22, new Vector2(420, 30), new Vector2(-24, -122), AnchorPreset.TopRight, TextAlign.Right);
        driver.Pivot = new Vector2(1, 1);
        driver.Effect = TextEffect.Shadow;
        keys.driverLabel = driver;
        return plate.SceneObject;
    }

    private static SceneObject BuildMainPanel(Transform root, menu main, FrontEndKeys keys, SceneObject car)
    {
        var panel = WidgetFactory.Panel(root, "MainPanel");
        var t = panel.Transform;
        // The buttons below share this column's coordinates. From LEADERBOARD down they step by 70
        // units at a height of 60, which leaves gaps of 10; another button needs a new step and
        // perhaps a taller column.
        var column = WidgetFactory.Add<Panel>(t, "Buttons", AnchorPreset.Left, new Vector2(320, 440), new Vector2(40, 10));
        column.Pivot = new Vector2(0, 0.5f);
        var play = FrontEndStyle.Button(column.Transform, "Button_Play", "PLAY", FrontEndStyle.Play, new Vector2(320, 90), new Vector2(0, 170), fontSize: 44);
        play.OnClick.Add(main, nameof(menu._paly));
        keys.playButton = play;
        // LEADERBOARD and DRIVER NAME get no click handler here, only a reference in keys. PLAY,
        // SCAN A CAR and EXIT are tied to menu's methods by name, where nameof makes a renamed
        // method a compile error instead of a dead button.
        var board = FrontEndStyle.Button(column.Transform, "Button_Leaderboard", "LEADERBOARD", FrontEndStyle.Blue, new Vector2(320, 60), new Vector2(0, 80));
        keys.leaderboardButton = board;
        var name = FrontEndStyle.Button(column.Transform, "Button_Name", "DRIVER NAME", FrontEndStyle.Blue, new Vector2(320, 60), new Vector2(0, 10));
        keys.nameButton = name;
        var scan = FrontEndStyle.Button(column.Transform, "Button_Scan", "SCAN A CAR", FrontEndStyle.Blue, new Vector2(320, 60), new Vector2(0, -60));
        scan.OnClick.Add(main, nameof(menu._scan));
        var exit = FrontEndStyle.Button(column.Transform, "Button_Exit", "EXIT", FrontEndStyle.Quiet, new Vector2(320, 60), new Vector2(0, -130));
        exit.OnClick.Add(main, nameof(menu.exit));

        // a group (not a plain plate) so that it can fade whole beside a dialog that covers part of it
        var garage = FrontEndStyle.Group(t, "Garage", new Vector2(800, 168), new Vector2(-24, 20), AnchorPreset.BottomRight);
        garage.Pivot = new Vector2(1, 0);
        // The faded alpha is what a dialog's plate lets through: with a plate alpha of 0.8 the
        // garage would drop to 0.2, so its uncovered part matches the part seen through the plate.
        var dimming = garage.SceneObject.AddBehaviour<DimBesideDialog>();
        dimming.keys = keys;
        dimming.coveredAlpha = 1f - FrontEndStyle.Plate.A;
        var heading = WidgetFactory.Label(garage.Transform, "Heading", "YOUR GARAGE", 20, new Vector2(300, 26), new Vector2(16, -6), AnchorPreset.TopLeft, TextAlign.Left);
        heading.Pivot = new Vector2(0, 1);
        heading.Color = FrontEndStyle.Gold;
        var choice = garage.SceneObject.AddBehaviour<CarChoice>();
        choice.car = car;
        // The count of four is shared: Garage.Cars and FrontEndPictures must cover indices 0 to 3,
        // and choice.buttons must already have four slots because the loop assigns by index. Only
        // main.cars is allocated here.
        main.cars = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // Left edges fall at 16, 210, 404 and 598, a 180-wide button plus a gap of 14 each
            // time. The last ends at 778 of the group's 800 units, so a fifth car would not fit
            // without resizing.
            var b = FrontEndStyle.Button(garage.Transform, "Car" + (i + 1), "", FrontEndStyle.Quiet, new Vector2(180, 122), new Vector2(16 + i * 194, 12), AnchorPreset.BottomLeft);
            b.Pivot = Vector2.Zero;
            // Each car starts out locked, with the tinted picture and the badge to match, and can
            // be clicked only after other code makes its button interactable.
            b.Interactable = false;
            var picture = WidgetFactory.Image(b.Transform, "Image", FrontEndStyle.Locked, new Vector2(160, 80), new Vector2(0, 12), AnchorPreset.Center, FrontEndPictures.Car(i));
            picture.RaycastTarget = false;
            var label = WidgetFactory.Label(b.Transform, "Name", Garage.Cars[i].Name, 20, new Vector2(170, 26), new Vector2(0, 4), AnchorPreset.Bottom);
            label.Pivot = new Vector2(0.5f, 0);
            var lockBadge = WidgetFactory.Label(b.Transform, "Lock", "LOCKED", 24, new Vector2(170, 40), new Vector2(0, 14));
            lockBadge.Color = new Color(1f, 0.45f, 0.35f);
            lockBadge.Effect = TextEffect.Outline;
            var look = b.SceneObject.AddBehaviour<CarLockLook>();
            look.badge = lockBadge.SceneObject;
            // A for loop has one variable for all its rounds. Without this copy each handler would
            // read i after the loop and choose car 4, which is past the last index.
            var index = i;
            b.OnClick.Add(() => choice.Choose(index));
            choice.buttons[i] = b;
            main.cars[i] = b.SceneObject;
        }
        main.menu_panel = panel.SceneObject;
        return panel.SceneObject;
    }

    private static SceneObject BuildSelectionPanel(Transform root, Canvas canvas, menu main, FrontEndKeys keys)
    {
        var shade = FrontEndStyle.Shade(root, "SelectionPanel", 0.35f);
        var plate = FrontEndStyle.Panel(shade.Transform, "Tracks", new Vector2(1220, 470));
        FrontEndStyle.Title(plate.Transform, "Heading", "CHOOSE A TRACK", 44, new Vector2(700, 60), new Vector2(0, -14), AnchorPreset.Top).Pivot = new Vector2(0.5f, 1);
        // Made with no size of its own and hung below the heading, which reaches 74 units down (14
        // + 60); HeadingRoom has to stay at least that large.
        var grid = WidgetFactory.Add<Panel>(plate.Transform, "Levels", AnchorPreset.Top, Vector2.Zero, new Vector2(0, -LevelGrid.HeadingRoom));
        grid.Pivot = new Vector2(0.5f, 1);
        var layout = grid.SceneObject.AddBehaviour<GridLayout>();
        layout.CellSize = LevelGrid.Cell;
        layout.Spacing = new Vector2(LevelGrid.Gap, LevelGrid.Gap);
        // Placed on the shade, so it is switched on and off with the whole selection panel.
        var fitter = shade.SceneObject.AddBehaviour<LevelGrid>();
        (fitter.canvas, fitter.plate, fitter.grid, fitter.layout) = (canvas, plate, grid, layout);
        main.m_LevelScenes = FrontEndLevels.SceneNames;
        foreach (var level in FrontEndLevels.List)
        {
            // Object names count from 1, so Index 0 becomes "Level1", while the click handler
            // passes the Index itself. The zero offset is only a start, as GridLayout places the
            // cells.
            var b = FrontEndStyle.Button(grid.Transform, "Level" + (level.Index + 1), "", FrontEndStyle.Quiet, LevelGrid.Cell, Vector2.Zero, AnchorPreset.TopLeft);
            var picture = WidgetFactory.Image(b.Transform, "Picture", Color.White, new Vector2(210, 118), new Vector2(0, -8), AnchorPreset.Top, FrontEndLevels.Picture(level.Index));
            picture.Pivot = new Vector2(0.5f, 1);
            picture.RaycastTarget = false;
            var name = WidgetFactory.Label(b.Transform, "Name", level.Name, 24, new Vector2(220, 60), new Vector2(0, 60), AnchorPreset.Bottom);
            name.Pivot = new Vector2(0.5f, 0);
            var note = WidgetFactory.Label(b.Transform, "State", "RACE NOW", 18, new Vector2(220, 30), new Vector2(0, 18), AnchorPreset.Bottom);
            note.Pivot = new Vector2(0.5f, 0);
            note.Color = new Color(0.5f, 1f, 0.55f);
            var index = level.Index;
            // Added ahead of ChooseLevel so that the loading panel is asked for before the level
            // is chosen. The lambda reads keys at click time, so it does not matter that
            // BuildLoading sets the panel only later.
            b.OnClick.Add(() => keys.ShowLoading());
            b.OnClick.Add(() => main.ChooseLevel(index));
            keys.levelButtons.Add(b);
        }
        var back = FrontEndStyle.Button(plate.Transform, "Button_Back", "BACK", FrontEndStyle.Quiet, new Vector2(200, 52), new Vector2(0, 18), AnchorPreset.Bottom);
        back.Pivot = new Vector2(0.5f, 0);
        back.OnClick.Add(keys, nameof(FrontEndKeys.BackToMain));
        main.selection_panel = shade.SceneObject;
        // Switched off only after its children are built and wired. Both menu and FrontEndKeys end
        // up holding this same object.
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    private static void BuildTouchEffects(Transform root, menu main)
    {
        var one = FrontEndStyle.Title(root, "part1", "VROOM!", 64, new Vector2(500, 90), new Vector2(180, 90));
        var two = WidgetFactory.Label(root, "part2", "two hands on the car - it's all yours", 26, new Vector2(600, 40), new Vector2(180, 30));
        two.Effect = TextEffect.Outline;
        // menu receives the scene objects, not the labels, so it can show and hide these lines;
        // both start hidden.
        main.part1 = one.SceneObject;
        main.part2 = two.SceneObject;
        one.SceneObject.SetActive(false);
        two.SceneObject.SetActive(false);
    }

    private static void BuildLoading(Transform root, menu main, FrontEndKeys keys)
    {
        // Level 0's pictures only fill the widgets at first; menu holds both images and the arrays
        // for every level. The picture and text are children of the background, so activating that
        // one object shows or hides everything.
        var background = WidgetFactory.Image(root, "LoadingBackground", Color.White, Vector2.Zero, default, AnchorPreset.Center, FrontEndLevels.Background(0));
        background.Fill();
        var picture = WidgetFactory.Image(background.Transform, "LoadingPicture", Color.White, new Vector2(768, 432), new Vector2(0, 40), AnchorPreset.Center, FrontEndLevels.Picture(0));
        picture.BorderWidth = 3f;
        picture.BorderColor = FrontEndStyle.Gold;
        var text = FrontEndStyle.Title(background.Transform, "LoadingText", "", 40, new Vector2(900, 60), new Vector2(0, 60), AnchorPreset.Bottom);
        main.img = picture;
        main.img1 = background;
        main.m_LoadingMessage = text;
        keys.loadingPanel = background.SceneObject;
        background.SceneObject.SetActive(false);
    }
}
