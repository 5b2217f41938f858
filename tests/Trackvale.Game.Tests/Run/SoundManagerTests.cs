/*
 * Checks the sound manager against a live race: its effect and music switches, the siren, the
 * running sound and the loss of the window. Two flags follow the running sound: bPlayFootsteps
 * tells whether the car is on the ground, and bFootstepsPlaying whether the sound has been
 * started. The second is bookkeeping and can differ from what the audio source is doing, so the
 * tests read both. Physics steps bring the flags up to date, which is why steps follow each
 * change. The last tests cover a race built before its music has been made.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Run;

public class SoundManagerTests
{
    /// <summary>
    /// The theme carries music, because several tests read asMusic[0] and expect it to be playing.
    /// </summary>
    private static HeadlessHost Race() => RunFixtures.Race(theme: StraightRoad.SolidWithMusic);

    private static SoundManagerCS Sounds() => SceneObject.Find("SoundManager")!.GetRequired<SoundManagerCS>();

    /// <summary>An effect by name: how to play it and which source it is.</summary>
    private static (Action<SoundManagerCS> play, Func<SoundManagerCS, AudioSource> source) Effect(string name) => name switch
    {
        "Footsteps" => (m => m.playSound(CharacterSounds.Footsteps), m => m.asCharacterSounds[0]),
        "JumpLand" => (m => m.playSound(CharacterSounds.JumpLand), m => m.asCharacterSounds[1]),
        "CurrencyCollection" => (m => m.playSound(PowerupSounds.CurrencyCollection), m => m.asPowerupSounds[0]),
        "PowerupCollection" => (m => m.playSound(PowerupSounds.PowerupCollection), m => m.asPowerupSounds[1]),
        "ButtonTap" => (m => m.playSound(MenuSounds.ButtonTap), m => m.asMenuSounds[0]),
        "TiresSqueal" => (m => m.playSound(EnemySounds.TiresSqueal), m => m.asEnemySounds[0]),
        "Siren" => (m => m.playSound(EnemySounds.Siren), m => m.asEnemySounds[1]),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each name needs an arm in Effect, which throws ArgumentException for one it doesn't know, so
    /// a new effect goes in both places.
    /// </summary>
    public static TheoryData<string> Effects => new("Footsteps", "JumpLand", "CurrencyCollection", "PowerupCollection", "ButtonTap", "TiresSqueal", "Siren");

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_has_a_sound_that_plays_only_while_effects_are_on_and_stops_either_way(string name)
    {
        using var host = Race();
        var sounds = Sounds();
        var (play, sourceOf) = Effect(name);
        var source = sourceOf(sounds);
        sounds.stopAllSounds(); // the main menu coming up has just tapped
        // Without a clip or with zero volume a source could count as playing and yet be silent, so
        // both are checked first.
        Assert.NotNull(source.Clip);
        Assert.True(source.Volume > 0f);

        sounds.toggleSoundEnabled(false);
        // With effects off the request is dropped, so the source stays stopped.
        play(sounds);
        Assert.False(source.IsPlaying);

        sounds.toggleSoundEnabled(true);
        play(sounds);
        Assert.True(source.IsPlaying);

        // stopping works whatever the switch says
        sounds.toggleSoundEnabled(false);
        play(sounds);
        // The manager ignores play requests while effects are off, so the source is started
        // directly to give stopAllSounds something to stop.
        source.Play();
        Assert.True(source.IsPlaying);
        source.SceneObject.GetRequired<AudioSource>();
        sounds.stopAllSounds();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_sound_stops_a_playing_source_whatever_the_switches()
    {
        using var host = Race();
        var sounds = Sounds();
        // Both effects are started while the switches are still on, since a request made after
        // switching off would be ignored.
        sounds.playSound(EnemySounds.TiresSqueal);
        sounds.playSound(PowerupSounds.CurrencyCollection);
        sounds.toggleSoundEnabled(false);
        sounds.toggleMusicEnabled(false);
        sounds.stopSound(EnemySounds.TiresSqueal);
        sounds.stopSound(PowerupSounds.CurrencyCollection);
        Assert.False(sounds.isPlaying(EnemySounds.TiresSqueal));
        Assert.False(sounds.isPlaying(PowerupSounds.CurrencyCollection));
    }

    [Fact]
    public void The_siren_asked_for_every_step_plays_once_and_is_not_restarted_while_it_plays()
    {
        using var host = Race();
        var sounds = Sounds();
        // The enum value serves as the array index, so the order of EnemySounds must match the
        // order of the sources.
        var siren = sounds.asEnemySounds[(int)EnemySounds.Siren];
        // Starting below zero lets the first comparison pass even if the playhead is barely past
        // the start.
        var last = -1f;
        for (var i = 0; i < 40; i++)
        {
            sounds.playSound(EnemySounds.Siren);
            host.PhysicsSteps();
            // A restart would throw the playhead back and fail this. The 40 steps are 0.8 s, and a
            // wrap within that time would fail it too.
            Assert.True(siren.Time > last, "the siren's playhead runs on");
            last = siren.Time;
        }

        // a disabled source is not started
        sounds.stopSound(EnemySounds.Siren);
        siren.Enabled = false;
        sounds.playSound(EnemySounds.Siren);
        Assert.False(sounds.isPlaying(EnemySounds.Siren));
    }

    [Fact]
    public void The_music_pauses_and_plays_with_its_switch_and_the_effects_are_left_alone()
    {
        using var host = Race();
        var sounds = Sounds();
        var music = sounds.asMusic[0];
        Assert.True(music.IsPlaying, "the music starts with the scene");
        Assert.True(music.Loop);
        sounds.playSound(EnemySounds.Siren);

        sounds.toggleMusicEnabled(false);
        // The music is paused and not stopped: IsPaused is true while IsPlaying is false. The
        // siren, started beforehand, shows that the music switch leaves effects alone.
        Assert.True(music.IsPaused);
        Assert.False(music.IsPlaying);
        Assert.False(sounds.isMusicEnabled());
        Assert.True(sounds.isPlaying(EnemySounds.Siren));

        sounds.toggleMusicEnabled(true);
        Assert.True(music.IsPlaying);
        Assert.True(sounds.isMusicEnabled());
        Assert.True(sounds.isPlaying(EnemySounds.Siren));
    }

    [Fact]
    public void Stop_all_sounds_leaves_the_music_playing()
    {
        using var host = Race().Launch();
        var sounds = Sounds();
        sounds.playSound(PowerupSounds.PowerupCollection);
        // A few steps after launch are needed for the running sound and the siren to start;
        // otherwise there would be little to stop.
        host.PhysicsSteps(3);
        Assert.True(sounds.bFootstepsPlaying);
        Assert.True(sounds.isPlaying(EnemySounds.Siren));

        sounds.stopAllSounds();

        Assert.True(sounds.asMusic[0].IsPlaying);
        // Stopping everything clears the running sound's bookkeeping too, which lets a later step
        // start it again.
        Assert.False(sounds.bFootstepsPlaying);
        foreach (var s in sounds.asCharacterSounds.Concat(sounds.asPowerupSounds).Concat(sounds.asMenuSounds).Concat(sounds.asEnemySounds))
            Assert.False(s.IsPlaying, s.SceneObject.Name);
    }

    [Fact]
    public void The_running_sounds_pitch_is_the_forward_speed_per_step_over_three()
    {
        using var host = Race().Launch();
        var sounds = Sounds();
        // Forward speed per step climbs toward 12, so the test waits until it is nearly there
        // before reading the pitch.
        Assert.True(host.StepUntil(() => host.Car().getCurrentForwardSpeed() > 11.99f, 20f));
        host.PhysicsSteps();
        var speed = host.Car().getCurrentForwardSpeed();
        // One more step lets the pitch be set from the settled speed: 12 / 3 = 4.
        host.PhysicsSteps();
        Assert.Equal(12f, speed, 1);
        Assert.Equal(4f, sounds.asCharacterSounds[(int)CharacterSounds.Footsteps].Pitch, 1);
        Assert.True(sounds.isPlaying(CharacterSounds.Footsteps));
    }

    [Fact]
    public void A_jump_stops_the_running_sound_and_the_landing_starts_it_again()
    {
        using var host = Race().Launch();
        var sounds = Sounds();
        host.PhysicsSteps(5);
        Assert.True(sounds.isPlaying(CharacterSounds.Footsteps));
        var car = host.Car();

        car.bJumpFlag = true;
        host.PhysicsSteps(3);
        // In the air both flags are down: the sound is not wanted and is not marked as started.
        Assert.False(sounds.bPlayFootsteps);
        Assert.False(sounds.bFootstepsPlaying);
        Assert.False(sounds.isPlaying(CharacterSounds.Footsteps));

        Assert.True(host.StepUntil(() => !car.isInAir(), 5f));
        // Two steps after touchdown are enough for the landing sound to play and the running sound
        // to start again.
        host.PhysicsSteps(2);
        Assert.True(sounds.isPlaying(CharacterSounds.JumpLand));
        Assert.True(sounds.bFootstepsPlaying);
        Assert.True(sounds.isPlaying(CharacterSounds.Footsteps));
    }

    [Fact]
    public void After_a_pause_the_running_sound_starts_once_stops_and_stays_silent_until_the_car_has_jumped_and_landed()
    {
        using var host = Race().Launch();
        var sounds = Sounds();
        host.PhysicsSteps(5);
        // Pausing silences the running sound and clears its bookkeeping, so the next step takes it
        // as not yet started.
        host.Run().pauseGame();
        Assert.False(sounds.bFootstepsPlaying);
        Assert.False(sounds.isPlaying(CharacterSounds.Footsteps));

        host.PhysicsSteps(); // the run flag is down, the car on the ground: started once...
        Assert.True(sounds.bFootstepsPlaying);
        Assert.True(sounds.isPlaying(CharacterSounds.Footsteps));
        host.PhysicsSteps(); // ...and stopped by the paused step, the bookkeeping left saying it plays
        Assert.True(sounds.bFootstepsPlaying);
        Assert.False(sounds.isPlaying(CharacterSounds.Footsteps));

        host.Run().processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
        // Since the bookkeeping still says the sound is playing, the 20 steps after resuming don't
        // start it.
        host.PhysicsSteps(20);
        Assert.True(host.Run().m_IsGameRunning);
        Assert.False(sounds.isPlaying(CharacterSounds.Footsteps));

        // Leaving the ground clears the bookkeeping, and the landing then finds the sound not
        // started and plays it.
        host.Car().bJumpFlag = true;
        host.PhysicsSteps(3);
        Assert.True(host.StepUntil(() => !host.Car().isInAir(), 5f));
        host.PhysicsSteps(2);
        Assert.True(sounds.isPlaying(CharacterSounds.Footsteps));
    }

    [Fact]
    public void With_effects_off_the_running_sounds_bookkeeping_still_follows_the_car()
    {
        using var host = Race().Launch();
        var sounds = Sounds();
        host.PhysicsSteps(3);
        sounds.toggleSoundEnabled(false);
        // Switching effects off leaves the flag up although the sound is silent.
        Assert.True(sounds.bFootstepsPlaying);

        host.Car().bJumpFlag = true;
        host.PhysicsSteps(3);
        Assert.False(sounds.bFootstepsPlaying);
        Assert.True(host.StepUntil(() => !host.Car().isInAir(), 5f));
        host.PhysicsSteps(2);
        // The flag goes down with the jump and up with the landing just as with effects on, while
        // neither the running nor the landing sound is heard.
        Assert.True(sounds.bFootstepsPlaying);
        Assert.False(sounds.isPlaying(CharacterSounds.Footsteps));
        Assert.False(sounds.isPlaying(CharacterSounds.JumpLand));
    }

    [Fact]
    public void Switching_effects_off_silences_the_engine_drone_and_the_siren_at_once()
    {
        using var host = Race().Launch();
        var sounds = Sounds();
        host.PhysicsSteps(3);
        Assert.True(sounds.isPlaying(CharacterSounds.Footsteps));
        Assert.True(sounds.isPlaying(EnemySounds.Siren));

        sounds.toggleSoundEnabled(false);

        Assert.False(sounds.isPlaying(CharacterSounds.Footsteps));
        Assert.False(sounds.isPlaying(EnemySounds.Siren));
        Assert.True(sounds.bFootstepsPlaying, "the running sound's bookkeeping is left as it was");
        Assert.True(sounds.asMusic[0].IsPlaying);
        // The moving car and the chasing pursuer keep stepping, and neither sound may come back
        // while effects are off.
        host.PhysicsSteps(10);
        Assert.False(sounds.isPlaying(CharacterSounds.Footsteps));
        Assert.False(sounds.isPlaying(EnemySounds.Siren));
    }

    [Fact]
    public void The_switches_and_the_script_state_are_reported()
    {
        using var host = Race();
        var sounds = Sounds();
        // The static accessor must give the very component found in the scene.
        Assert.Same(sounds, SoundManagerCS.get);
        Assert.True(sounds.isSoundEnabled() && sounds.isMusicEnabled());
        sounds.toggleSoundEnabled(false);
        Assert.False(sounds.isSoundEnabled());
        sounds.toggleScriptState(false);
        Assert.False(sounds.Enabled);
        var before = sounds.bPlayFootsteps;
        // The flag is set to the opposite of what it was, so a step that recomputed it would be
        // noticed.
        sounds.bPlayFootsteps = !before;
        host.PhysicsSteps(3);
        Assert.Equal(!before, sounds.bPlayFootsteps); // its own steps are off: no end-of-frame check
        sounds.toggleScriptState(true);
        host.PhysicsSteps(2);
        // Once enabled again, the manager's own steps overwrite the forced value with whether the
        // car is on the ground.
        Assert.Equal(!host.Car().isInAir(), sounds.bPlayFootsteps);
    }

    [Fact]
    public void Losing_the_window_pauses_the_run_silences_everything_and_the_music_comes_back_with_the_window()
    {
        using var host = Race().Launch();
        var sounds = Sounds();
        var audio = host.Runtime.System<AudioSystem>();
        host.PhysicsSteps(5);
        Assert.True(sounds.isPlaying(EnemySounds.Siren));

        host.Runtime.NotifyApplicationPause(true);
        // The notice is acted on in later frames, so a few are run before the pause and the
        // silence are checked.
        host.StepFrames(3);
        Assert.False(host.Run().m_IsGameRunning);
        Assert.False(sounds.isPlaying(EnemySounds.Siren));
        Assert.False(sounds.isPlaying(CharacterSounds.Footsteps));
        // Exactly one voice may belong to the music source; a second would mean that the music had
        // been started twice.
        var music = Assert.Single(audio.Voices.ToArray(), v => v.Source == sounds.asMusic[0]);
        Assert.True(music.Paused, "the music is held while the window is away");
        Assert.All(audio.Voices.ToArray(), v => Assert.True(v.Paused));

        host.Runtime.NotifyApplicationPause(false);
        host.StepFrames(3);
        // The voices are read afresh, as the earlier array was a copy taken while the window was
        // away.
        music = Assert.Single(audio.Voices.ToArray(), v => v.Source == sounds.asMusic[0]);
        Assert.False(music.Paused);
        Assert.Equal(InGameScriptCS.PauseStatus.Paused, host.Run().iPauseStatus); // the run waits in its pause
    }
}

/// <summary>A race whose music is still being written when it is built: built without it, the music follows.</summary>
public class LateMusicTests
{
    [Theory]
    [InlineData(true)]  // music on: it starts once made
    [InlineData(false)] // music switched off meanwhile: it is given its loop but stays quiet
    public void A_race_built_before_its_music_is_made_starts_the_music_when_it_arrives(bool musicOn)
    {
        // a tune of its own, so no earlier test or worker has made it
        var tune = Tunes.Menu with { Name = "Test late " + Guid.NewGuid().ToString("N") };
        // Confirms the starting condition: if the tune had already been made, the race would have
        // nothing to wait for.
        Assert.Null(SoundBank.MusicIfMade(tune));
        var theme = StraightRoad.Track("Test Late Music", StraightRoad.Solid.Patches, elements: null, music: tune);
        // The leave to follow is given in the before hook, since the scene decides while it is
        // built whether to wait for its music.
        using var host = RunFixtures.Race(theme: theme, before: h => h.Runtime.System<ContentArrival>().MusicMayFollow = true);
        var sounds = SceneObject.Find("SoundManager")!.GetRequired<SoundManagerCS>();
        var music = sounds.asMusic[0];
        var arrival = music.SceneObject.GetRequired<MusicArrival>();
        Assert.Null(music.Clip);
        Assert.False(music.IsPlaying);
        // The switch is turned off while there is still no clip, so the arrival itself must
        // respect it.
        if (!musicOn) sounds.toggleMusicEnabled(false);

        // The music is made in real time, however many frames have run. Each turn therefore sleeps
        // briefly, and the loop gives up after 3,600 turns so that a tune that never arrives fails
        // the test and doesn't hang it.
        for (var i = 0; i < 60 * 60 && !arrival.Arrived; i++)
        {
            host.StepFrame();
            Thread.Sleep(1);
        }
        host.StepFrame();

        Assert.True(arrival.Arrived, "the music was not made within a minute");
        // The source must hold the sound bank's own clip for this tune, not merely an equal one.
        Assert.Same(SoundBank.Music(tune), music.Clip);
        Assert.Equal(musicOn, music.IsPlaying);
        Assert.True(music.Loop);
    }

    [Fact]
    public void Without_leave_to_follow_the_race_waits_for_its_music()
    {
        var tune = Tunes.Menu with { Name = "Test waited " + Guid.NewGuid().ToString("N") };
        var theme = StraightRoad.Track("Test Waited Music", StraightRoad.Solid.Patches, elements: null, music: tune);
        // No before hook is passed, so MusicMayFollow keeps its default and the clip is in place
        // as soon as the race is built.
        using var host = RunFixtures.Race(theme: theme);
        var music = SceneObject.Find("SoundManager")!.GetRequired<SoundManagerCS>().asMusic[0];
        Assert.Same(SoundBank.Music(tune), music.Clip);
        // With the music already there, the component that would wait for it is not added.
        Assert.Null(music.SceneObject.GetBehaviour<MusicArrival>());
        Assert.True(music.IsPlaying);
    }
}
