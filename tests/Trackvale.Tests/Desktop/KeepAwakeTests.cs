/*
 * Feeds KeepAwake a series of sleep settings and counts how often its one message reaches the log.
 * The handler keeps only lines equal to KeepAwake.CannotText, so other log output cannot disturb
 * the count.
 */
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Tests.Desktop;

public class KeepAwakeTests
{
    [Fact]
    public void A_screen_that_must_never_sleep_is_reported_once_as_beyond_the_window_library()
    {
        var lines = new List<string>();
        void Note(LogLevel level, string text)
        {
            if (text == KeepAwake.CannotText) lines.Add(text);
        }
        Log.Written += Note;
        try
        {
            var keepAwake = new KeepAwake();
            keepAwake.Follow(-2); // the system's own setting: nothing to say
            Assert.False(keepAwake.Told);
            Assert.Empty(lines);
            // Neither repeating the setting nor leaving it and coming back may add a second line.
            for (var frame = 0; frame < 5; frame++) keepAwake.Follow(game.NeverSleep);
            keepAwake.Follow(-2);
            keepAwake.Follow(game.NeverSleep);
            Assert.True(keepAwake.Told);
            Assert.Single(lines);
        }
        finally
        {
            // Log.Written is static and would go on calling this handler in later tests.
            Log.Written -= Note;
        }
    }
}
