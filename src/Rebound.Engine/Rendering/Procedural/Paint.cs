// What fills a shape: a solid colour or a gradient, sampled in design units. Colours are straight
// (not premultiplied); the painter premultiplies when it composites.
using System.Numerics;

namespace Rebound.Engine.Rendering.Procedural;

/// <summary>
/// The painter calls Sample for a pixel once its coverage is known to be above zero, passing the
/// pixel centre. Gradient paints reduce that point to a single number t, and GradientPaint.At turns
/// t into a colour. A plain Color converts implicitly to a solid paint, so callers can pass one
/// wherever a Paint is expected.
/// </summary>
public abstract class Paint
{
    public abstract Color Sample(float x, float y);

    public static implicit operator Paint(Color color) => new SolidPaint(color);

    public static Paint Linear(Vector2 from, Vector2 to, params GradientStop[] stops) => new LinearGradientPaint(from, to, stops);
    public static Paint Linear(Vector2 from, Vector2 to, Color a, Color b) => new LinearGradientPaint(from, to, [new(0, a), new(1, b)]);
    public static Paint Radial(Vector2 center, float radius, params GradientStop[] stops) => new RadialGradientPaint(center, radius, stops);
    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new RadialGradientPaint(center, radius, [new(0, inner), new(1, outer)]);
}

public readonly record struct GradientStop(float Offset, Color Color);

public sealed class SolidPaint(Color color) : Paint
{
    public Color Color { get; } = color;
    public override Color Sample(float x, float y) => Color;
}

public abstract class GradientPaint : Paint
{
    private readonly GradientStop[] _stops;

    protected GradientPaint(GradientStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        // At relies on ascending offsets. The sort is stable and makes a new array, so stops with
        // equal offsets keep their given order and the caller's array is left alone.
        _stops = stops.OrderBy(s => s.Offset).ToArray();
    }

    /// <summary>The colour at position t along the gradient; clamped to the first and last stop.</summary>
    protected Color At(float t)
    {
        var s = _stops;
        if (t <= s[0].Offset) return s[0].Color;
        for (int i = 1; i < s.Length; i++)
        {
            if (t <= s[i].Offset)
            {
                float span = s[i].Offset - s[i - 1].Offset;
                // Two stops at 0.5 make a hard edge: t = 0.5 still takes the first one's colour,
                // and anything above it blends onward from the second.
                return span <= 0 ? s[i].Color : Color.LerpUnclamped(s[i - 1].Color, s[i].Color, (t - s[i - 1].Offset) / span);
            }
        }
        return s[^1].Color;
    }
}

public sealed class LinearGradientPaint(Vector2 from, Vector2 to, GradientStop[] stops) : GradientPaint(stops)
{
    /// <summary>
    /// Dividing by the squared length makes the dot product in Sample 0 at from and 1 at to: from
    /// (0, 0) to (10, 0) gives (0.1, 0), so x = 5 yields t = 0.5. If both points coincide, the
    /// floor prevents a division by zero and t is 0 everywhere.
    /// </summary>
    private readonly Vector2 _axis = (to - from) / MathF.Max((to - from).LengthSquared(), 1e-12f);

    public override Color Sample(float x, float y) => At(Vector2.Dot(new Vector2(x, y) - from, _axis));
}

public sealed class RadialGradientPaint(Vector2 center, float radius, GradientStop[] stops) : GradientPaint(stops)
{
    public override Color Sample(float x, float y) => At(Vector2.Distance(new Vector2(x, y), center) / radius);
}
