using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>Postcard layers of open country (see <see cref="TrackTheme.Postcard"/>): the sea, palms, huts, mesas, cacti and heat haze.</summary>
public static class PostcardLayers
{
    /// <summary>The sea on the left of the picture: water from the horizon down beside the road, with a strip of wet sand along it.</summary>
    public static void SeaOnTheLeft(PostcardPainter p)
    {
        for (var y = 0; y < p.Horizon; y++)
        {
            var edge = (int)(p.Width / 2f - p.RoadHalfWidth(y) - 6f - (p.Horizon - y) * 0.9f);
            for (var x = 0; x < edge; x++)
            {
                var c = x > edge - 3 ? BeachRoadside.Foam : Color.Lerp(BeachRoadside.Water, BeachRoadside.Water * 1.3f, (float)y / p.Horizon);
                if ((x * 7 + y * 13) % 23 == 0) c = BeachRoadside.Water * 1.35f;
                p.Set(x, y, c);
            }
        }
        // the horizon over the open sea
        p.Fill(0, p.Horizon, p.Width / 2 - 20, p.Horizon + 1, BeachRoadside.Water * 0.8f);
    }

    /// <summary>Green headlands on the horizon over the land, right of the road only (the sea's horizon stays open).</summary>
    public static void HeadlandsOnTheRight(PostcardPainter p) => LoadingPictures.Outline(p, 30, 70, p.Theme.Palette.Hills, 0.22f, p.Width / 2 + 8);

    /// <summary>Palms either side of the road, nearer ones taller.</summary>
    public static void Palms(PostcardPainter p)
    {
        foreach (var (x, y, h) in new[] { (28, 18, 70), (286, 12, 84), (250, 52, 40), (62, 58, 34), (226, 66, 24) })
        {
            var trunk = new Color(0.45f, 0.32f, 0.2f);
            for (var k = 0; k < h; k++) p.Fill(x + k / 8, y + k, x + k / 8 + Math.Max(2, h / 18), y + k + 1, trunk);
            var top = (x: x + h / 8, y: y + h);
            var frond = new Color(0.15f, 0.5f, 0.2f);
            for (var a = 0; a < 7; a++)
            {
                var angle = a * MathF.PI / 6f;
                for (var r = 0; r < h / 3; r++)
                {
                    var px = top.x + (int)(MathF.Cos(angle) * r);
                    var py = top.y + (int)(MathF.Sin(angle) * r * 0.5f) - r * r / (h * 2);
                    p.Fill(px, py, px + 2, py + 2, frond);
                }
            }
        }
    }

    /// <summary>Two bright beach huts on the sand at the right of the road.</summary>
    public static void Huts(PostcardPainter p)
    {
        var colours = p.Theme.Palette.Buildings;
        foreach (var (x, y, w, k) in new[] { (240, 44, 18, 0), (266, 30, 24, 1) })
        {
            p.Fill(x, y, x + w, y + w * 3 / 4, colours[k % colours.Length]);
            for (var r = 0; r < w / 3; r++) p.Fill(x - 1 + r, y + w * 3 / 4 + r, x + w + 1 - r, y + w * 3 / 4 + r + 1, Color.White);
            p.Fill(x + w / 3, y, x + w * 2 / 3, y + w / 2, colours[k % colours.Length] * 0.5f);
        }
    }

    /// <summary>Flat-topped mesas on the horizon in the palette's skyline colour.</summary>
    public static void Mesas(PostcardPainter p)
    {
        for (var x = -20; x < p.Width;)
        {
            var width = p.Random.Next(40, 90);
            var height = p.Random.Next(14, 38);
            var slope = height / 2;
            for (var y = 0; y < height; y++)
            {
                var inset = slope * y / height;
                var c = (y * 4 / height) % 2 == 0 ? p.Theme.Palette.Skyline : p.Theme.Palette.Skyline * 0.88f;
                p.Fill(x + inset, p.Horizon + y, x + width - inset, p.Horizon + y + 1, c);
            }
            x += width + p.Random.Next(10, 60);
        }
    }

    /// <summary>Saguaro cacti beside the road.</summary>
    public static void Cacti(PostcardPainter p)
    {
        var green = new Color(0.25f, 0.45f, 0.22f);
        foreach (var (x, y, h) in new[] { (30, 20, 60), (280, 14, 70), (70, 55, 26), (245, 60, 22) })
        {
            var w = Math.Max(2, h / 8);
            p.Fill(x, y, x + w, y + h, green);
            p.Fill(x - w * 2, y + h / 2, x, y + h / 2 + w, green);
            p.Fill(x - w * 2, y + h / 2, x - w, y + h * 3 / 4, green);
            p.Fill(x + w, y + h / 3, x + w * 3, y + h / 3 + w, green);
            p.Fill(x + w * 2, y + h / 3, x + w * 3, y + h * 3 / 5, green);
        }
    }

    /// <summary>Heat haze: the rows just over and under the horizon washed toward the fog's colour.</summary>
    public static void Haze(PostcardPainter p)
    {
        for (var y = p.Horizon - 14; y < p.Horizon + 10; y++)
        {
            var k = 0.55f * (1f - MathF.Abs(y - p.Horizon) / 14f);
            for (var x = 0; x < p.Width; x++)
            {
                var wobble = ((x / 3 + y) % 5 == 0) ? 0.1f : 0f;
                p.Set(x, y, Color.Lerp(p.Get(x, y), p.Theme.FogColor, MathUtil.Clamp01(k + wobble)));
            }
        }
    }
}
