using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>A dialog over the main menu dims the garage's cars alike: none reads bright beside the dialog's plate.</summary>
public class MenuDialogDimmingTests
{
    public static readonly TheoryData<int, int, string> Dialogs = new()
    {
        { 1280, 720, "Button_Leaderboard" },
        { 1920, 1080, "Button_Leaderboard" },
        { 720, 1280, "Button_Leaderboard" },
        { 1280, 720, "Button_Name" },
        { 720, 1280, "Button_Name" },
        { 1280, 720, "Escape" },
    };

    /// <summary>
    /// How much of a picture still shows through the fills drawn over its middle after it (the shade, a plate, a button),
    /// with its own tint.
    /// </summary>
    private static float Showing(UiDrawList list, int index)
    {
        var c = list.Commands[index];
        var shown = c.Color.A;
        for (var i = index + 1; i < list.Count; i++)
            if (list.Commands[i] is { Kind: UiDrawKind.Fill } f && f.Pixels.Contains(c.Pixels.Center)) shown *= 1f - f.Color.A;
        return shown;
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_garage_car_sits_at_most_as_bright_as_the_cars_under_the_dialogs_plate(int width, int height, string opener)
    {
        using var host = Menu(h => { Screen.Width = width; Screen.Height = height; });
        host.StepFrames(2);
        if (opener == "Escape") host.Key(Key.Escape);
        else host.Press("MenuCanvas/MainPanel/Buttons/" + opener);
        var dialog = host.Keys().OpenDialog;
        Assert.NotNull(dialog);
        host.StepFrames(2);

        var list = host.Runtime.System<UiSystem>().BuildDrawList();
        var cars = Enumerable.Range(0, list.Count).Where(i => list.Commands[i].Kind == UiDrawKind.Texture
            && Garage.Cars.Any(c => list.Commands[i].Texture?.Name == c.Name + " car")).ToArray();
        Assert.Equal(4, cars.Length);
        var shade = dialog.GetRequired<Image>().Color.A;
        var plate = dialog.Transform.Find("Plate")!.SceneObject.GetRequired<Image>();
        var underPlate = cars.Where(i => plate.PixelRect.Contains(list.Commands[i].Pixels.Center)).ToArray();
        var shown = cars.Select(i => Showing(list, i)).ToArray();
        if (underPlate.Length == 0)
            // nothing covered: all four under the shade alone, as the rest of the menu
            Assert.All(shown, s => Assert.Equal(1f - shade, s, 3));
        else
        {
            var bound = (1f - shade) * (1f - plate.Color.A) + 0.005f;
            Assert.All(cars.Zip(shown), p => Assert.True(p.Second <= bound,
                $"{list.Commands[p.First].Texture!.Name} shows {p.Second:0.000} of itself beside the plate at {width}x{height}, the covered ones at most {bound:0.000}"));
        }
    }
}
