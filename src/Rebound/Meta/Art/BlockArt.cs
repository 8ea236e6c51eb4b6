// Pictures of the block kinds. Blocks are multiplied by their life colour when drawn, so they are
// painted in white and greys: the bevel and glyphs then read as lighter and darker shades of the
// tint. Kinds that show a life number keep their centre clear for it.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;
using static ArtKit;

public static class BlockArt
{
    /// <summary>Block type codes that have a picture.</summary>
    public static readonly int[] Kinds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 16, 17, 20, 21, 22, 23, 24, 25];

    private const float Inset = 2f, Radius = 15f;
    private static readonly Color Mid = Hex("#C4C8D4");   // glyph grey: reads as a darker shade of the tint
    private static readonly Color Deep = Hex("#9BA1B3");

    public static PixelBuffer Draw(int blockType, int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        switch (blockType)
        {
            case 1: Square(p); break;
            case 2: Square(p); DoubleMark(p); break;
            // Named by the corner a level rounds off with it: 3 top-left, 4 top-right, 5 bottom-right, 6 bottom-left.
            case 3: Triangle(p, V(100 - Inset, Inset), V(100 - Inset, 100 - Inset), V(Inset, 100 - Inset)); break; // right angle bottom-right
            case 4: Triangle(p, V(Inset, Inset), V(Inset, 100 - Inset), V(100 - Inset, 100 - Inset)); break;  // right angle bottom-left
            case 5: Triangle(p, V(Inset, Inset), V(100 - Inset, Inset), V(Inset, 100 - Inset)); break;          // right angle top-left
            case 6: Triangle(p, V(Inset, Inset), V(100 - Inset, Inset), V(100 - Inset, 100 - Inset)); break;    // right angle top-right
            case 7: Ray(p, horizontal: true); break;
            case 8: Ray(p, horizontal: false); break;
            case 9: Square(p); break; // the bomb itself is the coloured overlay; the tint of this kind is clear
            case 10: Square(p); Bolts(p); break;
            case 11: Square(p); DoubleMark(p); Bolts(p); break;
            case 12: Square(p); Bolts(p); ShieldRails(p); break;
            case 13: case 16: case 17: Square(p); ShieldRails(p); break;
            case 20: Dead(p); break;
            case 21: AddBalls(p, "+1"); break;
            case 22: AddBalls(p, "+2"); break;
            case 23: AddBalls(p, "+3"); break;
            case 24: RandomDirection(p); break;
            case 25: Square(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(blockType), $"Block type {blockType} has no picture.");
        }
        return buffer;
    }

    public static IShape BlockShape() => Shapes.RoundedRect(Inset, Inset, 100 - 2 * Inset, 100 - 2 * Inset, Radius);

    private static void Bevelled(Painter p, IShape shape)
    {
        p.Fill(shape, Paint.Linear(V(0, 0), V(0, 100), Color.White, Hex("#E3E6EE")));
        p.InnerHighlight(shape, V(-4, -6), 5, Alpha(Hex("#7C8399"), 0.55f));
        p.InnerHighlight(shape, V(0, 7), 4, Alpha(Hex("#7C8399"), 0.7f));
        p.InnerHighlight(shape, V(0, -4), 3, Alpha(Color.White, 0.9f));
    }

    private static void Square(Painter p) => Bevelled(p, BlockShape());

    private static void DoubleMark(Painter p) =>
        p.Stroke(Shapes.RoundedRect(13, 13, 74, 74, 9), 4, Mid);

    private static void Bolts(Painter p)
    {
        foreach (var (x, y) in new[] { (16f, 16f), (84f, 16f), (16f, 84f), (84f, 84f) })
        {
            p.Fill(Shapes.Circle(x, y, 6), Deep);
            p.Fill(Shapes.Circle(x - 0.8f, y - 0.8f, 4.2f), Mid);
            p.Fill(Shapes.Line(x - 2.6f, y + 2.6f, x + 2.6f, y - 2.6f, 1.8f), Deep);
        }
    }

    /// <summary>Short grooves at the top and bottom edge: the tracks the two shield halves slide in.</summary>
    private static void ShieldRails(Painter p)
    {
        p.Fill(Shapes.Line(30, 9, 70, 9, 3.2f), Mid);
        p.Fill(Shapes.Line(30, 91, 70, 91, 3.2f), Mid);
    }

    private static void Triangle(Painter p, Vector2 a, Vector2 b, Vector2 c)
    {
        Bevelled(p, Shapes.RoundedPolygon(8f, a, b, c));
    }

    private static void Ray(Painter p, bool horizontal)
    {
        var disc = Shapes.Circle(50, 50, 30);
        p.Fill(disc.Outline(7), Color.White);
        var glyph = Shapes.Arrow(V(50, 50), V(96, 50), 7, 15, 20).Union(Shapes.Arrow(V(50, 50), V(4, 50), 7, 15, 20));
        if (!horizontal) glyph = glyph.Rotate(MathF.PI / 2, Centre);
        p.Fill(glyph, Color.White);
        p.Fill(Shapes.Circle(50, 50, 9), Color.White);
    }

    private static void Dead(Painter p)
    {
        var shape = BlockShape();
        Bevelled(p, shape);
        var crack = Hex("#8E94A6");
        p.Fill(Shapes.Polyline(3, V(18, 4), V(27, 20), V(22, 30), V(33, 40)), crack);
        p.Fill(Shapes.Polyline(3, V(96, 62), V(80, 68), V(76, 82), V(64, 88)), crack);
        p.Fill(Shapes.Polyline(2.4f, V(80, 68), V(88, 80)), crack);
    }

    private static void AddBalls(Painter p, string label)
    {
        p.Fill(Shapes.Circle(50, 50, 38).Outline(6), Color.White);
        p.Fill(Shapes.Circle(50, 50, 28), Alpha(Color.White, 0.18f));
        p.Fill(StrokeFont.Centered(label, 50, 50, 26, 7.5f), Color.White);
    }

    private static void RandomDirection(Painter p)
    {
        // A fan of arrows leaving one point upward: the ball leaves this block in an upward direction of chance.
        p.Fill(Shapes.Circle(50, 50, 40).Outline(5), Color.White);
        var origin = V(50, 66);
        foreach (float deg in new[] { -150f, -115f, -65f, -30f })
        {
            var dir = new Vector2(MathF.Cos(Deg(deg)), MathF.Sin(Deg(deg)));
            float reach = deg is -115f or -65f ? 40 : 28;
            p.Fill(Shapes.Arrow(origin + dir * 4, origin + dir * reach, 5.5f, 11, 14), Color.White);
        }
        p.Fill(Shapes.Circle(origin.X, origin.Y, 8), Color.White);
    }
}
