// Shapes built from other shapes: boolean combinations, grow/shrink, outlines and placement.
// Booleans use min/max of distances: exact at the outline, which is all the one-pixel edge needs.
using System.Numerics;

namespace Rebound.Engine.Rendering.Procedural;

public sealed class UnionShape : IShape
{
    private readonly IShape[] parts;

    public UnionShape(params IShape[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A union needs at least one shape.", nameof(parts));
        this.parts = parts;
        Bounds = parts.Skip(1).Aggregate(parts[0].Bounds, (r, s) => r.Union(s.Bounds));
    }

    public ShapeBounds Bounds { get; }

    public float Distance(float x, float y)
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s.Distance(x, y));
        return d;
    }
}

public sealed class IntersectShape(IShape a, IShape b) : IShape
{
    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    public ShapeBounds Bounds => a.Bounds.Intersect(b.Bounds);
}

/// <summary>The part of <c>a</c> outside <c>b</c>.</summary>
public sealed class SubtractShape(IShape a, IShape b) : IShape
{
    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public ShapeBounds Bounds => a.Bounds;
}

/// <summary>Grows (positive amount) or shrinks (negative) a shape; growing also rounds its corners.</summary>
public sealed class OffsetShape(IShape inner, float amount) : IShape
{
    public float Distance(float x, float y) => inner.Distance(x, y) - amount;
    public ShapeBounds Bounds => amount > 0 ? inner.Bounds.Inflate(amount) : inner.Bounds;
}

/// <summary>A band of the given width centred on the outline of a shape.</summary>
public sealed class OutlineShape(IShape inner, float width) : IShape
{
    public float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width / 2;
    public ShapeBounds Bounds => inner.Bounds.Inflate(width / 2);
}

public sealed class TranslateShape(IShape inner, Vector2 offset) : IShape
{
    public float Distance(float x, float y) => inner.Distance(x - offset.X, y - offset.Y);
    public ShapeBounds Bounds => inner.Bounds.Offset(offset.X, offset.Y);
}

/// <summary>A shape turned by an angle (radians, clockwise on screen) about a pivot.</summary>
public sealed class RotateShape(IShape inner, float angle, Vector2 pivot) : IShape
{
    private readonly float _cos = MathF.Cos(-angle), _sin = MathF.Sin(-angle);

    public float Distance(float x, float y)
    {
        float px = x - pivot.X, py = y - pivot.Y;
        return inner.Distance(pivot.X + px * _cos - py * _sin, pivot.Y + px * _sin + py * _cos);
    }

    public ShapeBounds Bounds
    {
        get
        {
            var b = inner.Bounds;
            Span<Vector2> c = stackalloc Vector2[4];
            c[0] = new(b.X0, b.Y0); c[1] = new(b.X1, b.Y0); c[2] = new(b.X1, b.Y1); c[3] = new(b.X0, b.Y1);
            for (int i = 0; i < 4; i++) c[i] = pivot + Geometry.Rotate(c[i] - pivot, angle);
            return ShapeBounds.Around(c);
        }
    }
}

public static class ShapeExtensions
{
    public static IShape Union(this IShape a, params IShape[] others) => new UnionShape([a, .. others]);
    public static IShape Intersect(this IShape a, IShape b) => new IntersectShape(a, b);
    public static IShape Subtract(this IShape a, IShape b) => new SubtractShape(a, b);
    public static IShape Offset(this IShape a, float amount) => new OffsetShape(a, amount);
    public static IShape Outline(this IShape a, float width) => new OutlineShape(a, width);
    public static IShape Translate(this IShape a, float dx, float dy) => new TranslateShape(a, new Vector2(dx, dy));
    public static IShape Rotate(this IShape a, float angle, Vector2 pivot) => new RotateShape(a, angle, pivot);
}
