using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The car chosen in the garage: its button gets a gold rim, the car on the road takes its paint, and it is the car
/// that races next. Until one is chosen, the car scanned last (its stored "color") is taken.
/// </summary>
public sealed class CarChoice : Behaviour
{
    public SceneObject? car;
    public readonly Button?[] buttons = new Button?[4];

    protected override void OnStart() => Choose(SceneObject.Runtime.System<NextRun>().Car);

    public void Choose(int index)
    {
        SceneObject.Runtime.System<NextRun>().ChooseCar(index);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } b) continue;
            b.BorderWidth = i == index ? 4f : 2f;
            b.BorderColor = i == index ? FrontEndStyle.Gold : new Color(1f, 1f, 1f, 0.45f);
        }
        if (car == null) return;
        CarModel.SetShape(car, GarageCars.Shape(index));
        CarModel.SetBodyColor(car, GarageCars.Paint(index));
    }
}
