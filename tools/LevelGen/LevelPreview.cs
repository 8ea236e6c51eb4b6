// Text picture of one level for eyeballing layouts: one glyph per kind, then the file lives.
using System.Globalization;
using System.Text;

namespace LevelGen;

/// <summary>
/// Only reads a finished design, so the text can change freely without altering any generated level
/// or the table.
/// </summary>
public static class LevelPreview
{
    /// <summary>
    /// A code without an arm here prints '!', so a new block kind stands out until it gets its own
    /// glyph. ShieldA and ShieldB share 'S' and cannot be told apart in the picture.
    /// </summary>
    public static char Glyph(int code) => code switch
    {
        BlockCode.Empty => '.',
        BlockCode.Normal => '#',
        BlockCode.DoubleLife => 'D',
        BlockCode.TriangleTopLeft => '/',
        BlockCode.TriangleTopRight => '\\',
        BlockCode.TriangleBottomRight => 'J',
        BlockCode.TriangleBottomLeft => 'L',
        BlockCode.RayRow => '-',
        BlockCode.RayColumn => '|',
        BlockCode.Bomb => '*',
        BlockCode.Anchor => 'A',
        BlockCode.AnchorDouble => 'W',
        BlockCode.ShieldAnchor => 'Q',
        BlockCode.ShieldMoving => 'q',
        BlockCode.ShieldA or BlockCode.ShieldB => 'S',
        BlockCode.Dead => 'X',
        BlockCode.AddOneBall => '1',
        BlockCode.AddTwoBalls => '2',
        BlockCode.AddThreeBalls => '3',
        BlockCode.Scatter => '?',
        BlockCode.Diamond => '$',
        _ => '!',
    };

    public static string Render(LevelDesign d)
    {
        // The invariant culture keeps a dot as the decimal separator of hits/ball on every
        // machine, so previews can be compared as text.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(string.Create(inv,
            $"level {d.Level} [{d.Plan.Band}{(d.Plan.IsSpotlight ? ", spotlight" : "")}{(d.Plan.IsBreather ? ", breather" : "")}{(d.Plan.IsShowcase ? ", showcase" : "")}] " +
            $"rows {d.Rows} balls {d.StartBalls} stars x{d.StarMultiple} life {d.TotalLoadedLife} hits/ball {d.RequiredHitsPerBall:0.00} mix {string.Join(",", d.Plan.Mix)}\n"));
        for (int r = 0; r < d.Rows; r++)
        {
            for (int c = 0; c < LevelCurve.Width; c++) sb.Append(Glyph(d.Types[r, c]));
            sb.Append("   ");
            // Four characters leave one space before a life of 999, the generator's upper limit,
            // so neighbouring numbers never run together.
            for (int c = 0; c < LevelCurve.Width; c++) sb.Append(d.Lives[r, c].ToString(inv).PadLeft(4));
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
