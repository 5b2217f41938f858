using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>A toggle of the sound manager's music or effects: the checkbox on an object named "On" switches them on, the other off.</summary>
public abstract class NGUISoundToggle : NGUIToggleHandler
{
    public enum State { On = 0, Off = 1 }

    public SoundManagerCS? hSoundManagerCS;
    public State state;

    protected override void LookUp()
    {
        state = SceneObject.Name == "On" ? State.On : State.Off;
        SetBox(SceneObject.GetBehaviour<CheckBox>());
        hSoundManagerCS = FindSoundManager();
    }

    protected abstract void SetBox(CheckBox? box);
    /// <summary>The sound manager's flag this pair shows.</summary>
    protected abstract bool Flag(SoundManagerCS sounds);
    protected abstract void Toggle(SoundManagerCS sounds, bool on);

    protected override bool ShouldBeChecked => Flag(Partner(hSoundManagerCS)) == (state == State.On);
    protected override void Checked() => Toggle(Partner(hSoundManagerCS), state == State.On);
}
