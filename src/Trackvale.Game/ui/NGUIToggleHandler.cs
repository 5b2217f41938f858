using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// What the settings toggles share: one checkbox of a pair, which member of the pair it is read from its own
/// object's name, its checked state taken from its partner's flag when it starts, and a checked-change operation
/// the scene binds to the checkbox. The box keeps showing the flag afterwards too, so something else switching
/// the flag (the race's play/pause control and the music) never leaves a wrong box checked.
/// </summary>
public abstract class NGUIToggleHandler : Behaviour
{
    private bool _lookedUp;

    /// <summary>The checkbox's new checked state: a change to checked acts, a change to unchecked does nothing.</summary>
    public void OnCheckedChanged(bool isChecked)
    {
        if (!_lookedUp) Start();
        if (isChecked) Checked();
    }

    protected abstract void LookUp();
    protected abstract bool ShouldBeChecked { get; }
    protected abstract CheckBox? Box { get; }
    protected abstract void Checked();

    protected override void OnStart() => Start();

    private void Start()
    {
        _lookedUp = true;
        LookUp();
        ShowFlag();
    }

    protected override void OnLateStep() => ShowFlag();

    private void ShowFlag()
    {
        var box = Box ?? throw new MissingComponentException($"the toggle '{SceneObject.Name}' has no checkbox");
        var want = ShouldBeChecked;
        if (box.Checked != want) box.SetCheckedQuietly(want);
    }

    protected static SoundManagerCS? FindSoundManager() => SceneLookup.Required("SoundManager").GetBehaviour<SoundManagerCS>();

    protected T Partner<T>(T? partner) where T : class =>
        partner ?? throw new MissingComponentException($"the toggle '{SceneObject.Name}' has no {typeof(T).Name}");
}
