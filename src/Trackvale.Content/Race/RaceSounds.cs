using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The race scene's "SoundManager" and its sources, one child per sound, each with its clip, loudness and loop:
/// the music sits under the effects, the engine's drone under the one-shots.
/// </summary>
public static class RaceSounds
{
    /// <summary>Loudness of each kind of source (0..1).</summary>
    public const float MusicVolume = 0.32f;
    public const float EngineVolume = 0.4f;
    public const float SirenVolume = 0.42f;
    public const float EffectVolume = 0.85f;
    public const float TapVolume = 0.6f;
    /// <summary>Coins come in lines, several a second, over the engine, the siren and the music: softer than the other effects.</summary>
    public const float CoinVolume = 0.5f;

    public static SoundManagerCS Build(TrackTheme theme)
    {
        var o = new SceneObject("SoundManager");
        var manager = o.AddBehaviour<SoundManagerCS>();
        manager.asCharacterSounds =
        [
            Source(o, "Footsteps", SoundBank.Get(GameSound.EngineHum), EngineVolume, loop: true),
            Source(o, "JumpLand", SoundBank.Get(GameSound.Land), EffectVolume),
        ];
        manager.asPowerupSounds =
        [
            Source(o, "CurrencyCollection", SoundBank.Get(GameSound.Coin), CoinVolume),
            Source(o, "PowerupCollection", SoundBank.Get(GameSound.PowerUp), EffectVolume),
        ];
        manager.asMenuSounds = [Source(o, "ButtonTap", SoundBank.Get(GameSound.Click), TapVolume)];
        // a track without music races in silence: no music source at all
        manager.asMusic = theme.Music is { } song ? [MusicSource(o, manager, song)] : [];
        manager.asEnemySounds =
        [
            Source(o, "TiresSqueal", SoundBank.Get(GameSound.TyreSqueal), EffectVolume),
            Source(o, "Siren", SoundBank.Get(GameSound.Siren), SirenVolume, loop: true),
        ];
        return manager;
    }

    /// <summary>
    /// The track's music loop. Where the program lets the music follow and the workers have not finished it yet,
    /// the race is built without waiting and the music starts when it is ready (a first start on a fresh folder
    /// writes it for a second or so); otherwise the build waits for it.
    /// </summary>
    private static AudioSource MusicSource(SceneObject o, SoundManagerCS manager, Tune song)
    {
        var follows = Runtime.Current.System<ContentArrival>().MusicMayFollow;
        var clip = follows ? SoundBank.MusicIfMade(song) : SoundBank.Music(song);
        var source = Source(o, "Music", clip, MusicVolume, loop: true);
        if (clip == null) source.SceneObject.AddBehaviour<MusicArrival>().Await(song, source, manager);
        return source;
    }

    private static AudioSource Source(SceneObject manager, string name, AudioClip? clip, float volume, bool loop = false)
    {
        var s = new SceneObject(name, manager.Transform).AddBehaviour<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }
}

/// <summary>How a scene treats content the workers are still making: whether its music may start after the scene (the window program's choice).</summary>
public sealed class ContentArrival : EngineSystem
{
    public override int Order => FrameOrder.Systems.Records;

    /// <summary>Build a race without waiting for its music; it starts playing once it is made.</summary>
    public bool MusicMayFollow { get; set; }
}

/// <summary>Gives the race's music source its loop once a worker has made it, and starts it if music is on.</summary>
public sealed class MusicArrival : Behaviour
{
    private Task<AudioClip>? _making;
    private AudioSource? _source;
    private SoundManagerCS? _manager;

    public void Await(Tune song, AudioSource source, SoundManagerCS manager)
    {
        _source = source;
        _manager = manager;
        // joins the worker that is making it, or makes it, once the program's first scene is up (the build and the
        // first frame do not share the cores with it)
        _making = Task.Run(() =>
        {
            ContentPreparation.AfterFirstScene();
            return SoundBank.Music(song);
        });
    }

    /// <summary>Whether the music has come (or failed to).</summary>
    public bool Arrived => _making is not { IsCompleted: false };

    protected override void OnFrameStep()
    {
        if (_making is not { IsCompleted: true } making) return;
        Enabled = false;
        if (!making.IsCompletedSuccessfully)
        {
            Log.Warning($"the race's music could not be made: {making.Exception?.GetBaseException().Message}");
            return;
        }
        _source!.Clip = making.Result;
        if (_manager is { IsDestroyed: false } m && m.isMusicEnabled()) _source.Play();
    }
}
