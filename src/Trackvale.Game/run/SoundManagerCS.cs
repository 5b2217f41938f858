using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Sounds of the player's car, by index into <see cref="SoundManagerCS.asCharacterSounds"/>.</summary>
public enum CharacterSounds
{
    /// <summary>The running sound.</summary>
    Footsteps = 0,
    JumpLand = 1,
}

/// <summary>Sounds of the pick-ups, by index into <see cref="SoundManagerCS.asPowerupSounds"/>.</summary>
public enum PowerupSounds
{
    CurrencyCollection = 0,
    PowerupCollection = 1,
}

/// <summary>Sounds of the menus, by index into <see cref="SoundManagerCS.asMenuSounds"/>.</summary>
public enum MenuSounds
{
    ButtonTap = 0,
}

/// <summary>Sounds of the pursuer, by index into <see cref="SoundManagerCS.asEnemySounds"/>.</summary>
public enum EnemySounds
{
    TiresSqueal = 0,
    Siren = 1,
}

/// <summary>
/// The run scene's sound manager on "SoundManager": owns every sound source of the scene (the car, the pick-ups,
/// the menus, the music, the pursuer), plays and stops them by enum value, keeps the effects and music switches,
/// and drives the car's running sound itself: it plays while the car is on the ground, its pitch following the
/// car's forward speed.
/// </summary>
public class SoundManagerCS : Behaviour
{
    /// <summary>The live sound manager (one per game thread: runtimes stepped side by side on other threads have their own).</summary>
    [ThreadStatic] public static SoundManagerCS? get;

    // ---- scene values: the sources, indexed by the enums ----
    public AudioSource[] asCharacterSounds = [];
    public AudioSource[] asPowerupSounds = [];
    public AudioSource[] asMenuSounds = [];
    /// <summary>Index 0 is the music; a scene without music leaves it empty.</summary>
    public AudioSource[] asMusic = [];
    public AudioSource[] asEnemySounds = [];

    public bool bSoundEnabled = true;
    public bool bMusicEnabled = true;
    public InGameScriptCS hInGameScriptCS = null!;
    public ControllerScriptCS hControllerScriptCS = null!;
    /// <summary>The running sound should play: the car was on the ground at the end of the last frame.</summary>
    public bool bPlayFootsteps;
    /// <summary>The running sound has been started and not stopped since.</summary>
    public bool bFootstepsPlaying;

    // the end-of-frame checks started on every physics step, kept for reuse: a frame holds at most five steps
    private readonly WaitingRoutine?[] _footstepChecks = new WaitingRoutine?[8];
    private readonly FootstepsCheck?[] _footstepBodies = new FootstepsCheck?[8];

    protected override void OnWake() => get = this;

    protected override void OnStart()
    {
        var player = SceneLookup.Required("Player");
        hInGameScriptCS = player.GetRequired<InGameScriptCS>();
        hControllerScriptCS = player.GetRequired<ControllerScriptCS>();
        stopAllSounds();
        if (Music is not { } music) return;
        if (bMusicEnabled) music.Play();
        else music.Stop();
    }

    protected override void OnPhysicsStep()
    {
        StartFootstepsCheck();

        if (hInGameScriptCS.isGamePaused()) stopSound(CharacterSounds.Footsteps);

        if (bPlayFootsteps)
        {
            asCharacterSounds[(int)CharacterSounds.Footsteps].Pitch = hControllerScriptCS.getCurrentForwardSpeed() / 3f;
            if (!bFootstepsPlaying)
            {
                if (bSoundEnabled) asCharacterSounds[(int)CharacterSounds.Footsteps].Play();
                bFootstepsPlaying = true;
            }
        }
        else if (bFootstepsPlaying)
        {
            if (bSoundEnabled) asCharacterSounds[(int)CharacterSounds.Footsteps].Stop();
            bFootstepsPlaying = false;
        }
    }

    /// <summary>Waits for the end of the frame, then notes whether the car is on the ground.</summary>
    public IEnumerator toggleFootStepsSound()
    {
        yield return WaitForEndOfFrame.Instance;
        noteCarOnGround();
    }

    private void noteCarOnGround() => bPlayFootsteps = !hControllerScriptCS.isInAir();

    /// <summary>Starts this step's <see cref="toggleFootStepsSound"/> on a routine that has ended, so it costs nothing.</summary>
    private void StartFootstepsCheck()
    {
        for (var i = 0; i < _footstepChecks.Length; i++)
        {
            if (_footstepChecks[i] is { IsDone: false }) continue;
            var body = _footstepBodies[i] ??= new FootstepsCheck(this);
            _footstepChecks[i] = RestartRoutine(_footstepChecks[i], body.Rewind());
            return;
        }
        StartRoutine(toggleFootStepsSound());
    }

    /// <summary><see cref="toggleFootStepsSound"/> as a reusable object.</summary>
    private sealed class FootstepsCheck(SoundManagerCS owner) : IEnumerator
    {
        private int _step;

        public object? Current => _step == 1 ? WaitForEndOfFrame.Instance : null;

        public FootstepsCheck Rewind()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                return true;
            }
            if (_step == 1) owner.noteCarOnGround();
            _step = 2;
            return false;
        }

        public void Reset() => _step = 0;
    }

    // ---- playing ----

    public void playSound(CharacterSounds sound) => PlayEffect(asCharacterSounds[(int)sound]);
    public void playSound(PowerupSounds sound) => PlayEffect(asPowerupSounds[(int)sound]);
    public void playSound(MenuSounds sound) => PlayEffect(asMenuSounds[(int)sound]);

    /// <summary>Starts a pursuer's sound unless it is already playing (a siren asked for every step keeps going).</summary>
    public void playSound(EnemySounds sound)
    {
        var source = asEnemySounds[(int)sound];
        if (bSoundEnabled && !source.IsPlaying && source.Enabled) source.Play();
    }

    private void PlayEffect(AudioSource source)
    {
        if (bSoundEnabled) source.Play();
    }

    public void stopSound(CharacterSounds sound) => asCharacterSounds[(int)sound].Stop();
    public void stopSound(PowerupSounds sound) => asPowerupSounds[(int)sound].Stop();
    public void stopSound(MenuSounds sound) => asMenuSounds[(int)sound].Stop();
    public void stopSound(EnemySounds sound) => asEnemySounds[(int)sound].Stop();

    public bool isPlaying(CharacterSounds sound) => asCharacterSounds[(int)sound].IsPlaying;
    public bool isPlaying(PowerupSounds sound) => asPowerupSounds[(int)sound].IsPlaying;
    public bool isPlaying(MenuSounds sound) => asMenuSounds[(int)sound].IsPlaying;
    public bool isPlaying(EnemySounds sound) => asEnemySounds[(int)sound].IsPlaying;

    /// <summary>Stops every sound effect, leaving the music.</summary>
    public void stopAllSounds()
    {
        StopAll(asCharacterSounds);
        StopAll(asPowerupSounds);
        StopAll(asMenuSounds);
        StopAll(asEnemySounds);
        bFootstepsPlaying = false;
    }

    private static void StopAll(AudioSource[] sources)
    {
        foreach (var s in sources) s.Stop();
    }

    // ---- switches ----

    /// <summary>
    /// Effects on or off. Off also stops the looping effects that are sounding (the running sound, the siren),
    /// which would otherwise drone on; the running sound's bookkeeping is left as it is.
    /// </summary>
    public void toggleSoundEnabled(bool state)
    {
        bSoundEnabled = state;
        if (state) return;
        StopLooping(asCharacterSounds);
        StopLooping(asPowerupSounds);
        StopLooping(asMenuSounds);
        StopLooping(asEnemySounds);
    }

    private static void StopLooping(AudioSource[] sources)
    {
        foreach (var s in sources)
            if (s.Loop) s.Stop();
    }

    /// <summary>Music on (the music plays) or off (it pauses).</summary>
    public void toggleMusicEnabled(bool state)
    {
        bMusicEnabled = state;
        if (Music is not { } music) return;
        if (state) music.Play();
        else music.Pause();
    }

    private AudioSource? Music => asMusic.Length > 0 ? asMusic[0] : null;

    public bool isSoundEnabled() => bSoundEnabled;
    public bool isMusicEnabled() => bMusicEnabled;

    /// <summary>Switches this behaviour's own steps on or off.</summary>
    public void toggleScriptState(bool state) => Enabled = state;
}
