/*
 * Drives the settings page and the five shop pages of a running headless race through clicks, then
 * reads back both the widgets and the game state behind them. Tests that start on the settings
 * page get their host from Settings; the others start from ToolkitRace and open the page
 * themselves. Checked and Header turn a page into plain values to compare, while the sound
 * manager, the car and the preferences show whether a click reached the game. The host has to
 * exist before Sounds is called, because that looks the manager up in the loaded scene.
 */
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Testing;
using static Trackvale.Game.NGUIMenuScript;
using static Trackvale.Game.Tests.Menus.ToolkitFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>The toolkit settings' checkboxes (music, sound, steering) and the shop pages' coin headers.</summary>
public class ToolkitSettingsTests
{
    /// <summary>
    /// Opens the settings by way of the main menu's button and steps one frame before handing the
    /// host over. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Settings(Action<HeadlessHost>? before = null)
    {
        var host = ToolkitRace(before);
        host.Click(NGUIMenus.MainMenu, "Button_Settings");
        host.StepFrame();
        return host;
    }

    private static CheckBox Box(HeadlessHost host, string path) => host.On<CheckBox>(NGUIMenus.SettingsMenu, path);

    private static SoundManagerCS Sounds() => SceneObject.Find("SoundManager")!.GetRequired<SoundManagerCS>();

    /// <summary>
    /// The order here is the order of the array Checked returns, and the expected arrays in the
    /// tests are written against it: swipe, tilt, music on, music off, sound on, sound off.
    /// </summary>
    private static readonly string[] Boxes = ["Controls/Swipe", "Controls/Tilt", "Music/On", "Music/Off", "Sound/On", "Sound/Off"];

    private static bool[] Checked(HeadlessHost host) => Boxes.Select(b => Box(host, b).Checked).ToArray();

    /// <summary>
    /// Each row runs on a fresh host, so the rows don't build on one another. The Tilt, Music/On
    /// and Sound/On rows click a box that is already checked and expect the starting state to stay.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int> Clicks => new()
    {
        // the box clicked; then swipe, music, sound, and the stored "ControlsType"
        { "Controls/Swipe", true, true, true, 1 },
        { "Controls/Tilt", false, true, true, 0 },
        { "Music/Off", false, false, true, 0 },
        { "Music/On", false, true, true, 0 },
        { "Sound/Off", false, true, false, 0 },
        { "Sound/On", false, true, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Each_checkbox_switches_its_pair_and_its_flag_and_only_the_steering_choice_is_stored(string box, bool swipe, bool music, bool sound, int stored)
    {
        using var host = Settings();
        // The starting state: tilt chosen, music on, sound on. The expected values in Clicks are
        // differences from this.
        Assert.Equal([false, true, true, false, true, false], Checked(host));
        host.Click(Box(host, box));
        Assert.Equal((swipe, music, sound), (host.Car().swipeControlsEnabled, Sounds().bMusicEnabled, Sounds().bSoundEnabled));
        // The two boxes of a pair must always be opposites. For the Controls/Swipe row this reads
        // true, false, true, false, true, false.
        Assert.Equal([swipe, !swipe, music, !music, sound, !sound], Checked(host));
        // The fallback of -1 sets a missing key apart from a stored 0, so the rows for music and
        // sound also prove that a steering choice of 0 is there.
        Assert.Equal(stored, Prefs.GetInt("ControlsType", -1));
        // A sound manager without music sources has nothing to play; then the flag checked above
        // has to be enough.
        if (Sounds().asMusic.Length > 0) Assert.Equal(music, Sounds().asMusic[0].IsPlaying);
    }

    [Fact]
    public void The_On_box_of_a_pair_that_loses_its_check_does_nothing_and_a_click_on_a_checked_box_changes_nothing()
    {
        using var host = Settings();
        var handler = Box(host, "Music/On").SceneObject.GetRequired<MusicButtonHandler>();
        Assert.Equal(MusicButtonHandler.State.On, handler.state);
        Assert.Equal(MusicButtonHandler.State.Off, Box(host, "Music/Off").SceneObject.GetRequired<MusicButtonHandler>().state);
        // Calls the handler directly with false, as when its partner takes the check. If the On
        // box reacted to losing its check, the flag could change here without Music/Off being
        // clicked.
        handler.OnCheckedChanged(false);
        Assert.True(Sounds().bMusicEnabled);
        // The box is already checked, and a click must not uncheck it, or neither box of the pair
        // would be checked.
        host.Click(Box(host, "Music/On"));
        Assert.True(Sounds().bMusicEnabled);
        Assert.Equal([false, true, true, false, true, false], Checked(host));
    }

    [Fact]
    public void With_music_off_at_start_the_On_box_starts_unchecked_and_the_other_checked()
    {
        using var host = ToolkitRace();
        // The music goes off before the settings page is opened, which is why this test doesn't
        // use Settings: the boxes must take their first state from the flag and not from a click.
        Sounds().toggleMusicEnabled(false);
        host.Click(NGUIMenus.MainMenu, "Button_Settings");
        host.StepFrame();
        Assert.Equal((false, true), (Box(host, "Music/On").Checked, Box(host, "Music/Off").Checked));
    }

    [Fact]
    public void A_steering_box_named_other_than_Swipe_is_the_tilt_choice()
    {
        using var host = Settings();
        var tilt = Box(host, "Controls/Tilt").SceneObject.GetRequired<ControlsButtonHandler>();
        Assert.Equal(ControllerScriptCS.ControlType.Gyro, tilt.controlType);
        Assert.Equal(ControllerScriptCS.ControlType.Swipe, Box(host, "Controls/Swipe").SceneObject.GetRequired<ControlsButtonHandler>().controlType);
    }

    [Fact]
    public void The_race_play_control_leaves_the_music_off_when_the_settings_switched_it_off_and_the_boxes_say_so()
    {
        using var host = Settings();
        host.Click(Box(host, "Music/Off"));
        host.Click(NGUIMenus.SettingsMenu, "Button_Home");
        host.ClickPlay();
        var control = SceneObject.FindFirst<playNpause>()!;
        control.Pause();
        // A frame runs between pausing and playing, and another before the check, so that whatever
        // the resume does to the music has happened by then.
        host.StepFrame();
        control.Play();
        host.StepFrame();
        Assert.False(Sounds().bMusicEnabled);
        if (Sounds().asMusic.Length > 0) Assert.False(Sounds().asMusic[0].IsPlaying);

        // and when something else does switch the music, the boxes follow it
        host.ClickPause();
        host.Click(NGUIMenus.PauseMenu, "Button_Settings");
        // Switches the flag on the sound manager itself, with no box clicked, so the boxes can
        // only be right after the frame if they read the flag again.
        Sounds().toggleMusicEnabled(true);
        host.StepFrame();
        Assert.Equal((true, false), (Box(host, "Music/On").Checked, Box(host, "Music/Off").Checked));
    }

    private static string Header(HeadlessHost host, NGUIMenus page) => host.On<Label>(page, CurrencyLabelName).Text;

    [Theory]
    [InlineData(NGUIMenus.ShopHome)]
    [InlineData(NGUIMenus.ShopCostumes)]
    [InlineData(NGUIMenus.ShopIAPs)]
    [InlineData(NGUIMenus.ShopPowerups)]
    [InlineData(NGUIMenus.ShopUtilities)]
    public void Showing_a_shop_page_writes_the_coins_on_its_header(NGUIMenus page)
    {
        using var host = ToolkitRace();
        host.Run().alterCurrencyCount(1234);
        // The count has changed but the header still reads 0, which shows that the text is written
        // when the page is shown and not when the coins change.
        Assert.Equal("0", Header(host, page));
        host.Menus().ShowMenu(page);
        Assert.Equal("1234", Header(host, page));
    }

    [Fact]
    public void Showing_the_settings_touches_no_coin_header()
    {
        // The counterpart of the test above: 77 coins are there to be written, so a header that
        // still reads 0 was left alone.
        using var host = ToolkitRace();
        host.Run().alterCurrencyCount(77);
        host.Menus().ShowMenu(NGUIMenus.SettingsMenu);
        foreach (var page in new[] { NGUIMenus.ShopHome, NGUIMenus.ShopCostumes, NGUIMenus.ShopIAPs, NGUIMenus.ShopPowerups, NGUIMenus.ShopUtilities })
            Assert.Equal("0", Header(host, page));
    }

    /// <summary>
    /// The power-up costs 200 (500 to 300). The utility is bought with exactly its price of 50 and
    /// refused at 49, one coin short. The coin pack adds 1000 and needs no coins beforehand.
    /// </summary>
    public static TheoryData<NGUIMenus, string, int, int> Purchases => new()
    {
        // the page, its button path, the coins before and after a click
        { NGUIMenus.ShopPowerups, "PowerupItem_0/Button_Buy", 500, 300 },
        { NGUIMenus.ShopUtilities, "UtilityItem_0/Button_Buy", 50, 0 },
        { NGUIMenus.ShopUtilities, "UtilityItem_0/Button_Buy", 49, 49 },
        { NGUIMenus.ShopIAPs, "IAPItem_0/Button_Buy", 0, 1000 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_on_a_shop_page_refreshes_its_header(NGUIMenus page, string button, int before, int after)
    {
        using var host = ToolkitRace();
        host.Run().alterCurrencyCount(before);
        host.Click(NGUIMenus.MainMenu, "Button_Shop");
        // The shop button opened the home page; it is closed so that the page under test can be
        // shown in its place, whichever page the row names.
        host.Menus().CloseMenu(NGUIMenus.ShopHome);
        host.Menus().ShowMenu(page);
        host.StepFrame();
        host.Click(page, button);
        Assert.Equal(after, host.Run().getCurrencyCount());
        // Also holds for the refused purchase, where the header has to stay at 49.
        Assert.Equal(after.ToString(), Header(host, page));
    }

    [Fact]
    public void A_costume_bought_on_its_page_dresses_the_car_and_leads_back_to_the_main_menu()
    {
        using var host = ToolkitRace();
        // Exactly the price of this costume, so the count ends at 0.
        host.Run().alterCurrencyCount(250);
        host.Click(NGUIMenus.MainMenu, "Button_Shop");
        host.Click(NGUIMenus.ShopHome, "Button_Costumes");
        var item = host.On<NGUICostumeItemScript>(NGUIMenus.ShopCostumes, "CostumeItem_1");
        Assert.NotNull(item.characterMaterial);
        host.Click(NGUIMenus.ShopCostumes, "CostumeItem_1/Button_BuyEquip");
        Assert.Equal(0, host.Run().getCurrencyCount());
        Assert.Same(item.characterCostume, item.characterMaterial!.MainTexture);
        // The whole list of shown menus is compared, so a shop page left open behind the main menu
        // would fail here.
        Assert.Equal([NGUIMenus.MainMenu], host.Shown());
        Assert.Equal("EQUIP", host.On<Label>(NGUIMenus.ShopCostumes, "CostumeItem_1/Button_BuyEquip/Label").Text);
    }
}
