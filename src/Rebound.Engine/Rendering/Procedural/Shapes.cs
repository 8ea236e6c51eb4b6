// Short factory names for the painter's shapes, in design units (x right, y down, angles clockwise).
using System.Numerics;

namespace Rebound.Engine.Rendering.Procedural;

public static class Shapes
{
    public static IShape Circle(float cx, float cy, float radius) => new CircleShape(new Vector2(cx, cy), radius);

    public static IShape Ellipse(float cx, float cy, float radiusX, float radiusY) =>
        new EllipseShape(new Vector2(cx, cy), radiusX, radiusY);

    /// <summary>A ring whose band of the given width is centred on the radius.</summary>
    public static IShape Ring(float cx, float cy, float radius, float width) => Circle(cx, cy, radius).Outline(width);

    public static IShape Rect(float x, float y, float width, float height) =>
        new RoundedRectShape(ShapeBounds.FromSize(x, y, width, height), 0);

    public static IShape RoundedRect(float x, float y, float width, float height, CornerRadii radii) =>
        new RoundedRectShape(ShapeBounds.FromSize(x, y, width, height), radii);

    public static IShape Triangle(Vector2 a, Vector2 b, Vector2 c) => new PolygonShape([a, b, c]);

    public static IShape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>
    /// A convex polygon with every corner rounded to the given radius, keeping its outer edges where
    /// they are: the corners move inward along their bisectors, then the shape grows back by the radius.
    /// </summary>
    public static IShape RoundedPolygon(float radius, params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        if (radius <= 0) return new PolygonShape(points);
        var inset = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var v = points[i];
            var u1 = Vector2.Normalize(points[(i + points.Length - 1) % points.Length] - v);
            var u2 = Vector2.Normalize(points[(i + 1) % points.Length] - v);
            float halfAngle = MathF.Acos(Math.Clamp(Vector2.Dot(u1, u2), -1f, 1f)) / 2;
            var bisector = Vector2.Normalize(u1 + u2);
            inset[i] = v + bisector * (radius / MathF.Max(MathF.Sin(halfAngle), 1e-3f));
        }
        return new OffsetShape(new PolygonShape(inset), radius);
    }

    /// <summary>A regular n-gon; with rotation 0 the first vertex points straight up.</summary>
    public static IShape RegularPolygon(float cx, float cy, float radius, int sides, float rotation = 0) =>
        new PolygonShape(RegularPoints(cx, cy, radius, sides, rotation));

    public static Vector2[] RegularPoints(float cx, float cy, float radius, int sides, float rotation = 0)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "A polygon needs at least three sides.");
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = rotation - MathF.PI / 2 + i * MathF.Tau / sides;
            pts[i] = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A star of n points; innerRatio is the inner radius over the outer one. Rotation 0 points up.</summary>
    public static IShape Star(float cx, float cy, float radius, int points, float innerRatio, float rotation = 0)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), "A star needs at least two points.");
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? radius : radius * innerRatio;
            float a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }

    /// <summary>A straight line of the given width with round caps.</summary>
    public static IShape Line(float x0, float y0, float x1, float y1, float width) =>
        new CapsuleShape(new Vector2(x0, y0), new Vector2(x1, y1), width / 2);

    public static IShape Capsule(Vector2 a, Vector2 b, float radius) => new CapsuleShape(a, b, radius);

    /// <summary>Connected line segments with round joins and caps.</summary>
    public static IShape Polyline(float width, params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("A polyline needs at least two points.", nameof(points));
        var parts = new IShape[points.Length - 1];
        for (int i = 0; i < parts.Length; i++) parts[i] = new CapsuleShape(points[i], points[i + 1], width / 2);
        return parts.Length == 1 ? parts[0] : new UnionShape(parts);
    }

    public static IShape Arc(float cx, float cy, float radius, float start, float sweep, float width) =>
        new ArcShape(new Vector2(cx, cy), radius, start, sweep, width);

    /// <summary>An arrow from tail to tip: a round-capped shaft and a triangular head.</summary>
    public static IShape Arrow(Vector2 tail, Vector2 tip, float shaftWidth, float headLength, float headWidth)
    {
        var dir = tip - tail;
        float len = dir.Length();
        if (len <= 0) throw new ArgumentException("An arrow needs distinct tail and tip.", nameof(tip));
        dir /= len;
        var normal = new Vector2(-dir.Y, dir.X);
        headLength = MathF.Min(headLength, len);
        var baseMid = tip - dir * headLength;
        var head = Triangle(tip, baseMid + normal * headWidth / 2, baseMid - normal * headWidth / 2);
        // The shaft stops inside the head so its round cap never shows past the head's base.
        var shaftEnd = tip - dir * (headLength * 0.5f);
        return new UnionShape(new CapsuleShape(tail, shaftEnd, shaftWidth / 2), head);
    }
}
