// The music and sound switches of the settings fold-out: a note and a speaker on a round badge, bright when on,
// greyed with a slash when off; and the gear of the settings button that folds them out.
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;
using static ArtKit;

public static partial class SwitchArt
{
    /// <summary>
    /// Separate from the equal colour in IconArt; a change here does not reach the icons.
    /// </summary>
    private static readonly Color Shadow = Alpha(Hex("#0B0E22"), 0.35f);

    public static PixelBuffer Gear(int sizePx)
    {
        // The settings button has no off state, so it takes the bright badge.
        var (buffer, p) = Badge(true, sizePx);
        var teeth = Shapes.Circle(50, 50, 22);
        for (int k = 0; k < 8; k++)
        {
            float a = Deg(45 * k);
            // Each tooth starts at radius 18, inside the hub of 22, so the union has no gap, and
            // ends at 31. For k = 2 it runs from (50, 68) to (50, 81).
            teeth = teeth.Union(Shapes.Line(50 + MathF.Cos(a) * 18, 50 + MathF.Sin(a) * 18, 50 + MathF.Cos(a) * 31, 50 + MathF.Sin(a) * 31, 10));
        }
        // The hole is cut from the shape, not painted on, so the badge shows through it.
        var gear = teeth.Subtract(Shapes.Circle(50, 50, 9));
        Glyph(p, gear, true);
        return buffer;
    }

    public static PixelBuffer Music(bool on, int sizePx)
    {
        var (buffer, p) = Badge(on, sizePx);
        // The beam's ends, 41.5 and 74.5, are the stems at 44 and 72 plus half their width of 5,
        // which makes the edges flush.
        var glyph = Shapes.Ellipse(36, 68, 10, 8).Union(
            Shapes.Ellipse(64, 62, 10, 8),
            Shapes.Line(44, 68, 44, 28, 5),
            Shapes.Line(72, 62, 72, 22, 5),
            Shapes.Polygon(V(41.5f, 24), V(74.5f, 17), V(74.5f, 28), V(41.5f, 35)));
        Glyph(p, glyph, on);
        if (!on) Slash(p);
        return buffer;
    }

    public static PixelBuffer Sound(bool on, int sizePx)
    {
        var (buffer, p) = Badge(on, sizePx);
        var speaker = Shapes.RoundedRect(22, 40, 14, 20, 3).Union(Shapes.Polygon(V(34, 40), V(54, 24), V(54, 76), V(34, 60)));
        // The waves sweep from -50° to 50°, opening to the right; the off state drops them as well
        // as gaining the slash.
        var glyph = on
            ? speaker.Union(Shapes.Arc(56, 50, 10, Deg(-50), Deg(100), 5), Shapes.Arc(56, 50, 21, Deg(-50), Deg(100), 5))
            : speaker;
        Glyph(p, glyph, on);
        if (!on) Slash(p);
        return buffer;
    }

    /// <summary>
    /// Returns the painter with the buffer so the caller can go on painting over the disc.
    /// </summary>
    private static (PixelBuffer, Painter) Badge(bool on, int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        var disc = Shapes.Circle(50, 50, 46);
        p.DropShadow(disc, V(0, 3), 3, Shadow);
        p.Fill(disc, on
            ? Paint.Linear(V(0, 4), V(0, 96), Hex("#6FB4FF"), Hex("#2F7FE6"))
            : Paint.Linear(V(0, 4), V(0, 96), Hex("#5A618F"), Hex("#3C4270")));
        p.InnerHighlight(disc, V(0, -4), 3, Alpha(Color.White, on ? 0.45f : 0.2f));
        return (buffer, p);
    }

    private static void Glyph(Painter p, IShape glyph, bool on)
    {
        p.DropShadow(glyph, V(0, 2), 2, Shadow);
        p.Fill(glyph, on ? Hex("#F4F6FF") : Hex("#A9B1E0"));
    }

    /// <summary>
    /// Call it after Glyph, or the glyph would cover it. The dark line is 4 wider than the pink
    /// one, leaving a rim of 2 on each side that separates the slash from the glyph.
    /// </summary>
    private static void Slash(Painter p)
    {
        p.Fill(Shapes.Line(22, 22, 78, 78, 11), Hex("#1B1F3B"));
        p.Fill(Shapes.Line(22, 22, 78, 78, 7), Hex("#FF5C8A"));
    }
}
