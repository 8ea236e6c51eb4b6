// The shape contract of the procedural painter: a signed distance (negative inside) in design units,
// and a box outside of which the shape has no coverage, so fills touch only the pixels they need.
using System.Numerics;

namespace Rebound.Engine.Rendering.Procedural;

public interface IShape
{
    /// <summary>Signed distance from (x, y) to the outline: negative inside, positive outside.</summary>
    float Distance(float x, float y);

    /// <summary>A box that contains every point with negative distance.</summary>
    ShapeBounds Bounds { get; }
}

/// <summary>An axis-aligned box in design units; X0/Y0 is the top-left corner (y grows downward).</summary>
public readonly record struct ShapeBounds(float X0, float Y0, float X1, float Y1)
{
    public static ShapeBounds FromSize(float x, float y, float width, float height) => new(x, y, x + width, y + height);
    public static readonly ShapeBounds Empty = new(0, 0, 0, 0);

    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public Vector2 Center => new((X0 + X1) / 2, (Y0 + Y1) / 2);
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public ShapeBounds Inflate(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);
    public ShapeBounds Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    public ShapeBounds Union(ShapeBounds o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public ShapeBounds Intersect(ShapeBounds o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public static ShapeBounds Around(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new ShapeBounds(x0, y0, x1, y1);
    }
}
