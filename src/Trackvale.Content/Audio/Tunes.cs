namespace Trackvale.Content;

/// <summary>The menus' tune, and drum patterns the tracks' tunes share (sixteen steps a bar, 'x' a hit).</summary>
public static class Tunes
{
    public const string FourOnTheFloor = "x...x...x...x...";
    public const string Backbeat = "....x.......x...";
    public const string OffbeatHats = "..x...x...x...x.";
    public const string EighthHats = "x.x.x.x.x.x.x.x.";
    public const string SixteenthHats = "xxxxxxxxxxxxxxxx";

    /// <summary>The main menu's loop: an easy electric piano over a round bass, short and light.</summary>
    public static readonly Tune Menu = new("Menu", 100, 60, TuneScale.Major, LeadVoice.ElectricPiano, BassLine.Round)
    {
        Seed = 101,
        Sections =
        [
            new("theme", 8)
            {
                Chords = [0, 5, 3, 4], LeadRhythm = "x..x..x.x...x.x.", Kick = "x.......x.......", Snare = Backbeat, Hat = OffbeatHats, Pad = true,
            },
        ],
    };
}
