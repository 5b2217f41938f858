using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The race controller's indicator lights: a sprite that is lit (opaque white) or dark (opaque black).</summary>
public static class IndicatorLight
{
    public static void Set(SceneObject? light, bool lit)
    {
        if (light == null) throw new MissingComponentException("an indicator light is not set");
        light.GetRequired<SpriteRenderer>().Color = lit ? Color.White : Color.Black;
    }

    public static bool IsLit(SceneObject light) => light.GetRequired<SpriteRenderer>().Color == Color.White;
}
