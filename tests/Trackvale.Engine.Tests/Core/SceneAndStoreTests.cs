/*
 * Exercises scene loading through a headless host, and the preference store through real files on
 * disk. The scene tests register two scenes, ask for another one with Scenes.Load and then step a
 * frame, because the request is carried out when that frame ends. The store tests write with one
 * PreferenceStore and mostly check the result through a second one on the same path, so that the
 * values compared have been through the file. Captures of the log are opened before the failing
 * call, since the errors expected are part of the result.
 */
using System.Text;
using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Core;

public class SceneLoadTests
{
    public static int WokenInScene;

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static, so it keeps counting across scenes and tests. A test has to read it first and
        /// compare the difference, not a fixed total.
        /// </summary>
        public static int ClassWide;
        public int PerInstance;
        protected internal override void OnWake() { ClassWide++; PerInstance++; WokenInScene++; }
    }

    /// <summary>
    /// The order here gives the scene indexes: "menu" is 0 and "Euro City" is 1. Scenes.Load(0) and
    /// the ActiveIndex check depend on it.
    /// </summary>
    private static HeadlessHost Host() => TestScenes.Host(
        ("menu", () => new SceneObject("MenuThing").AddBehaviour<Counter>()),
        ("Euro City", () => new SceneObject("Player").AddBehaviour<Counter>()));

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_with_fresh_behaviours()
    {
        using var host = Host();
        // The host's own LoadScene takes effect at once, so the Counter can be looked up without
        // stepping a frame.
        host.LoadScene("menu");
        var first = SceneObject.FindFirst<Counter>()!;
        var classWide = Counter.ClassWide;

        var seenDuringFrame = "";
        // The hook runs inside StepFrame, before the requested load is carried out, so it records
        // which scene was active while the frame ran.
        host.RenderHook = () => seenDuringFrame = Scenes.ActiveName;
        Scenes.Load("Euro City");
        host.StepFrame();
        Assert.Equal("menu", seenDuringFrame); // still the old scene while the frame ran
        Assert.Equal("Euro City", Scenes.ActiveName);
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.True(first.IsDestroyed);
        Assert.Null(SceneObject.Find("MenuThing"));
        Assert.NotNull(SceneObject.Find("Player"));
        Assert.Equal(classWide + 1, Counter.ClassWide); // class-wide fields survive
        // PerInstance starts at 0 in a new Counter and rises once in OnWake, so 1 means that a new
        // instance woke exactly once.
        Assert.Equal(1, SceneObject.FindFirst<Counter>()!.PerInstance);

        Scenes.Load(0);
        host.StepFrame();
        Assert.Equal("menu", Scenes.ActiveName);
    }

    [Theory]
    [InlineData("Menu", "menu")]
    [InlineData("EURO CITY", "Euro City")]
    [InlineData("menu", "menu")]
    public void A_name_differing_only_in_case_loads_that_scene(string asked, string loaded)
    {
        using var host = Host();
        host.LoadScene("Euro City");
        Scenes.Load(asked);
        host.StepFrame();
        Assert.Equal(loaded, Scenes.ActiveName);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        using var host = Host();
        host.LoadScene("menu");
        using var log = Log.Capture();
        // One bad name and one index outside 0 to 1. Each must log its own error, hence the count
        // of at least two below.
        Scenes.Load("Nowhere");
        Scenes.Load(7);
        host.StepFrame();
        Assert.Equal("menu", Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("MenuThing"));
        Assert.True(log.Contains("Nowhere", LogLevel.Error));
        Assert.True(log.ErrorCount >= 2);
    }

    [Fact]
    public void Preferences_survive_a_scene_load()
    {
        using var host = Host();
        host.LoadScene("menu");
        Prefs.SetInt("score", 42);
        Scenes.Load("Euro City");
        host.StepFrame();
        Assert.Equal(42, Prefs.GetInt("score"));
    }
}

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives every case
    /// its own folder, made in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tv-prefs-" + Guid.NewGuid().ToString("N"));
    private string File1 => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_round_trip_through_a_flush_with_owner_only_permissions()
    {
        var a = new PreferenceStore(File1);
        Assert.False(a.HasKey("name"));
        a.SetInt("score", -7);
        a.SetString("name", "Zoë \"fast\" <x>");
        a.SetInt("gone", 1);
        a.DeleteKey("gone");
        Assert.True(a.Flush());

        var b = new PreferenceStore(File1);
        Assert.Equal(-7, b.GetInt("score"));
        Assert.Equal("Zoë \"fast\" <x>", b.GetString("name"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(5, b.GetInt("missing", 5));
        Assert.Equal("", b.GetString("score")); // an int is not a string
        // Unix permission bits cannot be read on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File1));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store()
    {
        // The folder "none" does not exist either. Absence is not treated as corruption, so
        // nothing is set aside.
        var s = new PreferenceStore(Path.Combine(_dir, "none", "prefs.json"));
        Assert.Empty(s.Keys);
        Assert.Null(s.SetAsidePath);
    }

    [Fact]
    public void An_interrupted_flush_leaves_the_previous_file_intact()
    {
        var a = new PreferenceStore(File1);
        a.SetInt("score", 1);
        a.Flush();
        var before = File.ReadAllText(File1);

        a.SetInt("score", 2);
        // Takes the place of the normal write: half the bytes go out, then an IOException ends it.
        // Flush has to turn that into a false result and a logged error, not let it escape.
        a.WriteHook = (fs, bytes) =>
        {
            fs.Write(bytes, 0, bytes.Length / 2);
            throw new IOException("disk full");
        };
        using var log = Log.Capture();
        Assert.False(a.Flush());
        Assert.True(log.Contains("could not be saved", LogLevel.Error));
        Assert.Equal(before, File.ReadAllText(File1));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName)); // no temporary file is left
        Assert.Equal(1, new PreferenceStore(File1).GetInt("score"));
        Assert.Equal(2, a.GetInt("score")); // the value in memory is kept for the next flush
        Assert.True(a.HasUnsavedChanges);
    }

    /// <summary>
    /// Four ways to be unusable: broken syntax, a root that is not an object, a nested object as a
    /// value, and a fractional number. The last two are valid JSON, yet the whole file is still
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"nested\": 1}}")]
    [InlineData("{\"a\": 1.5}")]
    public void A_corrupt_file_is_set_aside_logged_and_the_store_starts_empty(string content)
    {
        // Encoding.UTF8 writes a byte order mark before the text and ReadAllText drops it again,
        // so the later comparison sees the text alone.
        File.WriteAllText(File1, content, Encoding.UTF8);
        using var log = Log.Capture();
        var s = new PreferenceStore(File1);
        Assert.Empty(s.Keys);
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.False(File.Exists(File1));
        Assert.True(log.ErrorCount >= 1);
        // The damaged file has been moved away from the path, so the same store can go on to save
        // a new file there.
        s.SetInt("score", 3);
        Assert.True(s.Flush());
        Assert.Equal(3, new PreferenceStore(File1).GetInt("score"));
    }
}
