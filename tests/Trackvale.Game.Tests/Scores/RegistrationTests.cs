using Trackvale.Engine;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.Scores;

/// <summary>The kept registration reply shown in the menu's popup, the player's name, the best-score label and the endpoints.</summary>
public class RegistrationTests
{
    private const string Decl = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>";

    /// <summary>The kept reply, the popup text it shows (null: nothing shown), and whether the main panel comes up after.</summary>
    public static TheoryData<string, string?, bool> Replies => new()
    {
        { "Connected OK\n" + Decl + "<Detail><Result>1</Result></Detail>", formshowdata.RegisteredText, true },
        { Decl + "<Detail><Result>0</Result></Detail> and then " + Decl + "<Detail><Result>1</Result></Detail>", formshowdata.RegisteredText, true },
        { Decl + "<Detail><Result>1</Result></Detail>" + Decl + "<Detail><Result>2</Result></Detail>", formshowdata.AlreadyText, false },
        { Decl + "<Detail><Result>0</Result></Detail>", formshowdata.AlreadyText, false },
        { Decl + "<Detail><Result>2</Result></Detail>", formshowdata.AlreadyText, false },
        { Decl + "<Detail><Result>-1</Result></Detail>", formshowdata.AlreadyText, false },
        { "", null, false },
        { "<Detail><Result>1</Result></Detail>", null, false },
        { Decl + "<Detail><Result>1</Result>", null, false },
        { Decl + "<Detail><Other>1</Other></Detail>", null, false },
        { Decl + "<Detail><Result>one</Result></Detail>", null, false },
        { Decl + "<!DOCTYPE Detail [<!ENTITY one \"1\">]><Detail><Result>&one;</Result></Detail>", null, false },
        { Decl + "<!DOCTYPE Detail [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><Detail><Result>&x;</Result></Detail>", null, false },
        { Decl + "<!DOCTYPE Detail SYSTEM \"http://localhost/none.dtd\"><Detail><Result>1</Result></Detail>", null, false },
        { Decl + "<Detail><Result>1</Result><Pad>" + new string('x', RegistrationReply.MaxLength) + "</Pad></Detail>", null, false },
    };

    [Theory, MemberData(nameof(Replies))]
    public void A_kept_reply_shows_its_outcome_for_two_seconds_or_logs_one_line_and_shows_nothing(string reply, string? shows, bool mainAfter)
    {
        using var host = Menu(h => Prefs.SetString("leaderboard", reply));
        var popup = formshowdata.instance!;
        var main = checkstatus.instance!.main!;
        main.SetActive(false);
        popup.LoadDataIntoXml();
        host.StepFrame();
        Assert.Equal(shows != null, popup.ResponsePop!.ActiveSelf);
        Assert.Equal(shows ?? "", popup.Result!.Text);
        host.StepSeconds(2.05f);
        Assert.False(popup.ResponsePop.ActiveSelf);
        Assert.Equal("", popup.Result.Text);
        Assert.Equal(mainAfter, main.ActiveSelf);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Theory, MemberData(nameof(Replies))]
    public void A_reply_is_read_into_its_code_or_gives_the_one_reason_it_cannot_be(string reply, string? shows, bool _)
    {
        var doc = RegistrationReply.Parse(reply, out var problem);
        int? code = doc == null ? null : RegistrationReply.ResultCode(doc, out problem);
        Assert.Equal(shows == null, code == null);
        Assert.Equal(code == null, !string.IsNullOrEmpty(problem));
        if (shows == formshowdata.RegisteredText) Assert.Equal(1, code);
        if (shows == formshowdata.AlreadyText) Assert.NotEqual(1, code);
    }

    /// <summary>What is typed or pasted into the name field, and the name kept.</summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Ada", "Ada" },
        { "Rennfahrerin Zoë", "Rennfahrerin Zoë" },
        { "a^b|c", "a^b|c" },
        { "tab\there\u0007bell", "tabherebell" },
        { new string('x', 1_000_000), new string('x', PlayerName.MaxLength) },
        { new string('y', PlayerName.MaxLength - 1) + "\U0001F3CE\U0001F3CE", new string('y', PlayerName.MaxLength - 1) },
        { "\U0001F3CE fast", "\U0001F3CE fast" },
    };

    [Theory, MemberData(nameof(Names))]
    public void The_name_entry_keeps_any_text_up_to_its_limit_and_writes_it_to_disk_at_once(string typed, string kept)
    {
        using var host = Menu();
        host.Keys().OpenNameEntry();
        host.StepFrame();
        var field = host.Keys().nameField!;
        Assert.Equal(PlayerName.Anonymous, field.Text);
        field.Text = "";
        host.Input.Type(typed);
        host.StepFrame();
        host.Keys().namePopup!.GetRequired<RegisterPlayerName>().SaveName();
        Assert.Equal(kept, Prefs.GetString(PlayerName.Key));
        Assert.False(host.Runtime.Preferences.HasUnsavedChanges);
        var reread = new PreferenceStore(host.Runtime.Preferences.FilePath!);
        Assert.Equal(kept, reread.GetString(PlayerName.Key));
        Assert.Null(reread.SetAsidePath);
    }

    [Fact]
    public void Half_a_character_pair_is_left_out_so_the_stored_file_stays_readable()
    {
        using var host = Menu();
        var field = host.Keys().nameField!;
        host.Keys().namePopup!.SetActive(true);
        field.Text = "half " + '\uD83D' + " pair" + '\uDC00';
        host.Keys().namePopup!.GetRequired<RegisterPlayerName>().SaveName();
        Assert.Equal("half  pair", new PreferenceStore(host.Runtime.Preferences.FilePath!).GetString(PlayerName.Key));
    }

    /// <summary>A name as the preferences file holds it (edited by hand or by another program), and as the game shows it.</summary>
    public static TheoryData<string, string> StoredNames => new()
    {
        { "Ada", "Ada" },
        { "A\u0007d\na\u001b[31m", "Ada[31m" },
        { "\ud83c\udfce Max", "\ud83c\udfce Max" }, // a pair is one character, kept whole
        { new string('L', 5000), new string('L', PlayerName.MaxLength) },
        { "\u0000\t\r\n", "" },
    };

    [Theory, MemberData(nameof(StoredNames))]
    public void A_name_read_from_the_preferences_is_cleaned_as_a_typed_one_is(string stored, string shown)
    {
        stored = System.Text.RegularExpressions.Regex.Unescape(stored);
        shown = System.Text.RegularExpressions.Regex.Unescape(shown);
        using var host = Menu(_ => Prefs.SetString(PlayerName.Key, stored));
        host.StepFrame();
        Assert.Equal("Driver: " + shown, host.Keys().driverLabel!.Text);
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Leaderboard");
        Assert.Equal("Leaderboard for " + shown, host.Keys().leaderboard!.HederText!.Text);
        host.Keys().OpenNameEntry();
        host.StepFrame();
        Assert.Equal(shown, host.Keys().nameField!.Text);
    }

    [Fact]
    public void Enter_in_the_name_field_saves_it_and_closes_the_popup_without_also_pressing_play()
    {
        using var host = Menu();
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Name");
        Assert.True(host.Keys().nameField!.IsFocused);
        host.Input.Type("\b\b\b\b\b\b\b\b\b\b\b\bMax\n");
        host.Input.PressKey(Key.Enter);
        host.StepFrames(3);
        Assert.Equal("Max", Prefs.GetString(PlayerName.Key));
        Assert.Null(SceneObject.Find("MenuCanvas/NamePopup"));
        Assert.False(host.MainMenu().selection_panel!.ActiveSelf);
        Assert.Equal("Driver: Max", host.Keys().driverLabel!.Text);
    }

    [Fact]
    public void StoreName_keeps_the_old_name_for_an_empty_field_and_SaveName_stores_even_an_empty_one()
    {
        using var host = Menu(_ => Prefs.SetString(PlayerName.Key, "Old"));
        var popup = formshowdata.instance!;
        popup.m_name!.Text = "";
        popup.StoreName();
        Assert.Equal("Old", Prefs.GetString(PlayerName.Key));
        popup.m_name.Text = "New";
        popup.StoreName();
        Assert.Equal("New", Prefs.GetString(PlayerName.Key));

        host.Keys().OpenNameEntry();
        host.StepFrame();
        host.Keys().nameField!.Text = "";
        host.Keys().namePopup!.GetRequired<RegisterPlayerName>().SaveName();
        Assert.Equal("", Prefs.GetString(PlayerName.Key, "missing"));
        host.Keys().OpenLeaderboard();
        Assert.Equal("Leaderboard for ", host.Keys().leaderboard!.HederText!.Text);
    }

    [Theory]
    [InlineData(null, "000000")]
    [InlineData("Euro City^1234|^0", "001234")]
    [InlineData("Euro City^1234567|^0", "1234567")]
    [InlineData("Euro City^12x|^0", "000000")]
    public void The_best_score_label_shows_the_best_local_score_in_six_digits_at_least(string? table, string shown)
    {
        using var host = Menu(_ => { if (table != null) Prefs.SetString(HighscoreTable.HIGHSCORES, table); });
        Assert.Equal(shown, checkstatus.instance!.highscoreText!.Text);
        Assert.Equal(game.NeverSleep, App.SleepTimeout);
    }

    /// <summary>The service address setting, and the root the endpoints are built on.</summary>
    [Theory]
    [InlineData("https://scores.example.org/", "https://scores.example.org/")]
    [InlineData("http://localhost:8080/game/", "http://localhost:8080/game/")]
    [InlineData("", "")]
    [InlineData("https://scores.example.org", "")]
    [InlineData("ftp://scores.example.org/", "")]
    [InlineData("https://scores.example.org/?x=1&", "")]
    [InlineData("https://user:secret@scores.example.org/", "")]
    [InlineData("javascript:alert(1)/", "")]
    [InlineData("/relative/", "")]
    public void The_endpoints_come_from_the_service_setting_and_every_query_value_is_encoded(string setting, string root)
    {
        using var host = new HeadlessHost(_ => { });
        host.Runtime.MakeCurrent();
        GameData.Configure(setting);
        Assert.Equal(root, GameData.BaseUrl);
        Assert.Equal(root + "tester/zentra/registrationAPI.php?Device_id=fd4564ggdf&Name=Zo%C3%AB%20%26%20Co%3DA%2FB%3F%23", GameData.RegistrationUrl(GameData.DId, "Zoë & Co=A/B?#"));
        Assert.Equal(root + "tester/zentra/postscoreAPI.php?Device_id=a%26Score%3D9&Score=-5", GameData.ScoreUrl("a&Score=9", -5));
        Assert.Equal(root + "tester/zentra/Check_statusAPI.php?Device_id=fd4564ggdf", GameData.StatusUrl(GameData.DId));
        Assert.Equal(root + "tester/zentra/Leader_boardAPI.php", GameData.LeaderboardUrl());
        GameData.Configure(null);
        Assert.Equal("", GameData.BaseUrl);
    }
}
