using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The blinking car sprite of the race HUD: it blinks five times a second for as long as the scene lives, darkens
/// its partner sprite once, and keeps the screen from dimming or sleeping.
/// </summary>
public class game : Behaviour
{
    /// <summary>Carries the sprite that blinks.</summary>
    public SceneObject? player;
    /// <summary>Carries a sprite that is set dark when this starts.</summary>
    public SceneObject? four;
    public SpriteRenderer m_SpriteRenderer = null!;

    /// <summary><see cref="App.SleepTimeout"/> for a screen that never dims or sleeps.</summary>
    public const int NeverSleep = -1;

    private static readonly WaitSeconds BlinkWait = new(0.1f);

    protected override void OnStart()
    {
        App.SleepTimeout = NeverSleep;
        m_SpriteRenderer = Required(player).GetRequired<SpriteRenderer>();
        StartRoutine("flashCarColor");
        Required(four).GetRequired<SpriteRenderer>().Color = Color.Black;
    }

    private SceneObject Required(SceneObject? o) =>
        o ?? throw new MissingComponentException($"'{SceneObject.Name}' has no sprite object set");

    /// <summary>Dark, a tenth of a second, lit, a tenth of a second, and again.</summary>
    private IEnumerator flashCarColor()
    {
        while (true)
        {
            m_SpriteRenderer.Color = Color.Black;
            yield return BlinkWait;
            m_SpriteRenderer.Color = Color.White;
            yield return BlinkWait;
        }
    }
}
