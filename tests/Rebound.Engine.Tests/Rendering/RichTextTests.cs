/*
 * Checks how RichText splits markup into styled runs and how it strips tags. Describe flattens the
 * parsed runs into one string, with Hex writing the colours, so each case compares text, size,
 * colour, bold and italic together, and also where one run ends and the next begins.
 */
using Rebound.Engine.Rendering.Text;

namespace Rebound.Engine.Tests.Rendering;

public class RichTextTests
{
    // Each run written as text[size,color,b,i]; "-" for an inherited size or colour.
    private static string Describe(string markup) =>
        string.Join(" | ", RichText.Parse(markup).Select(r =>
            $"{r.Text}[{(r.Size is float s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")},{(r.Color is { } c ? Hex(c) : "-")}{(r.Bold ? ",b" : "")}{(r.Italic ? ",i" : "")}]"));

    /// <summary>
    /// Two lower-case digits per channel with alpha last, so an opaque red reads ff0000ff.
    /// </summary>
    private static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToRgba32();
        return $"{r:x2}{g:x2}{b:x2}{a:x2}";
    }

    /// <summary>
    /// A run ends where the style changes, and a closing tag brings back the style around it: after
    /// the inner blue, "out" is red again. Tags with no text between them leave no empty run.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain[-,-]")]
    [InlineData("a<b>B</b>c", "a[-,-] | B[-,-,b] | c[-,-]")]
    [InlineData("<size=40><color=#ff0000>x<b>y</b></color>z</size>", "x[40,ff0000ff] | y[40,ff0000ff,b] | z[40,-]")]
    [InlineData("<b><size=20>x</size></b><color=red><i>y</i></color>", "x[20,-,b] | y[-,ff0000ff,i]")]
    [InlineData("<color=#00ff0080>half</color>", "half[-,00ff0080]")]
    [InlineData("<color=\"yellow\">q</color><size='12.5'>s</size>", "q[-,ffff00ff] | s[12.5,-]")]
    [InlineData("<color=#ff0000><color=#0000ff>in</color>out</color>", "in[-,0000ffff] | out[-,ff0000ff]")]
    public void Well_formed_tags_style_their_text_and_nest_in_any_order(string markup, string expected) =>
        Assert.Equal(expected, Describe(markup));

    /// <summary>
    /// A tag counts only with a known name, a usable value and a matching close. Rejected tags join
    /// the text around them in a single run, while valid pairs before them still apply, as with
    /// "ok" in the last case.
    /// </summary>
    [Theory]
    [InlineData("<u>x</u>", "<u>x</u>[-,-]")]                                    // unknown tag
    [InlineData("a <b>bold", "a <b>bold[-,-]")]                                  // unclosed
    [InlineData("x</b>y", "x</b>y[-,-]")]                                        // stray close
    [InlineData("<size=big>x</size>", "<size=big>x</size>[-,-]")]                // bad value
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>[-,-]")]      // bad hex
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>[-,-]")]
    [InlineData("3 < 4 > 2", "3 < 4 > 2[-,-]")]
    [InlineData("<b>x<i>y</b>z</i>", "x<i>y[-,-,b] | z</i>[-,-]")]    // crossed: the inner pair is left as text
    [InlineData("<b>ok</b><size=30>open", "ok[-,-,b] | <size=30>open[-,-]")]
    public void Malformed_or_unknown_markup_stays_literal(string markup, string expected) =>
        Assert.Equal(expected, Describe(markup));

    /// <summary>
    /// Stripping follows the same rule as parsing: the colour and bold pairs go, but the unknown
    /// &lt;x&gt; is shown text and stays.
    /// </summary>
    [Fact]
    public void Stripping_keeps_only_what_is_shown() =>
        Assert.Equal("得分 +250 <x>", RichText.StripTags("<color=#ffd54a>得分</color> <b>+250</b> <x>"));
}
