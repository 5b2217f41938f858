/*
 * Runs the expansion-file screen against a scripted device and file opener, through the prompt,
 * the download, a failed open and a retry, and on to the menu. Screen plugs both fakes into
 * ExpansionFiles before the scene loads; a test then changes the device or finishes a pending open
 * while the game is being stepped. Results are read from the opened urls, the fetch count, and the
 * text and log of the DownloadObb behaviour. The last test needs no scene and lets the default
 * opener work on real files.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>The expansion-file screen on a scripted device: each situation's text, and every path ending somewhere.</summary>
public class ExpansionScreenTests
{
    private const string Folder = "/sdcard/Android/obb/com.trackvale/";
    private const string MainFile = Folder + "main.3.com.trackvale.obb";

    /// <summary>
    /// Plain fields, so a test can change the device while the scene runs. A null Storage means no
    /// external storage and a null Main a file that has not arrived. FetchOBB only counts, so a
    /// download is complete only once the test sets Main.
    /// </summary>
    private sealed class Device : IExpansionDownloader
    {
        public bool Android = true;
        public string? Storage = Folder;
        public string? Main;
        public int Fetches;
        public bool RunningOnAndroid => Android;
        public string? GetExpansionFilePath() => Storage;
        public string? GetMainOBBPath(string expPath) => Main;
        public string? GetPatchOBBPath(string expPath) => null;
        public void FetchOBB() => Fetches++;
    }

    private sealed class Opener
    {
        public readonly List<string> Urls = new();
        /// <summary>
        /// One outcome is taken per open, in order; a null entry or an empty queue means success.
        /// </summary>
        public readonly Queue<string?> Errors = new();
        public CachedFileDownload? Pending;
        /// <summary>
        /// While set, an open stays unfinished in Pending until the test finishes it, and Errors is
        /// not consulted.
        /// </summary>
        public bool Hold;

        public CachedFileDownload Open(string url, int version)
        {
            Assert.Equal(0, version);
            Urls.Add(url);
            var d = new CachedFileDownload();
            if (Hold) Pending = d;
            else d.Finish(Errors.Count > 0 ? Errors.Dequeue() : null);
            return d;
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The device is set up before the scene loads,
    /// so the first frame already sees it.
    /// </summary>
    private static (HeadlessHost host, Device device, Opener opener) Screen(Action<Device>? set = null)
    {
        var device = new Device();
        set?.Invoke(device);
        var opener = new Opener();
        var host = WholeGame(ExpansionScene.Name, h =>
        {
            var files = h.Runtime.System<ExpansionFiles>();
            files.Downloader = device;
            files.Open = opener.Open;
        });
        return (host, device, opener);
    }

    private static DownloadObb Obb => SceneObject.FindFirst<DownloadObb>()!;

    private static void PressButton(HeadlessHost host)
    {
        // Qualified because Screen alone is the helper method of this class.
        int w = Engine.Screen.Width, h = Engine.Screen.Height;
        // The button is no widget that could be found by path, so it is tapped by position. It
        // lies 44 below the middle counted from the top, while input counts from the bottom: at a
        // height of 720 that is 720 - (360 + 44) = 316.
        host.Input.Tap(new Vector2(w / 2f, h - (h / 2 + 44)));
        host.StepFrames(3);
    }

    [Fact]
    public void On_the_desktop_the_screen_says_it_is_for_Android_and_Escape_leads_to_the_menu()
    {
        // No device is plugged in, so the game's own default downloader answers that this is not
        // Android.
        using var host = WholeGame(ExpansionScene.Name);
        host.StepFrames(2);
        Assert.Equal(DownloadObb.NotAndroidText, Obb.ShownText);
        Assert.Null(Obb.ShownButton);
        host.Key(Key.Escape);
        Assert.Equal("menu", Scenes.ActiveName);
    }

    [Fact]
    public void Without_external_storage_the_screen_says_so()
    {
        var (host, _, _) = Screen(d => d.Storage = null);
        // A deconstructed tuple cannot be a using declaration, so the host gets a using block of
        // its own.
        using (host)
        {
            host.StepFrames(2);
            Assert.Equal(DownloadObb.NoStorageText, Obb.ShownText);
            Assert.Null(Obb.ShownButton);
        }
    }

    [Fact]
    public void With_the_file_present_it_is_opened_about_half_a_second_later_and_the_menu_follows_without_a_prompt()
    {
        var (host, _, opener) = Screen(d => d.Main = MainFile);
        using (host)
        {
            host.StepFrame();
            // The main path is logged twice, first in full and then with the folder cut off its
            // front.
            Assert.Equal($"expPath = {Folder}\nMain = {MainFile}\nMain = main.3.com.trackvale.obb\n", Obb.m_Logtxt);
            Assert.Equal("main.3.com.trackvale.obb", MainFile[Folder.Length..]);
            // Brackets the half-second delay: nothing is opened after 0.4 s, and exactly one url
            // after 0.6 s.
            host.StepSeconds(0.4f);
            Assert.Empty(opener.Urls);
            Assert.Null(Obb.ShownText); // the background only
            host.StepSeconds(0.2f);
            Assert.Equal(["file://" + MainFile], opener.Urls);
            host.StepFrames(2);
            Assert.Equal("menu", Scenes.ActiveName);
        }
    }

    [Fact]
    public void Without_the_file_the_first_pass_logs_the_next_shows_the_prompt_and_after_the_button_Loading()
    {
        var (host, device, opener) = Screen();
        using (host)
        {
            // the frame's first pass (its layout) logs and draws only the background; its repaint, the second pass, the prompt
            host.StepFrame();
            Assert.Equal([GuiEventType.Layout, GuiEventType.Repaint], host.Runtime.System<GuiSystem>().LastFramePasses);
            Assert.Equal($"expPath = {Folder}\nMain = \n", Obb.m_Logtxt);
            Assert.Equal(DownloadObb.PromptText, Obb.ShownText);
            Assert.Equal(DownloadObb.ButtonText, Obb.ShownButton);
            Assert.Equal(new Rect(10, Engine.Screen.Height / 2 - 80, Engine.Screen.Width - 10, 60), Obb.ShownRect);
            int w = Engine.Screen.Width, h = Engine.Screen.Height;

            PressButton(host);
            Assert.True(Obb.m_DownloadStarted);
            Assert.Equal(1, device.Fetches);
            Assert.Equal(DownloadObb.LoadingText, Obb.ShownText);
            Assert.Equal(new Rect(w - 600, h - 230, 430, 60), Obb.ShownRect);

            // the download takes a while: the routine keeps looking every half second
            host.StepSeconds(2.1f);
            // Looks half a second apart fit four times into 2.1 s. The logged line ends in a blank
            // because the path after it is still empty.
            Assert.Equal(4, Obb.m_Logtxt.Split('\n').Count(l => l == "waiting mainPath "));
            Assert.Empty(opener.Urls);
            Assert.Equal(DownloadObb.LoadingText, Obb.ShownText);

            // Setting the path plays the finished download, and 0.6 s covers the next look.
            device.Main = MainFile;
            host.StepSeconds(0.6f);
            Assert.Equal(["file://" + MainFile], opener.Urls);
            Assert.Equal("menu", Scenes.ActiveName);
        }
    }

    [Fact]
    public void A_file_that_arrives_before_the_button_is_pressed_is_opened_and_the_menu_follows()
    {
        var (host, device, opener) = Screen();
        using (host)
        {
            host.StepFrames(2);
            Assert.Equal(DownloadObb.PromptText, Obb.ShownText);
            device.Main = MainFile; // the store delivered it meanwhile
            host.StepSeconds(1f);
            Assert.Equal(["file://" + MainFile], opener.Urls);
            Assert.Equal("menu", Scenes.ActiveName);
            // The routine looks for the file whether or not the button was pressed, so no fetch
            // was needed.
            Assert.Equal(0, device.Fetches);
        }
    }

    [Fact]
    public void A_failed_open_is_shown_with_TRY_AGAIN_instead_of_Loading_for_ever_and_a_retry_goes_on()
    {
        var (host, device, opener) = Screen();
        using (host)
        {
            // Only one error is queued, so the first open fails and the retry, finding the queue
            // empty, succeeds.
            opener.Errors.Enqueue("the file is damaged");
            host.StepFrames(2);
            PressButton(host);
            device.Main = MainFile;
            host.StepSeconds(0.6f);
            Assert.Contains("wwww error the file is damaged\n", Obb.m_Logtxt);
            host.StepFrame();
            Assert.Equal(DownloadObb.FailedText("the file is damaged"), Obb.ShownText);
            Assert.Equal(DownloadObb.RetryText, Obb.ShownButton);
            Assert.Equal(ExpansionScene.Name, Scenes.ActiveName);

            PressButton(host);
            host.StepSeconds(0.6f);
            Assert.Equal(2, opener.Urls.Count);
            Assert.Equal("menu", Scenes.ActiveName);
        }
    }

    [Fact]
    public void An_open_still_running_shows_the_background_and_only_one_loading_routine_runs()
    {
        var (host, _, opener) = Screen(d => d.Main = MainFile);
        using (host)
        {
            // Set before any frame is stepped, so the very first open is already held.
            opener.Hold = true;
            // Long enough for several half-second looks; a second routine would show up as a
            // second url.
            host.StepSeconds(3f);
            Assert.Single(opener.Urls);
            Assert.Equal(ExpansionScene.Name, Scenes.ActiveName);
            opener.Pending!.Finish(null);
            host.StepFrames(2);
            Assert.Equal("menu", Scenes.ActiveName);
        }
    }

    [Fact]
    public void The_default_opener_reads_a_file_url_and_reports_a_missing_file()
    {
        var dir = Testing.TestFolder.Create("obb");
        var file = Path.Combine(dir, "main.1.com.trackvale.obb");
        File.WriteAllBytes(file, new byte[200_000]);
        var good = ExpansionFiles.OpenFileUrl("file://" + file, 0);
        var missing = ExpansionFiles.OpenFileUrl("file://" + file + ".none", 0);
        // Not a file url. It is left out of the wait below, yet it must be finished with an error
        // by the end.
        var notFile = ExpansionFiles.OpenFileUrl("https://example.org/main.obb", 0);
        // a guard against a hang, not a measure of speed: a busy machine may start the reads late
        Assert.True(SpinWait.SpinUntil(() => good.IsDone && missing.IsDone, 60_000));
        Assert.Null(good.Error);
        Assert.NotNull(missing.Error);
        Assert.True(notFile.IsDone && notFile.Error != null);
    }
}
