// The twelve ball skins, in shop order (1 = the starter ball). Each keeps one big, simple idea so it
// still reads when a ball is only a couple of dozen pixels across.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;
using static ArtKit;

/// <summary>
/// Draw picks one private painter by number, and that painter works in the 100-unit design box with
/// y pointing down. Paint order is the layering: body, then markings, then finishing light, each
/// covering what came before. Skins shaped as the standard ball use the ArtKit helpers; those with
/// another outline or surface bring their own shading.
/// </summary>
public static class BallSkinArt
{
    /// <summary>
    /// ArtCatalog registers skins 1 to Count, so this must equal the highest case in Draw. A larger
    /// number would register a skin that throws only when it is painted.
    /// </summary>
    public const int Count = 12;

    /// <summary>Paints skin <paramref name="index"/> (1..12) into a square of <paramref name="sizePx"/> pixels.</summary>
    public static PixelBuffer Draw(int index, int sizePx)
    {
        // Canvas rejects a size of zero or less, so a bad size is reported before a bad index. The
        // painter it returns scales design units to pixels, which lets the skins ignore sizePx.
        var (buffer, p) = Canvas(sizePx);
        switch (index)
        {
            case 1: Starter(p); break;
            case 2: Basketball(p); break;
            case 3: Spirit(p); break;
            case 4: Football(p); break;
            case 5: Rainbow(p); break;
            case 6: Panda(p); break;
            case 7: Crystal(p); break;
            case 8: Orange(p); break;
            case 9: LittleYellow(p); break;
            case 10: Captain(p); break;
            case 11: Snowball(p); break;
            case 12: Chick(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(index), $"There are skins 1..{Count}.");
        }
        return buffer;
    }

    /// <summary>
    /// Used for the chick's eyes; Football has a local ink of its own.
    /// </summary>
    private static readonly Color Ink = Hex("#1E2233");

    private static void Starter(Painter p)
    {
        BallBody(p, Hex("#F2F4FA"));
        BallFinish(p);
    }

    private static void Basketball(Painter p)
    {
        BallBody(p, Hex("#F58A2E"));
        // The straight seams run from 0 to 100 while the ball covers only 3 to 97, so without the
        // clip they would stick out at the edge.
        using (p.Clip(BallShape()))
        {
            const float w = 3.4f;
            var seam = Hex("#3B2216");
            p.Fill(Shapes.Line(50, 0, 50, 100, w), seam);
            p.Fill(Shapes.Line(0, 50, 100, 50, w), seam);
            // Only the near side of each large ring falls on the ball. The left one crosses the
            // middle line at -22 + 52 = 30 and the right one at 122 - 52 = 70, so they mirror each
            // other.
            p.Fill(Shapes.Ring(-22, 50, 52, w), seam);
            p.Fill(Shapes.Ring(122, 50, 52, w), seam);
        }
        // Painted after the clip ends and over the seams, so the shine lies on top of them.
        BallFinish(p, 0.8f);
    }

    // A violet night ball with a glowing wisp curling up through it and a few sparks around.
    private static void Spirit(Painter p)
    {
        var ball = BallShape();
        // Fixed stops in place of BallBody, which would derive the light and dark ends from a
        // single colour.
        p.Fill(ball, Paint.Radial(V(38, 34), 74,
            new GradientStop(0f, Hex("#A88BFF")), new GradientStop(0.55f, Hex("#6C4BE8")), new GradientStop(1f, Hex("#4327B0"))));
        // A round base, a triangle rising to the upper right and a small circle that rounds its
        // tip. The circle subtracted next hollows the left side, which bends the straight form
        // into a curl.
        var wisp = Shapes.Circle(48, 62, 15).Union(
            Shapes.Polygon(V(33.5f, 60), V(62.5f, 60), V(66, 22)).Offset(1),
            Shapes.Circle(64, 24, 3));
        wisp = wisp.Subtract(Shapes.Circle(40, 36, 13));
        using (p.Clip(ball))
        {
            // Three layers from wide to narrow: a faint halo grown by 6 units, the wisp itself,
            // then a bright core. Another order would hide the core or veil the wisp.
            p.Fill(wisp.Offset(6), Alpha(Hex("#7FF3FF"), 0.35f), 7 * p.Scale);
            p.Fill(wisp, Paint.Linear(V(50, 22), V(50, 78), Hex("#E9FFFF"), Hex("#5FE0F5")));
            p.Fill(Shapes.Circle(48, 63, 7.5f), Alpha(Color.White, 0.9f), 2 * p.Scale);
        }
        // The sparks need no clip: the farthest, at (30, 78), is about 34 from the centre plus its
        // own 3.5, well within the radius of 47.
        foreach (var (x, y, r) in new[] { (24f, 58f, 6f), (74f, 66f, 5f), (30f, 78f, 3.5f) })
            p.Fill(Shapes.Star(x, y, r, 4, 0.3f), Alpha(Hex("#F3EDFF"), 0.95f));
        BallFinish(p, 0.85f);
    }

    private static void Football(Painter p)
    {
        BallBody(p, Hex("#F4F5F9"));
        var ink = Hex("#23273A");
        using (p.Clip(BallShape()))
        {
            // These five corners also steer the loop, which sends one seam and one outer patch out
            // from each. The centre patch and its seams therefore always line up.
            var inner = Shapes.RegularPoints(50, 50, 16, 5);
            p.Fill(new PolygonShape(inner), ink);
            for (int i = 0; i < 5; i++)
            {
                var dir = Vector2.Normalize(inner[i] - Centre);
                // At 49 from the centre the outer patches are centred just beyond the ball's edge
                // at 47, so the clip leaves only their inner parts, as if they wrapped around the
                // side.
                var outer = Centre + dir * 49;
                // Ties the patch's turn to its direction from the centre. A pentagon looks
                // different after a half turn, so the extra pi passed below decides which way it
                // faces.
                float rot = MathF.Atan2(dir.Y, dir.X) + MathF.PI / 2;
                p.Fill(Shapes.RegularPolygon(outer.X, outer.Y, 15, 5, rot + MathF.PI), ink);
                p.Fill(Shapes.Line(inner[i].X, inner[i].Y, Centre.X + dir.X * 36, Centre.Y + dir.Y * 36, 2.4f), ink);
            }
        }
        BallFinish(p);
    }

    private static void Rainbow(Painter p)
    {
        string[] hues = ["#FF5A5F", "#FF9F1C", "#FFD93B", "#4CD964", "#2FB8FF", "#8B6CFF"];
        using (p.Clip(BallShape()))
        {
            for (int i = 0; i < hues.Length; i++)
            {
                // Six hues times 60 degrees close the circle, so another number of hues needs
                // another step. The second wedge, for example, runs from -40 to 20 degrees.
                float a0 = Deg(-100 + i * 60), a1 = a0 + Deg(60);
                var wedge = Shapes.Polygon(Centre, Centre + 80 * Dir(a0), Centre + 80 * Dir((a0 + a1) / 2), Centre + 80 * Dir(a1));
                var c = Hex(hues[i]);
                // Growing each wedge by 0.3 makes neighbours overlap slightly, so no hairline of
                // background shows between them.
                p.Fill(wedge.Offset(0.3f), Paint.Radial(V(38, 34), 72, Lighten(c, 0.2f), Darken(c, 0.1f)));
            }
        }
        // Covers the point where the six wedges meet.
        p.Fill(Shapes.Circle(50, 50, 12), Color.White);
        BallFinish(p);
    }

    private static void Panda(Painter p)
    {
        var black = Hex("#24262F");
        BallBody(p, Hex("#F7F7FA"));
        // The ears are centred about 48 from the middle, just outside the ball, so the clip keeps
        // their inner parts and the outline stays round.
        using (p.Clip(BallShape()))
        {
            p.Fill(Shapes.Circle(17, 15, 17), black);
            p.Fill(Shapes.Circle(83, 15, 17), black);
        }
        // The face is mirrored about x = 50: 33 pairs with 67, and the tilt changes sign. Move
        // both sides together.
        p.Fill(Shapes.Ellipse(33, 50, 10, 13).Rotate(Deg(35), V(33, 50)), black);
        p.Fill(Shapes.Ellipse(67, 50, 10, 13).Rotate(Deg(-35), V(67, 50)), black);
        p.Fill(Shapes.Circle(35, 48, 4.2f), Color.White);
        p.Fill(Shapes.Circle(65, 48, 4.2f), Color.White);
        p.Fill(Shapes.Ellipse(50, 66, 6.5f, 4.5f), black);
        // The two arcs touch below the nose, at 45 + 5 = 55 - 5 = 50, and so read as one mouth.
        p.Fill(Shapes.Arc(45, 71, 5, Deg(20), Deg(140), 2.6f), black);
        p.Fill(Shapes.Arc(55, 71, 5, Deg(20), Deg(140), 2.6f), black);
        BallFinish(p, 0.9f);
    }

    private static void Crystal(Painter p)
    {
        var ball = BallShape();
        p.Fill(ball, Hex("#B3122A"));
        var table = Shapes.RegularPoints(50, 50, 22, 8, Deg(22.5f));
        // Starts at the same angle as the table, so table[i] and rim[i] lie on one ray. Even the
        // middle of a rim side is about 55 from the centre, so the facets reach past the ball and
        // the clip trims them.
        var rim = Shapes.RegularPoints(50, 50, 60, 8, Deg(22.5f));
        string[] shades = ["#FF6B7A", "#E2283F", "#F04459", "#C4162E", "#D81E36", "#9E0E22", "#C4162E", "#E83A4F"];
        using (p.Clip(ball))
        {
            for (int i = 0; i < 8; i++)
            {
                // Wraps from 7 back to 0 so that the last segment joins the first. Each segment
                // becomes three triangles around the middle of its rim side, in base, lighter and
                // darker shades.
                int j = (i + 1) % 8;
                var mid = (rim[i] + rim[j]) / 2;
                p.Fill(Shapes.Polygon(table[i], rim[i], mid).Offset(0.25f), Hex(shades[i]));
                p.Fill(Shapes.Polygon(table[i], mid, table[j]).Offset(0.25f), Lighten(Hex(shades[i]), 0.12f));
                p.Fill(Shapes.Polygon(table[j], mid, rim[j]).Offset(0.25f), Darken(Hex(shades[i]), 0.08f));
            }
        }
        // Laid over the inner ends of the facets, hiding their overlaps.
        p.Fill(new PolygonShape(table), Paint.Linear(V(30, 30), V(70, 72), Hex("#FF8A96"), Hex("#E3324A")));
        p.Stroke(new PolygonShape(table), 1.4f, Alpha(Color.White, 0.45f));
        p.InnerHighlight(ball, V(5, 7), 9, Alpha(Hex("#3A0010"), 0.3f));
        p.Fill(Shapes.Star(34, 34, 9, 4, 0.28f), Alpha(Color.White, 0.9f));
    }

    private static void Orange(Painter p)
    {
        // Smaller and lower than BallShape, with its top at y 10, to leave room for the stem and
        // leaf. BallFinish is fitted to the standard ball, so this skin paints its own shade and
        // shine.
        var ball = Shapes.Circle(50, 53, 43);
        p.Fill(ball, Paint.Radial(V(38, 40), 70,
            new GradientStop(0, Hex("#FFC04D")), new GradientStop(0.5f, Hex("#FF9A1F")), new GradientStop(1, Hex("#E8700F"))));
        foreach (var (x, y) in new[] { (62f, 40f), (70f, 58f), (56f, 72f), (38f, 66f), (30f, 50f), (46f, 54f) })
            p.Fill(Shapes.Circle(x, y, 1.6f), Alpha(Hex("#FFD27A"), 0.7f));
        p.InnerHighlight(ball, V(5, 7), 9, Alpha(Hex("#7A2E00"), 0.25f));
        p.Fill(Shapes.Ellipse(35, 33, 8, 5).Rotate(Deg(-35), V(35, 33)), Alpha(Color.White, 0.65f), 1.5f);
        // Starts inside the fruit at y 13 and is painted after it, so no gap opens at the base.
        p.Fill(Shapes.Line(50, 13, 47, 4, 3.6f), Hex("#6B4423"));
        var leaf = Shapes.Ellipse(64, 9, 14, 6).Rotate(Deg(-20), V(64, 9));
        p.Fill(leaf, Paint.Linear(V(52, 4), V(76, 14), Hex("#7BE06A"), Hex("#2FA84F")));
        p.Fill(Shapes.Line(52, 12, 74, 5, 1.3f), Alpha(Hex("#1F7A38"), 0.7f));
    }

    // A felt-yellow sports ball with its white curling seam and a faint fuzz.
    private static void LittleYellow(Painter p)
    {
        BallBody(p, Hex("#E4F03A"));
        using (p.Clip(BallShape()))
        {
            foreach (var (x, y) in new[] { (30f, 40f), (64f, 30f), (70f, 70f), (42f, 74f), (54f, 52f), (22f, 62f), (80f, 46f) })
                p.Fill(Shapes.Circle(x, y, 1.5f), Alpha(Hex("#FFFBD0"), 0.55f));
            // Before the turn the rings cross the middle line at 32 and 68. They are joined first
            // and then rotated about the centre, which keeps the two curves symmetrical.
            var seam = Shapes.Ring(-6, 50, 38, 4.2f).Union(Shapes.Ring(106, 50, 38, 4.2f)).Rotate(Deg(-30), Centre);
            // A slightly wider olive band goes under the white seam and shows as a soft edge on
            // both sides.
            p.Fill(seam.Offset(1.5f), Alpha(Hex("#9AA61A"), 0.5f), 1.5f);
            p.Fill(seam, Hex("#FBFCF4"));
        }
        BallFinish(p, 0.85f);
    }

    // A sea-blue ball with a white anchor on it.
    private static void Captain(Painter p)
    {
        BallBody(p, Hex("#2E8BEA"));
        using (p.Clip(BallShape()))
            p.Fill(Shapes.Arc(50, 50, 47, Deg(25), Deg(130), 9), Alpha(Hex("#0E3F8C"), 0.35f));
        var white = Hex("#F6F8FF");
        // Joined into one shape so that the shadow and the fill follow a single outline; separate
        // parts would cast shadows on one another.
        var anchor = Shapes.Line(50, 30, 50, 76, 6.5f).Union(
            Shapes.Ring(50, 23, 6.5f, 4.2f),
            Shapes.Capsule(V(37, 38), V(63, 38), 3.2f),
            Shapes.Arc(50, 52, 24, Deg(18), Deg(144), 6.5f),
            Shapes.Polygon(V(66, 66), V(79, 52), V(80, 68)).Offset(1),
            Shapes.Polygon(V(34, 66), V(21, 52), V(20, 68)).Offset(1));
        // Has to come before the white fill, which covers all but the part shifted down by 2.5.
        p.DropShadow(anchor, V(0, 2.5f), 2.5f, Alpha(Hex("#0B2A66"), 0.45f));
        p.Fill(anchor, white);
        BallFinish(p, 0.85f);
    }

    // A big snowball: a soft, bluish white with a six-armed frost star across it.
    private static void Snowball(Painter p)
    {
        BallBody(p, Hex("#EEF4FF"));
        var frost = Hex("#6FA8EE");
        IShape flake = Shapes.RegularPolygon(50, 50, 6.5f, 6);
        for (int k = 0; k < 6; k++)
        {
            // Starts straight up and moves on by 60 degrees: the first arm ends at (50, 17). The
            // vector side is perpendicular to the arm, so adding and subtracting it gives two
            // mirrored branches that leave at 21 and end 29 out.
            var d = Dir(Deg(60 * k - 90));
            var side = new Vector2(-d.Y, d.X);
            var tip = Centre + d * 33;
            var fork = Centre + d * 21;
            flake = flake.Union(
                Shapes.Capsule(Centre, tip, 2.6f),
                Shapes.Capsule(fork, fork + d * 8 + side * 8, 2.2f),
                Shapes.Capsule(fork, fork + d * 8 - side * 8, 2.2f));
        }
        p.Fill(flake, frost);
        p.Fill(Shapes.Circle(50, 50, 3.2f), Hex("#EEF4FF"));
        BallFinish(p, 0.8f);
        // Painted last, because a near-white ball needs a darker edge to stand out on bright
        // ground.
        BallRim(p, Alpha(Hex("#9DB8E6"), 0.9f), 1.6f);
    }

    private static void Chick(Painter p)
    {
        // Set low, with its top at y 10, so that the tuft fits above it. The tuft is painted first
        // and the body then covers its roots.
        var body = Shapes.Circle(50, 54, 44);
        p.Fill(Shapes.Ellipse(45, 10, 3.6f, 7.5f).Rotate(Deg(-25), V(45, 10)), Hex("#FFB81F"));
        p.Fill(Shapes.Ellipse(53, 9, 3.6f, 8.5f).Rotate(Deg(12), V(53, 9)), Hex("#FFB81F"));
        p.Fill(body, Paint.Radial(V(38, 38), 72, new GradientStop(0f, Hex("#FFF08A")), new GradientStop(0.55f, Hex("#FFD84A")), new GradientStop(1f, Hex("#F2B51E"))));
        // The wings reach past the side of the body; the clip keeps the silhouette round.
        using (p.Clip(body))
        {
            p.Fill(Shapes.Ellipse(12, 70, 10, 14).Rotate(Deg(-20), V(12, 70)), Hex("#F7C22C"));
            p.Fill(Shapes.Ellipse(88, 70, 10, 14).Rotate(Deg(20), V(88, 70)), Hex("#F7C22C"));
        }
        p.Fill(Shapes.Circle(36, 47, 5), Ink);
        p.Fill(Shapes.Circle(64, 47, 5), Ink);
        p.Fill(Shapes.Circle(37.5f, 45.5f, 1.6f), Color.White);
        p.Fill(Shapes.Circle(65.5f, 45.5f, 1.6f), Color.White);
        p.Fill(Shapes.RoundedPolygon(2, V(40, 56), V(60, 56), V(50, 67)), Hex("#FF8A1F"));
        p.Fill(Shapes.Line(43, 58.5f, 57, 58.5f, 1.4f), Alpha(Hex("#C65A00"), 0.6f));
        p.Fill(Shapes.Ellipse(26, 60, 5.5f, 3.5f), Alpha(Hex("#FF7A59"), 0.5f), 1.5f);
        p.Fill(Shapes.Ellipse(74, 60, 5.5f, 3.5f), Alpha(Hex("#FF7A59"), 0.5f), 1.5f);
        // The same kind of light as BallFinish, fitted to this body's own circle.
        p.InnerHighlight(body, V(5, 7), 9, Alpha(Hex("#7A4A00"), 0.2f));
        p.InnerHighlight(body, V(-3, -5), 6, Alpha(Color.White, 0.3f));
        p.Fill(Shapes.Ellipse(33, 32, 9, 6).Rotate(Deg(-35), V(33, 32)), Alpha(Color.White, 0.65f), 1.5f);
    }

    /// <summary>
    /// Unit vector for an angle in radians. Since y points down, growing angles turn clockwise on
    /// the picture and -90 degrees is straight up.
    /// </summary>
    private static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));
}
