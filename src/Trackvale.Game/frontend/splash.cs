using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The first scene: it waits three seconds and opens the main menu.</summary>
public class splash : Behaviour
{
    public const float WaitSeconds = 3.0f;

    protected override void OnStart() => StartRoutine(_wait());

    private IEnumerator _wait()
    {
        yield return new WaitSeconds(WaitSeconds);
        Scenes.Load("menu");
    }
}
