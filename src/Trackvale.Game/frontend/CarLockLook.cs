using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>The look of a car button: a "LOCKED" badge over a dark picture until the button can be pressed.</summary>
public sealed class CarLockLook : Behaviour
{
    public SceneObject? badge;
    private Button? _button;

    protected override void OnWake() => _button = SceneObject.GetBehaviour<Button>();

    protected override void OnLateStep()
    {
        var locked = _button is { Interactable: false };
        if (badge != null && badge.ActiveSelf != locked) badge.SetActive(locked);
    }
}
