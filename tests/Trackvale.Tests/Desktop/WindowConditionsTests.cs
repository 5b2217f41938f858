/*
 * Checks when window tests may run in the test process or under xvfb-run, and which reason a
 * skipped one gives. Env and Files replace the real environment and disk, so no case depends on
 * the machine. Each row goes through both WindowConditions checks, where a null reason means the
 * tests can run.
 */
namespace Trackvale.Tests.Desktop;

public class WindowConditionsTests
{
    private static Func<string, string?> Env(string? display, string path, string? required = null) => name => name switch
    {
        "DISPLAY" => display,
        "PATH" => path,
        WindowConditions.RequiredVariable => required,
        _ => null,
    };

    private static readonly HashSet<string> Files = ["/usr/bin/xvfb-run", "/tmp/.X11-unix/X99"];

    /// <summary>
    /// A screen suffix does not hide the socket: :99.0 still finds X99. A display on another host
    /// passes without a local socket.
    /// </summary>
    [Theory]
    [InlineData(":99", "/bin:/usr/bin", null, null, null)]
    [InlineData(":99.0", "/bin", null, null, "xvfb-run is not installed")]
    [InlineData(null, "/usr/bin", null, "DISPLAY is not set", null)]
    [InlineData("", "/usr/bin", null, "DISPLAY is not set", null)]
    [InlineData(":7", "/usr/bin", null, "the display :7 is not running", null)]
    [InlineData("otherhost:0", "", null, null, "xvfb-run is not installed")]
    [InlineData(null, "", "required", null, null)]
    public void Window_tests_run_or_say_why_they_are_skipped(string? display, string path, string? required, string? inProcess, string? underXvfb)
    {
        var env = Env(display, path, required);
        AssertReason(inProcess, WindowConditions.DisplayMissing(env, Files.Contains));
        AssertReason(underXvfb, WindowConditions.VirtualScreenMissing(env, Files.Contains));
    }

    private static void AssertReason(string? expected, string? reason)
    {
        if (expected == null) Assert.Null(reason);
        else Assert.Contains(expected, reason);
    }
}
