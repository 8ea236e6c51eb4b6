// Shared pieces of the game's painted pictures: the 100 × 100 design box every picture is drawn
// in, the colour helpers, and the soft ball shading that all ball-shaped pictures share.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;

public static class ArtKit
{
    /// <summary>Every picture is described in a square of this many design units.</summary>
    public const float Design = 100f;

    public const float BallRadius = 47f;
    public static readonly Vector2 Centre = new(50, 50);

    /// <summary>The dark navy of the play field; pictures are judged against it.</summary>
    public static readonly Color Playfield = Color.Hex("#1B1F3B");

    public static (PixelBuffer Buffer, Painter Painter) Canvas(int sizePx)
    {
        if (sizePx <= 0) throw new ArgumentOutOfRangeException(nameof(sizePx), "A picture needs a positive pixel size.");
        var buffer = new PixelBuffer(sizePx, sizePx);
        return (buffer, Painter.Fit(buffer, Design, Design));
    }

    public static Color Hex(string hex) => Color.Hex(hex);
    public static Color Alpha(Color c, float a) => c.WithAlpha(a);
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t).WithAlpha(c.A);
    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t).WithAlpha(c.A);

    public static Vector2 V(float x, float y) => new(x, y);
    public static float Deg(float degrees) => degrees * MathF.PI / 180f;

    public static IShape BallShape() => Shapes.Circle(Centre.X, Centre.Y, BallRadius);

    /// <summary>The ball's base: lit from the upper left, a shade deepening toward the lower right.</summary>
    public static void BallBody(Painter p, Color color)
    {
        p.Fill(BallShape(), Paint.Radial(V(38, 34), 72,
            new GradientStop(0f, Lighten(color, 0.25f)), new GradientStop(0.55f, color), new GradientStop(1f, Darken(color, 0.18f))));
    }

    /// <summary>Finishing light on any ball-shaped picture: a rim shade, a top sheen and a small shine spot.</summary>
    public static void BallFinish(Painter p, float strength = 1f)
    {
        var ball = BallShape();
        p.InnerHighlight(ball, V(5, 7), 9, Alpha(Hex("#0B1030"), 0.22f * strength));
        p.InnerHighlight(ball, V(-3, -5), 6, Alpha(Color.White, 0.35f * strength));
        p.Fill(Shapes.Ellipse(33, 27, 10, 6.5f).Rotate(Deg(-35), V(33, 27)), Alpha(Color.White, 0.75f * strength), 1.5f);
    }

    /// <summary>A thin dark rim that keeps light balls from melting into bright effects.</summary>
    public static void BallRim(Painter p, Color color, float width = 2.2f) =>
        p.Fill(Shapes.Circle(50, 50, BallRadius).Outline(width).Intersect(Shapes.Circle(50, 50, BallRadius)), color);
}
