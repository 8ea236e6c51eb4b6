using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>
/// A convex polygon given by local points (either winding), moved by <see cref="Collider2D.Offset"/> and the
/// transform. The casts are exact for convex outlines only, so a concave outline is replaced by its convex
/// hull, with a warning; fewer than three distinct points leave the collider out of every query.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private Vector2[] world = new Vector2[4];

    /// <summary>A copy of the local outline.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            points = (Vector2[])value.Clone();
            MarkDirty();
        }
    }

    /// <summary>Sets the outline without an extra copy for the caller.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> outline)
    {
        points = outline.ToArray();
        MarkDirty();
    }

    protected override bool BuildShape(PhysicsCollider target, in Matrix3x2 m)
    {
        if (world.Length < points.Length) world = new Vector2[points.Length];
        var span = world.AsSpan(0, points.Length);
        for (int i = 0; i < points.Length; i++) span[i] = Vector2.Transform(points[i] + Offset, m);
        if (span.Length < 3) return false;
        try
        {
            target.SetPolygon(span);
        }
        catch (ArgumentException)
        {
            Log.Warning($"Polygon collider on '{Name}' is not a convex outline; using its convex hull.");
            var hull = PhysicsCollider.ConvexHull(span);
            if (hull.Length < 3) return false;
            target.SetPolygon(hull);
        }
        return true;
    }
}
