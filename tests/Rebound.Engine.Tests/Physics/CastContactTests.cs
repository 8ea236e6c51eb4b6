/*
 * Casts circles, and rays as circles of radius 0, at single shapes whose contact can be worked out
 * on paper, then checks the distance, point, normal and centre that come back. Cases feeds
 * Contact_matches_geometry row by row, each in a physics world of its own. A cast that already
 * touches the shape must report distance 0 and the shape's outward normal, whatever its direction.
 * The last test chains two casts, using the first contact to place and aim the second.
 */
using System.Numerics;
using Rebound.Engine.Physics;

namespace Rebound.Engine.Tests.Physics;

/// <summary>Exact contacts in hand-made situations: faces, corners, grazes, parallel motion, start contact, zero sweeps.</summary>
public class CastContactTests
{
    /// <summary>
    /// Each component of a unit vector at 45 degrees, about 0.7071, and also the distance from the
    /// unit box's centre to a corner.
    /// </summary>
    private static readonly float S = MathF.Sqrt(0.5f);

    /// <summary>
    /// Centred on the origin, so its faces lie at -0.5 and 0.5 on both axes.
    /// </summary>
    private static PhysicsCollider UnitBox() => PhysicsCollider.Box(Vector2.Zero, Vector2.One);

    /// <summary>
    /// Shapes are factories, so each run adds a new collider to its own world. A distance is how
    /// far the circle's centre travels. In "face" it starts at x = -2 and the face is at -0.5, so
    /// with radius 0.1 it stops after 1.4. In "segment end point" the centre passes 0.05 above the
    /// tip, so it touches when still sqrt(0.01 - 0.0025) = sqrt(0.0075), about 0.0866, short of it:
    /// 1 - 0.0866 = 0.9134.
    /// </summary>
    public static TheoryData<string, Func<PhysicsCollider>, Vector2, Vector2, float, float, float?, Vector2, Vector2> Cases => new()
    {
        // name, shape, origin, direction, radius, distance, expected distance (null: no hit), point, normal
        { "face", UnitBox, new(-2, 0), new(1, 0), 0.1f, 5f, 1.4f, new(-0.5f, 0), new(-1, 0) },
        { "corner gives the diagonal normal", UnitBox, new(-2, -2), new(1, 1), 0.1f, 5f, 1.5f * MathF.Sqrt(2) - 0.1f, new(-0.5f, -0.5f), new(-S, -S) },
        { "graze along a face meets its corner tangentially", UnitBox, new(-2, 0.6f), new(1, 0), 0.1f, 5f, 1.5f, new(-0.5f, 0.5f), new(0, 1) },
        { "a hair above the graze misses", UnitBox, new(-2, 0.6001f), new(1, 0), 0.1f, 5f, null, default, default },
        { "parallel to a face with a gap misses", UnitBox, new(-0.2f, 0.65f), new(1, 0), 0.1f, 5f, null, default, default },
        { "parallel while touching is a start contact", UnitBox, new(-0.2f, 0.6f), new(1, 0), 0.1f, 5f, 0f, new(-0.2f, 0.5f), new(0, 1) },
        { "leaving a face: start contact with the outward normal", UnitBox, new(0, 0.6f), new(0, 1), 0.1f, 5f, 0f, new(0, 0.5f), new(0, 1) },
        { "entering a face: the same start contact", UnitBox, new(0, 0.6f), new(0, -1), 0.1f, 5f, 0f, new(0, 0.5f), new(0, 1) },
        { "near a corner at the start: diagonal normal", UnitBox, new(0.55f, 0.55f), new(1, 0), 0.1f, 5f, 0f, new(0.5f, 0.5f), new(S, S) },
        { "centre inside: the nearest face", UnitBox, new(0.3f, 0.1f), new(0, 1), 0.1f, 5f, 0f, new(0.5f, 0.1f), new(1, 0) },
        { "zero direction reports only start contact", UnitBox, new(-0.55f, 0), Vector2.Zero, 0.1f, 5f, 0f, new(-0.5f, 0), new(-1, 0) },
        { "zero direction away from everything", UnitBox, new(-2, 0), Vector2.Zero, 0.1f, 5f, null, default, default },
        { "zero distance away from everything", UnitBox, new(-2, 0), new(1, 0), 0.1f, 0f, null, default, default },
        { "distance just short of the contact", UnitBox, new(-2, 0), new(1, 0), 0.1f, 1.39f, null, default, default },
        { "direction is normalised", UnitBox, new(-2, 0), new(7, 0), 0.1f, 5f, 1.4f, new(-0.5f, 0), new(-1, 0) },
        { "ray into a face", UnitBox, new(-2, 0), new(1, 0), 0f, 5f, 1.5f, new(-0.5f, 0), new(-1, 0) },
        { "ray from inside: start contact on the nearest face", UnitBox, new(0, 0.4f), new(1, 0), 0f, 5f, 0f, new(0, 0.5f), new(0, 1) },
        { "triangle hypotenuse", () => PhysicsCollider.Polygon([new(0, 0), new(1, 0), new(0, 1)]), new(2, 2), new(-1, -1), 0.1f, 5f, 3f * S - 0.1f, new(0.5f, 0.5f), new(S, S) },
        { "triangle given clockwise", () => PhysicsCollider.Polygon([new(0, 0), new(0, 1), new(1, 0)]), new(0.2f, -1), new(0, 1), 0.1f, 5f, 0.9f, new(0.2f, 0), new(0, -1) },
        { "rotated box corner", () => PhysicsCollider.Box(Vector2.Zero, Vector2.One, 45f), new(2, 0), new(-1, 0), 0.1f, 5f, 2f - S - 0.1f, new(S, 0), new(1, 0) },
        { "box turned 90 degrees stays axis-aligned", () => PhysicsCollider.Box(Vector2.Zero, new(2, 1), 90f), new(-2, 0), new(1, 0), 0.1f, 5f, 1.4f, new(-0.5f, 0), new(-1, 0) },
        { "circle", () => PhysicsCollider.Circle(Vector2.Zero, 0.5f), new(-2, 0), new(1, 0), 0.1f, 5f, 1.4f, new(-0.5f, 0), new(-1, 0) },
        { "centre inside a circle: radial normal", () => PhysicsCollider.Circle(Vector2.Zero, 0.5f), new(0, -0.2f), new(1, 0), 0.1f, 5f, 0f, new(0, -0.5f), new(0, -1) },
        { "segment from its left", () => PhysicsCollider.Segment(new(0, -1), new(0, 1)), new(-1, 0), new(1, 0), 0.1f, 5f, 0.9f, new(0, 0), new(-1, 0) },
        { "segment from its right", () => PhysicsCollider.Segment(new(0, -1), new(0, 1)), new(1, 0), new(-1, 0), 0.1f, 5f, 0.9f, new(0, 0), new(1, 0) },
        { "segment end point", () => PhysicsCollider.Segment(new(0, -1), new(0, 1)), new(-1, 1.05f), new(1, 0), 0.1f, 5f, 1f - MathF.Sqrt(0.0075f), new(0, 1), Vector2.Normalize(new(-MathF.Sqrt(0.0075f), 0.05f)) },
        { "along a segment's line hits its end", () => PhysicsCollider.Segment(new(0, -1), new(0, 1)), new(0, -3), new(0, 1), 0.1f, 5f, 1.9f, new(0, -1), new(0, -1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Contact_matches_geometry(string name, Func<PhysicsCollider> shape, Vector2 origin, Vector2 dir, float r, float dist,
        float? expected, Vector2 point, Vector2 normal)
    {
        var world = new PhysicsWorld();
        var c = world.Add(shape());
        var hits = world.CircleCastAll(origin, r, dir, dist);
        if (expected is null)
        {
            // The message shows the first hit, if there is one, so a failing row tells what was
            // struck.
            Assert.True(hits.Length == 0, $"{name}: unexpected {(hits.Length > 0 ? hits[0] : default)}");
            return;
        }
        var h = Assert.Single(hits);
        Assert.Same(c, h.Collider);
        Assert.Equal(expected.Value, h.Distance, 4);
        Assert.True(Vector2.Distance(point, h.Point) < 1e-4f, $"{name}: point {h.Point}");
        // The limit is wider than for the point: at radius 0.1, a point off by 1e-4 turns the
        // direction from point to centre by about 1e-3.
        Assert.True(Vector2.Distance(normal, h.Normal) < 1e-3f, $"{name}: normal {h.Normal}");
        // Normalising a zero vector gives NaN, so a zero direction stays zero and the expected
        // centre is the origin of the cast.
        var d = dir == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(dir);
        Assert.True(Vector2.Distance(origin + d * h.Distance, h.Centroid) < 1e-5f, $"{name}: centroid {h.Centroid}");
        // Compared with exactly 0: a start contact must not come back as a tiny positive distance,
        // nor a swept one as 0.
        Assert.Equal(h.Distance == 0f, h.StartedInContact);
    }

    [Fact]
    public void Recasting_from_a_bounce_sees_the_surface_behind_and_the_next_one_ahead()
    {
        // A ball reflects off a wall, is put back at point + normal·r, and casts on: the wall it leaves must
        // come back at distance 0 with its outward normal (so "is the contact ahead" rejects it), and the
        // block ahead must still be found.
        const float r = 0.1307f;
        var world = new PhysicsWorld();
        // Centre -8.3 and width 10 put the wall's right face at x = -3.3.
        var wall = world.AddBox(new Vector2(-8.3f, 0), new Vector2(10, 20));
        var block = world.AddBox(new Vector2(-1.5f, 1.6f), new Vector2(0.55f, 0.55f));
        var start = new Vector2(-2.6f, 0.3f);
        var dir = Vector2.Normalize(new Vector2(-1, 0.6f));

        var first = world.CircleCast(start, r, dir, 2f);
        Assert.Same(wall, first.Collider);
        // The ball's centre at the bounce: x = -3.3 + 0.1307 = -3.1693, just touching the wall.
        var c = first.Point + first.Normal * r;
        var reflected = MathUtil.Reflect(dir, first.Normal);
        // Hits come back nearest first, so the wall at distance 0 is expected ahead of the block.
        var next = world.CircleCastAll(c, r, reflected, 3f);

        Assert.Same(wall, next[0].Collider);
        Assert.Equal(0f, next[0].Distance);
        Assert.Equal(new Vector2(1, 0), next[0].Normal);
        // From the centre to the wall point is (-r, 0), and the reflected direction has a positive
        // x, so the product is negative: the contact lies behind.
        Assert.True(Vector2.Dot(next[0].Point - c, reflected) < 0f);
        Assert.Same(block, next[1].Collider);
        // The block's left face is at x = -1.5 - 0.275 = -1.775, to the right of the ball and on
        // its new path, so here the product is positive.
        Assert.True(Vector2.Dot(next[1].Point - c, reflected) > 0f);
    }
}
