using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Sounds of the player's car, by index into the car's sound sources.</summary>
public enum CharacterSounds
{
    /// <summary>The running sound.</summary>
    Footsteps = 0,
    JumpLand = 1,
}

/// <summary>Sounds of the pick-ups, by index into the pick-up sound sources.</summary>
public enum PowerupSounds
{
    CurrencyCollection = 0,
    PowerupCollection = 1,
}

/// <summary>
/// The run scene's sound manager on "SoundManager". For now only the calls the run and the car make
/// exist, and they play nothing yet: the scene has no sound sources.
/// </summary>
public class SoundManagerCS : Behaviour
{
    public static SoundManagerCS? get;

    protected override void OnWake() => get = this;

    /// <summary>Plays one of the car's sounds from its start. Silent for now.</summary>
    public void playSound(CharacterSounds sound) { }

    /// <summary>Plays one of the pick-up sounds from its start. Silent for now.</summary>
    public void playSound(PowerupSounds sound) { }

    /// <summary>Stops one of the car's sounds. Silent for now.</summary>
    public void stopSound(CharacterSounds sound) { }

    /// <summary>Stops every sound effect, leaving the music. Silent for now.</summary>
    public void stopAllSounds() { }
}
