/*
 * Starts the desktop sound output on a headless scene and accepts both outcomes, so the test also
 * works on a machine without a sound device. Either way the source must play to its end, and Stop
 * must detach the backend.
 */
using Trackvale.Audio;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Tests.Audio;

public class DesktopAudioTests
{
    [Fact]
    public void The_sound_device_opens_or_the_game_runs_silent_and_the_model_goes_on()
    {
        AudioSource? src = null;
        using var host = new HeadlessHost(s => s.Register("s", () =>
        {
            src = new SceneObject("Music").AddBehaviour<AudioSource>();
            src.Clip = SoundBank.Get(GameSound.Click);
        }));
        host.LoadScene("s");
        // The count is shared by the whole process, so only its rise is checked: a failed start
        // adds exactly one warning.
        var warnings = Log.WarningCount;
        try
        {
            var opened = DesktopAudio.Start(host.Runtime);
            Assert.Equal(opened, DesktopAudio.DeviceReady);
            if (!opened) Assert.Equal(warnings + 1, Log.WarningCount);
            else
            {
                // the device's own thread pulls the samples from the mixer
                var fed = DesktopAudio.FramesFed;
                // Waits in steps of 10 ms, about two seconds at most, as samples are pulled on
                // another thread.
                var waited = 0;
                while (DesktopAudio.FramesFed == fed && waited++ < 200) Thread.Sleep(10);
                Assert.True(DesktopAudio.FramesFed > fed, "the sound device never asked for samples");
            }
            src!.Play();
            host.StepFrames(2);
            Assert.True(src.IsPlaying);
            host.StepSeconds(0.1f);
            Assert.False(src.IsPlaying);
            Assert.Equal(0, host.Runtime.GuardedFailures);
        }
        finally
        {
            DesktopAudio.Stop();
        }
        Assert.False(DesktopAudio.DeviceReady);
        Assert.Null(host.Runtime.System<AudioSystem>().Backend);
        DesktopAudio.Stop(); // a second stop does nothing
    }
}
