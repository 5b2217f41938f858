/*
 * Takes the scan scene from a camera picture, or from a direct call of qrScanFinished, through to
 * the stored colour and flag, the notice and the change to the menu. Scan builds the whole game
 * and plugs in the picture source before the scene loads; Scanner and Feed then look up the
 * scene's behaviours, so they need a host that is on that scene. Waits are checked by stepping the
 * host to just before and just after the moment something is due. The later tests cover how the
 * camera plane is scaled and what the viewfinder says when no picture comes.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Testing;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>The car scan scene: a car's code unlocks and selects it, anything else is no match, and the notices' waits.</summary>
public class CarScanTests
{
    /// <summary>The scan scene with a camera showing <paramref name="picture"/> (none: a camera with nothing to show yet), read in lockstep.</summary>
    private static HeadlessHost Scan(byte[]? picture = null, int width = 640, int height = 480, Action<LiveCameraSystem>? camera = null)
    {
        var source = new PictureCameraSource();
        if (picture != null) source.SetPicture(width, height, picture);
        // The hook runs before the scene is loaded, so the scene starts with this source and with
        // decoding tied to the frames. The caller's own hook comes last and can override both
        // settings.
        return WholeGame(QrScanScene.Name, h =>
        {
            var c = h.Runtime.System<LiveCameraSystem>();
            c.SourceFactory = () => source;
            c.DecodeInLockstep = true;
            camera?.Invoke(c);
        });
    }

    /// <summary>
    /// Searched anew on each use, so it follows the scene now showing; the ! only quiets the
    /// compiler and gives no protection if the scene has changed.
    /// </summary>
    private static QRDecodeTest Scanner => SceneObject.FindFirst<QRDecodeTest>()!;
    /// <summary>
    /// Inactive objects are searched too, so the feed is found even while its object is switched
    /// off.
    /// </summary>
    private static DeviceCameraController Feed => SceneObject.FindFirst<DeviceCameraController>(includeInactive: true)!;

    /// <summary>
    /// Factories rather than finished pictures, because each car brings its own code text. The keys
    /// double as test data and appear in the failure message, so renaming one renames test cases.
    /// </summary>
    private static readonly Dictionary<string, Func<string, CodePhoto>> Pictures = new()
    {
        ["straight"] = code => new CodePhoto(code),
        ["turned"] = code => new CodePhoto(code) { Angle = -35 },
        ["noisy"] = code => new CodePhoto(code) { Noise = 24 },
        ["far off"] = code => new CodePhoto(code) { Size = 0.22f },
    };

    public static TheoryData<int, string> CarsAndPictures()
    {
        // Pairs each car with each of the four picture styles. Only the index and the style's key
        // travel as test data; the picture is drawn inside the test.
        var data = new TheoryData<int, string>();
        foreach (var car in Garage.Cars)
            foreach (var picture in Pictures.Keys) data.Add(car.Index, picture);
        return data;
    }

    [Theory, MemberData(nameof(CarsAndPictures))]
    public void A_cars_code_in_front_of_the_camera_unlocks_and_selects_that_car_and_leads_to_the_menu_2_s_later(int index, string picture)
    {
        var car = Garage.Cars[index];
        using var host = Scan(Pictures[picture](car.CodeText).Rgba());
        // The code has to be read from the pixels within one second. A match sets bLeaving, which
        // makes it the signal to wait for.
        Assert.True(host.StepUntil(() => Scanner.bLeaving, maxSeconds: 1f), $"{picture}: the code was not read");
        var scan = Scanner;
        Assert.Equal(car.ColorValue, Prefs.GetString(Garage.ColorKey));
        Assert.Equal(1, Prefs.GetInt(car.FlagKey));
        // Looks for the key and not for a value of 0, so even writing a zero flag for another car
        // would fail.
        Assert.All(Garage.Cars.Where(c => c != car), other => Assert.False(Prefs.HasKey(other.FlagKey)));
        Assert.Equal(car.NoticeText, scan.not_text!.Text);
        Assert.True(scan.not_popup!.ActiveSelf);
        Assert.Equal(car.CodeText, scan.UiText!.Text);
        Assert.False(scan.scanLineObj!.ActiveSelf);
        Assert.Equal(index, host.Runtime.System<NextRun>().Car);

        // Brackets the two-second wait: 1.9 s after the match the scan scene still shows, at 2.1 s
        // the menu does.
        host.StepSeconds(1.9f);
        Assert.Equal(QrScanScene.Name, Scenes.ActiveName);
        host.StepSeconds(0.2f);
        Assert.Equal("menu", Scenes.ActiveName);
        host.StepFrame();
        // After the menu's frame all four flags are 1, so the check above that only the scanned
        // car has a flag must run before the menu loads.
        Assert.All(Enumerable.Range(1, 4), k => Assert.Equal(1, Prefs.GetInt("car" + k)));
        // Cars are indexed from 0 but the garage widgets are numbered from 1, so index 2 is Car3.
        Assert.Equal(FrontEndStyle.Gold, Widget<Button>($"MenuCanvas/MainPanel/Garage/Car{index + 1}").BorderColor);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_match_writes_the_colour_then_the_flag_then_the_notice(int index)
    {
        var car = Garage.Cars[index];
        // No picture is supplied, so the direct call below is the only text the scanner gets.
        using var host = Scan();
        var scan = Scanner;
        var seen = new List<string>();
        // Each entry captures the notice and the stored colour at the moment a key is set, so the
        // list proves the order and not just the end state. The first entry already holds the new
        // colour, so the event comes after the value is stored; the empty notice in both entries
        // shows that it is written last.
        host.Runtime.Preferences.KeySet += key => seen.Add($"{key} (notice '{scan.not_text!.Text}', color '{Prefs.GetString(Garage.ColorKey)}')");
        scan.qrScanFinished(car.CodeText);
        Assert.Equal([$"color (notice '', color '{car.ColorValue}')", $"{car.FlagKey} (notice '', color '{car.ColorValue}')"], seen);
        Assert.Equal(car.NoticeText, scan.not_text!.Text);
    }

    /// <summary>
    /// The comparison is exact, with no trimming and no case folding: a blank before, after or
    /// inside the code, or a line break at its end, is enough to miss. "Green Glitz" is the car's
    /// name in the garage and "green" its stored colour, and neither stands in for the code.
    /// </summary>
    [Theory]
    [InlineData("trackvaleglitz")]
    [InlineData("TrackvaleGlitz")]
    [InlineData(" TRACKVALEGLITZ")]
    [InlineData("TRACKVALEGLITZ ")]
    [InlineData("TRACKVALE GLITZ")]
    [InlineData("TRACKVALEGLITZ\n")]
    [InlineData("Green Glitz")]
    [InlineData("green")]
    [InlineData("")]
    public void A_text_that_is_not_exactly_a_cars_code_is_no_match_and_changes_nothing(string text)
    {
        using var host = Scan();
        var scan = Scanner;
        scan.qrScanFinished(text);
        Assert.Equal(QRDecodeTest.NotMatchText, scan.not_text!.Text);
        Assert.True(scan.not_popup!.ActiveSelf, "the player must see the notice");
        Assert.Equal(text, scan.UiText!.Text);
        Assert.False(Prefs.HasKey(Garage.ColorKey));
        Assert.All(Garage.Cars, c => Assert.False(Prefs.HasKey(c.FlagKey)));
        Assert.False(scan.bLeaving);
        // Just past the two seconds a notice stays up. A match would have led to the menu by now,
        // while a miss only clears the popup and its text.
        host.StepSeconds(2.05f);
        Assert.False(scan.not_popup.ActiveSelf);
        Assert.Equal("", scan.not_text.Text);
        Assert.Equal(QrScanScene.Name, Scenes.ActiveName);
    }

    [Fact]
    public void After_no_match_nothing_more_is_read_until_SCAN_AGAIN_which_clears_the_text_and_reads_again()
    {
        var camera = new PictureCameraSource();
        camera.SetPicture(640, 480, new CodePhoto("NOT A CAR").Rgba());
        using var host = WholeGame(QrScanScene.Name, h =>
        {
            var c = h.Runtime.System<LiveCameraSystem>();
            c.SourceFactory = () => camera;
            c.DecodeInLockstep = true;
        });
        // With decoding in lockstep, two frames are enough for the picture to be read.
        host.StepFrames(2);
        var scan = Scanner;
        Assert.Equal("NOT A CAR", scan.UiText!.Text);
        host.Key(Key.Escape); // closes the name entry, which shows first
        var reset = Widget<Button>($"{QrScanScene.CanvasName}/Button_Reset");
        Assert.True(reset.SceneObject.ActiveSelf);

        // a car's code in front of the camera now is not read: the scan waits for the reset
        camera.SetPicture(640, 480, new CodePhoto(Garage.Cars[3].CodeText).Rgba());
        host.StepSeconds(1f);
        Assert.Equal("NOT A CAR", scan.UiText.Text);
        Assert.False(Prefs.HasKey(Garage.ColorKey));

        // Press steps three frames after the tap, which covers both the reset and the reading of
        // the car's code already in front of the camera.
        host.Press(reset);
        // Fails only if the reset button still shows with no car matched.
        Assert.False(reset.SceneObject.ActiveSelf && !scan.bLeaving);
        Assert.True(scan.bLeaving, "the car's code was not read after the reset");
        // Yellow is the colour of the fourth car, index 3, whose code replaced the unknown one.
        Assert.Equal("yellow", Prefs.GetString(Garage.ColorKey));
    }

    [Fact]
    public void A_reset_empties_the_code_hides_the_reset_control_and_shows_the_scan_line()
    {
        using var host = Scan();
        var scan = Scanner;
        scan.qrScanFinished("nothing");
        host.StepFrame();
        Assert.True(scan.resetBtn!.ActiveSelf);
        scan.Reset();
        Assert.Equal("", scan.UiText!.Text);
        Assert.False(scan.resetBtn.ActiveSelf);
        Assert.True(scan.scanLineObj!.ActiveSelf);
        Assert.False(scan.e_qrController!.bDecoded);
    }

    [Fact]
    public void A_match_within_two_seconds_of_no_match_keeps_its_notice_until_it_leaves()
    {
        using var host = Scan();
        var scan = Scanner;
        var car = Garage.Cars[0];
        // Times counted from this miss: the match comes at 1.5 s, and at 2.2 s the miss's own two
        // seconds are over but must not close the match's notice. At 3.4 s, 1.9 s after the match,
        // the scene still holds, and at 3.6 s the menu shows.
        scan.qrScanFinished("wrong");
        host.StepSeconds(1.5f);
        scan.Reset();
        scan.qrScanFinished(car.CodeText);
        host.StepSeconds(0.7f); // past the no-match's two seconds
        Assert.True(scan.not_popup!.ActiveSelf);
        Assert.Equal(car.NoticeText, scan.not_text!.Text);
        host.StepSeconds(1.2f);
        Assert.Equal(QrScanScene.Name, Scenes.ActiveName);
        host.StepSeconds(0.2f);
        Assert.Equal("menu", Scenes.ActiveName);
    }

    [Fact]
    public void Once_a_car_is_matched_no_later_text_or_reset_changes_its_notice_or_the_way_to_the_menu()
    {
        using var host = Scan();
        var scan = Scanner;
        var car = Garage.Cars[2];
        scan.qrScanFinished(car.CodeText);
        host.StepSeconds(0.5f);
        Assert.False(scan.resetBtn!.ActiveSelf);
        // The reset button is hidden after a match, so Reset is called directly to show that the
        // match also holds against the call itself.
        scan.Reset();
        scan.qrScanFinished("wrong");
        scan.qrScanFinished(Garage.Cars[1].CodeText);
        Assert.Equal(car.NoticeText, scan.not_text!.Text);
        Assert.Equal(car.ColorValue, Prefs.GetString(Garage.ColorKey));
        Assert.False(Prefs.HasKey(Garage.Cars[1].FlagKey));
        // 0.5 s and 1.6 s make 2.1 s since the match, so the later texts and the reset did not
        // restart the two-second wait.
        host.StepSeconds(1.6f);
        Assert.Equal("menu", Scenes.ActiveName);
    }

    [Fact]
    public void The_name_entry_shows_first_Escape_closes_it_and_then_leads_back_to_the_menu()
    {
        using var host = Scan();
        host.StepFrame();
        Assert.True(Scanner.m_RegisterNamePopup!.ActiveSelf);
        host.Key(Key.Escape);
        Assert.False(Scanner.m_RegisterNamePopup.ActiveSelf);
        Assert.Equal(QrScanScene.Name, Scenes.ActiveName);
        host.Key(Key.Escape);
        Assert.Equal("menu", Scenes.ActiveName);
    }

    /// <summary>
    /// "Racer" is the name stored before the typing starts, so SKIP must bring that back while SAVE
    /// and Enter keep the typed one.
    /// </summary>
    [Theory]
    [InlineData("SAVE", "Ann")]
    [InlineData("Enter", "Ann")]
    [InlineData("SKIP", "Racer")]
    public void A_car_matched_while_a_name_is_being_typed_waits_for_the_name_before_it_leaves(string close, string kept)
    {
        using var host = Scan();
        // Stored only after the scene has loaded, so the popup is closed and reopened below to
        // take the name up.
        Prefs.SetString(PlayerName.Key, "Racer");
        var popup = Scanner.m_RegisterNamePopup!;
        popup.SetActive(false);
        popup.SetActive(true); // opened with the stored name
        host.StepFrame();
        var field = Widget<InputField>($"{QrScanScene.CanvasName}/NamePopup/Plate/InputField_Name");
        host.Press(field);
        // Five backspaces remove the five letters of "Racer" before "Ann" is typed.
        host.Input.Type("\b\b\b\b\bAnn");
        host.StepFrames(2);
        Assert.Equal("Ann", field.Text);

        Scanner.qrScanFinished(Garage.Cars[3].CodeText);
        // Twice the usual two-second wait, so only the open name entry can be holding the scene
        // back.
        host.StepSeconds(4f);
        Assert.Equal(QrScanScene.Name, Scenes.ActiveName);
        Assert.True(popup.ActiveSelf);
        Assert.Equal("Ann", field.Text);
        Assert.Equal(Garage.Cars[3].NoticeText, Scanner.not_text!.Text);

        // Enter arrives as a typed line break in the focused field; SAVE and SKIP are taps on
        // Button_Save and Button_Cancel.
        if (close == "Enter") { host.Input.Type("\n"); host.StepFrames(2); }
        else host.Press($"{QrScanScene.CanvasName}/NamePopup/Plate/Button_{(close == "SAVE" ? "Save" : "Cancel")}");
        // The two seconds ran out long ago, so a few frames after the entry closes are enough to
        // reach the menu.
        host.StepFrames(2);
        Assert.Equal("menu", Scenes.ActiveName);
        Assert.Equal(kept, PlayerName.Read());
        Assert.Equal(1, Prefs.GetInt(Garage.Cars[3].FlagKey));
    }

    [Fact]
    public void SCAN_A_CAR_on_the_main_menu_opens_the_scan()
    {
        using var host = Menu();
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Scan");
        Assert.Equal(QrScanScene.Name, Scenes.ActiveName);
        // The name entry shows first here as well and is dismissed before going back.
        host.Press($"{QrScanScene.CanvasName}/NamePopup/Plate/Button_Cancel");
        host.Press($"{QrScanScene.CanvasName}/Button_Back");
        Assert.Equal("menu", Scenes.ActiveName);
    }

    /// <summary>The camera's frame sizes in turn, and the correction factor after each (null: not corrected yet).</summary>
    public static TheoryData<int[], float?[]> FrameSizes => new()
    {
        { [640, 480], [4f / 3f] },
        { [160, 120, 200, 150, 640, 480], [null, null, 4f / 3f] },
        { [640, 480, 640, 480], [4f / 3f, 4f / 3f] },
        { [1280, 720], [1f] },
    };

    /// <summary>
    /// sizes is a flat list of width and height pairs, so factors[i] belongs to sizes[2 * i] and
    /// sizes[2 * i + 1]. The factor is the screen's aspect over the picture's: 1920 / 1080 over 640
    /// / 480 gives 4 / 3, and a 1280 by 720 picture gives 1. A picture exactly 200 wide is still
    /// left uncorrected.
    /// </summary>
    [Theory, MemberData(nameof(FrameSizes))]
    public void The_camera_plane_is_corrected_for_the_screen_once_the_camera_shows_a_picture_wider_than_200_pixels(int[] sizes, float?[] factors)
    {
        var camera = new PictureCameraSource();
        using var host = WholeGame(QrScanScene.Name, h =>
        {
            h.Runtime.System<LiveCameraSystem>().SourceFactory = () => camera;
            Screen.Width = 1920;
            Screen.Height = 1080;
        });
        host.StepFrame();
        Assert.False(Feed.isCorrected); // no picture yet: the size asked for is not the camera's
        var corrections = 0;
        for (var i = 0; i < factors.Length; i++)
        {
            var (w, h) = (sizes[2 * i], sizes[2 * i + 1]);
            // A blank picture of four bytes a pixel will do, as only its size matters here.
            camera.SetPicture(w, h, new byte[w * h * 4]);
            var before = Feed.isCorrected;
            host.StepFrames(2);
            if (factors[i] is float f)
            {
                Assert.True(Feed.isCorrected);
                Assert.Equal(f, Feed.getScreenVideoRatio(), 4);
                var plane = Feed.e_CameraPlaneObj!.GetRequired<CameraPlane>();
                Assert.Equal(f, plane.scaleFactor, 4);
                // Counts only the step from uncorrected to corrected, so a second 640 by 480
                // picture leaves the count at 1.
                if (!before) corrections++;
            }
            else Assert.False(Feed.isCorrected);
        }
        Assert.Equal(1, corrections);
        Assert.Equal(1.3333f, 1920f / 1080f / (640f / 480f), 4);
    }

    /// <summary>Window and camera picture sizes: the plane shows the picture in its own shape in wide and tall windows.</summary>
    public static TheoryData<int, int, int, int> WindowsAndPictures => new()
    {
        { 1280, 720, 640, 480 },
        { 1280, 720, 1200, 1500 },
        { 720, 1280, 640, 480 },
        { 720, 1280, 1280, 720 },
        { 720, 1280, 1200, 1500 },
        { 1000, 1000, 640, 480 },
    };

    [Theory, MemberData(nameof(WindowsAndPictures))]
    public void The_camera_picture_keeps_its_own_shape_and_fits_the_window(int screenW, int screenH, int w, int h)
    {
        var camera = new PictureCameraSource();
        using var host = WholeGame(QrScanScene.Name, hh =>
        {
            hh.Runtime.System<LiveCameraSystem>().SourceFactory = () => camera;
            Screen.Width = screenW;
            Screen.Height = screenH;
        });
        camera.SetPicture(w, h, new byte[w * h * 4]);
        host.StepFrames(3);
        Assert.True(Feed.isCorrected);
        var scale = Feed.e_CameraPlaneObj!.Transform.LocalScale;
        Assert.Equal((float)w / h, scale.X / scale.Y, 3);
        var plane = Feed.e_CameraPlaneObj.GetRequired<CameraPlane>();
        // The window is taken as 2 * halfHeight high and that times screenW / screenH wide, with
        // 1e-3 for rounding. In a 720 by 1280 window the width limit is 0.5625 of the height, so a
        // 4:3 picture is bound by its width and not by its height.
        Assert.True(scale.Y <= 2f * plane.halfHeight + 1e-3f && scale.X <= 2f * plane.halfHeight * screenW / screenH + 1e-3f, $"{scale} overflows the window");
    }

    [Fact]
    public void A_camera_stopped_while_its_permission_is_asked_stays_stopped_when_the_answer_comes()
    {
        // A null grant leaves the permission question open until AnswerPermission is called. The
        // picture holds a real car's code, so a camera that started after all would be given away
        // by bLeaving.
        using var host = Scan(new CodePhoto(Garage.Cars[0].CodeText).Rgba(), camera: c => c.GrantOnRequest = null);
        host.StepFrames(3);
        Assert.True(host.Runtime.System<LiveCameraSystem>().PermissionAsked);
        Scanner.e_qrController!.StopWork();
        host.Runtime.System<LiveCameraSystem>().AnswerPermission(true);
        host.StepSeconds(1f);
        Assert.False(Feed.isPlaying);
        Assert.Null(Feed.cameraTexture);
        Assert.False(Scanner.bLeaving);
        Assert.Equal(0, host.Runtime.System<LiveCameraSystem>().PlayingCount);
    }

    /// <summary>How the camera fails, and what the viewfinder says.</summary>
    [Theory]
    [InlineData("refused", ScanKeys.NoPermissionText)]
    [InlineData("still asking", ScanKeys.WaitingText)]
    [InlineData("no camera", ScanKeys.NoCameraText)]
    [InlineData("no picture yet", ScanKeys.WaitingText)]
    [InlineData("only the picture camera, no picture", ScanKeys.NoCameraText)]
    [InlineData("a picture", "")]
    public void Without_a_camera_picture_the_viewfinder_says_why_and_invites_a_dropped_photo(string how, string note)
    {
        // The source's name matters: with no picture to show, one named DefaultName counts as no
        // camera, while one named "webcam" is still waited for.
        var camera = new PictureCameraSource(how.StartsWith("only", StringComparison.Ordinal) ? PictureCameraSource.DefaultName : "webcam");
        if (how == "a picture") camera.SetPicture(640, 480, new CodePhoto("NOT A CAR").Rgba());
        using var host = WholeGame(QrScanScene.Name, h =>
        {
            var c = h.Runtime.System<LiveCameraSystem>();
            c.DecodeInLockstep = true;
            // Three outcomes: null leaves the request unanswered, false refuses it and true grants
            // it.
            c.GrantOnRequest = how == "still asking" ? null : how != "refused";
            c.SourceFactory = how == "no camera" ? null : () => camera;
        });
        host.StepSeconds(1f);
        Assert.Equal(note, Widget<Label>($"{QrScanScene.CanvasName}/Finder/NoPicture").Text);
        Assert.Equal(QrScanScene.Name, Scenes.ActiveName);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
