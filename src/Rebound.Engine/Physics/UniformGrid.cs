using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>
/// The broad phase: a dense uniform grid of square cells, each holding a linked list of the colliders whose
/// bounds overlap it. Why a grid: the board is a fixed 11-column lattice of near-equal blocks, so one cell
/// size suits every block, insert and move cost O(cells covered) with no rebalancing, a block sliding
/// down stays in the same cells for most of its slide, and a cast walks exactly the cells its swept circle
/// covers. A tree would add per-move refits and pointer chasing for no gain on content this uniform.
///
/// The grid covers the content's bounds and grows (rebuilding, which is rare) when a collider lands
/// outside. Colliders too big for cells (walls spanning dozens of cells) or too far out to grow to go on a
/// short overflow list that every query tests directly.
///
/// Candidates are de-duplicated with a per-query stamp on each collider, so queries are single-threaded.
/// </summary>
internal sealed class UniformGrid
{
    private const int MaxCells = 1 << 18;
    private const int MaxCellsPerCollider = 64;
    private const int RectWalkCells = 16;

    private readonly float cellSize, inv;
    private float ox, oy;
    private int w, h;
    private int[] heads = Array.Empty<int>();
    private PhysicsCollider?[] entryCollider = new PhysicsCollider?[256];
    private int[] entryNext = new int[256];
    private int[] entryProxy = new int[256];

    // Each member's bounds and query stamp by its index in members (its proxy), in struct-of-arrays form: a cell's
    // entries are rejected against the query's box without touching the colliders themselves.
    private float[] pMinX = new float[64], pMinY = new float[64], pMaxX = new float[64], pMaxY = new float[64];
    private int[] pStamp = new int[64];
    private int entryCount, freeEntry = -1;

    private readonly List<PhysicsCollider> members = new();
    private readonly List<PhysicsCollider> overflow = new();

    private PhysicsCollider[] candidates = new PhysicsCollider[64];
    private int candidateCount;
    private int stamp;

    // Per-gather filter and the swept bounds candidates must overlap.
    private int mask;
    private bool hitTriggers;
    private Aabb box;
    // For sweeps: the swept circle's line (a point on it and its unit normal) and the reach from it. A candidate
    // whose bounds lie farther than the reach from the line cannot be touched, however long the sweep; for long
    // casts (the aim line) this rejects most of what the swept box around the ray lets through.
    private bool lineReject;
    private Vector2 lineOrigin, lineNormal;
    private float lineReach;

    public UniformGrid(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be positive.");
        this.cellSize = cellSize;
        inv = 1f / cellSize;
    }

    public float CellSize => cellSize;
    public List<PhysicsCollider> Members => members;
    public int OverflowCount => overflow.Count;
    public ReadOnlySpan<PhysicsCollider> Candidates => new(candidates, 0, candidateCount);
    public int CandidateCount => candidateCount;
    public PhysicsCollider Candidate(int i) => candidates[i];

    public void Add(PhysicsCollider c)
    {
        c.proxy = members.Count;
        members.Add(c);
        if (members.Count > pStamp.Length)
        {
            int n = pStamp.Length * 2;
            Array.Resize(ref pMinX, n); Array.Resize(ref pMinY, n); Array.Resize(ref pMaxX, n); Array.Resize(ref pMaxY, n);
            Array.Resize(ref pStamp, n);
        }
        // Stamps start at 1, so 0 never matches.
        pStamp[c.proxy] = 0;
        StoreBounds(c);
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
            pMinX[i] = pMinX[end]; pMinY[i] = pMinY[end]; pMaxX[i] = pMaxX[end]; pMaxY[i] = pMaxY[end];
            pStamp[i] = pStamp[end];
            if (!last.inOverflow) Relabel(last);
        }
        members.RemoveAt(end);
        c.proxy = -1;
    }

    public void Clear()
    {
        foreach (var c in members) c.proxy = -1;
        members.Clear();
        overflow.Clear();
        w = h = 0;
        heads = Array.Empty<int>();
        entryCount = 0;
        freeEntry = -1;
        Array.Clear(entryCollider);
    }

    /// <summary>Re-files a collider whose bounds changed; free when it stays in the same cells.</summary>
    public void Update(PhysicsCollider c)
    {
        StoreBounds(c);
        if (!c.inOverflow && TryRange(c.bounds, out int x0, out int y0, out int x1, out int y1)
            && x0 == c.cellMinX && y0 == c.cellMinY && x1 == c.cellMaxX && y1 == c.cellMaxY)
            return;
        Unplace(c);
        Place(c);
    }

    private void StoreBounds(PhysicsCollider c)
    {
        int p = c.proxy;
        pMinX[p] = c.bounds.Min.X; pMinY[p] = c.bounds.Min.Y; pMaxX[p] = c.bounds.Max.X; pMaxY[p] = c.bounds.Max.Y;
    }

    // A member moved to another index: its cell entries take the new one.
    private void Relabel(PhysicsCollider c)
    {
        for (int y = c.cellMinY; y <= c.cellMaxY; y++)
            for (int x = c.cellMinX; x <= c.cellMaxX; x++)
                for (int e = heads[y * w + x]; e >= 0; e = entryNext[e])
                    if (entryCollider[e] == c) entryProxy[e] = c.proxy;
    }

    /// <summary>
    /// Margin added to the radius by every reject, the box and the line (world units): well above the exact test's
    /// touch slop (a contact lies within r + <see cref="ShapeQueries.TouchSlop"/> of the swept segment) and the
    /// rounding of the rejects themselves.
    /// </summary>
    public const float LineMargin = 1e-4f;

    private void SweepLine(Vector2 o, Vector2 d, float reach)
    {
        float len = d.Length();
        lineReject = len > 0f && float.IsFinite(len);
        lineOrigin = o;
        lineNormal = lineReject ? new Vector2(-d.Y, d.X) / len : default;
        lineReach = reach;
    }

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
        lineReject = false;
        walking = false;
        Begin(area, layerMask, triggers);
        if (w == 0) return;
        GatherCells(area);
    }

    /// <summary>Collects the accepted colliders that a circle of radius r swept along o + d·t, t in [0, length], may touch.</summary>
    public void GatherSweep(Vector2 o, Vector2 d, float length, float r, int layerMask, bool triggers)
    {
        BeginSweep(o, d, length, r, layerMask, triggers);
        while (NextSlab(float.PositiveInfinity)) { }
    }

    // The ordered walk of a long sweep: the cells along the ray one column (or row) of the major axis at a time, in
    // the direction of travel, so each slab is entered no earlier than the one before it.
    private bool walking, walkByX;
    private int walkAt, walkEnd, walkStep;
    private Vector2 walkO, walkD;
    private float walkR, walkT0, walkT1;

    /// <summary>
    /// Starts a sweep: the overflow colliders (and, for a short sweep, every cell it covers) become candidates at
    /// once; the cells of a long sweep follow slab by slab through <see cref="NextSlab"/>, nearest first.
    /// </summary>
    public void BeginSweep(Vector2 o, Vector2 d, float length, float r, int layerMask, bool triggers)
    {
        walking = false;
        float pad = r + LineMargin;
        if (d == Vector2.Zero || length <= 0f)
        {
            GatherArea(new Aabb(o - new Vector2(pad), o + new Vector2(pad)), layerMask, triggers);
            return;
        }
        // Clip the ray to the grid grown by the padded radius; what lies beyond has only overflow colliders.
        float t0 = 0f, t1 = length;
        float gx0 = ox - pad, gy0 = oy - pad, gx1 = ox + w * cellSize + pad, gy1 = oy + h * cellSize + pad;
        bool inGrid = w > 0 && Clip(o.X, d.X, gx0, gx1, ref t0, ref t1) && Clip(o.Y, d.Y, gy0, gy1, ref t0, ref t1);
        var p0 = o + d * t0;
        var p1 = o + d * (float.IsPositiveInfinity(t1) ? 0f : t1);
        if (!inGrid) p1 = p0;
        var swept = new Aabb(Vector2.Min(p0, p1) - new Vector2(pad), Vector2.Max(p0, p1) + new Vector2(pad));
        // Overflow colliders are not clipped to the grid, so their bounds test uses the unclipped sweep.
        var far = o + d * (float.IsPositiveInfinity(length) ? 1e30f : length);
        SweepLine(o, d, pad);
        Begin(new Aabb(Vector2.Min(o, far) - new Vector2(pad), Vector2.Max(o, far) + new Vector2(pad)), layerMask, triggers);
        if (!inGrid) return;
        box = swept;

        int cx0 = CellX(swept.Min.X), cx1 = CellX(swept.Max.X), cy0 = CellY(swept.Min.Y), cy1 = CellY(swept.Max.Y);
        if ((cx1 - cx0 + 1) * (cy1 - cy0 + 1) <= RectWalkCells)
        {
            VisitRect(cx0, cy0, cx1, cy1);
            return;
        }
        // Long sweeps: walk the major axis one column (or row) at a time and visit only the cells the
        // grown segment covers within it.
        walking = true;
        walkByX = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        bool forward = walkByX ? d.X > 0f : d.Y > 0f;
        int lo = walkByX ? cx0 : cy0, hi = walkByX ? cx1 : cy1;
        walkAt = forward ? lo : hi;
        walkEnd = forward ? hi : lo;
        walkStep = forward ? 1 : -1;
        walkO = o; walkD = d; walkR = pad; walkT0 = t0; walkT1 = t1;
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
            float along = walkByX ? walkO.X : walkO.Y, dir = walkByX ? walkD.X : walkD.Y;
            float origin = walkByX ? ox : oy;
            float a = origin + at * cellSize - walkR, b = a + cellSize + 2f * walkR;
            float ta = (a - along) / dir, tb = (b - along) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            ta = MathF.Max(ta, walkT0);
            tb = MathF.Min(tb, walkT1);
            if (ta > limit) { walking = false; return false; }
            if (ta > tb) continue;
            if (walkByX)
            {
                float ya = walkO.Y + walkD.Y * ta, yb = walkO.Y + walkD.Y * tb;
                VisitRect(at, CellY(MathF.Min(ya, yb) - walkR), at, CellY(MathF.Max(ya, yb) + walkR));
            }
            else
            {
                float xa = walkO.X + walkD.X * ta, xb = walkO.X + walkD.X * tb;
                VisitRect(CellX(MathF.Min(xa, xb) - walkR), at, CellX(MathF.Max(xa, xb) + walkR), at);
            }
            return true;
        }
        return false;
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

    private void Begin(in Aabb area, int layerMask, bool triggers)
    {
        candidateCount = 0;
        mask = layerMask;
        hitTriggers = triggers;
        box = area;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(pStamp);
            stamp = 1;
        }
        foreach (var c in overflow) Consider(c);
    }

    private void GatherCells(in Aabb area)
    {
        if (area.Max.X < ox || area.Max.Y < oy || area.Min.X > ox + w * cellSize || area.Min.Y > oy + h * cellSize) return;
        VisitRect(CellX(area.Min.X), CellY(area.Min.Y), CellX(area.Max.X), CellY(area.Max.Y));
    }

    private void VisitRect(int x0, int y0, int x1, int y1)
    {
        float bx0 = box.Min.X, by0 = box.Min.Y, bx1 = box.Max.X, by1 = box.Max.Y;
        int s = stamp;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * w;
            for (int x = x0; x <= x1; x++)
                for (int e = heads[row + x]; e >= 0; e = entryNext[e])
                {
                    // The box reject first, on the bounds arrays (the same test as Aabb.Overlaps); then the stamp.
                    int p = entryProxy[e];
                    if (!(pMinX[p] <= bx1 && bx0 <= pMaxX[p] && pMinY[p] <= by1 && by0 <= pMaxY[p])) continue;
                    if (pStamp[p] == s) continue;
                    pStamp[p] = s;
                    var c = entryCollider[e]!;
                    if (!Accepts(c, mask, hitTriggers)) continue;
                    if (lineReject && !NearLine(c.bounds, lineOrigin, lineNormal, lineReach)) continue;
                    Push(c);
                }
        }
    }

    private void Consider(PhysicsCollider c)
    {
        int p = c.proxy;
        if (pStamp[p] == stamp) return;
        pStamp[p] = stamp;
        if (!Accepts(c, mask, hitTriggers) || !c.bounds.Overlaps(box)) return;
        if (lineReject && !NearLine(c.bounds, lineOrigin, lineNormal, lineReach)) return;
        Push(c);
    }

    private void Push(PhysicsCollider c)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = c;
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - ox) * inv), 0, w - 1);
    private int CellY(float y) => Math.Clamp((int)MathF.Floor((y - oy) * inv), 0, h - 1);

    private static bool Clip(float o, float d, float lo, float hi, ref float tmin, ref float tmax)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float t1 = (lo - o) / d, t2 = (hi - o) / d;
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
    }

    private void Unplace(PhysicsCollider c)
    {
        if (c.inOverflow)
        {
            overflow.Remove(c);
            c.inOverflow = false;
            return;
        }
        for (int y = c.cellMinY; y <= c.cellMaxY; y++)
            for (int x = c.cellMinX; x <= c.cellMaxX; x++)
            {
                int cell = y * w + x;
                int prev = -1;
                for (int e = heads[cell]; e >= 0; prev = e, e = entryNext[e])
                {
                    if (entryCollider[e] != c) continue;
                    if (prev < 0) heads[cell] = entryNext[e]; else entryNext[prev] = entryNext[e];
                    entryCollider[e] = null;
                    entryNext[e] = freeEntry;
                    freeEntry = e;
                    break;
                }
            }
    }

    private int NewEntry()
    {
        if (freeEntry >= 0)
        {
            int e = freeEntry;
            freeEntry = entryNext[e];
            return e;
        }
        if (entryCount == entryCollider.Length)
        {
            Array.Resize(ref entryCollider, entryCount * 2);
            Array.Resize(ref entryNext, entryCount * 2);
            Array.Resize(ref entryProxy, entryCount * 2);
        }
        return entryCount++;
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
        heads = new int[w * h];
        Array.Fill(heads, -1);
        entryCount = 0;
        freeEntry = -1;
        Array.Clear(entryCollider);
        // Everything filed in cells is filed again in the new layout; overflow colliders get a new chance.
        overflow.Clear();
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
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int e = NewEntry();
                entryCollider[e] = c;
                entryProxy[e] = c.proxy;
                entryNext[e] = heads[y * w + x];
                heads[y * w + x] = e;
            }
    }
}
