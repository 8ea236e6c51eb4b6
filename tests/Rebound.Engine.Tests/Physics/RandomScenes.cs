/*
 * Generates colliders, worlds and cast parameters from a Random supplied by the caller, so an
 * equal seed replays the same scene and casts. Build draws a shape and then its layer for each
 * collider; Direction, Radius and Distance supply matching casts. Adding, removing or reordering a
 * draw changes everything generated after it for a given seed.
 */
using System.Numerics;
using Rebound.Engine.Physics;

namespace Rebound.Engine.Tests.Physics;

/// <summary>Seeded random scenes mixing every shape kind, and random casts through them.</summary>
internal static class RandomScenes
{
    /// <summary>
    /// Centres fall within 4 units of the origin on each axis, though shapes may stick out further.
    /// </summary>
    public const float Extent = 4f;

    public static PhysicsWorld Build(Random rng, int count, float cellSize = 1f)
    {
        var world = new PhysicsWorld(cellSize);
        for (int i = 0; i < count; i++)
        {
            var c = world.Add(RandomCollider(rng));
            // Layers 0 to 3 include 2, Ignore Raycast, so default-mask casts skip some shapes.
            c.Layer = rng.Next(4);
            // The tag records the order of adding, which identifies a collider when a comparison
            // fails.
            c.Tag = "T" + i;
        }
        return world;
    }

    public static PhysicsCollider RandomCollider(Random rng)
    {
        var center = Point(rng, Extent);
        switch (rng.Next(7))
        {
            case 0: return PhysicsCollider.Box(center, new Vector2(F(rng, 0.05f, 1.2f), F(rng, 0.05f, 1.2f)));
            case 1: return PhysicsCollider.Box(center, new Vector2(F(rng, 0.05f, 1.2f), F(rng, 0.05f, 1.2f)), F(rng, -180, 180));
            // The lower bound of 0 lets a circle shrink to almost a point.
            case 2: return PhysicsCollider.Circle(center, F(rng, 0f, 0.7f));
            case 3: return PhysicsCollider.Segment(center, center + Point(rng, 1f));
            case 4:
            {
                // A right triangle in one of four orientations, like a board's triangle blocks.
                float s = F(rng, 0.2f, 0.8f);
                // Corners run counter-clockwise, and skipping one keeps that order: without corner
                // 0, the right angle sits at (s, s).
                var corners = new[] { new Vector2(-s, -s), new Vector2(s, -s), new Vector2(s, s), new Vector2(-s, s) };
                int skip = rng.Next(4);
                var tri = new List<Vector2>();
                for (int k = 0; k < 4; k++) if (k != skip) tri.Add(center + corners[k]);
                return PhysicsCollider.Polygon(tri.ToArray());
            }
            case 5:
            {
                var pts = new Vector2[rng.Next(3, 9)];
                for (int k = 0; k < pts.Length; k++) pts[k] = center + Point(rng, 0.8f);
                var hull = PhysicsCollider.ConvexHull(pts);
                // Points that nearly line up can leave a hull of fewer than three corners, which
                // cannot form a polygon.
                return hull.Length >= 3 ? PhysicsCollider.Polygon(hull) : PhysicsCollider.Circle(center, 0.2f);
            }
            default:
                // Now and then a large box, which lives outside the grid cells.
                return rng.Next(3) == 0
                    ? PhysicsCollider.Box(center, new Vector2(F(rng, 6f, 12f), F(rng, 0.2f, 1f)))
                    : PhysicsCollider.Box(center, new Vector2(0.55f, 0.55f));
        }
    }

    public static Vector2 Point(Random rng, float extent) => new(F(rng, -extent, extent), F(rng, -extent, extent));

    public static Vector2 Direction(Random rng)
    {
        // Axis-aligned and diagonal directions are over-represented: they are where slab and tie cases live.
        switch (rng.Next(6))
        {
            // Next(2) * 2 - 1 maps 0 and 1 to -1 and 1.
            case 0: return new Vector2(rng.Next(2) * 2 - 1, 0);
            case 1: return new Vector2(0, rng.Next(2) * 2 - 1);
            case 2: return Vector2.Normalize(new Vector2(rng.Next(2) * 2 - 1, rng.Next(2) * 2 - 1));
            default:
                float a = F(rng, 0, MathF.Tau);
                return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    /// <summary>
    /// A third of the casts have radius 0 and so act as rays.
    /// </summary>
    public static float Radius(Random rng) => rng.Next(3) switch { 0 => 0f, 1 => 0.1307f, _ => F(rng, 0.01f, 0.6f) };

    public static float Distance(Random rng) => rng.Next(10) == 0 ? float.PositiveInfinity : F(rng, 0f, 7f);

    /// <summary>
    /// Rounding to float can make the result equal hi, so treat both ends as reachable.
    /// </summary>
    public static float F(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
}
