using System.Numerics;
using System.Runtime.InteropServices;

namespace Rebound.Engine.Physics;

/// <summary>
/// The colliders of one scene and the queries against them: circle casts, ray casts and overlap tests.
/// A query gathers candidates from the grid broad phase (<see cref="UniformGrid"/>), runs the exact
/// per-shape test on each (<see cref="ShapeQueries"/>) and reports at most one contact per collider,
/// sorted by (distance, order of adding to the world), so results are the same bit for bit from run to run
/// and with the broad phase on or off. The "All" queries fill a caller's list and allocate nothing.
/// Colliders driven by transforms ask for a re-sync; every query runs those first, so it sees current poses.
/// Queries are single-threaded (the broad phase stamps colliders as it visits them).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly UniformGrid grid;
    private readonly List<IColliderOwner> pendingSync = new();
    private readonly List<CastHit> scratch = new();
    private long nextOrder;

    /// <summary>A world with 1-unit grid cells, about two board cells a side.</summary>
    public PhysicsWorld() : this(1f) { }

    public PhysicsWorld(float cellSize) => grid = new UniformGrid(cellSize);

    public float CellSize => grid.CellSize;

    /// <summary>Whether queries report trigger colliders (on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>When off, every query tests every collider; results are identical, only slower.</summary>
    public bool UseBroadPhase { get; set; } = true;

    public int Count => grid.Members.Count;

    /// <summary>The colliders in the world, in no particular order.</summary>
    public IReadOnlyList<PhysicsCollider> Colliders => grid.Members;

    /// <summary>Colliders kept outside the grid (too large or too far out); exposed for diagnostics.</summary>
    public int OverflowCount => grid.OverflowCount;

    public PhysicsCollider Add(PhysicsCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.world == this) return collider;
        if (collider.world != null) throw new InvalidOperationException("The collider belongs to another world.");
        collider.world = this;
        collider.order = nextOrder++;
        grid.Add(collider);
        return collider;
    }

    public PhysicsCollider AddBox(Vector2 center, Vector2 size, float rotationDegrees = 0f) => Add(PhysicsCollider.Box(center, size, rotationDegrees));
    public PhysicsCollider AddCircle(Vector2 center, float radius) => Add(PhysicsCollider.Circle(center, radius));
    public PhysicsCollider AddPolygon(ReadOnlySpan<Vector2> points) => Add(PhysicsCollider.Polygon(points));
    public PhysicsCollider AddSegment(Vector2 a, Vector2 b) => Add(PhysicsCollider.Segment(a, b));

    /// <summary>Takes the collider out; false if it was not in this world. Adding it again puts it last in tie order.</summary>
    public bool Remove(PhysicsCollider collider)
    {
        if (collider?.world != this) return false;
        grid.Remove(collider);
        collider.world = null;
        return true;
    }

    public void Clear()
    {
        foreach (var c in grid.Members) c.world = null;
        grid.Clear();
        pendingSync.Clear();
    }

    public bool Contains(PhysicsCollider collider) => collider?.world == this;

    /// <summary>Applies every pending transform change to its collider now (queries do this themselves).</summary>
    public void SyncTransforms()
    {
        // A sync may queue another owner (a collider enabled from a pose change); index, not foreach.
        for (int i = 0; i < pendingSync.Count; i++) pendingSync[i].SyncPose();
        pendingSync.Clear();
    }

    internal void RequestSync(IColliderOwner source) => pendingSync.Add(source);

    internal void OnColliderMoved(PhysicsCollider c)
    {
        if (c.proxy >= 0) grid.Update(c);
    }

    // ---- circle casts ----

    /// <summary>
    /// Sweeps a circle from <paramref name="origin"/> along <paramref name="direction"/> (normalised here) for
    /// <paramref name="distance"/> and puts every collider it touches into <paramref name="results"/>
    /// (cleared first), nearest first. Colliders touching the circle at the origin come first with distance 0.
    /// A zero direction or a distance of 0 reports only those. Returns the number of hits.
    /// </summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, List<CastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var d = Prepare(origin, radius, direction, ref distance);
        Gather(origin, radius, d, distance, layerMask);
        // The contacts are sorted as plain keys (no references to move) and only then made into hits.
        int n = 0;
        for (int i = 0, count = grid.CandidateCount; i < count; i++)
        {
            var c = grid.Candidate(i);
            if (!ShapeQueries.CircleCast(c, origin, radius, d, distance, out float t, out var point, out var normal)) continue;
            if (n == contacts.Length) Array.Resize(ref contacts, 2 * n);
            contacts[n++] = new Contact(t, c.order, i, point, normal);
        }
        SortContacts(contacts.AsSpan(0, n));
        for (int k = 0; k < n; k++)
        {
            ref var h = ref contacts[k];
            results.Add(MakeHit(grid.Candidate(h.Candidate), origin, d, h.T, distance, h.Point, h.Normal));
        }
        return results.Count;
    }

    /// <summary>One contact of a cast before it becomes a hit: what it is sorted by, and which candidate it was.</summary>
    internal readonly record struct Contact(float T, long Order, int Candidate, Vector2 Point, Vector2 Normal);

    private Contact[] contacts = new Contact[16];

    /// <summary>Allocating form of <see cref="CircleCastAll(Vector2, float, Vector2, float, int, List{CastHit})"/>.</summary>
    public CastHit[] CircleCastAll(Vector2 origin, float radius, Vector2 direction,
        float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        CircleCastAll(origin, radius, direction, distance, layerMask, scratch);
        var array = scratch.ToArray();
        scratch.Clear();
        return array;
    }

    /// <summary>The nearest contact of the cast (ties by order of adding), or a default hit that converts to false.</summary>
    public CastHit CircleCast(Vector2 origin, float radius, Vector2 direction,
        float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        var all = default(AnyHit);
        return CircleCast(origin, radius, direction, distance, layerMask, ref all);
    }

    /// <summary>
    /// The nearest contact of the cast that <paramref name="filter"/> accepts (ties by order of adding), or a default
    /// hit: the first entry of <see cref="CircleCastAll(Vector2, float, Vector2, float, int, List{CastHit})"/> that the
    /// filter accepts, found without testing what lies beyond it. A long cast walks the grid's cells along the ray
    /// and stops at the first slab of cells entered beyond the best accepted contact. The filter must judge each hit
    /// on its own (it is not asked about hits farther than one already accepted). Allocates nothing.
    /// </summary>
    public CastHit CircleCast<TFilter>(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask,
        ref TFilter filter) where TFilter : struct, ICastFilter
    {
        var d = Prepare(origin, radius, direction, ref distance);
        if (UseBroadPhase) grid.BeginSweep(origin, d, distance, radius, layerMask, QueriesHitTriggers);
        else grid.GatherAll(layerMask, QueriesHitTriggers);
        CastHit best = default;
        bool found = false;
        long bestOrder = 0;
        int done = 0;
        do
        {
            for (; done < grid.CandidateCount; done++)
            {
                var c = grid.Candidate(done);
                if (!ShapeQueries.CircleCast(c, origin, radius, d, distance, out float t, out var point, out var normal)) continue;
                if (found && (t > best.Distance || t == best.Distance && c.order > bestOrder)) continue;
                var hit = MakeHit(c, origin, d, t, distance, point, normal);
                if (!filter.Accept(hit)) continue;
                best = hit;
                bestOrder = c.order;
                found = true;
            }
            // A contact in a slab entered later than the best one (with a margin for rounding) cannot be nearer.
        } while (UseBroadPhase && grid.NextSlab(found ? best.Distance + UniformGrid.LineMargin : float.PositiveInfinity));
        return found ? best : default;
    }

    private struct AnyHit : ICastFilter
    {
        public bool Accept(in CastHit hit) => true;
    }

    // ---- ray casts: circle casts of radius 0 ----

    public CastHit Raycast(Vector2 origin, Vector2 direction,
        float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        CircleCast(origin, 0f, direction, distance, layerMask);

    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<CastHit> results) =>
        CircleCastAll(origin, 0f, direction, distance, layerMask, results);

    public CastHit[] RaycastAll(Vector2 origin, Vector2 direction,
        float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        CircleCastAll(origin, 0f, direction, distance, layerMask);

    // ---- overlaps ----

    /// <summary>The first-added collider that a disc at <paramref name="center"/> touches or overlaps, or null.</summary>
    public PhysicsCollider? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.DefaultRaycastLayers)
    {
        PrepareOverlap(center, radius);
        Gather(center, radius, Vector2.Zero, 0f, layerMask);
        PhysicsCollider? best = null;
        for (int i = 0, count = grid.CandidateCount; i < count; i++)
        {
            var c = grid.Candidate(i);
            if ((best == null || c.order < best.order) && ShapeQueries.Overlaps(c, center, radius)) best = c;
        }
        return best;
    }

    /// <summary>Every collider a disc touches or overlaps, in order of adding, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircleAll(Vector2 center, float radius, int layerMask, List<PhysicsCollider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PrepareOverlap(center, radius);
        Gather(center, radius, Vector2.Zero, 0f, layerMask);
        for (int i = 0, count = grid.CandidateCount; i < count; i++)
        {
            var c = grid.Candidate(i);
            if (ShapeQueries.Overlaps(c, center, radius)) results.Add(c);
        }
        var span = CollectionsMarshal.AsSpan(results);
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            for (; j >= 0 && span[j].order > x.order; j--) span[j + 1] = span[j];
            span[j + 1] = x;
        }
        return results.Count;
    }

    /// <summary>The first-added collider containing the point (edges count), or null. For pointer picking.</summary>
    public PhysicsCollider? OverlapPoint(Vector2 point, int layerMask = Layers.DefaultRaycastLayers) =>
        OverlapCircle(point, 0f, layerMask);

    public int OverlapPointAll(Vector2 point, int layerMask, List<PhysicsCollider> results) =>
        OverlapCircleAll(point, 0f, layerMask, results);

    // ---- internals ----

    private Vector2 Prepare(Vector2 origin, float radius, Vector2 direction, ref float distance)
    {
        PrepareOverlap(origin, radius);
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        float len = direction.Length();
        return float.IsFinite(len) && len > 1e-12f ? direction / len : Vector2.Zero;
    }

    private void PrepareOverlap(Vector2 origin, float radius)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
            throw new ArgumentException("The query origin must be finite.", nameof(origin));
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be 0 or more.");
        if (pendingSync.Count > 0) SyncTransforms();
    }

    private void Gather(Vector2 origin, float radius, Vector2 d, float distance, int layerMask)
    {
        if (UseBroadPhase) grid.GatherSweep(origin, d, distance, radius, layerMask, QueriesHitTriggers);
        else grid.GatherAll(layerMask, QueriesHitTriggers);
    }

    internal static CastHit MakeHit(PhysicsCollider c, Vector2 origin, Vector2 d, float t, float distance, Vector2 point, Vector2 normal)
    {
        float fraction = distance > 0f && float.IsFinite(distance) ? t / distance : 0f;
        return new CastHit(c, point, normal, origin + d * t, t, fraction);
    }

    /// <summary>Insertion sort by (distance, order), which no two contacts share: contact lists are short.</summary>
    internal static void SortContacts(Span<Contact> list)
    {
        for (int i = 1; i < list.Length; i++)
        {
            var x = list[i];
            int j = i - 1;
            for (; j >= 0 && (x.T < list[j].T || x.T == list[j].T && x.Order < list[j].Order); j--) list[j + 1] = list[j];
            list[j + 1] = x;
        }
    }
}
