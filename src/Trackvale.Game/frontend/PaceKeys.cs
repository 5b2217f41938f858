using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The chooser at the keyboard: 1, 2 and 3 pick a pace, Enter the default one. While it shows, the plain menus
/// behind it are held still, so a press on a pace is not also a press on the menu button under it.
/// </summary>
public sealed class PaceKeys : Behaviour
{
    public readonly Button?[] buttons = new Button?[3];
    /// <summary>The pace Enter takes.</summary>
    public int defaultLevel = 1;
    private MenuScriptCS? _heldMenu;

    protected override void OnStart()
    {
        if (MenuScriptCS.instance is not { Enabled: true } menu || menu.SceneObject.IsDestroyed) return;
        _heldMenu = menu;
        menu.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (_heldMenu is { IsDestroyed: false } menu) menu.Enabled = true;
        _heldMenu = null;
    }

    /// <summary>The button Enter presses.</summary>
    public Button? DefaultButton => buttons[defaultLevel];

    private static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3];

    protected override void OnFrameStep()
    {
        for (var i = 0; i < Keys.Length; i++)
            if (Input.GetKeyDown(Keys[i])) { buttons[i]?.Tap(); return; }
        if (Input.GetKeyDown(Key.Enter)) DefaultButton?.Tap();
    }
}
