using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>The sound-effects pair: the checkbox on an object named "On" switches the effects on, the other off.</summary>
public class SoundButtonHandler : NGUISoundToggle
{
    public CheckBox? uicSound;

    protected override void SetBox(CheckBox? box) => uicSound = box;
    protected override CheckBox? Box => uicSound;
    protected override bool Flag(SoundManagerCS sounds) => sounds.bSoundEnabled;
    protected override void Toggle(SoundManagerCS sounds, bool on) => sounds.toggleSoundEnabled(on);
}
