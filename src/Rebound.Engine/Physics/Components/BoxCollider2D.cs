using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>
/// A box in the object's local space (<see cref="Size"/> around <see cref="Collider2D.Offset"/>), carried to
/// world space by the full transform: a box that ends up axis-aligned uses the fast box path, any other
/// (rotated, or skewed by a rotated non-uniform parent) becomes its exact four-cornered polygon.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    // Matrix terms this small next to the scale count as zero: an axis-aligned pose with rounding noise.
    private const float AlignedTolerance = 1e-6f;

    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; MarkDirty(); } }
    }

    protected override bool BuildShape(PhysicsCollider target, in Matrix3x2 m)
    {
        var s = AxisScale(m);
        // A box scaled flat has no area: it is left out of queries rather than becoming a segment.
        if (s.X * size.X == 0f || s.Y * size.Y == 0f) return false;
        float tol = AlignedTolerance * MathF.Max(s.X + s.Y, 1e-30f);
        var center = Vector2.Transform(Offset, m);
        if (MathF.Abs(m.M12) <= tol && MathF.Abs(m.M21) <= tol)
        {
            target.SetBox(center, new Vector2(MathF.Abs(size.X * m.M11), MathF.Abs(size.Y * m.M22)));
            return true;
        }
        if (MathF.Abs(m.M11) <= tol && MathF.Abs(m.M22) <= tol)
        {
            target.SetBox(center, new Vector2(MathF.Abs(size.Y * m.M21), MathF.Abs(size.X * m.M12)));
            return true;
        }
        var h = size * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m);
        corners[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m);
        target.SetPolygon(corners);
        return true;
    }
}
