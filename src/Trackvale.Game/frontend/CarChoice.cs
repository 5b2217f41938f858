using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>The car chosen in the garage: its button gets a gold rim and the car on the road takes its paint.</summary>
public sealed class CarChoice : Behaviour
{
    [ThreadStatic] private static int _chosen;

    /// <summary>The paint of the car on the road, and the paint of each of the four cars.</summary>
    public Material? paint;
    public Color[] paints = [];
    /// <summary>The rim of the chosen car's button.</summary>
    public Color chosenRim = Color.White;
    public readonly Button?[] buttons = new Button?[4];

    /// <summary>The car chosen last (0 to 3), kept while the program runs.</summary>
    public static int Chosen => _chosen;

    protected override void OnStart() => Choose(_chosen);

    public void Choose(int index)
    {
        _chosen = index;
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } b) continue;
            b.BorderWidth = i == index ? 4f : 2f;
            b.BorderColor = i == index ? chosenRim : new Color(1f, 1f, 1f, 0.45f);
        }
        if (paint != null && index < paints.Length) paint.Color = paints[index];
    }
}
