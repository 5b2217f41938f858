using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// What the next race is built from, chosen in the front end and kept by the runtime from one scene to the next:
/// the track picked on the main menu, the garage car that races, and whether the race asks for its pace first.
/// The race builder takes them; a retry rebuilds the same race with the same car and does not ask again; a test
/// sets them directly. The pace itself is the "Difficulty" preference the car and the traffic read at launch.
/// </summary>
public sealed class NextRun : EngineSystem
{
    public override int Order => FrameOrder.Systems.Records;

    /// <summary>The scene name of the track chosen last on the main menu; null until one is chosen.</summary>
    public string? Track { get; private set; }

    /// <summary>The garage car chosen (0 to 3: car k is entry k - 1), or null while nobody has chosen in this run of the game.</summary>
    public int? ChosenCar { get; private set; }

    /// <summary>The car that races: the one chosen, else the one whose colour was stored by the last scan, else the first.</summary>
    public int Car => ChosenCar ?? Garage.ByColor(Runtime.Preferences.GetString(Garage.ColorKey, ""))?.Index ?? 0;

    /// <summary>The race of <see cref="Track"/> asks for its pace before the run (it was picked on the main menu, not retried).</summary>
    public bool AsksPace { get; private set; }

    /// <summary>A track was picked on the main menu: its race asks for the pace first.</summary>
    public void ChooseTrack(string sceneName, bool askPace = true)
    {
        Track = sceneName;
        AsksPace = askPace;
    }

    /// <summary>Chooses the car that races (a garage button or a scanned code).</summary>
    public void ChooseCar(int index) => ChosenCar = Math.Clamp(index, 0, Garage.Cars.Count - 1);

    /// <summary>
    /// Whether the race of <paramref name="sceneName"/> being built asks for its pace; true once per pick of that
    /// track, so the retry that rebuilds it goes straight to the start, and a race of another track never takes it.
    /// </summary>
    public bool TakePaceQuestion(string sceneName)
    {
        if (!AsksPace || !string.Equals(Track, sceneName, StringComparison.Ordinal)) return false;
        AsksPace = false;
        return true;
    }

    /// <summary>Back to nothing chosen.</summary>
    public void Clear()
    {
        Track = null;
        ChosenCar = null;
        AsksPace = false;
    }
}
