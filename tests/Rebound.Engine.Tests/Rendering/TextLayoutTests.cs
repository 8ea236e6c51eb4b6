/*
 * Checks how TextLayout breaks text into lines, places them in a rectangle, picks a best-fit size
 * and scales to pixels. The layouts use FixedFontMetrics, so expected positions can be worked out
 * by hand from the character count and font size. Style builds the input and Lines turns the
 * placed runs back into one string per line; the last test checks that NullRenderer measures by
 * the same numbers.
 */
using System.Numerics;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Text;

namespace Rebound.Engine.Tests.Rendering;

public class TextLayoutTests
{
    // Fixed metrics: every character is 0.55 em wide; with size 20 that is 11 units, lines 24 apart.
    private static readonly FixedFontMetrics M = FixedFontMetrics.Instance;

    /// <summary>
    /// Each line names a slice of the shared Runs list by FirstRun and RunCount; joining the slice
    /// gives the line's text whatever the number of runs.
    /// </summary>
    private static string[] Lines(TextLayoutResult r) =>
        r.Lines.Select(l => string.Concat(r.Runs.Skip(l.FirstRun).Take(l.RunCount).Select(x => x.Text))).ToArray();

    private static TextStyle Style(string text, float size = 20, bool wrap = true) =>
        new() { Text = text, FontSize = size, Wrap = wrap, Alignment = TextAnchor.UpperLeft };

    /// <summary>
    /// Divide the width by 11 for the characters that fit: 110 holds 10, so "the quick" (9) stays
    /// whole and "brown" moves down, with the space at the break dropped. At 22 two characters fit,
    /// yet "好" stands alone because the comma may not start a line and takes "的" down with it.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 110f, new[] { "the quick", "brown fox" })]      // 10 chars fit per line
    [InlineData("the quick brown fox", 1000f, new[] { "the quick brown fox" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("abcdefghijklmnop", 55f, new[] { "abcde", "fghij", "klmno", "p" })]    // a word longer than the line splits
    [InlineData("关卡十二关卡十二", 44f, new[] { "关卡十二", "关卡十二" })]              // CJK breaks anywhere
    [InlineData("关卡 12 Level", 66f, new[] { "关卡 12", "Level" })]
    [InlineData("好的，谢谢。", 22f, new[] { "好", "的，", "谢", "谢。" })]              // closing punctuation never starts a line
    public void Lines_break_between_words_and_around_cjk_characters(string text, float width, string[] expected)
    {
        var r = TextLayout.Layout(Style(text), new Vector2(width, 1000), M);
        Assert.Equal(expected, Lines(r));
        // A line of a single run is let off the width check.
        Assert.All(r.Lines, l => Assert.True(l.Width <= width + 0.01f || l.RunCount == 1));
    }

    /// <summary>
    /// The first line is 19 * 11 = 209 units wide, far over the 50 allowed, and still must not
    /// break.
    /// </summary>
    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var r = TextLayout.Layout(Style("the quick brown fox\njumps", wrap: false), new Vector2(50, 1000), M);
        Assert.Equal(new[] { "the quick brown fox", "jumps" }, Lines(r));
    }

    /// <summary>
    /// "ab" measures 22 x 24, so the lower right anchor puts it at 100 - 22 = 78 and 100 - 24 = 76.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 39f, 38f)]   // (100 - 22) / 2, (100 - 24) / 2
    [InlineData(TextAnchor.LowerRight, 78f, 76f)]
    public void Alignment_places_each_line_in_the_rectangle(TextAnchor anchor, float x, float top)
    {
        var style = Style("ab");
        style.Alignment = anchor;
        var r = TextLayout.Layout(style, new Vector2(100, 100), M);
        Assert.Equal(x, r.Runs[0].X, 3);
        Assert.Equal(top, r.Lines[0].Top, 3);
    }

    [Fact]
    public void Line_spacing_separates_lines_and_mixed_sizes_share_a_baseline()
    {
        var style = Style("a\nb");
        style.LineSpacing = 1.5f;
        var r = TextLayout.Layout(style, new Vector2(100, 100), M);
        // Spacing stretches the step between lines, 24 * 1.5 = 36, but not the last line, so the
        // total height is 36 + 24 = 60 and not 72.
        Assert.Equal(36f, r.Lines[1].Top - r.Lines[0].Top, 3);
        Assert.Equal(36f + 24f, r.Size.Y, 3);

        var mixed = TextLayout.Layout(Style("x<size=40>Y</size>"), new Vector2(1000, 100), M);
        // A run's Top differs with its size; adding the ascent for that size gives the baseline,
        // which both runs must share.
        float Baseline(PlacedRun p) => p.Top + M.Ascent(p.Size);
        Assert.Equal(Baseline(mixed.Runs[0]), Baseline(mixed.Runs[1]), 3);
        Assert.Equal(48f, mixed.Lines[0].Height, 3); // the taller run sets the line height
    }

    /// <summary>
    /// In the second case size 25 gives 5 * 0.55 * 25 = 68.75 wide and 2 * 1.2 * 25 = 60 high, both
    /// within bounds; size 26 would need 71.5 and 62.4.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200f, 30f, 10, 40, 25)]        // one line: height 1.2·s ≤ 30 gives 25
    [InlineData("hello world", 70f, 60f, 10, 40, 25)]         // two lines: 5·0.55·s ≤ 70 and 2·1.2·s ≤ 60
    [InlineData("hello world", 5f, 5f, 10, 40, 10)]           // nothing fits: the minimum
    [InlineData("hi", 1000f, 1000f, 10, 40, 40)]              // everything fits: the maximum
    public void Best_fit_picks_the_largest_whole_size_that_fits(string text, float w, float h, int min, int max, int expected)
    {
        var style = Style(text);
        style.BestFit = true; style.BestFitMin = min; style.BestFitMax = max;
        var r = TextLayout.Layout(style, new Vector2(w, h), M);
        Assert.Equal(expected, r.FontSize);
        // The minimum is returned even when it overflows, so the fit is checked only above it.
        if (expected > min) Assert.True(r.Size.X <= w + 0.01f && r.Size.Y <= h + 0.01f);
        if (expected < max)
        {
            // Best fit is switched off to lay out at exactly one size more; overflow in either
            // direction proves that the chosen size was the largest.
            style.BestFit = false; style.FontSize = expected + 1;
            var bigger = TextLayout.Layout(style, new Vector2(w, h), M);
            Assert.False(bigger.Size.X <= w + 0.01f && bigger.Size.Y <= h + 0.01f, "one size larger must not fit");
        }
    }

    /// <summary>
    /// The rectangle is given in style units in both calls. Only the placed runs come out in
    /// pixels: at scale 3 the explicit size 10 becomes 30, and the default 20 becomes 60.
    /// </summary>
    [Fact]
    public void Scale_lays_out_in_pixels_and_explicit_sizes_scale_with_it()
    {
        var style = Style("ab <size=10>c</size>");
        var units = TextLayout.Layout(style, new Vector2(100, 100), M);
        var pixels = TextLayout.Layout(style, new Vector2(100, 100), M, scale: 3f);
        Assert.Equal(units.Runs.Count, pixels.Runs.Count);
        for (int i = 0; i < units.Runs.Count; i++)
        {
            Assert.Equal(units.Runs[i].X * 3, pixels.Runs[i].X, 3);
            Assert.Equal(units.Runs[i].Size * 3, pixels.Runs[i].Size, 3);
        }
        // The measured size is reported in the style's units.
        Assert.Equal(units.Size.X, pixels.Size.X, 3);
        Assert.Equal(units.Size.Y, pixels.Size.Y, 3);
    }

    [Fact]
    public void The_null_renderer_measures_like_the_layout()
    {
        var renderer = new NullRenderer(new Vector2(100, 100));
        var style = Style("the quick brown fox");
        Assert.Equal(new Vector2(99, 48), renderer.MeasureText(style, 110)); // "the quick" / "brown fox"
        Assert.Equal(new Vector2(19 * 11, 24), renderer.MeasureText(style, float.PositiveInfinity));
    }
}
