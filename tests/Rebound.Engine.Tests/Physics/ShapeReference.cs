using System.Numerics;
using Rebound.Engine.Physics;

namespace Rebound.Engine.Tests.Physics;

/// <summary>
/// A slow, independent model of a circle cast for checking the fast one: signed distance to a collider's
/// outline in double precision, and conservative advancement along the sweep (step by the current gap,
/// which can never step past a contact).
/// </summary>
internal static class ShapeReference
{
    /// <summary>Signed distance from p to the shape: negative inside, 0 on the outline.</summary>
    public static double SignedDistance(PhysicsCollider c, Vector2 p) => SignedDistance(c, p.X, p.Y);

    public static double SignedDistance(PhysicsCollider c, double px, double py)
    {
        if (c.Kind == ShapeKind.Circle)
        {
            double dx = px - c.Center.X, dy = py - c.Center.Y;
            return Math.Sqrt(dx * dx + dy * dy) - c.Radius;
        }
        var v = c.Vertices;
        double best = double.PositiveInfinity;
        int edges = c.Kind == ShapeKind.Segment ? 1 : v.Length;
        bool inside = c.Kind != ShapeKind.Segment;
        for (int i = 0; i < edges; i++)
        {
            double ax = v[i].X, ay = v[i].Y;
            double bx = v[(i + 1) % v.Length].X, by = v[(i + 1) % v.Length].Y;
            double ex = bx - ax, ey = by - ay;
            double u = Math.Clamp(((px - ax) * ex + (py - ay) * ey) / (ex * ex + ey * ey), 0, 1);
            double qx = ax + ex * u - px, qy = ay + ey * u - py;
            best = Math.Min(best, Math.Sqrt(qx * qx + qy * qy));
            // Counter-clockwise outline: inside means left of every edge.
            if (ex * (py - ay) - ey * (px - ax) < 0) inside = false;
        }
        return inside ? -best : best;
    }

    /// <summary>Where a circle first touches the shape along the sweep, or null when it never does within maxDistance.</summary>
    public static double? Cast(PhysicsCollider c, Vector2 o, float r, Vector2 d, double maxDistance, double touch = 1e-9)
    {
        double t = 0;
        double limit = double.IsPositiveInfinity(maxDistance) ? 1e4 : maxDistance;
        for (int i = 0; i < 1_000_000; i++)
        {
            double gap = SignedDistance(c, o.X + d.X * t, o.Y + d.Y * t) - r;
            if (gap <= touch) return t;
            t += gap;
            if (t > limit) return null;
        }
        return t;
    }

    /// <summary>The deepest the circle gets into the shape over t in [from, to], sampled every step.</summary>
    public static double DeepestGap(PhysicsCollider c, Vector2 o, float r, Vector2 d, double from, double to, double step)
    {
        double min = double.PositiveInfinity;
        for (double t = from; t <= to; t += step) min = Math.Min(min, SignedDistance(c, o.X + d.X * t, o.Y + d.Y * t) - r);
        return min;
    }
}
