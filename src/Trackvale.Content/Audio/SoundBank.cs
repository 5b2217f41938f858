using System.Collections.Concurrent;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The game's sound effects.</summary>
public enum GameSound
{
    /// <summary>The car's running sound, a seamless loop; its pitch follows the car's speed.</summary>
    EngineHum,
    Coin,
    Fuel,
    PowerUp,
    Jump,
    Land,
    /// <summary>The slide or duck whoosh.</summary>
    Whoosh,
    /// <summary>Crash and explosion.</summary>
    Crash,
    Missile,
    Nitro,
    /// <summary>A menu button tap.</summary>
    Click,
    /// <summary>The pursuer's siren, a seamless loop.</summary>
    Siren,
    /// <summary>The pursuer's squealing tyres.</summary>
    TyreSqueal,
}

/// <summary>
/// Every sound and music loop of the game, synthesised in code the first time it is asked for and kept.
/// <c>SoundBank.Get("coin")</c>, <c>SoundBank.Get(GameSound.Coin)</c>, <c>SoundBank.Music("Beach Race")</c> (a track's tune by the track's name).
/// </summary>
public static class SoundBank
{
    /// <summary>Sample rate of every clip.</summary>
    public const int Frequency = 22050;

    // one lazy maker per clip: a worker writing a song never holds up a sound asked for on the main thread
    private static readonly ConcurrentDictionary<GameSound, Lazy<AudioClip>> Sounds = new();
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Songs = new();

    private static readonly (string name, GameSound sound)[] SoundNames =
    [
        ("engine", GameSound.EngineHum), ("coin", GameSound.Coin), ("fuel", GameSound.Fuel), ("powerup", GameSound.PowerUp),
        ("jump", GameSound.Jump), ("land", GameSound.Land), ("whoosh", GameSound.Whoosh), ("crash", GameSound.Crash),
        ("missile", GameSound.Missile), ("nitro", GameSound.Nitro), ("click", GameSound.Click), ("siren", GameSound.Siren),
        ("squeal", GameSound.TyreSqueal),
    ];

    /// <summary>The names <see cref="Get(string)"/> knows.</summary>
    public static IEnumerable<string> Names => SoundNames.Select(n => n.name);

    /// <summary>Every tune of the game: the menus' and each track's.</summary>
    public static IEnumerable<Tune> AllTunes => TrackThemes.All.Select(t => t.Music).OfType<Tune>().Prepend(Tunes.Menu);

    /// <summary>The names <see cref="Music(string)"/> knows: the tunes' own ("Menu", "Euro City", ...).</summary>
    public static IEnumerable<string> MusicNames => AllTunes.Select(t => t.Name);

    public static AudioClip Get(GameSound sound) =>
        Sounds.GetOrAdd(sound, static s => new Lazy<AudioClip>(() => SoundEffects.Make(s))).Value;

    /// <summary>A sound by name ("coin", "engine", "crash"...), ignoring case.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound named '{name}' (sounds: {string.Join(", ", Names)})");

    public static bool TryGet(string name, out AudioClip clip)
    {
        foreach (var (n, s) in SoundNames)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { clip = Get(s); return true; }
        clip = null!;
        return false;
    }

    /// <summary>A tune written out as a loop, once per tune name (see <see cref="PreloadInBackground"/>); it takes a second or so the first time.</summary>
    public static AudioClip Music(Tune tune) =>
        Songs.GetOrAdd(tune.Name, _ => new Lazy<AudioClip>(() => MusicCache.LoadOrMake(tune.Name, () => Songwriter.Make(tune)))).Value;

    /// <summary>The tune's loop when it is made already (by a worker or an earlier scene), without waiting; otherwise null.</summary>
    public static AudioClip? MusicIfMade(Tune tune) =>
        Songs.TryGetValue(tune.Name, out var song) && song.IsValueCreated ? song.Value : null;

    /// <summary>
    /// A tune by its name, which is also the name of its track ("Beach Race") or "menu"; case, spaces and
    /// underscores do not matter. A race plays its track's <see cref="TrackTheme.Music"/>.
    /// </summary>
    public static AudioClip Music(string name) =>
        TuneOf(name) is { } t ? Music(t) : throw new KeyNotFoundException($"no music named '{name}' (tunes: {string.Join(", ", MusicNames)})");

    /// <summary>The tune of that name (see <see cref="Music(string)"/>), or none.</summary>
    public static Tune? TuneOf(string name)
    {
        var key = Squash(name);
        return AllTunes.FirstOrDefault(t => Squash(t.Name) == key);
    }

    private static string Squash(string s) => s.Replace(" ", "").Replace("_", "").ToLowerInvariant();

    /// <summary>Makes every clip now.</summary>
    public static void Preload()
    {
        Music(Tunes.Menu);
        foreach (var s in Enum.GetValues<GameSound>()) Get(s);
        foreach (var t in AllTunes) Music(t);
    }

    /// <summary>Makes every clip on a worker thread, menu music first; a clip asked for meanwhile is made (or waited for) on demand.</summary>
    public static Task PreloadInBackground() => Task.Run(Preload);
}
