using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// What the toolkit menus' button handlers share: a tap operation the scene binds to the button, the partners
/// found by name when the handler starts, and closing the panel the button sits on (its parent, with everything
/// under it).
/// </summary>
public abstract class NGUIButtonHandler : Behaviour
{
    private bool _lookedUp;

    /// <summary>The button was tapped.</summary>
    public void OnClick()
    {
        if (!_lookedUp) StartLookups();
        Tapped();
    }

    protected abstract void Tapped();

    /// <summary>Finds the partners by name (a missing object fails here, naming it).</summary>
    protected abstract void LookUp();

    protected override void OnStart() => StartLookups();

    private void StartLookups()
    {
        _lookedUp = true;
        LookUp();
    }

    protected static NGUIMenuScript? FindMenus() => SceneLookup.Required("UI Root (2D)").GetBehaviour<NGUIMenuScript>();
    protected static InGameScriptCS? FindRun() => SceneLookup.Required("Player").GetBehaviour<InGameScriptCS>();

    /// <summary>A partner the handler needs: a tap with it missing stops here, before any effect.</summary>
    protected T Partner<T>(T? partner) where T : class =>
        partner ?? throw new MissingComponentException($"the handler on '{SceneObject.Name}' has no {typeof(T).Name}");

    /// <summary>Switches off the panel this button belongs to (its parent), with everything under it.</summary>
    protected void CloseParentPanel()
    {
        if (Transform.Parent is { } panel) Activation.SetActiveRecursively(panel.SceneObject, false);
    }
}
