/*
 * Prints the car codes through the program's own command line, reads them back with the QR
 * decoder, and follows a scanned code through to the saved preferences. The first class works
 * mostly on files and whole program runs, from the printed cards to a headless run that ends in
 * the menu. The second drives a HeadlessHost with a DesktopCameraFeed installed, so it can step
 * frames and see what each picture does to the log and the scene. In both, a car counts as scanned
 * once its colour is in the preferences.
 */
using System.Text.Json;
using Trackvale.CameraFeed;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Testing;
using Trackvale.Tests.Desktop;
using static Trackvale.Tests.CommandLine.CommandLineTests;

namespace Trackvale.Tests.CarCodes;

/// <summary>The printed car codes, and the whole program reading one from a picture given as its camera.</summary>
public class CarCodeTests
{
    /// <summary>Reads the code in a picture file the way the car scan does.</summary>
    private static string? ReadCode(string file, int? left = null, int? top = null, int? width = null, int? height = null)
    {
        // A file that cannot be decoded fails the test with the decoder's own message; a null
        // result therefore means that the picture was read but no code was found in it.
        Assert.True(PictureDecoder.TryLoadFile(file, out var w, out var h, out var rgba, out var error), error);
        var lum = Engine.QrDecoding.Luminance(rgba, w, h);
        // Only left decides whether a part is read. Once it is given the other three must be too,
        // because their Value is taken without a check.
        if (left is int x0)
        {
            // a part of the page, top row first
            var part = new byte[width!.Value * height!.Value];
            // Copies one row at a time out of the wider page. With a page 1000 wide, left 500 and
            // top 160, the first row starts at 160 * 1000 + 500 = 160500.
            for (var y = 0; y < height; y++) Array.Copy(lum, (top!.Value + y) * w + x0, part, y * width.Value, width.Value);
            return new Engine.QrDecoding().Decode(part, width.Value, height.Value);
        }
        return new Engine.QrDecoding().Decode(lum, w, h);
    }

    [Fact]
    public void The_four_codes_are_printed_as_cards_named_after_their_cars_and_each_reads_back_as_its_car()
    {
        // The codes folder is not created here, so the program has to make it.
        var dir = Path.Combine(TempDir(), "codes");
        var (code, stdout, err) = RunMainWithOutput(["--print-car-codes", dir]);
        Assert.True(code == 0, err);
        Assert.Equal(["blue-bazooka.png", "red-rage.png", "green-glitz.png", "yellow-yantra.png", "all-cars.png"],
            stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Path.GetFileName));
        foreach (var car in Garage.Cars)
        {
            var file = Path.Combine(dir, car.CodeFileName);
            Assert.Equal(car.CodeText, ReadCode(file));
            Assert.True(PictureDecoder.TryLoadFile(file, out var w, out var h, out var rgba, out _));
            Assert.True(w >= 1000 && h >= 1000, "a card is large enough to print");
            // the car's paint shows in a band under its name
            var paint = Content.GarageCars.Paint(car.Index);
            // One pixel close to the paint is enough. Paint channels run from 0 to 1 and pixels
            // from 0 to 255, and the margin of 3 allows for rounding on the way.
            Assert.Contains(Enumerable.Range(0, w * h), i => Math.Abs(rgba[i * 4] - paint.R * 255) < 3 && Math.Abs(rgba[i * 4 + 1] - paint.G * 255) < 3 && Math.Abs(rgba[i * 4 + 2] - paint.B * 255) < 3);
        }
        // the page holds all four, two by two
        var page = Path.Combine(dir, "all-cars.png");
        Assert.True(PictureDecoder.TryLoadFile(page, out var pw, out var ph, out _, out _));
        // Each quarter is decoded alone, so the decoder has one code in view. The top 160 rows are
        // left out: on a page of 2000 by 2160 the quarters are 1000 square and start at rows 160
        // and 1160. The loop goes row by row, so the order found must be that of Garage.Cars.
        var found = new List<string?>();
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 2; col++)
                found.Add(ReadCode(page, col * pw / 2, 160 + row * (ph - 160) / 2, pw / 2, (ph - 160) / 2));
        Assert.Equal(Garage.Cars.Select(c => c.CodeText), found);
    }

    [Fact]
    public void Printing_into_a_file_instead_of_a_folder_says_so_in_one_line()
    {
        var file = Path.Combine(TempDir(), "taken");
        File.WriteAllText(file, "");
        var (code, err) = RunMain(["--print-car-codes", file]);
        Assert.Equal(2, code);
        // A single line also rules out a stack trace on standard error.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("not a folder", err);
    }

    [Fact]
    public void Printing_needs_no_display()
    {
        var dir = Path.Combine(TempDir(), "codes");
        // This needs a real child process, since the display variables are removed from its
        // environment and not from that of the test run.
        var (code, _, err) = WindowRun.Run("dotnet", [WindowRun.Exe, "--print-car-codes", dir], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.True(code == 0, err);
        // Four cards and the page that holds them all.
        Assert.Equal(5, Directory.GetFiles(dir, "*.png").Length);
    }

    [Fact]
    public void Headless_with_a_picture_of_a_cars_code_as_the_camera_the_scan_unlocks_it_and_ends_in_the_menu_within_3_s()
    {
        var dir = TempDir();
        Assert.Equal(0, RunMain(["--print-car-codes", Path.Combine(dir, "codes")]).code);
        var report = Path.Combine(dir, "r.json");
        var data = Path.Combine(dir, "data");
        // The printed card stands in for the camera, so one run covers the whole chain: picture,
        // decoding, unlocking, change of scene and saving. The report tells where the run ended,
        // and the data folder what it saved.
        var (code, err) = RunMain(["--headless", "--scene", "QRScanScene", "--camera-image", Path.Combine(dir, "codes", "red-rage.png"),
            "--seconds", "3", "--data-dir", data, "--report", report]);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("menu", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        Assert.Equal("red", prefs.RootElement.GetProperty("color").GetString());
        Assert.Equal(1, prefs.RootElement.GetProperty("car2").GetInt32());
    }
}

/// <summary>Pictures the car scan cannot use: each logs one line and the scan goes on.</summary>
public class CarScanPictureTests
{
    [Fact]
    public void Bad_pictures_given_to_the_scan_log_one_line_each_and_it_goes_on_to_read_a_good_one()
    {
        var dir = WindowRun.TempDir();
        var text = Path.Combine(dir, "letter.png");
        File.WriteAllText(text, "dear sir");
        var huge = Path.Combine(dir, "huge.png");
        // Decoded to four bytes a pixel, this picture would take 1.6 GB.
        File.WriteAllBytes(huge, Desktop.CameraPictureTests.HugePng(20000, 20000));
        var card = Path.Combine(dir, "card.png");
        var photo = new CodePhoto(Garage.Cars[0].CodeText);
        File.WriteAllBytes(card, Trackvale.CarCodes.PngEncoder.Encode(photo.Width, photo.Height, TopRowFirst(photo.Rgba(), photo.Width, photo.Height)));
        var truncated = Path.Combine(dir, "truncated.png");
        // The first half of a real card still starts as a proper PNG, so it fails later in the
        // reading than the text file does.
        File.WriteAllBytes(truncated, File.ReadAllBytes(card)[..(int)(new FileInfo(card).Length / 2)]);

        using var host = new HeadlessHost(Content.GameContent.RegisterScenes);
        host.Runtime.MakeCurrent();
        using var feed = new DesktopCameraFeed(null);
        feed.Install(host.Runtime, null);
        host.Runtime.System<LiveCameraSystem>().DecodeInLockstep = true;
        host.LoadScene("QRScanScene");
        host.StepFrames(3);
        foreach (var bad in new[] { text, huge, truncated })
        {
            // A new capture for each picture, so the single warning counted below belongs to this
            // one and not to an earlier one.
            using var log = Log.Capture();
            feed.LoadPicture(bad);
            host.StepFrames(3);
            Assert.Single(log.Lines, l => l.level >= LogLevel.Warning);
            Assert.Equal("QRScanScene", Scenes.ActiveName);
        }
        // The good card comes last, on the same feed and scene, which shows that the three
        // failures left the scan working.
        Assert.True(feed.LoadPicture(card));
        Assert.True(host.StepUntil(() => Prefs.GetString(Garage.ColorKey) == "blue", maxSeconds: 1f));
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Fact]
    public void Pictures_dropped_on_the_window_are_read_off_the_main_thread_and_give_the_same_lines_and_the_car()
    {
        var dir = WindowRun.TempDir();
        var text = Path.Combine(dir, "letter.png");
        File.WriteAllText(text, "dear sir");
        var card = Path.Combine(dir, "card.png");
        var photo = new CodePhoto(Garage.Cars[2].CodeText);
        File.WriteAllBytes(card, Trackvale.CarCodes.PngEncoder.Encode(photo.Width, photo.Height, TopRowFirst(photo.Rgba(), photo.Width, photo.Height)));

        using var host = new HeadlessHost(Content.GameContent.RegisterScenes);
        host.Runtime.MakeCurrent();
        using var feed = new DesktopCameraFeed(null);
        feed.Install(host.Runtime, null);
        var camera = host.Runtime.System<LiveCameraSystem>();
        camera.DecodeInLockstep = true;
        host.LoadScene("QRScanScene");
        host.StepFrames(3);
        using var log = Log.Capture();

        // the decoder's thread is held up: dropping the two files returns at once, with nothing read yet
        using var hold = new ManualResetEventSlim();
        var decoderThread = 0;
        // Holds the worker so that the dropped files queue up behind this job. The time limit lets
        // the thread go even if an assertion fails before hold is set.
        camera.Worker.Run(() => { decoderThread = Environment.CurrentManagedThreadId; hold.Wait(TimeSpan.FromSeconds(30)); });
        feed.Drop([text, card]);
        Assert.Equal(0, feed.ShowDecoded());
        Assert.False(feed.Picture.HasPicture);
        Assert.Empty(log.Lines);
        hold.Set();
        // The count falls to zero only after the holding job and both pictures are done, so what
        // the worker wrote can be checked from here on.
        Assert.True(SpinWait.SpinUntil(() => camera.Worker.JobsWaiting == 0, 30_000), "the decoder's thread did not finish reading the pictures");
        Assert.NotEqual(Environment.CurrentManagedThreadId, decoderThread);
        // read, but shown only when the window's frame starts: the letter's one line, then the card
        Assert.False(feed.Picture.HasPicture);
        // The count covers the unreadable letter as well as the card, since each has a result to
        // show.
        Assert.Equal(2, feed.ShowDecoded());
        Assert.Equal($"the camera picture '{text}' could not be read: it is not a PNG or JPEG picture", Assert.Single(log.Lines, l => l.level >= LogLevel.Warning).text);
        Assert.Contains(log.Lines, l => l.text == $"camera picture: {card} ({photo.Width}x{photo.Height})");
        Assert.True(host.StepUntil(() => Prefs.GetString(Garage.ColorKey) == Garage.Cars[2].ColorValue, maxSeconds: 5f));
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>
    /// Turns the picture upside down by whole rows, because CodePhoto gives the bottom row first
    /// and the encoder is handed the top row first. With h = 3, rows 0, 1 and 2 are filled from
    /// rows 2, 1 and 0.
    /// </summary>
    private static byte[] TopRowFirst(byte[] rgba, int w, int h)
    {
        var o = new byte[rgba.Length];
        for (var y = 0; y < h; y++) Array.Copy(rgba, (h - 1 - y) * w * 4, o, y * w * 4, w * 4);
        return o;
    }
}
