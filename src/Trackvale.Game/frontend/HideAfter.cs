using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Hides its object a few seconds after it shows.</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 2f;

    protected override void OnEnable() => StartRoutine(Hide());

    private IEnumerator Hide()
    {
        yield return new WaitSeconds(seconds);
        SceneObject.SetActive(false);
    }
}
