// Icons of the props, rewards and small interface marks, each painted to fill its square.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;
using static ArtKit;

/// <summary>
/// Paints small pictures by stacking vector shapes in a design box of 100 × 100 with y pointing
/// down. Each public method gets a buffer and its Painter from Canvas, fills shapes from back to
/// front and returns the buffer; Prop does the same but hands the painting to one private method
/// per number. Later fills cover earlier ones, so the order of the statements is the layering, and
/// many shapes run on under their neighbour to hide the joint. No state is kept between calls
/// beyond the constant colours. Gem is shared: Diamond paints it large, and BlockOverlayArt paints
/// it small on its badge.
/// </summary>
public static class IconArt
{
    private static readonly Color Shadow = Alpha(Hex("#0B0E22"), 0.35f);
    private static readonly Color Ink = Hex("#1E2233");

    /// <summary>Prop icons by prop number 1..6 (the prop type's value + 1).</summary>
    public static PixelBuffer Prop(int number, int sizePx)
    {
        // The same numbers are checked only by the switch below: 0 or 7 throws, but a prop type's
        // value passed without the + 1 paints the neighbouring prop without any error.
        var (buffer, p) = Canvas(sizePx);
        switch (number)
        {
            case 1: Undo(p); break;
            case 2: Rocket(p); break;
            case 3: HundredBalls(p); break;
            case 4: Ship(p); break;
            case 5: AlarmClock(p); break;
            case 6: LongAim(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(number), "There are props 1..6.");
        }
        return buffer;
    }

    /// <summary>
    /// Kept by hand in step with the cases of Prop and the range in its exception text; a new prop
    /// needs all three changed.
    /// </summary>
    public const int PropCount = 6;

    private static void Undo(Painter p)
    {
        // The arc takes a start angle and a sweep: from -160° through the top and the right side
        // to 90°, the bottom. Its start lies near (26, 46), inside the triangle of the arrow head,
        // so the two overlap.
        var arc = Shapes.Arc(52, 56, 28, Deg(-160), Deg(250), 12);
        var head = Shapes.Polygon(V(8, 44), V(34, 30), V(32, 58)).Offset(2);
        // Joined into one shape so that the shadow and the gradient run across arc and head
        // without a seam.
        var glyph = arc.Union(head);
        p.DropShadow(glyph, V(0, 3), 3, Shadow);
        p.Fill(glyph, Paint.Linear(V(0, 20), V(0, 90), Hex("#5FE3FF"), Hex("#1E9BE8")));
        p.Fill(Shapes.Arc(52, 56, 28, Deg(-150), Deg(90), 3), Alpha(Color.White, 0.55f));
    }

    private static void Rocket(Painter p)
    {
        var pivot = Centre;
        // The parts are laid out upright around x = 50 and tilted here by the same 45° about the
        // same pivot, which keeps them together. Only shapes pass through R; the gradient points
        // below do not, so a change of the tilt leaves them where they are.
        IShape R(IShape s) => s.Rotate(Deg(45), pivot);
        // Painted first: its top edge at y = 76 lies above the body's flat end at y = 78, so the
        // body hides the joint.
        var flame = R(Shapes.Polygon(V(42, 76), V(58, 76), V(50, 98)).Offset(3));
        p.Fill(flame, Paint.Linear(V(70, 70), V(90, 95), Hex("#FFD54A"), Hex("#FF6A2B")));
        var finL = R(Shapes.Polygon(V(36, 52), V(36, 76), V(22, 80), V(24, 66)).Offset(1.5f));
        var finR = R(Shapes.Polygon(V(64, 52), V(64, 76), V(78, 80), V(76, 66)).Offset(1.5f));
        // The ellipse spans y 12..80; the rectangle cuts it at 78 to give the rocket a flat tail.
        var body = R(Shapes.Ellipse(50, 46, 15, 34).Intersect(Shapes.Rect(0, 0, 100, 78)));
        // One shadow for the union, cast before the parts are filled, so no part throws a shadow
        // on another.
        p.DropShadow(body.Union(finL, finR), V(0, 3), 3, Shadow);
        p.Fill(finL, Hex("#E8323C"));
        p.Fill(finR, Hex("#C8222D"));
        p.Fill(body, Paint.Linear(V(30, 30), V(70, 70), Hex("#FFFFFF"), Hex("#C9D0E0")));
        // The clip trims a plain rectangle to the curved nose, colouring the body from its tip at
        // y = 12 down to 26. Leaving the using ends the clip, so the porthole below is painted
        // without it.
        using (p.Clip(body)) p.Fill(R(Shapes.Rect(0, 0, 100, 26)), Hex("#E8323C"));
        p.Fill(R(Shapes.Circle(50, 44, 7.5f)), Hex("#2B6DE0"));
        p.Fill(R(Shapes.Ring(50, 44, 7.5f, 3)), Hex("#9AA3BC"));
        p.Fill(R(Shapes.Circle(48, 42, 2.4f)), Alpha(Color.White, 0.8f));
    }

    private static void HundredBalls(Painter p)
    {
        // Painted in this order, so the yellow ball in the middle overlaps the two at its sides.
        // The plate that follows starts at y = 42 and covers the foot of the first ball, which
        // reaches 30 + 15 = 45.
        var balls = new[] { (30f, 30f, 15f, "#FF5A5F"), (70f, 28f, 14f, "#2FB8FF"), (50f, 20f, 13f, "#FFD93B") };
        foreach (var (x, y, r, hex) in balls)
        {
            var c = Shapes.Circle(x, y, r);
            p.Fill(c, Paint.Radial(V(x - r / 3, y - r / 3), r * 1.6f, Lighten(Hex(hex), 0.3f), Hex(hex)));
            p.Fill(Shapes.Circle(x - r / 3, y - r / 3, r / 4), Alpha(Color.White, 0.7f));
        }
        var plate = Shapes.RoundedRect(6, 42, 88, 50, 20);
        p.DropShadow(plate, V(0, 3), 3, Shadow);
        p.Fill(plate, Paint.Linear(V(0, 42), V(0, 92), Hex("#FFB347"), Hex("#FF7A1A")));
        p.InnerHighlight(plate, V(0, -4), 3, Alpha(Color.White, 0.5f));
        var text = StrokeFont.Centered("100", 50, 67, 30, 8);
        // The digits grown by 3 and painted dark first leave a rim around the white digits, which
        // keeps them readable on the orange plate.
        p.Fill(text.Offset(3), Hex("#B4470B"));
        p.Fill(text, Color.White);
    }

    private static void Ship(Painter p)
    {
        // The parts are stacked from the top down: the funnel ends at y = 42 behind the cabin,
        // which starts at 38, and the cabin ends at 58 behind the hull, which starts at 56.
        // Filling them in another order would show the overlaps.
        var hull = Shapes.RoundedPolygon(4, V(4, 56), V(96, 56), V(80, 82), V(18, 82));
        var cabin = Shapes.RoundedRect(26, 38, 42, 20, 4);
        var funnel = Shapes.RoundedRect(54, 18, 14, 24, 3);
        p.DropShadow(hull.Union(cabin, funnel), V(0, 3), 3, Shadow);
        p.Fill(funnel, Hex("#E8323C"));
        p.Fill(Shapes.Rect(54, 24, 14, 5), Color.White);
        p.Fill(cabin, Hex("#F4F6FB"));
        foreach (float x in new[] { 31f, 42f, 53f }) p.Fill(Shapes.RoundedRect(x, 43, 7, 7, 2), Hex("#2FB8FF"));
        p.Fill(Shapes.Line(30, 40, 6, 32, 5), Hex("#5B6888"));
        p.Fill(hull, Paint.Linear(V(0, 56), V(0, 82), Hex("#3F7BF0"), Hex("#2350B8")));
        p.Fill(Shapes.Rect(8, 60, 84, 4), Alpha(Color.White, 0.8f));
        // Four crests 20 apart, each running from 200° to 340° over the top. With radius 10 a
        // crest reaches about 9.4 to either side, so neighbours end about 1.2 apart and the stroke
        // width of 4 closes the gap.
        var wave = Shapes.Arc(20, 96, 10, Deg(200), Deg(140), 4).Union(Shapes.Arc(40, 96, 10, Deg(200), Deg(140), 4),
            Shapes.Arc(60, 96, 10, Deg(200), Deg(140), 4), Shapes.Arc(80, 96, 10, Deg(200), Deg(140), 4));
        p.Fill(wave, Hex("#7FE0FF"));
    }

    private static void AlarmClock(Painter p)
    {
        var red = Hex("#F0414A");
        var bellL = Shapes.Circle(24, 22, 13).Intersect(Shapes.Circle(50, 50, 60));
        var bellR = Shapes.Circle(76, 22, 13);
        // The feet start about 36 from the clock's centre, inside its radius of 38, so the face
        // painted later covers their upper ends. They come before the shadow, which therefore
        // falls on them, while the bells come after it and stay bright.
        p.Fill(Shapes.Line(26, 82, 18, 94, 6).Union(Shapes.Line(74, 82, 82, 94, 6)), Hex("#9E1F2A"));
        p.DropShadow(Shapes.Circle(50, 55, 38), V(0, 3), 3, Shadow);
        p.Fill(bellL, Hex("#FFC233"));
        p.Fill(bellR, Hex("#FFC233"));
        p.Fill(Shapes.Line(50, 10, 50, 18, 6), Hex("#9E1F2A"));
        var face = Shapes.Circle(50, 55, 38);
        p.Fill(face, Paint.Radial(V(40, 44), 60, Lighten(red, 0.2f), Darken(red, 0.1f)));
        p.Fill(Shapes.Circle(50, 55, 29), Hex("#FFFFFF"));
        p.InnerHighlight(Shapes.Circle(50, 55, 29), V(0, 4), 4, Alpha(Hex("#9AA3BC"), 0.5f));
        // Steps of 3 hours give only the quarter marks, at 0°, 90°, 180° and 270°. For i = 3 the
        // mark runs from (50, 79) to (50, 75), inside the white dial of radius 29.
        for (int i = 0; i < 12; i += 3)
        {
            var d = new Vector2(MathF.Cos(Deg(i * 30)), MathF.Sin(Deg(i * 30)));
            var a = V(50, 55) + d * 24; var b = V(50, 55) + d * 20;
            p.Fill(Shapes.Line(a.X, a.Y, b.X, b.Y, 3.2f), Hex("#9AA3BC"));
        }
        p.Fill(Shapes.Line(50, 55, 50, 36, 5), Ink);
        p.Fill(Shapes.Line(50, 55, 63, 62, 5), Ink);
        p.Fill(Shapes.Circle(50, 55, 4), red);
    }

    private static void LongAim(Painter p)
    {
        var green = Hex("#4CD964");
        for (int i = 0; i < 5; i++)
        {
            // Float division gives t = 0, 0.25 .. 1, so the dots climb from (22, 80) to (74, 28)
            // while their radius shrinks from 5.7 to 4.5. The target and the ball are painted
            // afterwards and partly cover the last and the first dot.
            float t = i / 4f;
            var c = V(22 + 52 * t, 80 - 52 * t);
            p.Fill(Shapes.Circle(c.X, c.Y, 4.5f + 1.2f * (1 - t)), Color.White);
        }
        p.Fill(Shapes.Circle(78, 22, 18).Outline(6), green);
        p.Fill(Shapes.Circle(78, 22, 6), green);
        p.Fill(Shapes.Circle(16, 86, 11), Paint.Radial(V(12, 82), 16, Hex("#FFFFFF"), Hex("#C9D0E0")));
    }

    /// <summary>A red envelope with a gold seal.</summary>
    public static PixelBuffer RedPacket(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        var body = Shapes.RoundedRect(16, 6, 68, 88, 10);
        p.DropShadow(body, V(0, 3), 3, Shadow);
        p.Fill(body, Paint.Linear(V(0, 6), V(0, 94), Hex("#F2444B"), Hex("#C61F2A")));
        // The circle's lowest point is -8 + 54 = 46, which is where the seal is centred; move one
        // and the other has to follow.
        var flap = Shapes.RoundedRect(16, 6, 68, 88, 10).Intersect(Shapes.Circle(50, -8, 54));
        p.Fill(flap, Hex("#FF5D63"));
        // Traces the same circle as the flap's edge. From 20° to 160° it reaches about 51 to
        // either side of x = 50, wider than the envelope, so the clip cuts it off at the body's
        // sides.
        using (p.Clip(body)) p.Fill(Shapes.Arc(50, -8, 54, Deg(20), Deg(140), 2.5f), Alpha(Hex("#9C1520"), 0.6f));
        var seal = Shapes.Circle(50, 46, 13);
        p.Fill(seal, Paint.Radial(V(46, 42), 16, Hex("#FFE68A"), Hex("#F2B01E")));
        p.Fill(Shapes.Ring(50, 46, 9, 2), Alpha(Hex("#C98A0C"), 0.8f));
        return buffer;
    }

    /// <summary>The diamond currency: a faceted blue-cyan gem.</summary>
    public static PixelBuffer Diamond(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        Gem(p, 50, 52, 44);
        return buffer;
    }

    /// <summary>A brilliant-cut gem centred on (cx, cy), about 2 × r wide.</summary>
    internal static void Gem(Painter p, float cx, float cy, float r)
    {
        // Maps gem units to the canvas, so the whole cut scales with r. For Diamond (50, 52, 44)
        // the right corner P(1, -0.18) lands at about (94, 44) and the tip P(0, 0.86) at about
        // (50, 90).
        Vector2 P(float x, float y) => new(cx + x * r, cy + y * r);
        var outline = Shapes.RoundedPolygon(r * 0.06f, P(-0.55f, -0.62f), P(0.55f, -0.62f), P(1, -0.18f), P(0, 0.86f), P(-1, -0.18f));
        p.DropShadow(outline, V(0, r * 0.06f), r * 0.08f, Shadow);
        p.Fill(outline, Hex("#1FA3E8"));
        // The facets have sharp corners while the outline is rounded, so they are clipped to it.
        // Three upper and three lower facets meet along y = -0.18 and share their corner points;
        // moving one point means moving it in each facet that uses it and in the outline.
        using (p.Clip(outline))
        {
            p.Fill(Shapes.Polygon(P(-0.55f, -0.62f), P(0.55f, -0.62f), P(0.3f, -0.18f), P(-0.3f, -0.18f)), Hex("#9EF3FF"));
            p.Fill(Shapes.Polygon(P(-0.55f, -0.62f), P(-0.3f, -0.18f), P(-1, -0.18f)), Hex("#62DDFF"));
            p.Fill(Shapes.Polygon(P(0.55f, -0.62f), P(1, -0.18f), P(0.3f, -0.18f)), Hex("#4CC6F5"));
            p.Fill(Shapes.Polygon(P(-1, -0.18f), P(-0.3f, -0.18f), P(0, 0.86f)), Hex("#35B8F0"));
            p.Fill(Shapes.Polygon(P(-0.3f, -0.18f), P(0.3f, -0.18f), P(0, 0.86f)), Hex("#5AD4FF"));
            p.Fill(Shapes.Polygon(P(0.3f, -0.18f), P(1, -0.18f), P(0, 0.86f)), Hex("#1B8FD6"));
        }
        p.Fill(Shapes.Star(cx - r * 0.32f, cy - r * 0.42f, r * 0.22f, 4, 0.3f), Alpha(Color.White, 0.9f));
    }

    public static PixelBuffer Star(bool filled, int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        // Both states use this one outline, so a filled star lies over an empty one of the same
        // size.
        var rounded = Shapes.Star(50, 54, 42, 5, 0.5f).Offset(4);
        if (filled)
        {
            p.DropShadow(rounded, V(0, 3), 3, Shadow);
            p.Fill(rounded, Paint.Linear(V(0, 10), V(0, 96), Hex("#FFE45C"), Hex("#FFAE1A")));
            p.InnerHighlight(rounded, V(0, 5), 4, Alpha(Hex("#D9780A"), 0.5f));
            p.Fill(Shapes.Star(50, 54, 20, 5, 0.5f).Offset(2), Alpha(Color.White, 0.35f));
        }
        else
        {
            p.Fill(rounded, Alpha(Hex("#0B0E22"), 0.45f));
            p.Stroke(rounded, 5, Hex("#5A6180"));
        }
        return buffer;
    }

    /// <summary>Level-select arrow; a locked arrow is drawn dimmed.</summary>
    public static PixelBuffer LevelArrow(bool right, bool locked, int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        var glyph = Shapes.Polyline(22, V(36, 16), V(70, 50), V(36, 84));
        // A half turn serves as a mirror image because the chevron is symmetrical about y = 50:
        // the tip moves from (70, 50) to (30, 50). Only the shape is turned, so the gradient and
        // highlight applied afterwards still light both arrows from above.
        if (!right) glyph = glyph.Rotate(MathF.PI, Centre);
        if (locked)
        {
            p.Fill(glyph, Hex("#4A5070"));
            p.InnerHighlight(glyph, V(0, -3), 2, Alpha(Color.White, 0.15f));
        }
        else
        {
            p.DropShadow(glyph, V(0, 3), 3, Shadow);
            p.Fill(glyph, Paint.Linear(V(0, 10), V(0, 90), Hex("#7CF08B"), Hex("#2FBE58")));
            p.InnerHighlight(glyph, V(0, -4), 3, Alpha(Color.White, 0.55f));
        }
        return buffer;
    }

    public static PixelBuffer Lock(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        // The half circle ends at x = 50 ± 20, exactly where the two straight legs start. The legs
        // run down to y = 50, behind the body that begins at 46 and is painted later.
        var shackle = Shapes.Arc(50, 40, 20, Deg(180), Deg(180), 9).Union(Shapes.Line(30, 40, 30, 50, 9), Shapes.Line(70, 40, 70, 50, 9));
        p.Fill(shackle, Paint.Linear(V(0, 10), V(0, 50), Hex("#E6EAF4"), Hex("#9AA3BC")));
        var body = Shapes.RoundedRect(16, 46, 68, 48, 10);
        p.DropShadow(body, V(0, 3), 3, Shadow);
        p.Fill(body, Paint.Linear(V(0, 46), V(0, 94), Hex("#FFD54A"), Hex("#F2A516")));
        p.InnerHighlight(body, V(0, -4), 3, Alpha(Color.White, 0.55f));
        p.Fill(Shapes.Circle(50, 66, 7), Hex("#8A5A06"));
        p.Fill(Shapes.Line(50, 68, 50, 80, 6), Hex("#8A5A06"));
        return buffer;
    }

    public static PixelBuffer Coin(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        var coin = Shapes.Circle(50, 50, 46);
        p.Fill(coin, Hex("#E59A12"));
        // Radius 43 centred 3 higher than the rim of radius 46: both tops meet at y = 4, while at
        // the bottom 96 - 90 = 6 units of the darker rim stay visible as the coin's thickness.
        var face = Shapes.Circle(50, 47, 43);
        p.Fill(face, Paint.Radial(V(40, 36), 60, Hex("#FFE68A"), Hex("#F6B823")));
        p.Fill(Shapes.Ring(50, 47, 34, 3), Alpha(Hex("#D38A0C"), 0.8f));
        p.Fill(Shapes.Star(50, 49, 22, 5, 0.48f).Offset(1.5f), Hex("#E59A12"));
        p.Fill(Shapes.Star(50, 48, 21, 5, 0.48f).Offset(1), Hex("#FFF1B5"));
        return buffer;
    }

    /// <summary>The soft shadow under the ball waiting at the launch point.</summary>
    public static PixelBuffer BallShadow(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        // The gradient keeps one colour and lowers only its alpha, reaching zero at 46, which is
        // the ellipse's 36 plus the 10 of the last argument. That argument is multiplied by
        // p.Scale so it grows with the picture.
        p.Fill(Shapes.Ellipse(50, 50, 36, 36), Paint.Radial(Centre, 46,
            new GradientStop(0, Alpha(Hex("#05071A"), 0.55f)), new GradientStop(0.6f, Alpha(Hex("#05071A"), 0.3f)), new GradientStop(1, Alpha(Hex("#05071A"), 0))),
            10 * p.Scale);
        return buffer;
    }

    /// <summary>One dot of the aiming line.</summary>
    public static PixelBuffer AimDot(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        // A faint disc wider than the solid core leaves a halo 10 units broad around the dot.
        p.Fill(Shapes.Circle(50, 50, 44), Alpha(Color.White, 0.25f), 8 * p.Scale);
        p.Fill(Shapes.Circle(50, 50, 34), Color.White);
        return buffer;
    }

    /// <summary>The mark shown under a column whose blocks are about to reach the bottom.</summary>
    public static PixelBuffer Warning(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        var tri = Shapes.RoundedPolygon(9, V(50, 6), V(96, 90), V(4, 90));
        p.DropShadow(tri, V(0, 3), 3, Shadow);
        p.Fill(tri, Paint.Linear(V(0, 6), V(0, 90), Hex("#FF6A5F"), Hex("#E0283A")));
        p.InnerHighlight(tri, V(0, -4), 3, Alpha(Color.White, 0.45f));
        // Centred at y = 57, below the middle of the box, because the triangle has its room
        // further down.
        p.Fill(StrokeFont.Centered("!", 50, 57, 40, 10), Color.White);
        return buffer;
    }
}
