using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.Audio;

/// <summary>The real program on a machine whose sound library finds no device at all.</summary>
public class NoSoundDeviceTests
{
    [WindowFact]
    public void No_sound_device_gives_one_warning_and_the_sound_library_lines_go_to_the_log_summed_up()
    {
        var dir = WindowRun.TempDir();
        var empty = Path.Combine(dir, "asound.conf");
        File.WriteAllText(empty, ""); // a sound configuration with no devices in it
        var data = Path.Combine(dir, "data");
        var (code, stdout, stderr) = WindowRun.Run("xvfb-run", ["-a", "dotnet", WindowRun.Exe, "--frames", "3", "--size", "320x240", "--data-dir", data], env =>
        {
            env["ALSA_CONFIG_PATH"] = empty;
            env["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-sound-server"); // no sound server to fall back on
            env["HOME"] = dir; // and no ~/.asoundrc
        });

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Equal("trackvale: warning: no sound device; the game runs silent", stderr.Trim());
        Assert.DoesNotContain("AUDIO", stdout);
        var log = File.ReadAllText(Path.Combine(data, "trackvale.log"));
        Assert.Matches(@"INFO the sound library reported \d+ error lines? \(kept off the terminal\); the first: \S+", log);
        Assert.Contains("INFO raylib: AUDIO: Failed to initialize playback device", log);
    }
}
