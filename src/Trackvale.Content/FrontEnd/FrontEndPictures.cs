using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>The front end's painted pictures: the four cars, the lock badge, the busy wheel and the loading backgrounds.</summary>
public static class FrontEndPictures
{

    /// <summary>How each garage car's picture differs, as its model does: cabin height and slopes, wing, scoop, rack.</summary>
    private sealed record Look(int CabinTop, float FrontSlope, float RearSlope, int RearEnd, bool Wing = false, bool Scoop = false, bool Rack = false, int Lift = 0);

    private static readonly Look[] Looks =
    [
        new(54, 1.1f, 1.3f, 112, Wing: true),            // Blue Bazooka: low, a wing on the boot
        new(60, 0.8f, 1.1f, 116, Scoop: true),           // Red Rage: the saloon with a scoop
        new(58, 1.2f, 2.6f, 132),                        // Green Glitz: the roof runs down to the tail
        new(66, 0.45f, 0.15f, 140, Rack: true, Lift: 3), // Yellow Yantra: tall and square, a rack on the roof
    ];

    private static readonly Lazy<Texture2D[]> Cars = new(() => GarageCars.Paints.Select((c, i) => CarPicture(c, Garage.Cars[i].Name, Looks[i])).ToArray());
    private static readonly Lazy<Texture2D> SpinnerPicture = new(PaintSpinner);

    public static Texture2D Car(int index) => Cars.Value[index];

    /// <summary>A ring of dots fading round the circle: the busy wheel.</summary>
    public static Texture2D Spinner => SpinnerPicture.Value;

    /// <summary>A car seen from the side, facing right, in its paint, on a clear background.</summary>
    private static Texture2D CarPicture(Color paint, string name, Look look)
    {
        const int w = 160, h = 80;
        var t = new Texture2D(w, h, name + " car") { Wrap = TextureWrap.Clamp };
        var dark = paint * new Color(0.6f, 0.6f, 0.6f, 1f);
        var glass = new Color(0.55f, 0.75f, 0.92f);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = Color.Clear;
                // body: a long low box with a rounded nose
                if (y >= 16 && y <= 38 && x >= 8 && x <= 152 - Math.Max(0, y - 30)) c = y < 22 ? dark : paint;
                // cabin: a trapezium with windows (its back edge on the left, where the car's tail is)
                var left = 160 - look.RearEnd + (y - 38) * look.RearSlope;
                var right = 116 - (y - 38) * look.FrontSlope;
                if (y > 38 && y <= look.CabinTop && x >= left && x <= right)
                    c = y > 42 && y < look.CabinTop - 3 && x > left + 4 && x < right - 4 && Math.Abs(x - 82) > 2 ? glass : paint;
                if (look.Wing && ((y >= 44 && y <= 47 && x >= 6 && x <= 30) || (y > 38 && y < 44 && x >= 14 && x <= 17))) c = paint;
                if (look.Scoop && y > 38 && y <= 42 && x >= 122 && x <= 136) c = dark;
                if (look.Rack && ((y >= look.CabinTop + 3 && y <= look.CabinTop + 4 && x >= left + 2 && x <= right - 2)
                    || (y > look.CabinTop && y < look.CabinTop + 3 && (Math.Abs(x - (left + 8)) < 1.5f || Math.Abs(x - (right - 8)) < 1.5f))))
                    c = new Color(0.12f, 0.12f, 0.13f);
                // lamps
                if (y >= 28 && y <= 34 && x >= 144 && x <= 150) c = new Color(1f, 0.95f, 0.7f);
                if (y >= 28 && y <= 34 && x >= 8 && x <= 12) c = new Color(0.9f, 0.1f, 0.1f);
                // wheels with hubs
                foreach (var cx in (ReadOnlySpan<int>)[38, 122])
                {
                    var d = MathF.Sqrt((x - cx) * (x - cx) + (y - 16) * (y - 16));
                    if (d <= 14) c = d <= 6 ? new Color(0.75f, 0.75f, 0.78f) : new Color(0.08f, 0.08f, 0.09f);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D PaintSpinner()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "busy wheel") { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                var r = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
                var angle = (MathF.Atan2(dy, dx) / (2f * MathF.PI) + 1f) % 1f;
                var dot = MathF.Abs(angle * 8f - MathF.Round(angle * 8f)) < 0.28f;
                t.SetPixel(x, y, r is > 0.55f and < 0.95f && dot ? new Color(1f, 0.85f, 0.3f, 0.25f + 0.75f * angle) : Color.Clear);
            }
        t.Apply();
        return t;
    }

    /// <summary>A track's loading background: its picture's sky colours, darkened.</summary>
    public static Texture2D LoadingBackground(TrackTheme theme) =>
        Texture2D.Gradient(4, 64, theme.Palette.Asphalt * new Color(0.5f, 0.5f, 0.5f, 1f), theme.SkyTop * new Color(0.55f, 0.55f, 0.6f, 1f));
}
