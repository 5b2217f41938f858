/*
 * Checks that a label keeps its broken and aligned text lines until something they depend on
 * changes. Kept lines are stored relative to the box, so a move only shifts them, while new text,
 * font size, box size, alignment, wrapping, line spacing or measurer forces a new layout. The
 * tests read LayoutCount to see whether work was repeated and compare positions to see that the
 * kept lines are still right.
 */
using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

public class TextLayoutCacheTests
{
    /// <summary>
    /// Builds a new draw list on each call, so it shows the state of the label at that moment.
    /// </summary>
    private static List<UiDrawCommand> TextCommands(UiHost ui) =>
        ui.Ui.BuildDrawList().Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();

    /// <summary>
    /// The last value tells whether the change must cause a new layout. The first row passes an
    /// equal text as a different string object, so the comparison has to go by content and not by
    /// reference.
    /// </summary>
    public static TheoryData<string, Action<Label>, bool> Changes => new()
    {
        { "the same text in a new string", l => l.Text = new string("Fuel low, pick up a can".ToCharArray()), false },
        { "the label moved", l => l.Offset += new Vector2(37f, -12f), false },
        { "its colour", l => l.Color = Color.Red, false },
        { "other text", l => l.Text = "Fuel low, pick up a can now", true },
        { "a bigger font", l => l.FontSize = 30f, true },
        { "a narrower box", l => l.Size = new Vector2(120f, 80f), true },
        { "another alignment", l => l.Alignment = TextAlign.TopLeft, true },
        { "wrapping turned off", l => l.Wrap = false, true },
        { "wider line spacing", l => l.LineSpacing = 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_is_laid_out_again_only_when_its_text_font_or_box_changes(string change, Action<Label> apply, bool relayout)
    {
        Label? label = null;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            label = WidgetFactory.Label(c.Transform, "Notice", "Fuel low, pick up a can", 24f, new Vector2(180f, 80f));
        });
        // Repeated builds must share one layout; a cache that missed each time would already stand
        // at 5 here.
        for (var i = 0; i < 5; i++) ui.Ui.BuildDrawList();
        var before = label!.Layout.LayoutCount;
        Assert.Equal(1, before);

        apply(label);
        for (var i = 0; i < 5; i++) ui.Ui.BuildDrawList();

        // After a real change five builds may add just one layout, so the new lines must be kept
        // in their turn.
        Assert.True(label.Layout.LayoutCount == before + (relayout ? 1 : 0), $"{change}: laid out {label.Layout.LayoutCount - before} more times");
    }

    /// <summary>
    /// The first value is the text that is laid out, not only a name for the case. The rows mix
    /// wrapped and unwrapped text, a forced line break, a word too long for its box and several
    /// alignments.
    /// </summary>
    public static TheoryData<string, float, float, float, TextAlign, bool, float> Layouts => new()
    {
        { "one short line", 24f, 300f, 60f, TextAlign.Center, true, 1f },
        { "Sc: 001234", 26f, 196f, 34f, TextAlign.Left, false, 1f },
        { "a counter wider than its box, unwrapped", 30f, 40f, 38f, TextAlign.BottomRight, false, 1f },
        { "one line that must wrap", 20f, 60f, 90f, TextAlign.Top, true, 1f },
        { "Wrapped over several lines, kept aligned to the right", 20f, 160f, 200f, TextAlign.BottomRight, true, 1.2f },
        { "two\nlines", 18f, 100f, 50f, TextAlign.TopLeft, false, 1f },
        { "averyveryverylongwordthatbreaks", 22f, 90f, 120f, TextAlign.Left, true, 1f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Kept_lines_are_the_ones_a_fresh_layout_gives_wherever_the_box_is(string text, float font, float w, float h, TextAlign align, bool wrap, float spacing)
    {
        var cache = new TextLayoutCache();
        var m = ApproximateTextMeasurer.Instance;
        // The three boxes differ only in position, including fractional and negative ones, so the
        // cache must answer all of them from a single layout.
        foreach (var box in new[] { new Rect(0f, 0f, w, h), new Rect(412.5f, 97f, w, h), new Rect(-30f, 640f, w, h) })
        {
            var fresh = TextLayout.Layout(text, font, box, align, wrap, spacing, m);
            // Only the size of the box is passed in, so the kept lines cannot know where the box
            // is.
            var kept = cache.Lines(text, font, box.Size, align, wrap, spacing, m);
            Assert.Equal(fresh.Count, kept.Count);
            for (var i = 0; i < fresh.Count; i++)
            {
                Assert.Equal(fresh[i].Text, kept[i].Text);
                // Adding the box's corner turns a kept position into a screen position: at box x =
                // 412.5 a line kept at 10 belongs at 422.5.
                Assert.Equal(fresh[i].Position.X, kept[i].Position.X + box.X, 3);
                Assert.Equal(fresh[i].Position.Y, kept[i].Position.Y + box.Y, 3);
            }
        }
        Assert.Equal(1, cache.LayoutCount);
    }

    [Fact]
    public void A_moved_label_draws_its_kept_lines_at_the_new_place()
    {
        Label? label = null;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            label = WidgetFactory.Label(c.Transform, "Score", "SCORE 001200", 24f, new Vector2(240f, 40f));
            // The comparison below goes through all text commands, so whatever the effect draws
            // has to move with the label too.
            label.Effect = TextEffect.Shadow;
        });
        var first = TextCommands(ui);
        label!.Offset += new Vector2(50f, 20f); // y up on the canvas: 20 higher is 20 pixels less from the top
        var moved = TextCommands(ui);

        Assert.Equal(first.Count, moved.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Text, moved[i].Text);
            Assert.Equal(first[i].Pixels.X + 50f, moved[i].Pixels.X, 3);
            // Draw list pixels count y from the top, so the sign is the opposite of the offset's.
            Assert.Equal(first[i].Pixels.Y - 20f, moved[i].Pixels.Y, 3);
        }
        Assert.Equal(1, label.Layout.LayoutCount);
    }

    [Fact]
    public void A_new_measurer_lays_the_text_out_again()
    {
        Label? label = null;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            label = WidgetFactory.Label(c.Transform, "Title", "TRACKVALE", 40f, new Vector2(400f, 60f));
        });
        var wide = TextCommands(ui).Single().Pixels.X;
        // Nothing on the label itself changes here, so the cache must also remember which measurer
        // made its lines.
        ui.Ui.TextMeasurer = new HalfWidth();
        var narrow = TextCommands(ui).Single().Pixels.X;

        Assert.Equal(2, label!.Layout.LayoutCount);
        // Centred text starts half its width left of the middle; halving the width moves the start
        // right by a quarter of the old width.
        Assert.True(narrow > wide, "centred text measured narrower starts further right");
    }

    private sealed class HalfWidth : ITextMeasurer
    {
        /// <summary>
        /// Only the width is halved and the line height is passed on unchanged, so the difference
        /// between the two layouts is horizontal.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontPixels) => ApproximateTextMeasurer.Instance.MeasureWidth(text, fontPixels) * 0.5f;
        public float LineHeight(float fontPixels) => ApproximateTextMeasurer.Instance.LineHeight(fontPixels);
    }
}
