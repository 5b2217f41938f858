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
        manager.asMusic = theme.Music is { } song ? [Source(o, "Music", SoundBank.Music(song), MusicVolume, loop: true)] : [];
        manager.asEnemySounds =
        [
            Source(o, "TiresSqueal", SoundBank.Get(GameSound.TyreSqueal), EffectVolume),
            Source(o, "Siren", SoundBank.Get(GameSound.Siren), SirenVolume, loop: true),
        ];
        return manager;
    }

    private static AudioSource Source(SceneObject manager, string name, AudioClip clip, float volume, bool loop = false)
    {
        var s = new SceneObject(name, manager.Transform).AddBehaviour<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }
}
