/*
 * Puts collider components on scene objects and queries the physics world directly, to check that
 * bodies keep up with their objects. No frame is run, so a change to a transform, a shape, a layer
 * or the active state must show in the very next query. Each test has a new world, which its scene
 * objects join without being told. A component's parameters and transform determine its body, and
 * a hit leads back from the body to the component and its object.
 */
using System.Numerics;
using Rebound.Engine.Physics;

namespace Rebound.Engine.Tests.Physics;

/// <summary>Collider components: registration with the object's lifecycle, following transforms, and what a hit exposes.</summary>
public class ColliderComponentTests
{
    private const float R = 0.1307f;
    private readonly World world = new();

    private PhysicsWorld Physics => world.Physics;

    [Fact]
    public void A_collider_is_queryable_exactly_while_enabled_active_and_alive()
    {
        var so = new SceneObject("Block");
        var box = so.AddComponent<BoxCollider2D>();
        Assert.True(Hit(Vector2.Zero));

        so.SetActive(false);
        Assert.False(Hit(Vector2.Zero));
        so.SetActive(true);
        Assert.True(Hit(Vector2.Zero));

        box.Enabled = false;
        Assert.False(Hit(Vector2.Zero));
        box.Enabled = true;

        var parent = new SceneObject("Board");
        so.Transform.SetParent(parent.Transform);
        // The block itself stays active; being under an inactive parent is enough to take its
        // collider out of queries.
        parent.SetActive(false);
        Assert.False(Hit(Vector2.Zero));
        parent.SetActive(true);
        Assert.True(Hit(Vector2.Zero));

        // Removes the parent and its child at once, without waiting for a frame. The count shows
        // the body is gone and not merely skipped.
        world.DestroyNow(parent);
        Assert.False(Hit(Vector2.Zero));
        Assert.Equal(0, Physics.Count);
    }

    [Fact]
    public void Colliders_follow_their_transform_and_its_ancestors_lazily()
    {
        // A block under a scaled board, its shape on a kind child, like the game's block templates.
        var board = new SceneObject("Board");
        board.Transform.LocalScale = new Vector3(0.616f, 0.616f, 1);
        var block = new SceneObject("3:4", board.Transform);
        var kind = new SceneObject("1", block.Transform);
        var box = kind.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 0.9f);
        block.Transform.LocalPosition = new Vector3(1, 2, 0);

        var b = box.Bounds;
        // The board's scale reaches both place and size: the centre is (1, 2) · 0.616 = (0.616,
        // 1.232), and half the side is 0.45 · 0.616 = 0.2772.
        Assert.True(Vector2.Distance(new Vector2(0.616f - 0.2772f, 1.232f - 0.2772f), b.Min) < 1e-5f, b.ToString());
        Assert.True(Vector2.Distance(new Vector2(0.616f + 0.2772f, 1.232f + 0.2772f), b.Max) < 1e-5f, b.ToString());
        Assert.Equal(ShapeKind.Box, box.Body.Kind);

        // Slide down in steps, as a row advance does; each query sees the current height.
        for (int i = 1; i <= 10; i++)
        {
            block.Transform.LocalPosition = new Vector3(1, 2 - 0.1f * i, 0);
            // For i = 1 the centre is at 0.616 · 1.9 = 1.1704 and the top at 1.4476, so the circle
            // travels 5 - 1.4476 - 0.1307 = 3.4217.
            float top = 0.616f * (2 - 0.1f * i) + 0.2772f;
            Assert.Equal(5f - top - R, Physics.CircleCast(new Vector2(0.616f, 5), R, -Vector2.UnitY, 10f).Distance, 4);
        }

        board.Transform.LocalRotation = 90f;
        // A quarter turn leaves the sides along the axes, so the body stays a Box; at 30 degrees
        // it has to become a Polygon.
        Assert.Equal(ShapeKind.Box, box.Body.Kind);
        board.Transform.LocalRotation = 30f;
        Assert.Equal(ShapeKind.Polygon, box.Body.Kind);
        var centre = block.Transform.TransformPoint(Vector2.Zero);
        Assert.Same(box, Physics.OverlapPoint(centre)?.owner);
        // Half the side is 0.45 in local units, so 0.44 lies just inside the turned corner and
        // 0.46 just outside the edge.
        Assert.Same(box, Physics.OverlapPoint(kind.Transform.TransformPoint(new Vector2(0.44f, 0.44f)))?.owner);
        Assert.Null(Physics.OverlapPoint(kind.Transform.TransformPoint(new Vector2(0.46f, 0.44f))));
    }

    [Fact]
    public void Shape_parameters_changed_after_enabling_are_seen_by_the_next_query()
    {
        var so = new SceneObject("Ball");
        so.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        var circle = so.AddComponent<CircleCollider2D>();
        circle.Radius = 0.25f;
        circle.Offset = new Vector2(1, 0);
        // The larger axis scale wins: radius 0.5 around (2, 0).
        Assert.Equal(1.5f, Physics.Raycast(new Vector2(0, 0), Vector2.UnitX).Distance, 5);

        var box = new SceneObject("Wall").AddComponent<BoxCollider2D>();
        box.Transform.LocalPosition = new Vector3(0, 5, 0);
        box.Size = new Vector2(4, 2);
        // The wall is 2 high around y = 5, so its lower face is at 4.
        Assert.Equal(4f, Physics.Raycast(Vector2.Zero, Vector2.UnitY).Distance, 5);
        box.Size = Vector2.Zero;
        // A box of zero size has no body to hit, though the component is still enabled.
        Assert.False(Physics.Raycast(Vector2.Zero, Vector2.UnitY));
    }

    [Fact]
    public void A_hit_exposes_the_component_its_object_and_the_objects_current_layer_and_tag()
    {
        int blockLayer = Layers.Register("ComponentTests Block");
        var so = new SceneObject("kind");
        so.Layer = blockLayer;
        so.Tag = "Block";
        var box = so.AddComponent<BoxCollider2D>();
        int mask = 1 << blockLayer;

        var hit = Physics.CircleCast(new Vector2(-3, 0), R, Vector2.UnitX, 5f, mask);
        Assert.Same(box, hit.Component);
        Assert.Same(so, hit.SceneObject);
        Assert.Same(so.Transform, hit.Transform);
        Assert.Equal("Block", hit.Tag);
        Assert.Equal(blockLayer, hit.Layer);

        so.Tag = "Bound";
        so.Layer = Layers.Default;
        // The layer is read from the object, so moving it to Default takes it out of a mask that
        // holds only blockLayer.
        Assert.False(Physics.CircleCast(new Vector2(-3, 0), R, Vector2.UnitX, 5f, mask));
        Assert.Equal("Bound", Physics.CircleCast(new Vector2(-3, 0), R, Vector2.UnitX, 5f).Tag);
        // A body owned by a component refuses a layer of its own, so it cannot drift from the
        // layer of its object.
        Assert.Throws<InvalidOperationException>(() => box.Body.Layer = 3);

        box.IsTrigger = true;
        Physics.QueriesHitTriggers = false;
        Assert.False(Physics.CircleCast(new Vector2(-3, 0), R, Vector2.UnitX, 5f));
    }

    [Fact]
    public void Polygon_outlines_are_taken_convex_and_degenerate_ones_are_left_out()
    {
        var so = new SceneObject("Triangle");
        so.Transform.LocalPosition = new Vector3(2, 0, 0);
        so.Transform.LocalScale = new Vector3(-1, 1, 1); // mirrored: the winding flips
        var poly = so.AddComponent<PolygonCollider2D>();
        // World x is 2 - local x, so the corners become (2.5, -0.5), (1.5, -0.5) and (2.5, 0.5).
        poly.Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f)];
        // Mirrored, the right angle sits at world (2.5, -0.5) and the hypotenuse faces the origin.
        var hit = Physics.CircleCast(Vector2.Zero, R, Vector2.UnitX, 5f);
        Assert.Same(poly, hit.Component);
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(-1, 1)), hit.Normal) < 1e-4f);

        poly.Points = [new(-1, -1), new(1, -1), new(0, -0.5f), new(1, 1), new(-1, 1)];
        // The dent at (0, -0.5) is dropped, which leaves four corners.
        Assert.Equal(4, poly.Body.Vertices.Length);
        // Local (0, -0.8) lies in the filled dent: outside the given outline but inside the convex
        // one.
        Assert.True(poly.OverlapPoint(new Vector2(2, -0.8f)));

        poly.Points = [new(0, 0), new(1, 1)];
        // Two points enclose no area, so the component drops out of the physics world instead of
        // throwing.
        Assert.False(poly.IsRegistered);
        Assert.False(Physics.CircleCast(Vector2.Zero, R, Vector2.UnitX, 5f));
    }

    private bool Hit(Vector2 at) => Physics.OverlapPoint(at) != null;
}
