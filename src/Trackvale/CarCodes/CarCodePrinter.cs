using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.CarCodes;

/// <summary>
/// The four car codes as pictures to print (<c>--print-car-codes DIR</c>): one card per car, named after it
/// ("blue-bazooka.png"), the code large on white with the car's name and colour under it, and one page with all
/// four ("all-cars.png"). Needs no window.
/// </summary>
public static class CarCodePrinter
{
    public const string AllCarsFile = "all-cars.png";
    /// <summary>A card: 1200 x 1500 pixels, 10 x 12.5 cm at 300 dots an inch; the code's modules are this many pixels.</summary>
    public const int CardWidth = 1200, CardHeight = 1500, ModulePixels = 32;

    /// <summary>Writes the five pictures into <paramref name="folder"/> (made when missing); returns the files written.</summary>
    public static IReadOnlyList<string> Print(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        using var name = new Lettering(92);
        using var small = new Lettering(40);
        var cards = new List<Lettering.Canvas>();
        foreach (var car in Garage.Cars)
        {
            var card = Card(car, name, small);
            cards.Add(card);
            written.Add(Write(folder, car.CodeFileName, card));
        }
        written.Add(Write(folder, AllCarsFile, Page(cards, name)));
        return written;
    }

    private static string Write(string folder, string file, Lettering.Canvas picture)
    {
        var path = Path.Combine(folder, file);
        File.WriteAllBytes(path, PngEncoder.Encode(picture.Width, picture.Height, picture.Rgba));
        return path;
    }

    private static (byte, byte, byte) Bytes(Color c) => ((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f));

    /// <summary>One car's card: the code, the car's name, a band of its paint with its colour's name.</summary>
    public static Lettering.Canvas Card(GarageCar car, Lettering name, Lettering small)
    {
        var card = new Lettering.Canvas(CardWidth, CardHeight);
        var modules = QrCodes.Modules(car.CodeText);
        var n = modules.GetLength(0);
        var side = n * ModulePixels;
        var left = (CardWidth - side) / 2;
        const int top = 40;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
                if (modules[x, y]) card.Fill(left + x * ModulePixels, top + y * ModulePixels, ModulePixels, ModulePixels, (0, 0, 0));

        var paint = Bytes(GarageCars.Paint(car.Index));
        name.DrawCentred(card, car.Name, CardWidth / 2, top + side + 20, (20, 22, 30));
        var band = top + side + 150;
        card.Fill(80, band, CardWidth - 160, 110, paint);
        // the colour's name in white on a dark paint, in black on a light one
        var light = GarageCars.Paint(car.Index) is var p && p.R * 0.3f + p.G * 0.59f + p.B * 0.11f > 0.6f;
        small.DrawCentred(card, car.ColorValue.ToUpperInvariant(), CardWidth / 2, band + 30, light ? ((byte)20, (byte)20, (byte)20) : ((byte)255, (byte)255, (byte)255));
        small.DrawCentred(card, "TRACKVALE - hold me up to SCAN A CAR", CardWidth / 2, CardHeight - 70, (110, 115, 130));
        return card;
    }

    /// <summary>The four cards at half size, two by two, under a title.</summary>
    private static Lettering.Canvas Page(IReadOnlyList<Lettering.Canvas> cards, Lettering title)
    {
        const int margin = 60, head = 160;
        int cw = CardWidth / 2, ch = CardHeight / 2;
        var page = new Lettering.Canvas(2 * cw + 3 * margin, head + 2 * ch + 3 * margin);
        title.DrawCentred(page, "TRACKVALE CAR CODES", page.Width / 2, 40, (20, 22, 30));
        for (var i = 0; i < cards.Count; i++)
        {
            int x = margin + i % 2 * (cw + margin), y = head + margin + i / 2 * (ch + margin);
            page.Fill(x - 3, y - 3, cw + 6, ch + 6, (190, 192, 200)); // a cutting line round each card
            page.Paste(cards[i], x, y, 2);
        }
        return page;
    }
}
