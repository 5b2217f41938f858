/*
 * Disposes a host and runs one static entry point per case, expecting the same exception from each
 * and no write to the dead runtime's preferences. The same action then runs under a second host.
 */
using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Hosting;

/// <summary>What code finds once the host it ran under is gone.</summary>
public class HostLifetimeTests
{
    public static TheoryData<string, Action> AfterTheHost => new()
    {
        { "the preference store", () => Prefs.SetInt("after", 1) },
        { "the screen", () => _ = Screen.Width },
        { "the clock", () => _ = Time.GameTime },
        { "the scene graph", () => _ = new SceneObject("after the host") },
    };

    [Theory, MemberData(nameof(AfterTheHost))]
    public void Code_run_after_a_disposed_host_fails_clearly_instead_of_reaching_its_dead_runtime(string what, Action use)
    {
        var host = new HeadlessHost();
        host.StepFrame();
        var dead = host.Runtime;
        host.Dispose();

        Assert.False(Runtime.HasCurrent, what);
        var failure = Assert.Throws<InvalidOperationException>(use);
        Assert.Equal("no runtime is running", failure.Message);
        Assert.False(dead.Preferences.HasKey("after"));

        // the next host is current again
        using var next = new HeadlessHost();
        // Succeeding here shows that the failure above came from the missing runtime and not from
        // the action itself.
        use();
        Assert.Same(next.Runtime, Runtime.Current);
    }
}
