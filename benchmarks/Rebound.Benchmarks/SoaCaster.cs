using System.Numerics;
using Rebound.Engine.Physics;

namespace Rebound.Benchmarks;

/// <summary>
/// The strongest plain baseline for the broad phase: no spatial structure, every collider's bounds held in
/// struct-of-arrays form and rejected with SIMD, with the same two rejects the grid applies (the swept box of
/// the circle and the reach from the sweep's line), then the same exact test on what is left, and the same hits
/// made and sorted the same way. The colliders are a snapshot of a world's (static scene); results match the
/// world's own casts.
/// </summary>
internal sealed class SoaCaster
{
    private readonly PhysicsCollider[] colliders;
    private readonly float[] minX, minY, maxX, maxY;
    private readonly int count;
    private PhysicsWorld.Contact[] found = new PhysicsWorld.Contact[16];
    private int foundCount;

    public SoaCaster(PhysicsWorld world, int layerMask)
    {
        colliders = world.Colliders.Where(c => UniformGrid.Accepts(c, layerMask, world.QueriesHitTriggers)).OrderBy(c => c.order).ToArray();
        count = colliders.Length;
        int padded = (count + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
        minX = new float[padded]; minY = new float[padded]; maxX = new float[padded]; maxY = new float[padded];
        Array.Fill(minX, float.MaxValue); Array.Fill(minY, float.MaxValue); Array.Fill(maxX, float.MinValue); Array.Fill(maxY, float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var b = colliders[i].Bounds;
            minX[i] = b.Min.X; minY[i] = b.Min.Y; maxX[i] = b.Max.X; maxY[i] = b.Max.Y;
        }
    }

    public int Count => count;

    /// <summary>Every contact of the cast into <paramref name="results"/>, nearest first (ties by order of adding), as the world's CircleCastAll gives them.</summary>
    public int CastAll(Vector2 o, float r, Vector2 d, float distance, List<CastHit> results)
    {
        results.Clear();
        foundCount = 0;
        Sweep(o, r, d, distance, first: false, out _);
        PhysicsWorld.SortContacts(found.AsSpan(0, foundCount));
        var unit = d == Vector2.Zero ? d : Vector2.Normalize(d);
        for (int k = 0; k < foundCount; k++)
        {
            ref var h = ref found[k];
            results.Add(PhysicsWorld.MakeHit(colliders[h.Candidate], o, unit, h.T, distance, h.Point, h.Normal));
        }
        return results.Count;
    }

    /// <summary>Whether the cast has any contact (the nearest is found as the world's CircleCast finds it).</summary>
    public bool CastFirst(Vector2 o, float r, Vector2 d, float distance) => Sweep(o, r, d, distance, first: true, out _);

    /// <summary>The nearest contact's distance and collider, for checking the world's first contact.</summary>
    public (bool Hit, float T, PhysicsCollider? C) First(Vector2 o, float r, Vector2 d, float distance)
    {
        bool hit = Sweep(o, r, d, distance, first: true, out float t, out var c);
        return (hit, t, c);
    }

    private bool Sweep(Vector2 o, float r, Vector2 d, float distance, bool first, out float bestT) =>
        Sweep(o, r, d, distance, first, out bestT, out _);

    private bool Sweep(Vector2 o, float r, Vector2 d, float distance, bool first, out float bestT, out PhysicsCollider? bestC)
    {
        bestC = null;
        d = d == Vector2.Zero ? d : Vector2.Normalize(d); // as the world's casts take it
        bestT = float.PositiveInfinity;
        long bestOrder = long.MaxValue;
        var far = o + d * (float.IsPositiveInfinity(distance) ? 1e30f : distance);
        float reach = r + UniformGrid.LineMargin;
        var lo = Vector2.Min(o, far) - new Vector2(reach);
        var hi = Vector2.Max(o, far) + new Vector2(reach);
        var n = new Vector2(-d.Y, d.X);

        var sMinX = new Vector<float>(lo.X); var sMinY = new Vector<float>(lo.Y);
        var sMaxX = new Vector<float>(hi.X); var sMaxY = new Vector<float>(hi.Y);
        var ox = new Vector<float>(o.X); var oy = new Vector<float>(o.Y);
        var nx = new Vector<float>(n.X); var ny = new Vector<float>(n.Y);
        var anx = Vector.Abs(nx); var any = Vector.Abs(ny);
        var vReach = new Vector<float>(reach);
        var half = new Vector<float>(0.5f);
        bool hit = false;
        for (int i = 0; i < minX.Length; i += Vector<float>.Count)
        {
            var x0 = new Vector<float>(minX, i); var y0 = new Vector<float>(minY, i);
            var x1 = new Vector<float>(maxX, i); var y1 = new Vector<float>(maxY, i);
            var inBox = Vector.LessThanOrEqual(x0, sMaxX) & Vector.GreaterThanOrEqual(x1, sMinX)
                      & Vector.LessThanOrEqual(y0, sMaxY) & Vector.GreaterThanOrEqual(y1, sMinY);
            if (Vector.EqualsAll(inBox, Vector<int>.Zero)) continue;
            var cx = (x0 + x1) * half - ox; var cy = (y0 + y1) * half - oy;
            var offset = Vector.Abs(nx * cx + ny * cy);
            var limit = vReach + Vector.Abs((x1 - x0) * half) * anx + Vector.Abs((y1 - y0) * half) * any;
            var keep = inBox & Vector.LessThanOrEqual(offset, limit);
            if (Vector.EqualsAll(keep, Vector<int>.Zero)) continue;
            for (int k = 0; k < Vector<float>.Count; k++)
            {
                if (keep[k] == 0) continue;
                var c = colliders[i + k];
                if (!ShapeQueries.CircleCast(c, o, r, d, distance, out float t, out var point, out var normal)) continue;
                hit = true;
                if (!first)
                {
                    if (foundCount == found.Length) Array.Resize(ref found, 2 * foundCount);
                    found[foundCount++] = new PhysicsWorld.Contact(t, c.order, i + k, point, normal);
                }
                else if (t < bestT || t == bestT && c.order < bestOrder) { bestT = t; bestOrder = c.order; bestC = c; }
            }
        }
        return hit;
    }
}
