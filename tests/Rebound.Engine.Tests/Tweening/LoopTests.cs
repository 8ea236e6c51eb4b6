using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

public class LoopTests : TweenTestBase
{
    private float x;

    // 0 → 10 over 1 s, linear, three loops; steps of 1.25 s, 1.5 s, then 1 s to the end.
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 7.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 7.5f, 10f)]
    [InlineData(LoopType.Incremental, 12.5f, 27.5f, 30f)]
    public void ExcessTimeCarriesIntoTheNextLoop(LoopType type, float afterFirst, float afterSecond, float atEnd)
    {
        int steps = 0, completes = 0;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Step(1.25f);
        Assert.Equal(afterFirst, x, 4);
        Assert.Equal(1, steps);
        Step(1.5f);
        Assert.Equal(afterSecond, x, 4);
        Assert.Equal(2, steps);
        Assert.Equal(2.75f, t.Elapsed, 4);
        Step(1f);
        Assert.Equal(atEnd, x, 4);
        Assert.Equal((3, 1), (steps, completes));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_stepped_endless_tween_holds_between_its_steps_and_keeps_its_timing()
    {
        // 0 → 10 over 1 s, endless, 4 steps a second, frames of 1/16 s: it moves on its first frame (start),
        // then only every fourth frame, each time to where an unstepped tween would be by then.
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1).SetStepRate(4);
        var seen = new List<float>();
        for (int frame = 1; frame <= 17; frame++)
        {
            Step(1f / 16);
            seen.Add(x);
        }
        float[] expected = [0.625f, 0.625f, 0.625f, 0.625f, 3.125f, 3.125f, 3.125f, 3.125f, 5.625f, 5.625f, 5.625f, 5.625f,
            8.125f, 8.125f, 8.125f, 8.125f, 0.625f];
        Assert.Equal(expected, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void SeveralLoopsCanEndInOneUpdate()
    {
        int steps = 0;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(5).OnStepComplete(() => steps++);
        Step(3.5f);
        Assert.Equal(3, steps);
        Assert.Equal(5f, x, 4);
    }

    [Fact]
    public void EvenYoyoEndsWhereItStarted()
    {
        x = 1f;
        Tween.To(() => x, v => x = v, 10f, 1f).SetLoops(2, LoopType.Yoyo);
        Step(0.75f, 4);
        Assert.Equal(1f, x, 4);
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Fact]
    public void YoyoPlaysTheEaseBackwards()
    {
        // Backwards in time: the value at 0.25 s into the return equals the value at 0.75 s going out.
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Step(0.75f);
        float out75 = x;
        Step(0.5f);
        Assert.Equal(out75, x, 4);
        Assert.Equal(5.625f, out75, 4);
    }

    [Fact]
    public void InfiniteLoopsNeverComplete()
    {
        int steps = 0; bool completed = false;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1)
            .OnStepComplete(() => steps++).OnComplete(() => completed = true);
        Step(0.5f, 101);
        Assert.True(t.IsPlaying);
        Assert.Equal(50, steps);
        Assert.Equal(50, t.CompletedLoops);
        Assert.False(completed);
        Assert.Equal(5f, x, 3);
    }
}
