using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The character choice: the girl leads to "Scene_1", the boy to "Scene_2", a second after the choice.</summary>
public class start : Behaviour
{
    public SceneObject? b, g;

    private static readonly WaitSeconds OneSecond = new(1.0f);

    public void _girl()
    {
        g!.SetActive(true);
        b!.SetActive(false);
        StartRoutine(call());
    }

    public void _boy()
    {
        b!.SetActive(true);
        g!.SetActive(false);
        StartRoutine(call2());
    }

    private IEnumerator call()
    {
        yield return OneSecond;
        Scenes.Load("Scene_1");
    }

    private IEnumerator call2()
    {
        yield return OneSecond;
        Scenes.Load("Scene_2");
    }
}
