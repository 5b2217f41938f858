using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The game-over panel's retry: the race scene loads afresh, as the plain game-over menu's play does.</summary>
public class RetryButtonHandler : NGUIButtonHandler
{
    protected override void LookUp() { }

    protected override void Tapped() => Scenes.Load(Scenes.ActiveName);
}
