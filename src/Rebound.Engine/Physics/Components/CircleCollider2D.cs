using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>
/// A disc of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>. Under a non-uniform scale it stays
/// a disc, scaled by the larger of the two axis scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException("The radius must be finite.", nameof(value));
            if (radius != value) { radius = value; MarkDirty(); }
        }
    }

    protected override bool BuildShape(PhysicsCollider target, in Matrix3x2 m)
    {
        var s = AxisScale(m);
        target.SetCircle(Vector2.Transform(Offset, m), MathF.Abs(radius) * MathF.Max(s.X, s.Y));
        return true;
    }
}
