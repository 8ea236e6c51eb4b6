namespace Rebound.Engine.Physics;

/// <summary>The geometry a <see cref="PhysicsCollider"/> holds.</summary>
public enum ShapeKind
{
    /// <summary>A disc.</summary>
    Circle,
    /// <summary>An axis-aligned box (a box rotated by a multiple of 90° stays one).</summary>
    Box,
    /// <summary>A convex polygon: triangles, rotated boxes, free convex shapes.</summary>
    Polygon,
    /// <summary>A two-sided line segment of no thickness.</summary>
    Segment,
}
