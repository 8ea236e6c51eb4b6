/*
 * Computes with corner pairs that nothing reorders, so callers must pass Min no greater than Max.
 */
using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>An axis-aligned rectangle in world space, used for the broad phase and quick rejects.</summary>
public readonly record struct Aabb(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;

    /// <summary>
    /// Inclusive comparisons, so boxes that share only an edge overlap.
    /// </summary>
    public bool Overlaps(in Aabb o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    /// <summary>
    /// Both sides move, so a width of 2 inflated by 0.5 becomes 3.
    /// </summary>
    public Aabb Inflate(float by) => new(Min - new Vector2(by), Max + new Vector2(by));

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    public static Aabb FromPoints(ReadOnlySpan<Vector2> points)
    {
        // Seeds from the first point, so an empty span throws.
        Vector2 lo = points[0], hi = points[0];
        for (int i = 1; i < points.Length; i++) { lo = Vector2.Min(lo, points[i]); hi = Vector2.Max(hi, points[i]); }
        return new Aabb(lo, hi);
    }
}
