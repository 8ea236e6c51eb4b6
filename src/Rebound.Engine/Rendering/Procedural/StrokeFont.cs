// A tiny rounded stroke font (digits, + - x !) turned into shapes, for numbers that are part of a
// picture (badges, icon labels) rather than live text, so they scale and anti-alias like any shape.
using System.Numerics;

namespace Rebound.Engine.Rendering.Procedural;

public static class StrokeFont
{
    private abstract record Stroke;
    private sealed record Lines(params Vector2[] Points) : Stroke;
    private sealed record Curve(float Cx, float Cy, float R, float StartDeg, float SweepDeg) : Stroke;
    private sealed record Glyph(float Width, params Stroke[] Strokes);

    private static Vector2 P(float x, float y) => new(x, y);

    // Glyph boxes are one unit tall, y downward; widths vary so "1" does not leave a gap.
    private static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['0'] = new(0.6f, new Curve(0.3f, 0.3f, 0.3f, 180, 180), new Curve(0.3f, 0.7f, 0.3f, 0, 180),
            new Lines(P(0, 0.3f), P(0, 0.7f)), new Lines(P(0.6f, 0.3f), P(0.6f, 0.7f))),
        ['1'] = new(0.42f, new Lines(P(0.04f, 0.2f), P(0.3f, 0), P(0.3f, 1))),
        ['2'] = new(0.6f, new Curve(0.3f, 0.3f, 0.3f, 180, 225), new Lines(P(0.512f, 0.512f), P(0, 1), P(0.6f, 1))),
        ['3'] = new(0.6f, new Curve(0.3f, 0.26f, 0.26f, 198, 252), new Curve(0.3f, 0.72f, 0.28f, -90, 252)),
        ['4'] = new(0.64f, new Lines(P(0.46f, 1), P(0.46f, 0), P(0, 0.68f), P(0.64f, 0.68f))),
        ['5'] = new(0.62f, new Lines(P(0.56f, 0), P(0.08f, 0), P(0.04f, 0.5f)), new Curve(0.3f, 0.68f, 0.32f, 214, 292)),
        ['6'] = new(0.62f, new Curve(0.31f, 0.68f, 0.31f, 0, 360), new Lines(P(0.48f, 0.02f), P(0.04f, 0.58f))),
        ['7'] = new(0.6f, new Lines(P(0, 0), P(0.6f, 0), P(0.2f, 1))),
        ['8'] = new(0.6f, new Curve(0.3f, 0.24f, 0.24f, 0, 360), new Curve(0.3f, 0.71f, 0.29f, 0, 360)),
        ['9'] = new(0.62f, new Curve(0.31f, 0.32f, 0.31f, 0, 360), new Lines(P(0.58f, 0.42f), P(0.14f, 0.98f))),
        ['+'] = new(0.6f, new Lines(P(0.3f, 0.2f), P(0.3f, 0.8f)), new Lines(P(0, 0.5f), P(0.6f, 0.5f))),
        ['-'] = new(0.5f, new Lines(P(0, 0.5f), P(0.5f, 0.5f))),
        ['x'] = new(0.5f, new Lines(P(0, 0.3f), P(0.5f, 0.8f)), new Lines(P(0.5f, 0.3f), P(0, 0.8f))),
        ['!'] = new(0.1f, new Lines(P(0.05f, 0), P(0.05f, 0.62f)), new Lines(P(0.05f, 0.94f), P(0.05f, 0.94f))),
        [' '] = new(0.4f),
    };

    private const float Spacing = 0.22f;

    public static bool Supports(char c) => Glyphs.ContainsKey(c);

    /// <summary>Width in design units of the text drawn at the given height (stroke caps included).</summary>
    public static float MeasureWidth(string text, float height, float strokeWidth)
    {
        if (text.Length == 0) return 0;
        float w = 0;
        foreach (char c in text) w += Get(c).Width + Spacing;
        return (w - Spacing) * height + strokeWidth;
    }

    /// <summary>The text as one shape, centred on (cx, cy); height is the glyph box height.</summary>
    public static IShape Centered(string text, float cx, float cy, float height, float strokeWidth)
    {
        float width = MeasureWidth(text, height, strokeWidth) - strokeWidth;
        return At(text, cx - width / 2, cy - height / 2, height, strokeWidth);
    }

    /// <summary>The text as one shape with the top-left of its first glyph box at (x, y).</summary>
    public static IShape At(string text, float x, float y, float height, float strokeWidth)
    {
        var parts = new List<IShape>();
        float pen = x;
        float r = strokeWidth / 2;
        foreach (char c in text)
        {
            var g = Get(c);
            Vector2 Map(Vector2 p) => new(pen + p.X * height, y + p.Y * height);
            foreach (var s in g.Strokes)
            {
                switch (s)
                {
                    case Lines l:
                        for (int i = 0; i + 1 < l.Points.Length; i++)
                            parts.Add(new CapsuleShape(Map(l.Points[i]), Map(l.Points[i + 1]), r));
                        break;
                    case Curve a:
                        var centre = Map(new Vector2(a.Cx, a.Cy));
                        parts.Add(new ArcShape(centre, a.R * height, a.StartDeg * MathF.PI / 180, a.SweepDeg * MathF.PI / 180, strokeWidth));
                        break;
                }
            }
            pen += (g.Width + Spacing) * height;
        }
        if (parts.Count == 0) throw new ArgumentException("Text has nothing to draw.", nameof(text));
        return new UnionShape(parts.ToArray());
    }

    private static Glyph Get(char c) =>
        Glyphs.TryGetValue(char.ToLowerInvariant(c), out var g) ? g : throw new ArgumentException($"No stroke glyph for '{c}'.", nameof(c));
}
