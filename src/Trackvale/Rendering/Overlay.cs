using System.Numerics;
using Raylib_cs;
using Trackvale.Engine;

namespace Trackvale.Rendering;

/// <summary>
/// The last frame pass, on top of everything: the frame-time overlay (F3) with the frame time over the last
/// 120 frames (median, 95th and 99th percentile, worst), frames per second, and the last frame's simulation,
/// drawing and present times, and short notices ("the camera picture could not be read") shown for a few seconds.
/// </summary>
public sealed class Overlay : IFramePass
{
    private readonly List<(string text, double until)> _notices = new();
    private readonly double[] _frameMs = new double[120];
    private readonly double[] _sorted = new double[120];
    private int _frameIndex, _frameCount;

    public int Order => FrameOrder.Passes.Overlays;
    public bool ShowStats { get; set; }
    /// <summary>Milliseconds the game logic took in the last frame (set by the program).</summary>
    public double SimMs { get; set; }
    public double RenderMs { get; set; }
    /// <summary>Milliseconds the last frame spent in present (swap and frame cap).</summary>
    public double PresentMs { get; set; }

    /// <summary>Shows <paramref name="text"/> at the bottom of the window for <paramref name="seconds"/> of real time.</summary>
    public void Notify(string text, double seconds = 5)
    {
        _notices.Add((text, Raylib.GetTime() + seconds));
        if (_notices.Count > 4) _notices.RemoveAt(0);
    }

    public void AddFrameTime(double ms)
    {
        _frameMs[_frameIndex] = ms;
        _frameIndex = (_frameIndex + 1) % _frameMs.Length;
        if (_frameCount < _frameMs.Length) _frameCount++;
    }

    public void Draw(Runtime runtime)
    {
        var now = Raylib.GetTime();
        // a loop, not RemoveAll: a predicate capturing the time would be allocated every frame
        for (var i = _notices.Count - 1; i >= 0; i--)
            if (_notices[i].until < now) _notices.RemoveAt(i);
        if (ShowStats) DrawStats(runtime);
        if (_notices.Count == 0) return;
        var font = Fonts.Get(FontStyle.Normal, 20);
        var y = Screen.Height - 16f - 30f * _notices.Count;
        foreach (var (text, _) in _notices)
        {
            var size = Raylib.MeasureTextEx(font, text, 20, 0);
            var x = (Screen.Width - size.X) * 0.5f;
            Raylib.DrawRectangleRounded(new Rectangle(x - 12, y - 4, size.X + 24, 28), 0.4f, 6, new Raylib_cs.Color(0, 0, 0, 190));
            Raylib.DrawTextEx(font, text, new Vector2(x, y), 20, 0, new Raylib_cs.Color(255, 236, 160, 255));
            y += 30;
        }
    }

    private void DrawStats(Runtime runtime)
    {
        double sum = 0;
        for (var i = 0; i < _frameCount; i++) sum += _frameMs[i];
        var avg = _frameCount > 0 ? sum / _frameCount : 0;
        var n = _frameCount;
        _frameMs.AsSpan(0, n).CopyTo(_sorted);
        _sorted.AsSpan(0, n).Sort();
        double At(double p) => n == 0 ? 0 : _sorted[Math.Clamp((int)Math.Ceiling(p * n) - 1, 0, n - 1)];
        var lines = new[]
        {
            $"frame  {At(0.5),6:0.00} ms  p95 {At(0.95):0.0}  p99 {At(0.99):0.0}  worst {At(1):0.0}",
            $"fps    {(avg > 0 ? 1000.0 / avg : 0),6:0.0}",
            $"sim    {SimMs,6:0.00} ms   draw {RenderMs:0.00} ms   present {PresentMs:0.00} ms",
            $"time   {runtime.GameTime,6:0.0} s   x{runtime.TimeScale:0.##}",
            $"scene  {runtime.Scenes.ActiveName}",
        };
        var font = Fonts.Get(FontStyle.Normal, 16);
        Raylib.DrawRectangle(8, 8, 400, 12 + 20 * lines.Length, new Raylib_cs.Color(0, 0, 0, 170));
        for (var i = 0; i < lines.Length; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(16, 14 + 20 * i), 16, 0, Raylib_cs.Color.RayWhite);
    }
}
