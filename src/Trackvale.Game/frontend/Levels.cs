namespace Trackvale.Game;

/// <summary>The five levels of the main menu, in button order: each loads the race scene of its track.</summary>
public static class Levels
{
    public static readonly string[] SceneNames = ["Euro City", "Beach Race", "Desert Run", "Lollipop Town", "Quatar Champion"];

    /// <summary>What the menu shows while a level loads.</summary>
    public static string LoadingText(int index) => $"Loading {SceneNames[index]}...";
}
