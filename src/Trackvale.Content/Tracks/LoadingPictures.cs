using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The pictures the menus show while a track loads.</summary>
public static class LoadingPictures
{
    public const int Width = 320;
    public const int Height = 180;

    /// <summary>Where the horizon lies, as a fraction of the picture's height from the bottom.</summary>
    public const float Horizon = 0.45f;

    /// <summary>
    /// A postcard of a track in its own colours: its sky fading down to the horizon, a skyline and a line of
    /// hills, the ground, and the road running up to the horizon between its kerbs with a dashed centre line.
    /// </summary>
    public static Texture2D Postcard(TrackTheme theme)
    {
        var p = theme.Palette;
        var t = new Texture2D(Width, Height, theme.Name + " loading") { Wrap = TextureWrap.Clamp };
        var horizon = (int)(Height * Horizon);
        // the same track always gets the same outlines
        var seed = theme.Name.Aggregate(17, (h, ch) => unchecked(h * 31 + ch));
        var skyline = Outline(new Random(seed), 6, 28, horizon);
        var hills = Outline(new Random(seed + 1), 40, 90, horizon);
        for (var y = 0; y < Height; y++)
        {
            // the road narrows from most of the width at the bottom to a point at the horizon
            var depth = MathUtil.Clamp01((float)y / horizon);
            var half = Width * 0.42f * (1f - depth);
            var kerb = MathF.Max(1f, half * 0.08f);
            var dash = (int)(MathF.Sqrt(1f - depth) * 12f) % 2 == 0;
            for (var x = 0; x < Width; x++)
            {
                var across = MathF.Abs(x - Width / 2f);
                Color c;
                if (y >= horizon)
                {
                    c = Color.Lerp(theme.SkyBottom, theme.SkyTop, (float)(y - horizon) / (Height - horizon));
                    if (y < horizon + hills[x]) c = p.Hills;
                    if (y < horizon + skyline[x]) c = p.Skyline;
                }
                else if (across > half + kerb) c = p.Ground;
                else if (across > half) c = p.Kerb;
                else if (across < MathF.Max(0.5f, half * 0.03f) && dash) c = p.LaneMarking;
                else c = p.Asphalt;
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Heights above the horizon along the picture: flat-topped blocks of random widths, up to a third of the sky.</summary>
    private static int[] Outline(Random random, int minWidth, int maxWidth, int horizon)
    {
        var heights = new int[Width];
        for (var x = 0; x < Width;)
        {
            var width = random.Next(minWidth, maxWidth);
            var height = random.Next(4, (Height - horizon) / 3);
            for (var i = x; i < Math.Min(Width, x + width); i++) heights[i] = height;
            x += width;
        }
        return heights;
    }
}
