using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>One layer of a track's postcard, painted over what is there (see <see cref="TrackTheme.Postcard"/>).</summary>
public delegate void PostcardLayer(PostcardPainter painter);

/// <summary>
/// A postcard being painted: its pixels (y up from the bottom), where the horizon and the road lie, the track it
/// shows and a random source fixed by the track's name, so the same track always gets the same picture.
/// </summary>
public sealed class PostcardPainter(Texture2D picture, TrackTheme theme, Random random)
{
    public int Width => picture.Width;
    public int Height => picture.Height;
    /// <summary>The row of the horizon: below it ground and road, above it sky.</summary>
    public int Horizon { get; } = (int)(picture.Height * LoadingPictures.Horizon);
    public TrackTheme Theme => theme;
    public Random Random => random;

    /// <summary>Half the road's width (kerbs included) on row y, narrowing to nothing at the horizon.</summary>
    public float RoadHalfWidth(int y)
    {
        var depth = MathUtil.Clamp01((float)y / Horizon);
        var half = Width * 0.42f * (1f - depth);
        return half + MathF.Max(1f, half * 0.08f);
    }

    /// <summary>Whether a pixel lies on the road or its kerbs.</summary>
    public bool OnRoad(int x, int y) => y < Horizon && MathF.Abs(x - Width / 2f) <= RoadHalfWidth(y);

    public Color Get(int x, int y) => picture.GetPixel(x, y);

    public void Set(int x, int y, Color c)
    {
        if (x >= 0 && x < Width && y >= 0 && y < Height) picture.SetPixel(x, y, c);
    }

    /// <summary>Fills a rectangle (clipped to the picture), leaving the road alone when asked.</summary>
    public void Fill(int x0, int y0, int x1, int y1, Color c, bool besideRoadOnly = false)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (!besideRoadOnly || !OnRoad(x, y)) picture.SetPixel(x, y, c);
    }
}

/// <summary>The pictures the menus show while a track loads, and the postcard layers tracks build theirs from.</summary>
public static class LoadingPictures
{
    public const int Width = 320;
    public const int Height = 180;

    /// <summary>Where the horizon lies, as a fraction of the picture's height from the bottom.</summary>
    public const float Horizon = 0.45f;

    /// <summary>
    /// A postcard of a track in its own colours: its sky fading down to the horizon, the ground, and the road
    /// running up to the horizon between its kerbs with a dashed centre line; then the track's own layers
    /// (<see cref="TrackTheme.Postcard"/>: a skyline and hills unless it says otherwise).
    /// </summary>
    public static Texture2D Postcard(TrackTheme theme)
    {
        var p = theme.Palette;
        var t = new Texture2D(Width, Height, theme.Name + " loading") { Wrap = TextureWrap.Clamp };
        // the same track always gets the same outlines
        var seed = theme.Name.Aggregate(17, (h, ch) => unchecked(h * 31 + ch));
        var painter = new PostcardPainter(t, theme, new Random(seed));
        var horizon = painter.Horizon;
        for (var y = 0; y < Height; y++)
        {
            var depth = MathUtil.Clamp01((float)y / horizon);
            var half = Width * 0.42f * (1f - depth);
            var kerb = MathF.Max(1f, half * 0.08f);
            var dash = (int)(MathF.Sqrt(1f - depth) * 12f) % 2 == 0;
            for (var x = 0; x < Width; x++)
            {
                var across = MathF.Abs(x - Width / 2f);
                Color c;
                if (y >= horizon) c = Color.Lerp(theme.SkyBottom, theme.SkyTop, (float)(y - horizon) / (Height - horizon));
                else if (across > half + kerb) c = p.Ground;
                else if (across > half) c = p.Kerb;
                else if (across < MathF.Max(0.5f, half * 0.03f) && dash) c = p.LaneMarking;
                else c = p.Asphalt;
                t.SetPixel(x, y, c);
            }
        }
        foreach (var layer in theme.Postcard) layer(painter);
        t.Apply();
        return t;
    }

    /// <summary>A line of hills in the palette's hill colour: wide flat-topped blocks over the horizon.</summary>
    public static void Hills(PostcardPainter p) => Outline(p, 40, 90, p.Theme.Palette.Hills);

    /// <summary>A city skyline in the palette's skyline colour: narrow blocks over the horizon.</summary>
    public static void Skyline(PostcardPainter p) => Outline(p, 6, 28, p.Theme.Palette.Skyline);

    /// <summary>Flat-topped blocks of random widths over the horizon, up to a third of the sky.</summary>
    public static void Outline(PostcardPainter p, int minWidth, int maxWidth, Color colour, float tallest = 1f / 3f, int from = 0)
    {
        for (var x = from; x < p.Width;)
        {
            var width = p.Random.Next(minWidth, maxWidth);
            var height = p.Random.Next(4, Math.Max(5, (int)((p.Height - p.Horizon) * tallest)));
            p.Fill(x, p.Horizon, x + width, p.Horizon + height, colour);
            x += width;
        }
    }
}
