/*
 * Checks the tables that describe the menus from both sides. Bad rows are put in a table of their
 * own and checked against a built scene, where the check must throw a MenuContentException naming
 * the table and the wrong part. The real tables are walked row by row and compared with the
 * objects, captions and handlers in the scene. Plain rows name an operation of MenuScriptCS,
 * toolkit rows name a handler class.
 */
using Trackvale.Engine;
using Trackvale.Game;
using static Trackvale.Game.Tests.Menus.MenuFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>A menu is one table: the built menus match their tables, and a row that names a missing object or handler fails by name.</summary>
public class MenuTableTests
{
    /// <summary>
    /// Each row breaks one thing and leaves the rest right: an object, an operation, a step within
    /// a path, or the menu itself. "PlayPresed" sits on a button that exists, so only the operation
    /// can be at fault.
    /// </summary>
    public static TheoryData<string, MenuRow, string> BadPlainRows => new()
    {
        // menu path, the bad row, what the failure must name
        { "MainMenu", new MenuRow("Buttons/Button_Garage", "GARAGE", nameof(MenuScriptCS.PlayPressed)), "Buttons/Button_Garage" },
        { "MainMenu", new MenuRow("Buttons/Button_TapToPlay", "PLAY", "PlayPresed"), "PlayPresed" },
        { "Settings", new MenuRow("Music/Button_LOUD/RadioButton_Background", "LOUD", nameof(MenuScriptCS.MusicOn)), "Music/Button_LOUD" },
        { "Atlantis", new MenuRow("Buttons/Button_Back", "BACK", nameof(MenuScriptCS.BackToMainMenu)), "Atlantis" },
    };

    [Theory]
    [MemberData(nameof(BadPlainRows))]
    public void A_plain_menu_row_whose_object_or_operation_is_missing_fails_the_check_by_name(string menuPath, MenuRow row, string named)
    {
        using var host = PlainRace();
        var group = SceneObject.Find("MenuGroup")!.Transform;
        var table = new MenuTable("test menu", menuPath, row);
        var e = Assert.Throws<MenuContentException>(() => table.Check(group, h => MenuTable.HasOperation(typeof(MenuScriptCS), h), "menu operation"));
        Assert.Contains("test menu", e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// "SetingsButtonHandler" is a plain string because nameof accepts only names that exist.
    /// </summary>
    public static TheoryData<string, MenuRow, string> BadToolkitRows => new()
    {
        { ToolkitMenuTables.Anchor + "MainMenu", new MenuRow("Button_Garage", "GARAGE", nameof(SettingsButtonHandler)), "Button_Garage" },
        { ToolkitMenuTables.Anchor + "MainMenu", new MenuRow("Button_Settings", "SETTINGS", "SetingsButtonHandler"), "SetingsButtonHandler" },
        // a behaviour that is not a button or toggle handler
        { ToolkitMenuTables.Anchor + "PauseMenu", new MenuRow("Button_Home", "HOME", nameof(InGameScriptCS)), nameof(InGameScriptCS) },
        { ToolkitMenuTables.Anchor + "Shop/ShopGarage", new MenuRow("Button_Home", "BACK", nameof(HomeButtonHandler)), "ShopGarage" },
    };

    [Theory]
    [MemberData(nameof(BadToolkitRows))]
    public void A_toolkit_menu_row_whose_object_or_handler_is_missing_fails_the_check_by_name(string menuPath, MenuRow row, string named)
    {
        using var host = ToolkitFixtures.ToolkitRace();
        var root = SceneObject.Find("UI Root (2D)")!.Transform;
        var e = Assert.Throws<MenuContentException>(() => ToolkitMenuTables.Check(root, new MenuTable("test menu", menuPath, row)));
        Assert.Contains("test menu", e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Every_toolkit_button_carries_the_handler_its_row_names_bound_to_its_tap_with_its_caption()
    {
        using var host = ToolkitFixtures.ToolkitRace();
        var root = SceneObject.Find("UI Root (2D)")!.Transform;
        // The HUD table is appended so that its buttons are held to the same rule as those of the
        // menus.
        foreach (var table in ToolkitMenuTables.All.Append(ToolkitMenuTables.Hud))
            foreach (var row in table.Rows)
            {
                var o = root.Find(table.Path + "/" + row.Path)!.SceneObject;
                // Compared by exact type, so a subclass of the named handler would not count.
                Assert.Contains(o.Components, c => c.GetType() == ToolkitMenuTables.HandlerType(row.Handler));
                // A row is either a button, which has a caption to compare, or a checkbox, where
                // just the binding is checked.
                if (o.GetBehaviour<Engine.UI.Button>() is { } b)
                {
                    // One listener exactly: none would leave the tap dead, and two would act twice
                    // on one press.
                    Assert.Equal(1, b.OnClick.Count);
                    Assert.Equal(row.Caption, b.Transform.Find("Label")!.SceneObject.GetRequired<Engine.UI.Label>().Text);
                }
                else Assert.Equal(1, o.GetRequired<Engine.UI.CheckBox>().OnCheckedChanged.Count);
            }
    }

    [Fact]
    public void Every_plain_menu_button_is_the_object_its_row_names_with_its_caption()
    {
        using var host = PlainRace();
        var menu = host.Menu();
        // The id is the index into the tables, the menu transforms and the button lists, so the
        // three must keep one order.
        for (var id = 0; id < PlainMenuTables.All.Length; id++)
        {
            var rows = PlainMenuTables.All[id].Rows;
            var buttons = menu.ButtonsOf(id);
            Assert.Equal(rows.Length, buttons.Length);
            for (var i = 0; i < rows.Length; i++)
            {
                Assert.Same(menu.tMenuTransforms[id].Find(rows[i].Path), buttons[i]);
                var caption = buttons[i].Find("Text")!.SceneObject.GetRequired<TextMesh>().Text;
                Assert.Equal(rows[i].Caption, caption);
            }
        }
    }

    /// <summary>
    /// A null name means no button may answer: the settings menu has none for Enter, and the main
    /// menu has none for P.
    /// </summary>
    public static TheoryData<MenuScriptCS.MenuIDs, Key, string?> KeyRows => new()
    {
        { MenuScriptCS.MenuIDs.MainMenu, Key.Enter, "Button_TapToPlay" },
        { MenuScriptCS.MenuIDs.PauseMenu, Key.Enter, "Button_Resume" },
        { MenuScriptCS.MenuIDs.GameOverMenu, Key.Enter, "Button_Play" },
        { MenuScriptCS.MenuIDs.SettingsMenu, Key.Enter, null },
        { MenuScriptCS.MenuIDs.MainMenu, Key.P, null },
    };

    [Theory]
    [MemberData(nameof(KeyRows))]
    public void A_key_reaches_the_button_of_the_row_that_has_it(MenuScriptCS.MenuIDs id, Key key, string? button)
    {
        using var host = PlainRace();
        var menu = host.Menu();
        // The main menu, id 0, is up after the fixture and is closed first so that only the menu
        // under test is open.
        menu.CloseMenu(0);
        menu.ShowMenu((int)id);
        Assert.Equal(button, menu.ButtonForKey(key)?.SceneObject.Name);
    }
}
