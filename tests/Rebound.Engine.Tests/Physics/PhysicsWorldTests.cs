/*
 * Builds small scenes in a fresh PhysicsWorld per test and compares what rays, circle casts and
 * overlap queries return with positions worked out by hand. Most tests add colliders, change them
 * through the collider itself (SetBox, Translate, Layer, Enabled) or through Remove, then query
 * again, so they fail if the world keeps stale placement or filter data. Results are compared by
 * collider identity and order, because ties go to whichever collider was added first. The layer
 * registry is static, unlike the worlds, so names registered here outlive the test.
 */
using System.Numerics;
using Rebound.Engine.Physics;

namespace Rebound.Engine.Tests.Physics;

/// <summary>What the world adds on top of single-shape contacts: ordering, filtering, moving colliders, overlaps, bad input.</summary>
public class PhysicsWorldTests
{
    /// <summary>
    /// The casting ball's radius; tests subtract it from face positions because a cast's Distance
    /// is the travel of the circle's centre.
    /// </summary>
    private const float R = 0.1307f;
    private static readonly Vector2 Block = new(0.55f, 0.55f);

    [Fact]
    public void Equal_distances_keep_the_order_of_adding_and_re_adding_moves_to_the_end()
    {
        // A ball coming straight down on the seam of two blocks touches both corners at once.
        var world = new PhysicsWorld();
        // The facing edges sit at x = -0.025 and 0.025, so a ball falling along x = 0 is the same
        // distance from both top corners.
        var left = world.AddBox(new Vector2(-0.3f, 0), Block);
        var right = world.AddBox(new Vector2(0.3f, 0), Block);
        var far = world.AddBox(new Vector2(0, -2), Block);

        var hits = world.CircleCastAll(new Vector2(0, 2), R, new Vector2(0, -1));
        Assert.Equal(new[] { left, right, far }, hits.Select(h => h.Collider));
        // Exact equality matters: a difference in the last bit would order the hits by distance
        // and the tie rule would go untested.
        Assert.Equal(hits[0].Distance, hits[1].Distance);
        Assert.Same(left, world.CircleCast(new Vector2(0, 2), R, new Vector2(0, -1)).Collider);

        // Re-adding gives left a later place than right, so the tie flips, while far stays last
        // because distance is compared before order.
        world.Remove(left);
        world.Add(left);
        hits = world.CircleCastAll(new Vector2(0, 2), R, new Vector2(0, -1));
        Assert.Equal(new[] { right, left, far }, hits.Select(h => h.Collider));
    }

    [Fact]
    public void Fraction_is_relative_to_the_requested_distance()
    {
        var world = new PhysicsWorld();
        world.AddBox(Vector2.Zero, Vector2.One);
        // The box's near face is at x = -0.5, so the ray travels 1 of the 2 units asked for,
        // giving 0.5.
        Assert.Equal(0.5f, world.Raycast(new Vector2(-1.5f, 0), Vector2.UnitX, 2f).Fraction, 5);
        // With no distance given there is nothing to divide by, so Fraction is expected to be 0
        // although Distance is still 1.
        Assert.Equal(0f, world.Raycast(new Vector2(-1.5f, 0), Vector2.UnitX).Fraction);
        Assert.Equal(1f, world.Raycast(new Vector2(-1.5f, 0), Vector2.UnitX).Distance, 5);
        Assert.False(world.Raycast(new Vector2(-1.5f, 0), -Vector2.UnitX));
    }

    [Fact]
    public void Layer_registry_names_masks_and_defaults()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal(-1, Layers.NameToLayer("No Such Layer"));
        // In two's complement -5 has every bit set except bit 2, the Ignore Raycast layer checked
        // above.
        Assert.Equal(-5, Layers.DefaultRaycastLayers);

        int a = Layers.Register("WorldTests A");
        Assert.InRange(a, Layers.FirstUserLayer, 31);
        // Registering a known name again returns its existing index instead of using up another
        // one.
        Assert.Equal(a, Layers.Register("WorldTests A"));
        Layers.Register("WorldTests B", 30);
        Assert.Equal("WorldTests B", Layers.LayerToName(30));
        // Default contributes bit 0, the final 1, and the unknown name adds no bit rather than
        // failing.
        Assert.Equal((1 << a) | (1 << 30) | 1, Layers.GetMask("WorldTests A", "WorldTests B", "Default", "No Such Layer"));
        // A name already bound to 30 cannot move to 29, and index 32 has no bit in a 32-bit mask.
        Assert.Throws<InvalidOperationException>(() => Layers.Register("WorldTests B", 29));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register("WorldTests C", 32));
    }

    [Fact]
    public void Masks_triggers_and_disabled_colliders_filter_every_query()
    {
        var world = new PhysicsWorld();
        var ignored = world.AddBox(new Vector2(1, 0), Block);
        // Set after the collider joined the world, so queries must honour later changes to layer,
        // trigger and enabled state.
        ignored.Layer = Layers.IgnoreRaycast;
        var trigger = world.AddBox(new Vector2(2, 0), Block);
        trigger.IsTrigger = true;
        var off = world.AddBox(new Vector2(3, 0), Block);
        off.Enabled = false;
        var solid = world.AddBox(new Vector2(4, 0), Block);
        solid.Layer = 9;

        // The default mask drops layer 2 and the disabled box is skipped, but triggers are hit
        // until QueriesHitTriggers is turned off.
        Collider(world.CircleCastAll(Vector2.Zero, R, Vector2.UnitX), trigger, solid);
        // AllLayers brings back the Ignore Raycast box but not the disabled one, since Enabled is
        // independent of the mask.
        Collider(world.CircleCastAll(Vector2.Zero, R, Vector2.UnitX, 10f, Layers.AllLayers), ignored, trigger, solid);
        Collider(world.CircleCastAll(Vector2.Zero, R, Vector2.UnitX, 10f, 1 << 9), solid);
        world.QueriesHitTriggers = false;
        Collider(world.RaycastAll(Vector2.Zero, Vector2.UnitX), solid);
        Assert.Null(world.OverlapPoint(new Vector2(2, 0)));
        off.Enabled = true;
        Assert.Same(off, world.OverlapPoint(new Vector2(3, 0)));

        static void Collider(CastHit[] hits, params PhysicsCollider[] expected) => Assert.Equal(expected, hits.Select(h => h.Collider));
    }

    [Fact]
    public void A_sliding_block_is_seen_where_it_is_now()
    {
        // A block slides down one row in 25 fixed steps; a ball below casting up meets it at the current height.
        var world = new PhysicsWorld(0.6f);
        var block = world.AddBox(new Vector2(0.3f, 3f), Block);
        for (int step = 0; step <= 25; step++)
        {
            float y = 3f - 0.6f * step / 25f;
            // Resizing in place must also refresh where the world looks for the block; the drop
            // from 3 to 2.4 equals the 0.6 passed to the constructor.
            block.SetBox(new Vector2(0.3f, y), Block);
            var hit = world.CircleCast(new Vector2(0.3f, 0), R, Vector2.UnitY, 5f);
            // The ball is centred under the block and meets its flat underside, so the travel is
            // the underside's height less the radius: 3 - 0.275 - 0.1307 = 2.5943 at step 0.
            Assert.Equal(y - 0.275f - R, hit.Distance, 4);
        }
        // Translate is relative: the loop ended at y = 2.4, so the block is now at 1.4.
        block.Translate(new Vector2(0, -1));
        Assert.Equal(1.4f - 0.275f - R, world.CircleCast(new Vector2(0.3f, 0), R, Vector2.UnitY, 5f).Distance, 4);
    }

    [Fact]
    public void Colliders_far_outside_the_grid_and_huge_ones_are_still_found()
    {
        var world = new PhysicsWorld();
        var near = world.AddBox(Vector2.Zero, Block);
        // The wall's right face is at x = -3.3 and it reaches from y = -20 to 20, so the leftward
        // ray at y = 10 below must meet it.
        var wall = world.AddBox(new Vector2(-8.3f, 0), new Vector2(10, 40));
        var parked = world.AddBox(new Vector2(5e6f, 5e6f), Block);
        Assert.True(world.OverflowCount >= 2);

        Assert.Same(parked, world.OverlapPoint(new Vector2(5e6f, 5e6f)));
        Assert.Same(wall, world.Raycast(new Vector2(-1, 10), -Vector2.UnitX).Collider);
        // Moving in from far away must make the box visible to ordinary casts, and the next SetBox
        // on near tests the opposite journey.
        parked.SetBox(new Vector2(2, 0), Block);
        Assert.Equal(new[] { near, parked }, world.RaycastAll(new Vector2(-1, 0), Vector2.UnitX).Select(h => h.Collider));
        near.SetBox(new Vector2(0, 50), Block);
        Assert.Same(near, world.Raycast(new Vector2(0, 0), Vector2.UnitY).Collider);

        Assert.True(world.Remove(parked));
        // A second removal reports false instead of throwing, and the collider's World is null
        // once it has left.
        Assert.False(world.Remove(parked));
        Assert.Null(world.OverlapPoint(new Vector2(2, 0)));
        Assert.Null(parked.World);
    }

    [Fact]
    public void A_collider_outside_the_grid_is_found_after_the_one_before_it_is_taken_out()
    {
        // Taking out a collider renumbers the last one added; here that is a wall kept outside the cells.
        var world = new PhysicsWorld();
        var first = world.AddBox(Vector2.Zero, Block);
        var second = world.AddBox(new Vector2(2, 0), Block);
        var wall = world.AddBox(new Vector2(0, -20), new Vector2(40, 10));
        Assert.Equal(1, world.OverflowCount);
        // At x = 5 the ray passes clear of both blocks, so only the wall, with its top at y = -15,
        // can answer.
        Assert.Same(wall, world.Raycast(new Vector2(5, 0), -Vector2.UnitY).Collider);

        world.Remove(first);
        Assert.Same(wall, world.Raycast(new Vector2(5, 0), -Vector2.UnitY).Collider);
        // At x = 2 the ray crosses second's top after 4.725 units and the wall's after 20, and
        // both must survive the renumbering.
        Assert.Equal(new[] { second, wall }, world.RaycastAll(new Vector2(2, 5), -Vector2.UnitY).Select(h => h.Collider));
    }

    [Fact]
    public void Overlap_queries_count_edges_and_keep_the_order_of_adding()
    {
        var world = new PhysicsWorld();
        var tri = world.AddPolygon([new(0, 0), new(1, 0), new(0, 1)]);
        var circle = world.AddCircle(new Vector2(1, 1), 0.5f);
        var box = world.AddBox(new Vector2(0.5f, 0.5f), Vector2.One);

        Assert.Same(tri, world.OverlapPoint(new Vector2(0.2f, 0.2f)));
        // This point lies on the triangle's slanted edge and at the box's centre; the triangle
        // wins because edges count and it was added first.
        Assert.Same(tri, world.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.Same(box, world.OverlapPoint(new Vector2(0.9f, 0.3f)));
        // x + y is still 1 here, on the line of the slanted edge but beyond its end at (1, 0), so
        // nothing is hit.
        Assert.Null(world.OverlapPoint(new Vector2(1.01f, -0.01f)));

        var found = new List<PhysicsCollider>();
        Assert.Equal(2, world.OverlapPointAll(new Vector2(0.6f, 0.4f), Layers.AllLayers, found));
        Assert.Equal(new[] { tri, box }, found);
        // The list still holds the previous two results, so the expected pair shows that the query
        // replaces its contents rather than appending.
        world.OverlapCircleAll(new Vector2(0.8f, 0.8f), 0.05f, Layers.AllLayers, found);
        Assert.Equal(new[] { circle, box }, found);
        // The centres are 0.6 apart, exactly 0.5 + 0.1, so mere touching counts as overlap.
        Assert.Same(circle, world.OverlapCircle(new Vector2(1.6f, 1f), 0.1f));
    }

    [Fact]
    public void Bad_input_gets_a_clear_error_or_a_safe_result()
    {
        var world = new PhysicsWorld();
        var box = world.AddBox(Vector2.Zero, Vector2.One);
        var results = new List<CastHit>();

        Assert.Throws<ArgumentOutOfRangeException>(() => world.CircleCast(Vector2.Zero, -1f, Vector2.UnitX));
        Assert.Throws<ArgumentException>(() => world.Raycast(new Vector2(float.NaN, 0), Vector2.UnitX));
        Assert.Throws<ArgumentNullException>(() => world.CircleCastAll(Vector2.Zero, 0f, Vector2.UnitX, 1f, -1, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Layer = 32);
        // The corner at (1, 0.2) turns inward, making the outline concave; the next outline is
        // three points on one line and has no area.
        Assert.Throws<ArgumentException>(() => world.AddPolygon([new(0, 0), new(2, 0), new(1, 0.2f), new(1, 2)]));
        Assert.Throws<ArgumentException>(() => world.AddPolygon([new(0, 0), new(1, 1), new(2, 2)]));
        // The box still belongs to the first world, and a collider can be in only one at a time.
        Assert.Throws<InvalidOperationException>(() => new PhysicsWorld().Add(box));

        // NaN or negative distances and non-finite directions fall back to start contacts only.
        Assert.Equal(0, world.CircleCastAll(new Vector2(-3, 0), R, Vector2.UnitX, float.NaN, -1, results));
        Assert.Equal(0, world.CircleCastAll(new Vector2(-3, 0), R, Vector2.UnitX, -4f, -1, results));
        Assert.Equal(0, world.CircleCastAll(new Vector2(-3, 0), R, new Vector2(float.NaN, 1), 5f, -1, results));
        // The centre is 0.1 from the face at x = -0.5, less than the radius, so the contact exists
        // before any movement and the unusable direction does not matter.
        Assert.Equal(1, world.CircleCastAll(new Vector2(-0.6f, 0), R, new Vector2(float.PositiveInfinity, 0), 5f, -1, results));
    }

    [Fact]
    public void Convex_hull_makes_any_outline_usable()
    {
        // The first four points are the outline AddPolygon rejects above; the hull drops (1, 0.2)
        // and (1, 1) because both lie inside the outer triangle.
        var hull = PhysicsCollider.ConvexHull([new(0, 0), new(2, 0), new(1, 0.2f), new(1, 2), new(1, 1)]);
        Assert.Equal(new Vector2[] { new(0, 0), new(2, 0), new(1, 2) }, hull);
        var c = PhysicsCollider.Polygon(hull);
        // This point is below the dent at (1, 0.2), outside the raw outline, so it is covered only
        // because the hull filled the dent.
        Assert.True(c.OverlapPoint(new Vector2(1, 0.1f)));
    }
}
