/*
 * Tests tweens that move a point along straight segments, with progress measured by distance
 * travelled. The path begins at the value read when the tween starts, followed by the given points
 * and, if closed, a last leg back to that start. Tests step the tween and compare the shared field
 * p with positions worked out by hand.
 */
using System.Numerics;
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

public class PathTests : TweenTestBase
{
    private Vector3 p = Vector3.Zero;

    [Fact]
    public void LinearEaseMovesAtConstantSpeedAlongThePath()
    {
        // Segments of length 3, 4 and 1: one unit of path per second.
        var path = Tween.Path(() => p, a => p = a,
            new[] { new Vector3(3, 0, 0), new Vector3(3, 4, 0), new Vector3(2, 4, 0) }, 8f).SetEase(Ease.Linear);
        // At one unit per second the corners fall on whole steps, at 3 s and 7 s, and the end at 8
        // s.
        var seen = new List<Vector3>();
        for (int i = 0; i < 8; i++) { Step(1f); seen.Add(p); }
        Assert.Equal(8f, path.PathLength, 4);
        var expected = new[]
        {
            new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 1, 0),
            new Vector3(3, 2, 0), new Vector3(3, 3, 0), new Vector3(3, 4, 0), new Vector3(2, 4, 0),
        };
        // Compared by distance, since positions worked out from segment lengths carry rounding
        // errors.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], seen[i]) < 1e-4f, $"step {i}: {seen[i]}");
    }

    [Fact]
    public void StartsFromWhereTheValueIsAtStartAndClosesBackToIt()
    {
        p = new Vector3(0, 0, 5);
        var path = Tween.Path(() => p, a => p = a, new[] { new Vector3(2, 0, 5), new Vector3(2, 2, 5) }, 1f, closePath: true)
            .SetEase(Ease.Linear).SetDelay(0.5f);
        Step(0.25f);
        p = new Vector3(0, 2, 5); // moved before the delay ends: the path begins here
        // This step uses up the rest of the delay; the next is the quarter second of movement.
        Step(0.25f);
        Step(0.25f);
        // Length: 2√2 + 2 + 2 = 6.83; a quarter of it is 1.707 along the first diagonal.
        float along = 0.25f * path.PathLength;
        var dir = Vector3.Normalize(new Vector3(2, -2, 0));
        Assert.True(Vector3.Distance(new Vector3(0, 2, 5) + dir * along, p) < 1e-4f, p.ToString());
        Step(1f);
        Assert.Equal(new Vector3(0, 2, 5), p);
    }

    [Fact]
    public void RelativePointsAreOffsetsFromTheStart()
    {
        p = new Vector3(10, 10, 0);
        // Both points count from the start, not from each other: the end is (11, 11, 0), where
        // chained offsets would lead to (12, 11, 0).
        Tween.Path(() => p, a => p = a, new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, 1f).SetRelative();
        Step(1f);
        Assert.Equal(new Vector3(11, 11, 0), p);
    }

    [Fact]
    public void YoyoPathComesBack()
    {
        Tween.Path(() => p, a => p = a, new[] { new Vector3(4, 0, 0) }, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // A quarter second into the way back, so three quarters of the 4 units remain.
        Step(1.25f);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), p) < 1e-4f, p.ToString());
        Step(1f);
        Assert.Equal(Vector3.Zero, p);
    }
}
