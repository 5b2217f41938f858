using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Pressed states for the plain menus' buttons: while the pointer is held on a button its plate darkens and shrinks a
/// little, and it comes back as the pointer lifts or leaves it.
/// </summary>
public sealed class PressedButtons : Behaviour
{
    public const float PressedScale = 0.94f;
    public const float PressedShade = 0.62f;

    /// <summary>The layers the buttons' colliders are on.</summary>
    public int layerMask = ~0;

    private Camera? _camera;
    private SpriteRenderer? _pressed;
    private Color _colour;

    protected override void OnStart() => _camera = SceneLookup.Required("HUDCamera").GetRequired<Camera>();

    /// <summary>The plate shown pressed now, if any.</summary>
    public SpriteRenderer? Pressed => _pressed;

    protected override void OnLateStep()
    {
        SpriteRenderer? under = null;
        if (Input.GetMouseButton(0) && _camera!.ContainsScreenPoint(Input.MousePosition)
            && Physics.Raycast(_camera.ScreenPointToRay(Input.MousePosition), out var hit, float.PositiveInfinity, layerMask))
            under = hit.SceneObject.GetBehaviour<SpriteRenderer>();
        if (ReferenceEquals(under, _pressed)) return;
        Release();
        if (under == null) return;
        _pressed = under;
        _colour = under.Color;
        under.Color = new Color(_colour.R * PressedShade, _colour.G * PressedShade, _colour.B * PressedShade, _colour.A);
        under.Transform.LocalScale *= PressedScale;
    }

    private void Release()
    {
        if (_pressed == null) return;
        if (!_pressed.SceneObject.IsDestroyed)
        {
            _pressed.Color = _colour;
            _pressed.Transform.LocalScale /= PressedScale;
        }
        _pressed = null;
    }
}
