// Exact (or near-exact) signed distance fields of the basic shapes the painter draws.
using System.Numerics;

namespace Rebound.Engine.Rendering.Procedural;

public sealed class CircleShape(Vector2 center, float radius) : IShape
{
    public float Distance(float x, float y) => MathF.Sqrt(Sq(x - center.X) + Sq(y - center.Y)) - radius;
    public ShapeBounds Bounds => new(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);
    private static float Sq(float v) => v * v;
}

/// <summary>
/// An axis-aligned ellipse. The distance is the usual first-order approximation (exact on the axes),
/// which keeps the one-pixel edge even for the moderate aspect ratios of eyes, leaves and spots.
/// </summary>
public sealed class EllipseShape(Vector2 center, float radiusX, float radiusY) : IShape
{
    public float Distance(float x, float y)
    {
        float px = x - center.X, py = y - center.Y;
        float k0 = MathF.Sqrt(Sq(px / radiusX) + Sq(py / radiusY));
        float k1 = MathF.Sqrt(Sq(px / (radiusX * radiusX)) + Sq(py / (radiusY * radiusY)));
        if (k1 < 1e-6f) return -MathF.Min(radiusX, radiusY);
        return k0 * (k0 - 1f) / k1;
    }

    public ShapeBounds Bounds => new(center.X - radiusX, center.Y - radiusY, center.X + radiusX, center.Y + radiusY);
    private static float Sq(float v) => v * v;
}

/// <summary>Corner radii of a rounded rectangle, clockwise from the top-left.</summary>
public readonly record struct CornerRadii(float TopLeft, float TopRight, float BottomRight, float BottomLeft)
{
    public static CornerRadii All(float r) => new(r, r, r, r);
    public static implicit operator CornerRadii(float r) => All(r);
}

public sealed class RoundedRectShape : IShape
{
    private readonly Vector2 _center, _half;
    private readonly CornerRadii _radii;

    public RoundedRectShape(ShapeBounds rect, CornerRadii radii)
    {
        _center = rect.Center;
        _half = new Vector2(rect.Width / 2, rect.Height / 2);
        float max = MathF.Min(_half.X, _half.Y);
        _radii = new CornerRadii(Math.Clamp(radii.TopLeft, 0, max), Math.Clamp(radii.TopRight, 0, max),
            Math.Clamp(radii.BottomRight, 0, max), Math.Clamp(radii.BottomLeft, 0, max));
        Bounds = rect;
    }

    public ShapeBounds Bounds { get; }

    public float Distance(float x, float y)
    {
        float px = x - _center.X, py = y - _center.Y;
        float r = px < 0 ? (py < 0 ? _radii.TopLeft : _radii.BottomLeft) : (py < 0 ? _radii.TopRight : _radii.BottomRight);
        float qx = MathF.Abs(px) - _half.X + r, qy = MathF.Abs(py) - _half.Y + r;
        float outside = MathF.Sqrt(Sq(MathF.Max(qx, 0)) + Sq(MathF.Max(qy, 0)));
        return MathF.Min(MathF.Max(qx, qy), 0) + outside - r;
    }

    private static float Sq(float v) => v * v;
}

/// <summary>A segment with round ends; a line of width w is a capsule of radius w / 2.</summary>
public sealed class CapsuleShape(Vector2 a, Vector2 b, float radius) : IShape
{
    public float Distance(float x, float y) => Geometry.SegmentDistance(new Vector2(x, y), a, b) - radius;

    public ShapeBounds Bounds => new(MathF.Min(a.X, b.X) - radius, MathF.Min(a.Y, b.Y) - radius,
        MathF.Max(a.X, b.X) + radius, MathF.Max(a.Y, b.Y) + radius);
}

/// <summary>
/// A circular arc of the given stroke width with round ends. Angles are in radians, measured from +x
/// toward +y (clockwise on screen); the arc runs from <c>start</c> over <c>sweep</c> (either sign).
/// </summary>
public sealed class ArcShape : IShape
{
    private readonly Vector2 _center;
    private readonly float _radius, _halfWidth, _mid, _halfSweep;
    private readonly Vector2 _end0, _end1;

    public ArcShape(Vector2 center, float radius, float start, float sweep, float width)
    {
        _center = center;
        _radius = radius;
        _halfWidth = width / 2;
        if (sweep < 0) { start += sweep; sweep = -sweep; }
        _halfSweep = MathF.Min(sweep, MathF.Tau) / 2;
        _mid = start + _halfSweep;
        _end0 = center + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        _end1 = center + radius * new Vector2(MathF.Cos(start + sweep), MathF.Sin(start + sweep));
    }

    public float Distance(float x, float y)
    {
        float px = x - _center.X, py = y - _center.Y;
        float angle = MathF.Atan2(py, px) - _mid;
        angle -= MathF.Tau * MathF.Floor((angle + MathF.PI) / MathF.Tau);
        if (MathF.Abs(angle) <= _halfSweep)
            return MathF.Abs(MathF.Sqrt(px * px + py * py) - _radius) - _halfWidth;
        var p = new Vector2(x, y);
        return MathF.Min(Vector2.Distance(p, _end0), Vector2.Distance(p, _end1)) - _halfWidth;
    }

    public ShapeBounds Bounds => new ShapeBounds(_center.X - _radius, _center.Y - _radius, _center.X + _radius, _center.Y + _radius).Inflate(_halfWidth);
}

/// <summary>
/// Any simple polygon (convex or not). The inside test counts crossings, so the vertex order
/// (clockwise or counter-clockwise) does not matter.
/// </summary>
public sealed class PolygonShape : IShape
{
    private readonly Vector2[] _points;

    public PolygonShape(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        _points = points.ToArray();
        Bounds = ShapeBounds.Around(_points);
    }

    public ShapeBounds Bounds { get; }
    public IReadOnlyList<Vector2> Points => _points;

    public float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        var v = _points;
        float best = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, (w - e * t).LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}

internal static class Geometry
{
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float len = ba.LengthSquared();
        float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * t).Length();
    }

    public static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
