/*
 * Plays the main menu as a user would, saving a name and opening the leaderboard, and checks what
 * the labels show once the score service has answered or failed to. A test starts its server, then
 * runs its body through OnThread, where Menu builds the host and connects the client before the
 * scene loads. StepUntil then alternates frames with short sleeps until the answer shows. The last
 * test replaces the server with a listener that accepts connections and stays silent.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Server.Tests;

/// <summary>
/// The game's client of the score service in the real main menu, stepped headless, against a real server on the
/// loopback address. Answers come in wall time while the game steps frames, so each test steps until they show.
/// </summary>
public class GameClientTests
{
    /// <summary>The main menu with a score service client connected to <paramref name="root"/>.</summary>
    private static (HeadlessHost host, ScoreService service, string folder) Menu(string root, TimeSpan? timeout = null)
    {
        // The order counts: address and timeout are set before Connect, and Connect comes before
        // the menu loads, so the menu opens with a client that already knows its server. Without a
        // timeout argument the service keeps its own.
        var folder = TestFolder.Create("game-client");
        var host = new HeadlessHost(s => GameContent.RegisterScenes(s), folder, 1);
        host.Runtime.System<ServiceAddress>().UseForThisRun(root);
        var service = host.Runtime.System<ScoreService>();
        if (timeout is { } t) service.RequestTimeout = t;
        service.Connect(folder, null);
        host.LoadScene(MenuScene.Name);
        host.StepFrame();
        return (host, service, folder);
    }

    /// <summary>Steps frames until the condition holds, for at most ten seconds of wall time.</summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        // A frame is stepped before the first check, so the condition is never judged on the state
        // from before the call. The two millisecond sleep leaves wall time for the network answer.
        // On false the caller's assertion reports the text last shown.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.StepFrame();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>
    /// Looked up anew on each use, so after the menu is loaded again it doesn't hold on to an
    /// object of the earlier scene.
    /// </summary>
    private static FrontEndKeys Keys => SceneObject.FindFirst<FrontEndKeys>()!;

    private static void SaveName(HeadlessHost host, string name)
    {
        Keys.OpenNameEntry();
        host.StepFrame();
        Keys.nameField!.Text = name;
        Keys.nameSave!.Tap();
    }

    /// <summary>
    /// Runs the body on a new thread with a 16 MiB stack (16 &lt;&lt; 20 bytes) and blocks until it
    /// ends. An exception left uncaught on that thread would end the test process, so it is caught
    /// and thrown again here, with its first stack trace kept. The body must stay synchronous,
    /// since code after an await could go on in another thread, away from the runtime.
    /// </summary>
    private static T OnThread<T>(Func<T> body)
    {
        // the game keeps its state per thread: each test drives its own runtime on a thread of its own
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = body(); }
            catch (Exception ex) { failure = ex; }
        }, 16 << 20);
        thread.Start();
        thread.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return result;
    }

    /// <summary>
    /// Follows one device through three answers: a first registration (result 1), a rename by the
    /// same device, and its world standing. The secret must land in the device file and not in the
    /// "leaderboard" preference, which holds the service's reply.
    /// </summary>
    [Fact]
    public async Task Saving_the_name_registers_it_and_the_popup_shows_the_services_answer()
    {
        await using var s = await Service.Start();
        OnThread(() =>
        {
            var (host, service, folder) = Menu(s.Server.BaseUrl);
            SaveName(host, "Ann");
            // the popup says it is asking, without holding a frame, then shows the answer
            Assert.Equal("Registering Ann...", formshowdata.instance!.Result!.Text);
            Assert.True(StepUntil(host, () => formshowdata.instance.Result.Text == formshowdata.RegisteredText), formshowdata.instance.Result.Text);
            var kept = host.Runtime.Preferences.GetString("leaderboard");
            Assert.Contains("<Result>1</Result>", kept);
            Assert.DoesNotContain("Secret", kept);
            Assert.Contains("\"secret\":", File.ReadAllText(Path.Combine(folder, ServiceDevice.FileName)));

            host.StepSeconds(2.5f);
            SaveName(host, "Annie");
            Assert.True(StepUntil(host, () => formshowdata.instance.Result.Text == formshowdata.AlreadyText),
                formshowdata.instance.Result.Text + " | " + string.Join(" | ", Log.Recent.TakeLast(8).Select(l => l.text)));
            Assert.Contains($"<Result>{ScoreEndpoints.RegisteredBeforeRenamed}</Result>", host.Runtime.Preferences.GetString("leaderboard"));

            // with a verified run on the board, the menu shows where it stands as it opens again
            s.Server.Store.AddScoreAsync(new ScoreRow(service.DeviceId, "k", 999, 999, ScoreStore.Verified, "", "Euro City", "h")).GetAwaiter().GetResult();
            // Loading the menu again makes it ask for the standing anew. The label is looked up
            // after the load, so it belongs to the new scene.
            host.LoadScene(MenuScene.Name);
            var status = SceneObject.Find("WorldStatus")!.GetRequired<Engine.UI.Label>();
            Assert.True(StepUntil(host, () => status.Text == "WORLD: Annie, best 999, place 1"), status.Text);
            return 0;
        });
    }

    /// <summary>
    /// Bo's verified run is in the store before the menu opens, so the world board has exactly one
    /// row, while this client has not registered and is told so.
    /// </summary>
    [Fact]
    public async Task The_menu_shows_the_world_standing_as_it_opens_and_the_leaderboard_the_world_board()
    {
        await using var s = await Service.Start();
        await s.Register("other", "Bo");
        await s.Server.Store.AddScoreAsync(new ScoreRow("other", "k", 4321, 4321, ScoreStore.Verified, "", "Euro City", "h"));
        OnThread(() =>
        {
            var (host, service, _) = Menu(s.Server.BaseUrl);
            var status = SceneObject.Find("WorldStatus")!.GetRequired<Engine.UI.Label>();
            Assert.True(StepUntil(host, () => status.Text.StartsWith("WORLD: not registered yet", StringComparison.Ordinal)), status.Text);

            Keys.OpenLeaderboard();
            var board = Keys.leaderboard!;
            Assert.True(board.worldButton!.SceneObject.ActiveSelf);
            board.worldButton.Tap();
            // The header is checked right after the tap with no frame between, but the rows need
            // the server's answer and are waited for.
            Assert.Equal(leaderboard.WorldHeader, board.HederText!.Text);
            Assert.True(StepUntil(host, () => board.Grid_Pnl!.ChildCount == 1), "no world rows");
            var labels = board.Grid_Pnl!.GetChild(0).SceneObject.GetBehavioursInChildren<Engine.UI.Label>().ToDictionary(l => l.SceneObject.Name, l => l.Text);
            Assert.Equal(("Bo", "4321"), (labels["name"], labels["score"]));
            Assert.Equal("DRIVER", board.nameCaption!.Text);
            Assert.StartsWith("verified runs only", board.Result_Pnl!.GetBehaviour<Engine.UI.Label>()!.Text);

            // The same button switches back, which restores the player's own header and the
            // "TRACK" caption.
            board.worldButton.Tap();
            Assert.StartsWith("Leaderboard for ", board.HederText.Text);
            Assert.Equal("TRACK", board.nameCaption.Text);
            return 0;
        });
    }

    [Fact]
    public void A_service_that_never_answers_holds_no_frame_and_the_popup_says_so()
    {
        // Port 0 lets the system pick a free port, which is read from LocalEndpoint once the
        // listener has started.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Accepted sockets are kept here so they stay open: a closed connection would fail the
        // request at once instead of letting it run into its timeout.
        var held = new List<Socket>();
        var accepting = Task.Run(async () =>
        {
            // The loop has no exit of its own. Stopping the listener makes the pending accept
            // throw, and these two exceptions are taken as its normal end.
            try { while (true) held.Add(await listener.AcceptSocketAsync()); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        });
        try
        {
            OnThread(() =>
            {
                var (host, _, _) = Menu($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/", TimeSpan.FromSeconds(1));
                SaveName(host, "Cy");
                var frames = 0;
                // The condition runs once per step, so it also counts frames. With a one second
                // timeout and sleeps of about 2 ms, hundreds of frames can fit; a request that
                // blocked the game would leave only a few, well under the 20 asked for below.
                Assert.True(StepUntil(host, () => { frames++; return formshowdata.instance!.Result!.Text.StartsWith("The score service did not take the name", StringComparison.Ordinal); }),
                    formshowdata.instance!.Result!.Text);
                Assert.Contains("no answer within 1 s", formshowdata.instance.Result.Text);
                // the game went on stepping while it waited
                Assert.True(frames > 20, $"{frames} frames");
                // the name is kept on this computer all the same
                Assert.Equal("Cy", host.Runtime.Preferences.GetString(PlayerName.Key));
                return 0;
            });
        }
        finally
        {
            listener.Stop();
            foreach (var h in held) h.Dispose();
        }
    }
}
