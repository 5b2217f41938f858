/*
 * Checks line wrapping, block alignment and the draw commands behind text effects without needing
 * a real font. The layout tests hand the shared Mono measurer to TextLayout, so a width is the
 * character count times the font size. The effect test goes through UiDrawList without that
 * measurer, so it compares only counts, colours and relative positions.
 */
using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

public class TextLayoutTests
{
    // one unit per character makes widths easy to count
    private sealed class Monospace : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontPixels) => text.Length * fontPixels;
        public float LineHeight(float fontPixels) => fontPixels;
    }

    private static readonly Monospace Mono = new();

    /// <summary>
    /// The width is a limit in characters at size 1: "keep these" is exactly 10 and still fits, a
    /// 10-letter word under a limit of 4 is cut into 4, 4 and 2, and empty text still gives one
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("short", 10f, new[] { "short" })]
    [InlineData("two words", 5f, new[] { "two", "words" })]
    [InlineData("keep these together", 10f, new[] { "keep these", "together" })]
    [InlineData("line\nbreak", 100f, new[] { "line", "break" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("", 4f, new[] { "" })]
    public void Wrap_breaks_before_the_word_that_would_overflow(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextLayout.Wrap(text, 1f, width, Mono));

    /// <summary>
    /// At size 10 "ab" is 20 wide and 10 high, so centring leaves (100 - 20) / 2 = 40 and (100 -
    /// 10) / 2 = 45.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 0f)]
    [InlineData(TextAlign.Center, 40f, 45f)]
    [InlineData(TextAlign.BottomRight, 80f, 90f)]
    public void Alignment_places_the_block_inside_the_rectangle(TextAlign align, float x, float y)
    {
        var lines = TextLayout.Layout("ab", 10f, new Rect(0, 0, 100, 100), align, false, 1f, Mono);
        Assert.Equal(new Vector2(x, y), lines.Single().Position);
    }

    [Fact]
    public void Outline_draws_eight_copies_behind_the_text_and_shadow_one()
    {
        var list = new UiDrawList();
        list.Text("Hi", 20, new Rect(0, 0, 200, 40), TextAlign.Left, false, Color.White, TextEffect.Outline, Color.Black, 2);
        Assert.Equal(9, list.Count);
        Assert.Equal(Color.White, list.Commands[^1].Color);
        list.Clear();
        list.Text("Hi", 20, new Rect(0, 0, 200, 40), TextAlign.Left, false, Color.White, TextEffect.Shadow, Color.Black, 2);
        Assert.Equal(2, list.Count);
        Assert.Equal(list.Commands[1].Pixels.X + 2, list.Commands[0].Pixels.X);
    }
}
