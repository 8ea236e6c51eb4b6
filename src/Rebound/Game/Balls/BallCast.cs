using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Physics;

/// <summary>
/// The circle cast a ball makes each step and the rule that picks the contact it acts on. The ball's own
/// flight and the autoplay's dry runs share it, so both see the same first contact.
/// </summary>
public static class BallCast
{
    public const string BlockTag = "Block";
    public const string BoundTag = "Bound";
    public const string GroundTag = "Ground";

    // Scratch for one cast at a time, per thread: worlds on other threads cast at the same time.
    [ThreadStatic] private static List<CastHit>? scratch;
    private static List<CastHit> hits => scratch ??= new();
    private static int maskWithoutGround, maskWithGround;
    private static bool masksComplete;

    /// <summary>Layers of the blocks and the three bouncing walls, plus the floor when <paramref name="withGround"/>.</summary>
    public static int Mask(bool withGround)
    {
        // Cached only once every layer has a name: the walls and blocks register theirs as they are built.
        if (!masksComplete)
        {
            maskWithoutGround = Layers.GetMask(BlockTag, BoundTag);
            maskWithGround = Layers.GetMask(BlockTag, BoundTag, GroundTag);
            masksComplete = Layers.NameToLayer(BlockTag) >= 0 && Layers.NameToLayer(BoundTag) >= 0 && Layers.NameToLayer(GroundTag) >= 0;
        }
        return withGround ? maskWithGround : maskWithoutGround;
    }

    /// <summary>
    /// Casts the ball's circle from <paramref name="start"/> along <paramref name="dir"/> for <paramref name="distance"/>
    /// and returns the contact to act on: the nearest one (in cast order) that is not ignored, lies ahead of the ball
    /// (at most 90° off the direction) and whose touching centre is reached within the distance. False when none is.
    /// </summary>
    public static bool FindContact(PhysicsWorld physics, Vector2 start, Vector2 dir, float distance, int mask,
        List<Collider2D>? needIgnore, out CastHit contact)
    {
        physics.CircleCastAll(start, GameSetting.BallRadius, dir, distance, mask, hits);
        contact = default;
        bool found = false;
        float best = distance;
        foreach (var h in hits)
        {
            if (needIgnore != null && h.Component != null && needIgnore.Contains(h.Component)) continue;
            if (found && !(h.Distance < contact.Distance)) continue;
            var v = h.Point - start;
            var centre = h.Point + h.Normal * GameSetting.BallRadius;
            float e = (centre - start).Length();
            if (MathUtil.Angle(v, dir) <= 90f && e < best)
            {
                contact = h;
                found = true;
                best = e;
            }
        }
        return found;
    }

    /// <summary>Where the ball's centre is when it touches the contact.</summary>
    public static Vector2 TouchCentre(in CastHit h) => h.Point + h.Normal * GameSetting.BallRadius;

    /// <summary>The block a contact belongs to: the component on the parent of the collider's object.</summary>
    public static Block? BlockOf(in CastHit h) => h.SceneObject?.Parent?.GetComponent<Block>();

    /// <summary>
    /// Adds to <paramref name="results"/> every shown live block of <paramref name="board"/> whose shape a disc at
    /// <paramref name="centre"/> of <paramref name="radius"/> overlaps; returns how many were added.
    /// </summary>
    public static int LiveBlocksOverlapping(BlockManager board, Vector2 centre, float radius, List<Block> results)
    {
        int added = 0;
        if (board.mapBlocks == null) return 0;
        foreach (var row in board.mapBlocks)
            foreach (var b in row)
            {
                if (b.blockData is not { IsLive: true } || b.currBlock == null || !b.SceneObject.ActiveInHierarchy) continue;
                var collider = b.currBlock.GetComponent<Collider2D>();
                if (collider == null || !collider.IsRegistered || !collider.Body.OverlapCircle(centre, radius)) continue;
                results.Add(b);
                added++;
            }
        return added;
    }
}
