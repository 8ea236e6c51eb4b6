// Block pieces that keep their own colours and so are drawn as separate sprites above the tinted
// picture: the bomb, the diamond badge, the gift glow and the two sliding shield halves.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;
using static ArtKit;

public static class BlockOverlayArt
{
    /// <summary>A round bomb with a lit fuse; the life number sits on its body.</summary>
    public static PixelBuffer Bomb(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        var body = Shapes.Circle(48, 56, 36);
        p.DropShadow(body, V(0, 3), 4, Alpha(Color.Black, 0.35f));
        p.Fill(Shapes.RoundedRect(54, 16, 20, 16, 4).Rotate(Deg(40), V(64, 24)), Hex("#4A4F66"));
        p.Fill(body, Paint.Radial(V(36, 42), 56, Hex("#5A5F7A"), Hex("#262A3D")));
        p.InnerHighlight(body, V(-3, -5), 5, Alpha(Color.White, 0.25f));
        p.Fill(Shapes.Ellipse(33, 40, 8, 5).Rotate(Deg(-40), V(33, 40)), Alpha(Color.White, 0.55f), 1.5f);
        p.Fill(Shapes.Arc(82, 20, 12, Deg(180), Deg(100), 3.4f), Hex("#C9A36B"));
        Spark(p, V(84, 8), 10);
        return buffer;
    }

    /// <summary>A diamond badge for the upper-right corner of a diamond-paying block.</summary>
    public static PixelBuffer DiamondBadge(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        var badge = Shapes.Circle(78, 22, 19);
        p.DropShadow(badge, V(0, 2), 3, Alpha(Color.Black, 0.35f));
        p.Fill(badge, Hex("#1B1F3B"));
        IconArt.Gem(p, 78, 23, 14);
        return buffer;
    }

    /// <summary>A warm glow around the block's edge: the marker of a randomly placed gift.</summary>
    public static PixelBuffer GiftGlow(int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        var edge = BlockArt.BlockShape();
        p.Fill(edge.Outline(5), Alpha(Hex("#FFD54A"), 0.5f), 4 * p.Scale);
        p.Fill(edge.Outline(2.4f), Hex("#FFE27A"));
        Spark(p, V(14, 14), 9);
        Spark(p, V(86, 86), 7);
        return buffer;
    }

    /// <summary>One half of a closed shield; the left half covers x 0..50 of the cell, the right half 50..100.</summary>
    public static PixelBuffer ShieldHalf(bool left, int sizePx)
    {
        var (buffer, p) = Canvas(sizePx);
        const float r = 15f;
        var half = left
            ? Shapes.RoundedRect(0.5f, 0.5f, 49.5f, 99, new CornerRadii(r, 2, 2, r))
            : Shapes.RoundedRect(50, 0.5f, 49.5f, 99, new CornerRadii(2, r, r, 2));
        p.Fill(half, Paint.Linear(V(0, 0), V(0, 100), Hex("#DDE6F5"), Hex("#8E9BB8")));
        p.InnerHighlight(half, V(0, -5), 3, Alpha(Color.White, 0.8f));
        p.InnerHighlight(half, V(0, 6), 4, Alpha(Hex("#3C4663"), 0.55f));
        float x = left ? 25 : 75;
        // Chevrons point at the seam so the closed pair reads as one locked plate.
        float dir = left ? 1 : -1;
        for (int i = 0; i < 2; i++)
        {
            float cx = x - dir * 7 + i * dir * 12;
            p.Fill(Shapes.Polyline(5, V(cx - dir * 5, 38), V(cx + dir * 5, 50), V(cx - dir * 5, 62)), Hex("#5B6888"));
        }
        p.Fill(Shapes.Line(left ? 48.5f : 51.5f, 8, left ? 48.5f : 51.5f, 92, 2), Alpha(Hex("#3C4663"), 0.6f));
        return buffer;
    }

    internal static void Spark(Painter p, Vector2 c, float r)
    {
        p.Fill(Shapes.Circle(c.X, c.Y, r * 0.9f), Alpha(Hex("#FFB020"), 0.35f), 3 * p.Scale);
        p.Fill(Shapes.Star(c.X, c.Y, r, 4, 0.32f), Hex("#FFD54A"));
        p.Fill(Shapes.Star(c.X, c.Y, r * 0.55f, 4, 0.35f, Deg(45)), Color.White);
    }
}
