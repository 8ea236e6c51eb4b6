using System.Numerics;
using Rebound.Engine.Physics;

namespace Rebound.Engine.Tests.Physics;

/// <summary>
/// Thousands of random casts through random scenes, checked against a slow independent model, and the
/// broad phase checked against testing every collider.
/// </summary>
public class CastPropertyTests
{
    // Many seeds: a near-graze the broad phase drops but the exact test accepts turns up about once in 2,000 rays
    // (r = 0 past a corner), so a handful of seeds can pass while the two disagree.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Broad_phase_returns_exactly_what_testing_every_collider_returns(float cellSize)
    {
        for (int seed = 1; seed <= 40; seed++) BroadMatchesEvery(seed, cellSize);
    }

    private static void BroadMatchesEvery(int seed, float cellSize)
    {
        var rng = new Random(seed);
        var world = RandomScenes.Build(rng, 60, cellSize);
        var fast = new List<CastHit>();
        var slow = new List<CastHit>();
        for (int i = 0; i < 4000; i++)
        {
            if (i % 50 == 0) MoveSome(world, rng);
            var o = RandomScenes.Point(rng, RandomScenes.Extent + 1f);
            var d = RandomScenes.Direction(rng);
            float r = RandomScenes.Radius(rng), dist = RandomScenes.Distance(rng);
            int mask = rng.Next(4) == 0 ? 0b0101 : Layers.AllLayers;

            // A filter that turns down some contacts, so the nearest accepted one often lies slabs beyond the nearest.
            var filter = new SkipSome(i % 3);
            world.UseBroadPhase = true;
            world.CircleCastAll(o, r, d, dist, mask, fast);
            var first = world.CircleCast(o, r, d, dist, mask);
            var accepted = world.CircleCast(o, r, d, dist, mask, ref filter);
            world.UseBroadPhase = false;
            world.CircleCastAll(o, r, d, dist, mask, slow);

            if (!slow.SequenceEqual(fast))
                Assert.Fail($"seed {seed}, cast {i}: r={r} o={o} d={d} dist={dist}: every collider gives [{string.Join(", ", slow)}], the grid [{string.Join(", ", fast)}]");
            Assert.Equal(slow.Count > 0 ? slow[0] : default, first);
            Assert.Equal(slow.FirstOrDefault(h => filter.Accept(h)), accepted);
        }
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void Every_contact_agrees_with_conservative_advancement(int seed)
    {
        var rng = new Random(seed);
        var world = RandomScenes.Build(rng, 25);
        var hits = new List<CastHit>();
        for (int i = 0; i < 2500; i++)
        {
            var o = RandomScenes.Point(rng, RandomScenes.Extent + 1f);
            var d = RandomScenes.Direction(rng);
            float r = RandomScenes.Radius(rng), dist = RandomScenes.Distance(rng);
            world.CircleCastAll(o, r, d, dist, Layers.AllLayers, hits);

            for (int k = 1; k < hits.Count; k++) Assert.True(hits[k - 1].Distance <= hits[k].Distance);
            Assert.Equal(hits.Count, hits.Select(h => h.Collider).Distinct().Count());

            foreach (var c in world.Colliders)
            {
                int at = hits.FindIndex(h => h.Collider == c);
                string what = $"cast {i}: {c.Kind} {c.Tag} o={o} d={d} r={r} dist={dist}";
                if (at >= 0) CheckHit(c, hits[at], o, d, r, dist, what);
                else CheckMiss(c, o, d, r, dist, what);
            }
        }
    }

    private static void CheckHit(PhysicsCollider c, CastHit h, Vector2 o, Vector2 d, float r, float dist, string what)
    {
        Assert.True(h.Distance >= 0 && h.Distance <= dist, what);
        Assert.Equal(1f, h.Normal.Length(), 3);
        Assert.True(Vector2.Distance(h.Centroid, o + d * h.Distance) < 1e-4f, what);
        // The contact lies on the outline and the normal leaves the shape there.
        Assert.True(Math.Abs(ShapeReference.SignedDistance(c, h.Point)) < 2e-4, what + " point off the outline");
        if (c.Kind != ShapeKind.Segment)
            Assert.True(ShapeReference.SignedDistance(c, h.Point + h.Normal * 2e-3f) > 0, what + " normal points inward");

        if (h.Distance == 0f)
        {
            // A start contact: the circle touched the shape at the origin, and the point is the closest one.
            double sd = ShapeReference.SignedDistance(c, o);
            Assert.True(sd <= r + 2e-5, what + $" reported at start but {sd - r} away");
            Assert.True(Math.Abs(Vector2.Distance(o, h.Point) - Math.Abs(sd)) < 2e-4, what + " not the closest point");
            if (sd > 1e-3) Assert.True(Vector2.Distance(h.Normal, Vector2.Normalize(o - h.Point)) < 1e-3f, what);
            return;
        }

        Assert.True(ShapeReference.SignedDistance(c, o) > r, what + " overlapped at start but swept");
        Assert.True(Math.Abs(Vector2.Distance(h.Centroid, h.Point) - r) < 2e-4, what + " centroid not r from point");
        if (r > 1e-3f) Assert.True(Vector2.Distance(h.Normal, (h.Centroid - h.Point) / r) < 2e-3f, what);

        double? t = ShapeReference.Cast(c, o, r, d, dist + 1e-3);
        Assert.True(t.HasValue, what + " reference finds no contact");
        double cos = Math.Max(-Vector2.Dot(h.Normal, d), 0.02);
        Assert.True(Math.Abs(t!.Value - h.Distance) < 2e-4 / cos, what + $" reference {t} vs {h.Distance}");
    }

    private static void CheckMiss(PhysicsCollider c, Vector2 o, Vector2 d, float r, float dist, string what)
    {
        double sd = ShapeReference.SignedDistance(c, o);
        Assert.True(sd > r - 1e-5, what + " overlapped at start but not reported");
        double? t = ShapeReference.Cast(c, o, r, d, dist);
        if (t is null || t > dist - 1e-4) return;
        // The reference may stop at a near-graze; a real contact would go measurably deeper.
        double deepest = ShapeReference.DeepestGap(c, o, r, d, t.Value, Math.Min(dist, t.Value + 2.0), 1e-3);
        Assert.True(deepest > -1e-4, what + $" missed a contact at {t} (depth {deepest})");
    }

    private readonly struct SkipSome(int kind) : ICastFilter
    {
        public bool Accept(in CastHit hit) => kind switch
        {
            0 => true,
            1 => hit.Distance > 0f,                       // no start contacts
            _ => (hit.Collider!.Bounds.Min.X * 7919f % 3f + 3f) % 3f >= 1f, // about a third of the colliders seen through
        };
    }

    private static void MoveSome(PhysicsWorld world, Random rng)
    {
        foreach (var c in world.Colliders.ToArray())
        {
            switch (rng.Next(8))
            {
                case 0: c.Translate(RandomScenes.Point(rng, 0.7f)); break;
                case 1: c.Enabled = !c.Enabled; break;
                case 2: world.Remove(c); world.Add(RandomScenes.RandomCollider(rng)).Layer = rng.Next(4); break;
            }
        }
    }
}
