using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>The music pair: the checkbox on an object named "On" plays the music, the other pauses it.</summary>
public class MusicButtonHandler : NGUISoundToggle
{
    public CheckBox? uicMusic;

    protected override void SetBox(CheckBox? box) => uicMusic = box;
    protected override CheckBox? Box => uicMusic;
    protected override bool Flag(SoundManagerCS sounds) => sounds.bMusicEnabled;
    protected override void Toggle(SoundManagerCS sounds, bool on) => sounds.toggleMusicEnabled(on);
}
