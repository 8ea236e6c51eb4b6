// The wheel's painted pictures: the sector disc, the rim, the lights, the result highlight and the pointer.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;

/// <summary>
/// Paints the wheel's pictures from simple shapes, each requested from SpriteFactory under its own
/// key with a paint callback. Disc, Highlight and EntryIcon share Wedge, which measures clockwise
/// from the top, so wedge i at 45·i degrees matches the sector that WheelLayout turns by
/// WheelTable.rotateEulers[i]. WheelLayout also places its parts by WheelSize and RimSize, so
/// changing either alters both picture and layout.
/// </summary>
public static class WheelArt
{
    public const float WheelSize = 780f, RimSize = 880f;

    /// <summary>
    /// Indexed by sector number in Disc and EntryIcon, so it needs at least WheelTable.SectorCount
    /// entries.
    /// </summary>
    private static readonly Color[] sectorColors =
    [
        Color.Hex("#4D9DFF"), Color.Hex("#9B6BFF"), Color.Hex("#FF5C8A"), Color.Hex("#FF9F43"),
        Color.Hex("#34D399"), Color.Hex("#3A4285"), Color.Hex("#FFB84D"), Color.Hex("#5A63B8"),
    ];

    /// <summary>
    /// The wedge of the sector centred <paramref name="clockwiseDegrees"/> clockwise from the top, in a y-down
    /// box of side <paramref name="size"/>.
    /// </summary>
    private static IShape Wedge(float size, float radius, float clockwiseDegrees, float halfWidthDegrees)
    {
        var c = new Vector2(size / 2, size / 2);
        const int steps = 24;
        var points = new Vector2[steps + 2];
        points[0] = c;
        for (int k = 0; k <= steps; k++)
        {
            // Sine for x and minus cosine for y put 0 degrees at the top and run clockwise with y
            // down. For a centre of 90 and half width 21.6, the arc goes from 68.4 to 111.6 in 24
            // steps of 1.8 degrees.
            float a = (clockwiseDegrees - halfWidthDegrees + 2 * halfWidthDegrees * k / steps) * MathF.PI / 180f;
            points[k + 1] = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        }
        return Shapes.Polygon(points);
    }

    public static Sprite Disc => SpriteFactory.Get("wheel/disc", WheelSize, WheelSize, p =>
    {
        float r = WheelSize / 2;
        p.Fill(Shapes.Circle(r, r, r - 1), Color.Hex("#F4F6FF"));
        // Sectors sit 45 degrees apart but each wedge spans 43.2, so 1.8 degrees of the pale base
        // show between neighbours.
        for (int i = 0; i < WheelTable.SectorCount; i++)
            p.Fill(Wedge(WheelSize, r - 8, 45f * i, 21.6f), sectorColors[i]);
        p.Fill(Shapes.Circle(r, r, 120), Color.Hex("#F4F6FF"));
    });

    public static Sprite Rim => SpriteFactory.Get("wheel/rim", RimSize, RimSize, p =>
    {
        float r = RimSize / 2;
        p.Fill(Shapes.Circle(r, r, r - 1), Paint.Linear(new Vector2(0, 0), new Vector2(0, RimSize), Color.Hex("#FFD23F"), Color.Hex("#FF9F43")));
        // Radius 394 against the disc's 389 leaves a thin dark ring between the wheel and the gold
        // band.
        p.Fill(Shapes.Circle(r, r, WheelSize / 2 + 4), Color.Hex("#1B1F3B"));
    });

    public static Sprite LightOn => SpriteFactory.Get("wheel/light-on", 48, 48, p =>
    {
        p.Fill(Shapes.Circle(24, 24, 23), Paint.Radial(new Vector2(20, 20), 24, Color.White, Color.Hex("#FFF3A0")));
    });

    public static Sprite LightOff => SpriteFactory.Get("wheel/light-off", 48, 48, p =>
    {
        p.Fill(Shapes.Circle(24, 24, 20), Color.Hex("#B5651D"));
    });

    /// <summary>An outlined wedge over the sector at the top, where the wheel stops the prize.</summary>
    public static Sprite Highlight => SpriteFactory.Get("wheel/highlight", WheelSize, WheelSize, p =>
    {
        // Half width 22.5 covers the full 45-degree pitch, gaps included; angle 0 suits whichever
        // sector has stopped at the top.
        var wedge = Wedge(WheelSize, WheelSize / 2 - 4, 0, 22.5f);
        p.Fill(wedge, Color.White.WithAlpha(0.35f));
        p.Fill(wedge.Outline(10), Color.Hex("#FFD23F"));
    });

    /// <summary>A downward pointer above the wheel.</summary>
    public static Sprite Pointer => SpriteFactory.Get("wheel/pointer", 100, 120, p =>
    {
        p.Fill(Shapes.Polygon(new Vector2(8, 8), new Vector2(92, 8), new Vector2(50, 112)), Color.Hex("#FF5C8A"));
        p.Fill(Shapes.Circle(50, 34, 14), Color.White);
    });

    public static Sprite EntryIcon => SpriteFactory.Get("wheel/entry", 120, 120, p =>
    {
        const float s = 120, r = 58;
        p.Fill(Shapes.Circle(s / 2, s / 2, r), Color.Hex("#FFD23F"));
        // Narrower wedges than on the disc: 42 degrees each, with 3 degrees of gold between them.
        for (int i = 0; i < WheelTable.SectorCount; i++)
            p.Fill(Wedge(s, r - 6, 45f * i, 21f), sectorColors[i]);
        p.Fill(Shapes.Circle(s / 2, s / 2, 14), Color.White);
    });
}
