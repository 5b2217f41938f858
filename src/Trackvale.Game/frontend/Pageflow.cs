using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Leaving or restarting a scene from its buttons.</summary>
public class Pageflow : Behaviour
{
    public void Home() => Scenes.Load("Menu");

    public void Retry() => Scenes.Load(Scenes.ActiveIndex);
}
