using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Rebound.Engine.Physics;

/// <summary>
/// The broad phase: a dense uniform grid of square cells, each holding the colliders whose bounds overlap it as a
/// run of slots with a copy of each one's bounds in struct-of-arrays form, so a query rejects a cell's colliders
/// eight at a time with SIMD (the swept box and the reach from the sweep's line) without touching the colliders. Why a grid: the board is a fixed 11-column lattice of near-equal blocks, so one cell
/// size suits every block, insert and move cost O(cells covered) with no rebalancing, a block sliding
/// down stays in the same cells for most of its slide, and a cast walks exactly the cells its swept circle
/// covers. A tree would add per-move refits and pointer chasing for no gain on content this uniform.
///
/// The grid covers the content's bounds and grows (rebuilding, which is rare) when a collider lands
/// outside. Colliders too big for cells (walls spanning dozens of cells) or too far out to grow to go on a
/// short overflow list, its bounds kept in the slots' form, that every query tests with the same SIMD reject.
///
/// A query packs the indexes (proxies) of the slots it keeps into one list, a block once for each cell it was met
/// in, and only then drops the repeats with a per-query stamp for each collider, counted without a branch, so
/// queries are single-threaded.
/// </summary>
internal sealed class UniformGrid
{
    private const int MaxCells = 1 << 18;
    private const int MaxCellsPerCollider = 64;
    private const int RectWalkCells = 4;

    private readonly float cellSize, inv;
    private float ox, oy;
    private int w, h;

    // Each cell is a run of slots in the pool below: cellStart, the number in use and the run's capacity, a multiple
    // of Lanes. A slot holds a member's proxy and a copy of its bounds; the free slots of a run hold inverted bounds
    // that no box overlaps, so a run is scanned whole, Lanes slots at a time. A cell that outgrows its run moves to a
    // new one twice the size at the pool's end; the pool is packed again when it runs out.
    private const int Lanes = 8;
    private int[] cellStart = Array.Empty<int>(), cellCount = Array.Empty<int>(), cellCap = Array.Empty<int>();
    private float[] sMinX = Array.Empty<float>(), sMinY = Array.Empty<float>(), sMaxX = Array.Empty<float>(), sMaxY = Array.Empty<float>();
    private int[] sProxy = Array.Empty<int>();
    private int poolUsed, poolLive;

    // Each member's query stamp by its proxy, and the proxies of the slots a query's cell visits kept.
    private int[] pStamp = new int[64], met = new int[64];

    private readonly List<PhysicsCollider> members = new();
    private readonly List<PhysicsCollider> overflow = new();
    // The overflow colliders' bounds in the slots' form (a multiple of Lanes, the rest inverted), rebuilt by the
    // first query after the list changed: one SIMD test takes the walls of a board.
    private float[] oMinX = Array.Empty<float>(), oMinY = Array.Empty<float>(), oMaxX = Array.Empty<float>(), oMaxY = Array.Empty<float>();
    private int[] oProxy = Array.Empty<int>();
    private bool overflowDirty;

    // The candidates by proxy: an int store needs no write barrier, which a reference stored in an array does.
    private int[] candidates = new int[64];
    private int candidateCount;
    private int stamp;

    // Per-gather filter, and the query's rejects made ready once for the overflow list and every cell it visits: the
    // bounds candidates must overlap and, for sweeps, the reach from the swept circle's line. A candidate whose bounds
    // lie farther than the reach from the line cannot be touched, however long the sweep; for long casts (the aim
    // line) this rejects most of what the swept box around the ray lets through.
    private int mask;
    private bool hitTriggers;
    private SlotTest test;
    // Holds the bounds of everything filed in cells since the last rebuild (it never shrinks): sweeps clip to it,
    // so a ray walks only the occupied part of the grid and a step in open space visits no cell.
    private Aabb content = Empty;
    private static readonly Aabb Empty = new(new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));

    public UniformGrid(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be positive.");
        this.cellSize = cellSize;
        inv = 1f / cellSize;
    }

    public float CellSize => cellSize;
    public List<PhysicsCollider> Members => members;
    public int OverflowCount => overflow.Count;
    public int CandidateCount => candidateCount;
    public PhysicsCollider Candidate(int i) => members[candidates[i]];

    public void Add(PhysicsCollider c)
    {
        c.proxy = members.Count;
        members.Add(c);
        if (members.Count > pStamp.Length) Array.Resize(ref pStamp, pStamp.Length * 2);
        // Stamps start at 1, so 0 never matches.
        pStamp[c.proxy] = 0;
        Place(c);
    }

    public void Remove(PhysicsCollider c)
    {
        Unplace(c);
        int i = c.proxy, end = members.Count - 1;
        var last = members[end];
        members[i] = last;
        last.proxy = i;
        if (i != end)
        {
            pStamp[i] = pStamp[end];
            if (!last.inOverflow) Relabel(last, end);
            else overflowDirty = true;
        }
        members.RemoveAt(end);
        c.proxy = -1;
    }

    public void Clear()
    {
        foreach (var c in members) c.proxy = -1;
        members.Clear();
        overflow.Clear();
        overflowDirty = true;
        w = h = 0;
        cellStart = cellCount = cellCap = Array.Empty<int>();
        poolUsed = poolLive = 0;
        content = Empty;
    }

    /// <summary>Re-files a collider whose bounds changed; when it stays in the same cells only its slots' bounds change.</summary>
    public void Update(PhysicsCollider c)
    {
        if (!c.inOverflow && TryRange(c.bounds, out int x0, out int y0, out int x1, out int y1)
            && x0 == c.cellMinX && y0 == c.cellMinY && x1 == c.cellMaxX && y1 == c.cellMaxY)
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = y * w + x, slot = FindSlot(cell, c.proxy);
                    sMinX[slot] = c.bounds.Min.X; sMinY[slot] = c.bounds.Min.Y; sMaxX[slot] = c.bounds.Max.X; sMaxY[slot] = c.bounds.Max.Y;
                }
            content = Aabb.Union(content, c.bounds);
            return;
        }
        Unplace(c);
        Place(c);
    }

    // A member moved to another index: its slots take the new one.
    private void Relabel(PhysicsCollider c, int from)
    {
        for (int y = c.cellMinY; y <= c.cellMaxY; y++)
            for (int x = c.cellMinX; x <= c.cellMaxX; x++)
                sProxy[FindSlot(y * w + x, from)] = c.proxy;
    }

    private int FindSlot(int cell, int proxy)
    {
        int s = cellStart[cell], end = s + cellCount[cell];
        while (sProxy[s] != proxy) s++;
        Debug.Assert(s < end);
        return s;
    }

    /// <summary>
    /// Margin added to the radius by every reject, the box and the line (world units): well above the exact test's
    /// touch slop (a contact lies within r + <see cref="ShapeQueries.TouchSlop"/> of the swept segment) and the
    /// rounding of the rejects themselves.
    /// </summary>
    public const float LineMargin = 1e-4f;

    /// <summary>Whether bounds lie within the reach of the sweep's line (always true when not sweeping).</summary>
    public static bool NearLine(in Aabb b, Vector2 lineOrigin, Vector2 lineNormal, float reach)
    {
        var centre = (b.Min + b.Max) * 0.5f;
        var half = (b.Max - b.Min) * 0.5f;
        float offset = MathF.Abs(Vector2.Dot(lineNormal, centre - lineOrigin));
        return offset <= reach + MathF.Abs(half.X * lineNormal.X) + MathF.Abs(half.Y * lineNormal.Y);
    }

    /// <summary>Collects the accepted colliders whose bounds overlap <paramref name="area"/>.</summary>
    public void GatherArea(in Aabb area, int layerMask, bool triggers)
    {
        walking = false;
        Begin(area, false, default, default, 0f, layerMask, triggers);
        int n = 0;
        if (w > 0 && area.Overlaps(content))
            n = VisitCells(CellX(MathF.Max(area.Min.X, content.Min.X)), CellY(MathF.Max(area.Min.Y, content.Min.Y)),
                           CellX(MathF.Min(area.Max.X, content.Max.X)), CellY(MathF.Min(area.Max.Y, content.Max.Y)), 0);
        Flush(VisitOverflow(n));
    }

    /// <summary>Collects the accepted colliders that a circle of radius r swept along o + d·t, t in [0, length], may touch.</summary>
    // Kept out of its callers (as StartSweep): inlined into a query, it would take the room its exact tests need.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void GatherSweep(Vector2 o, Vector2 d, float length, float r, int layerMask, bool triggers)
    {
        int n = StartSweep(o, d, length, r, layerMask, triggers);
        if (n < 0) return;
        if (walking)
        {
            // Every slab of a long sweep in one pass.
            walking = false;
            for (int at = walkAt, end = walkEnd + walkStep; at != end; at += walkStep)
                if (SlabCells(at, out int x0, out int y0, out int x1, out int y1)) n = VisitSlab(x0, y0, x1, y1, n);
        }
        // The overflow colliders (a board's walls) last: the cells' candidates come roughly nearest first, and the
        // walls a ray leaves by lie beyond them, so the contacts are nearly in order for their sort.
        Flush(VisitOverflow(n));
    }

    // The ordered walk of a long sweep: the cells along the ray one column (or row) of the major axis at a time, in
    // the direction of travel, so each slab is entered no earlier than the one before it.
    private bool walking, walkByX;
    private int walkAt, walkEnd, walkStep;
    private Vector2 walkO, walkD;
    private float walkR, walkT0, walkT1, walkInv, walkFrom, walkSpan;

    /// <summary>
    /// Starts a sweep along the unit (or zero) direction <paramref name="d"/>: the overflow colliders (and, for a short
    /// sweep, every cell its box covers) become candidates at once; the cells of a long sweep follow slab by slab
    /// through <see cref="NextSlab"/>, nearest first.
    /// </summary>
    public void BeginSweep(Vector2 o, Vector2 d, float length, float r, int layerMask, bool triggers)
    {
        int n = StartSweep(o, d, length, r, layerMask, triggers);
        if (n >= 0) Flush(VisitOverflow(n));
    }

    // The start of a sweep without its overflow colliders: the number of kept slots it left in `met` (a short
    // sweep's cells), or -1 when it gathered everything as an area.
    // Kept out of its callers: inlined into a query, it would take the room the exact tests need.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int StartSweep(Vector2 o, Vector2 d, float length, float r, int layerMask, bool triggers)
    {
        walking = false;
        float pad = r + LineMargin;
        if (d == Vector2.Zero || length <= 0f)
        {
            GatherArea(new Aabb(o - new Vector2(pad), o + new Vector2(pad)), layerMask, triggers);
            return -1;
        }
        var far = o + d * (float.IsPositiveInfinity(length) ? 1e30f : length);
        var box = new Aabb(Vector2.Min(o, far) - new Vector2(pad), Vector2.Max(o, far) + new Vector2(pad));
        Begin(box, true, o, new Vector2(-d.Y, d.X), pad, layerMask, triggers);
        if (!box.Overlaps(content)) return 0;

        // A short sweep (the ball's step) visits the cells its box covers within the content, no clipping needed.
        int cx0 = CellX(MathF.Max(box.Min.X, content.Min.X)), cx1 = CellX(MathF.Min(box.Max.X, content.Max.X));
        int cy0 = CellY(MathF.Max(box.Min.Y, content.Min.Y)), cy1 = CellY(MathF.Min(box.Max.Y, content.Max.Y));
        if ((cx1 - cx0 + 1) * (cy1 - cy0 + 1) <= RectWalkCells)
        {
            return VisitCells(cx0, cy0, cx1, cy1, 0);
        }
        // Long sweeps: clip the ray to the content grown by the padded radius (what lies beyond has only overflow
        // colliders), then walk the major axis one column (or row) at a time and visit only the cells the grown
        // segment covers within it. The slots take the whole sweep's box, as the overflow colliders do: a box clipped
        // to the content would be tighter only where the line reject already cuts.
        float t0 = 0f, t1 = length, invX = 1f / d.X, invY = 1f / d.Y;
        if (!Clip(o.X, d.X, invX, content.Min.X - pad, content.Max.X + pad, ref t0, ref t1)
            || !Clip(o.Y, d.Y, invY, content.Min.Y - pad, content.Max.Y + pad, ref t0, ref t1)) return 0;
        walking = true;
        walkByX = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        float along = walkByX ? d.X : d.Y;
        bool forward = along > 0f;
        // The major axis's cells from the clipped segment's ends, grown by the padded radius.
        float e0 = (walkByX ? o.X : o.Y) + along * t0, e1 = (walkByX ? o.X : o.Y) + along * (float.IsPositiveInfinity(t1) ? 0f : t1);
        float lo = MathF.Min(e0, e1) - pad, hi = MathF.Max(e0, e1) + pad;
        int clo = walkByX ? CellX(lo) : CellY(lo), chi = walkByX ? CellX(hi) : CellY(hi);
        walkAt = forward ? clo : chi;
        walkEnd = forward ? chi : clo;
        walkStep = forward ? 1 : -1;
        walkO = o; walkD = d; walkR = pad; walkT0 = t0; walkT1 = t1;
        walkInv = walkByX ? invX : invY;
        walkFrom = (walkByX ? ox - o.X : oy - o.Y) - pad;
        walkSpan = cellSize + 2f * pad;
        return 0;
    }

    /// <summary>
    /// Adds the candidates of the next slab of a long sweep, unless the walk is over or the slab is entered only
    /// after <paramref name="limit"/> (a contact at that distance is already known). False when nothing was added.
    /// </summary>
    public bool NextSlab(float limit)
    {
        while (walking)
        {
            int at = walkAt;
            if (at == walkEnd + walkStep) { walking = false; return false; }
            walkAt += walkStep;
            if (!SlabCells(at, out int x0, out int y0, out int x1, out int y1, limit)) continue;
            if (!walking) return false;
            Flush(VisitSlab(x0, y0, x1, y1, 0));
            return true;
        }
        return false;
    }

    // The cells of slab `at` that the swept circle may reach: false when it reaches none. A slab entered only after
    // `limit` ends the walk.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool SlabCells(int at, out int x0, out int y0, out int x1, out int y1, float limit = float.PositiveInfinity)
    {
        // The slab grown by the padded radius, as distances along the ray.
        float a = walkFrom + at * cellSize;
        float ta = a * walkInv, tb = (a + walkSpan) * walkInv;
        if (ta > tb) (ta, tb) = (tb, ta);
        ta = MathF.Max(ta, walkT0);
        tb = MathF.Min(tb, walkT1);
        x0 = y0 = x1 = y1 = at;
        if (ta > limit) { walking = false; return true; }
        if (ta > tb) return false;
        if (walkByX)
        {
            float ya = walkO.Y + walkD.Y * ta, yb = walkO.Y + walkD.Y * tb;
            y0 = CellY(MathF.Min(ya, yb) - walkR);
            y1 = CellY(MathF.Max(ya, yb) + walkR);
        }
        else
        {
            float xa = walkO.X + walkD.X * ta, xb = walkO.X + walkD.X * tb;
            x0 = CellX(MathF.Min(xa, xb) - walkR);
            x1 = CellX(MathF.Max(xa, xb) + walkR);
        }
        return true;
    }

    /// <summary>Every accepted collider, for the brute-force path.</summary>
    public void GatherAll(int layerMask, bool triggers)
    {
        walking = false;
        candidateCount = 0;
        foreach (var c in members)
            if (Accepts(c, layerMask, triggers)) Push(c);
    }

    public static bool Accepts(PhysicsCollider c, int layerMask, bool triggers) =>
        c.Enabled && Layers.Contains(layerMask, c.Layer) && (triggers || !c.IsTrigger);

    // Starts a query: its filter, its rejects (the box, and for a sweep the reach from its line) and a new stamp.
    private void Begin(in Aabb area, bool line, Vector2 lineOrigin, Vector2 lineNormal, float lineReach, int layerMask, bool triggers)
    {
        candidateCount = 0;
        mask = layerMask;
        hitTriggers = triggers;
        test = new SlotTest(area, line, lineOrigin, lineNormal, lineReach);
        if (++stamp == int.MaxValue)
        {
            Array.Clear(pStamp);
            stamp = 1;
        }
    }

    // The overflow colliders' slots, as a cell's: see VisitCells.
    private int VisitOverflow(int n)
    {
        if (overflow.Count == 0) return n;
        if (overflowDirty) PackOverflow();
        return Keep(oMinX, oMinY, oMaxX, oMaxY, oProxy, 0, oMinX.Length, n);
    }

    private void PackOverflow()
    {
        overflowDirty = false;
        int n = (overflow.Count + Lanes - 1) / Lanes * Lanes;
        if (oMinX.Length != n)
        {
            oMinX = new float[n]; oMinY = new float[n]; oMaxX = new float[n]; oMaxY = new float[n];
            oProxy = new int[n];
        }
        Array.Fill(oMinX, float.PositiveInfinity); Array.Fill(oMinY, float.PositiveInfinity);
        Array.Fill(oMaxX, float.NegativeInfinity); Array.Fill(oMaxY, float.NegativeInfinity);
        Array.Fill(oProxy, -1);
        for (int i = 0; i < overflow.Count; i++)
        {
            var c = overflow[i];
            oMinX[i] = c.bounds.Min.X; oMinY[i] = c.bounds.Min.Y; oMaxX[i] = c.bounds.Max.X; oMaxY[i] = c.bounds.Max.Y;
            oProxy[i] = c.proxy;
        }
    }

    // Tests the slots of every cell in the rectangle and appends the proxies of the slots kept to `met` after its first
    // `n`, duplicates included; returns the new count.
    private int VisitCells(int x0, int y0, int x1, int y1, int n)
    {
        for (int y = y0; y <= y1; y++)
            for (int cell = y * w + x0, last = y * w + x1; cell <= last; cell++)
                n = Keep(sMinX, sMinY, sMaxX, sMaxY, sProxy, cellStart[cell], cellStart[cell] + cellCount[cell], n);
        return n;
    }

    // A slab's cells (one column or row) in the order the ray crosses them, so that its candidates come roughly
    // nearest first and their contacts need little sorting.
    private int VisitSlab(int x0, int y0, int x1, int y1, int n)
    {
        int first = y0 * w + x0, last = y1 * w + x1, step = walkByX ? w : 1;
        if (walkByX ? walkD.Y >= 0f : walkD.X >= 0f)
            for (int cell = first; cell <= last; cell += step) n = Keep(sMinX, sMinY, sMaxX, sMaxY, sProxy, cellStart[cell], cellStart[cell] + cellCount[cell], n);
        else
            for (int cell = last; cell >= first; cell -= step) n = Keep(sMinX, sMinY, sMaxX, sMaxY, sProxy, cellStart[cell], cellStart[cell] + cellCount[cell], n);
        return n;
    }

    // Appends the proxies of the slots in [s, end) that the query's test keeps to `met` after its first `n`; returns
    // the new count. The kept lanes of each eight are packed with one permute and stored whole, so nothing branches on
    // which lanes were kept.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Keep(float[] minXs, float[] minYs, float[] maxXs, float[] maxYs, int[] proxies, int s, int end, int n)
    {
        if (n + (end - s) + Lanes > met.Length) Array.Resize(ref met, 2 * met.Length + end - s + Lanes);
        ref readonly var test = ref this.test;
        ref float minX = ref MemoryMarshal.GetArrayDataReference(minXs), minY = ref MemoryMarshal.GetArrayDataReference(minYs);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(maxXs), maxY = ref MemoryMarshal.GetArrayDataReference(maxYs);
        ref int proxyAt = ref MemoryMarshal.GetArrayDataReference(proxies);
        ref int metAt = ref MemoryMarshal.GetArrayDataReference(met);
        for (; s < end; s += Lanes)
        {
            uint bits = test.Keep(ref minX, ref minY, ref maxX, ref maxY, (nuint)s);
            if (Avx2.IsSupported)
            {
                Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref proxyAt, (nuint)s), PackOrder.Of(bits)).StoreUnsafe(ref metAt, (nuint)n);
                n += BitOperations.PopCount(bits);
                continue;
            }
            while (bits != 0)
            {
                Unsafe.Add(ref metAt, n++) = Unsafe.Add(ref proxyAt, s + BitOperations.TrailingZeroCount(bits));
                bits &= bits - 1;
            }
        }
        return n;
    }

    // The accepted members among the first `n` proxies of `met` become candidates, each once: a member met in an
    // earlier cell of this query carries its stamp already (counted without a branch, which a block covering
    // several cells would make unpredictable).
    private void Flush(int n)
    {
        ref int stampOf = ref MemoryMarshal.GetArrayDataReference(pStamp);
        ref int metAt = ref MemoryMarshal.GetArrayDataReference(met);
        int st = stamp, fresh = 0;
        for (int k = 0; k < n; k++)
        {
            int p = Unsafe.Add(ref metAt, k);
            ref int seen = ref Unsafe.Add(ref stampOf, p);
            int isNew = seen != st ? 1 : 0;
            seen = st;
            Unsafe.Add(ref metAt, fresh) = p;
            fresh += isNew;
        }
        if (candidateCount + fresh > candidates.Length) Array.Resize(ref candidates, 2 * (candidateCount + fresh));
        var byProxy = CollectionsMarshal.AsSpan(members);
        ref int candidateAt = ref MemoryMarshal.GetArrayDataReference(candidates);
        int count = candidateCount;
        foreach (int p in new ReadOnlySpan<int>(met, 0, fresh))
        {
            Unsafe.Add(ref candidateAt, count) = p;
            count += Accepts(byProxy[p], mask, hitTriggers) ? 1 : 0;
        }
        candidateCount = count;
    }

    // For each mask of eight lanes, the permute that moves the kept lanes to the front in order.
    private static class PackOrder
    {
        private static readonly int[] Table = Build();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Vector256<int> Of(uint bits) => Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(Table), (nuint)(bits * 8));

        private static int[] Build()
        {
            var t = new int[256 * 8];
            for (int m = 0; m < 256; m++)
            {
                int k = 0;
                for (int lane = 0; lane < 8; lane++) if ((m & 1 << lane) != 0) t[m * 8 + k++] = lane;
            }
            return t;
        }
    }

    /// <summary>
    /// The box reject (the test of <see cref="Aabb.Overlaps"/>) and the line reject (<see cref="NearLine"/>'s) on
    /// Lanes slots at once: one 8-wide test where the hardware has one, else two 4-wide ones. A query without a line
    /// takes a zero normal and an infinite reach, which passes every slot the box passes.
    /// </summary>
    private readonly struct SlotTest
    {
        private readonly Vector256<float> x0, y0, x1, y1, nx, ny, anx, any, ox, oy, reach;

        public SlotTest(in Aabb box, bool line, Vector2 origin, Vector2 normal, float lineReach)
        {
            x0 = Vector256.Create(box.Min.X); y0 = Vector256.Create(box.Min.Y);
            x1 = Vector256.Create(box.Max.X); y1 = Vector256.Create(box.Max.Y);
            nx = Vector256.Create(line ? normal.X : 0f); ny = Vector256.Create(line ? normal.Y : 0f);
            anx = Vector256.Abs(nx); any = Vector256.Abs(ny);
            ox = Vector256.Create(origin.X); oy = Vector256.Create(origin.Y);
            reach = Vector256.Create(line ? lineReach : float.PositiveInfinity);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Keep(ref float minX, ref float minY, ref float maxX, ref float maxY, nuint s)
        {
            if (Vector256.IsHardwareAccelerated)
            {
                var lx = Vector256.LoadUnsafe(ref minX, s); var ly = Vector256.LoadUnsafe(ref minY, s);
                var hx = Vector256.LoadUnsafe(ref maxX, s); var hy = Vector256.LoadUnsafe(ref maxY, s);
                var keep = Vector256.LessThanOrEqual(lx, x1) & Vector256.LessThanOrEqual(x0, hx)
                         & Vector256.LessThanOrEqual(ly, y1) & Vector256.LessThanOrEqual(y0, hy);
                var offset = Vector256.Abs(nx * ((lx + hx) * 0.5f - ox) + ny * ((ly + hy) * 0.5f - oy));
                keep &= Vector256.LessThanOrEqual(offset, reach + (hx - lx) * 0.5f * anx + (hy - ly) * 0.5f * any);
                return keep.ExtractMostSignificantBits();
            }
            return Keep4(ref minX, ref minY, ref maxX, ref maxY, s) | Keep4(ref minX, ref minY, ref maxX, ref maxY, s + 4) << 4;
        }

        private uint Keep4(ref float minX, ref float minY, ref float maxX, ref float maxY, nuint s)
        {
            var lx = Vector128.LoadUnsafe(ref minX, s); var ly = Vector128.LoadUnsafe(ref minY, s);
            var hx = Vector128.LoadUnsafe(ref maxX, s); var hy = Vector128.LoadUnsafe(ref maxY, s);
            var keep = Vector128.LessThanOrEqual(lx, x1.GetLower()) & Vector128.LessThanOrEqual(x0.GetLower(), hx)
                     & Vector128.LessThanOrEqual(ly, y1.GetLower()) & Vector128.LessThanOrEqual(y0.GetLower(), hy);
            var offset = Vector128.Abs(nx.GetLower() * ((lx + hx) * 0.5f - ox.GetLower()) + ny.GetLower() * ((ly + hy) * 0.5f - oy.GetLower()));
            keep &= Vector128.LessThanOrEqual(offset, reach.GetLower() + (hx - lx) * 0.5f * anx.GetLower() + (hy - ly) * 0.5f * any.GetLower());
            return keep.ExtractMostSignificantBits();
        }
    }

    private void Push(PhysicsCollider c)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = c.proxy;
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - ox) * inv), 0, w - 1);
    private int CellY(float y) => Math.Clamp((int)MathF.Floor((y - oy) * inv), 0, h - 1);

    private static bool Clip(float o, float d, float inv, float lo, float hi, ref float tmin, ref float tmax)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    private bool TryRange(in Aabb b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Floor((b.Min.X - ox) * inv);
        y0 = (int)MathF.Floor((b.Min.Y - oy) * inv);
        x1 = (int)MathF.Floor((b.Max.X - ox) * inv);
        y1 = (int)MathF.Floor((b.Max.Y - oy) * inv);
        return w > 0 && x0 >= 0 && y0 >= 0 && x1 < w && y1 < h;
    }

    private static bool TooBig(in Aabb b, float inv)
    {
        double cells = (Math.Floor(b.Max.X * (double)inv) - Math.Floor(b.Min.X * (double)inv) + 2)
                     * (Math.Floor(b.Max.Y * (double)inv) - Math.Floor(b.Min.Y * (double)inv) + 2);
        return cells > MaxCellsPerCollider;
    }

    private void Place(PhysicsCollider c)
    {
        if (TooBig(c.bounds, inv)) { ToOverflow(c); return; }
        if (!TryRange(c.bounds, out int x0, out int y0, out int x1, out int y1))
        {
            pendingPlace = c;
            bool grown = Grow(c.bounds);
            pendingPlace = null;
            if (!grown || !TryRange(c.bounds, out x0, out y0, out x1, out y1)) { ToOverflow(c); return; }
        }
        File(c, x0, y0, x1, y1);
    }

    private void ToOverflow(PhysicsCollider c)
    {
        c.inOverflow = true;
        overflow.Add(c);
        overflowDirty = true;
    }

    private void Unplace(PhysicsCollider c)
    {
        if (c.inOverflow)
        {
            overflow.Remove(c);
            c.inOverflow = false;
            overflowDirty = true;
            return;
        }
        for (int y = c.cellMinY; y <= c.cellMaxY; y++)
            for (int x = c.cellMinX; x <= c.cellMaxX; x++)
            {
                // The cell's last slot fills the hole, and its own slot is freed.
                int cell = y * w + x, slot = FindSlot(cell, c.proxy), last = cellStart[cell] + --cellCount[cell];
                sProxy[slot] = sProxy[last];
                sMinX[slot] = sMinX[last]; sMinY[slot] = sMinY[last]; sMaxX[slot] = sMaxX[last]; sMaxY[slot] = sMaxY[last];
                FreeSlots(last, 1);
            }
    }

    private void AddSlot(int cell, PhysicsCollider c)
    {
        int n = cellCount[cell];
        if (n == cellCap[cell]) MoveCell(cell, n == 0 ? Lanes : 2 * n);
        int s = cellStart[cell] + n;
        sProxy[s] = c.proxy;
        sMinX[s] = c.bounds.Min.X; sMinY[s] = c.bounds.Min.Y; sMaxX[s] = c.bounds.Max.X; sMaxY[s] = c.bounds.Max.Y;
        cellCount[cell] = n + 1;
    }

    // Gives the cell a run of `cap` slots at the pool's end, packing the pool first when it has no room.
    private void MoveCell(int cell, int cap)
    {
        if (poolUsed + cap > sProxy.Length) Pack(poolLive + cap);
        int from = cellStart[cell], n = cellCount[cell], to = poolUsed;
        Array.Copy(sProxy, from, sProxy, to, n);
        Array.Copy(sMinX, from, sMinX, to, n); Array.Copy(sMinY, from, sMinY, to, n);
        Array.Copy(sMaxX, from, sMaxX, to, n); Array.Copy(sMaxY, from, sMaxY, to, n);
        FreeSlots(to + n, cap - n);
        poolUsed += cap;
        poolLive += cap - cellCap[cell];
        cellStart[cell] = to;
        cellCap[cell] = cap;
    }

    // Copies every cell's run, in cell order, into a new pool with room for at least `need` slots in use.
    private void Pack(int need)
    {
        int[] oldProxy = sProxy;
        float[] oldMinX = sMinX, oldMinY = sMinY, oldMaxX = sMaxX, oldMaxY = sMaxY;
        int size = Math.Max(256, 2 * need);
        sProxy = new int[size];
        sMinX = new float[size]; sMinY = new float[size]; sMaxX = new float[size]; sMaxY = new float[size];
        FreeSlots(0, size);
        int at = 0;
        for (int cell = 0; cell < cellCap.Length; cell++)
        {
            int from = cellStart[cell], n = cellCount[cell];
            if (cellCap[cell] == 0) continue;
            Array.Copy(oldProxy, from, sProxy, at, n);
            Array.Copy(oldMinX, from, sMinX, at, n); Array.Copy(oldMinY, from, sMinY, at, n);
            Array.Copy(oldMaxX, from, sMaxX, at, n); Array.Copy(oldMaxY, from, sMaxY, at, n);
            cellStart[cell] = at;
            at += cellCap[cell];
        }
        poolUsed = at;
    }

    private void FreeSlots(int from, int n)
    {
        Array.Fill(sProxy, -1, from, n);
        Array.Fill(sMinX, float.PositiveInfinity, from, n); Array.Fill(sMinY, float.PositiveInfinity, from, n);
        Array.Fill(sMaxX, float.NegativeInfinity, from, n); Array.Fill(sMaxY, float.NegativeInfinity, from, n);
    }

    /// <summary>Widens the grid to take <paramref name="b"/>, with slack so that growth is rare; false if it would be too large.</summary>
    private bool Grow(in Aabb b)
    {
        var want = w == 0 ? b : Aabb.Union(b, new Aabb(new Vector2(ox, oy), new Vector2(ox + w * cellSize, oy + h * cellSize)));
        var size = want.Max - want.Min;
        want = want.Inflate(MathF.Max(2f * cellSize, 0.25f * MathF.Max(size.X, size.Y)));
        double nx0 = Math.Floor(want.Min.X * (double)inv), ny0 = Math.Floor(want.Min.Y * (double)inv);
        double nw = Math.Floor(want.Max.X * (double)inv) - nx0 + 1, nh = Math.Floor(want.Max.Y * (double)inv) - ny0 + 1;
        if (nw * nh > MaxCells) return false;
        ox = (float)(nx0 * cellSize);
        oy = (float)(ny0 * cellSize);
        w = (int)nw;
        h = (int)nh;
        cellStart = new int[w * h];
        cellCount = new int[w * h];
        cellCap = new int[w * h];
        poolUsed = poolLive = 0;
        content = Empty;
        // Everything filed in cells is filed again in the new layout; overflow colliders get a new chance.
        overflow.Clear();
        overflowDirty = true;
        foreach (var m in members)
        {
            if (ReferenceEquals(m, pendingPlace)) continue;
            if (TooBig(m.bounds, inv) || !TryRange(m.bounds, out int x0, out int y0, out int x1, out int y1)) { ToOverflow(m); continue; }
            File(m, x0, y0, x1, y1);
        }
        return true;
    }

    // The collider being placed when a growth starts: it is filed by its own Place, not by the rebuild.
    private PhysicsCollider? pendingPlace;

    private void File(PhysicsCollider c, int x0, int y0, int x1, int y1)
    {
        c.inOverflow = false;
        c.cellMinX = x0; c.cellMinY = y0; c.cellMaxX = x1; c.cellMaxY = y1;
        content = Aabb.Union(content, c.bounds);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                AddSlot(y * w + x, c);
    }
}
