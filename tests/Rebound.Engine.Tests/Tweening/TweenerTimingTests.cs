/*
 * Tests how a single tween turns frame time into values: when it starts, how delay, time scale and
 * the choice of clock affect it, and which start and end it uses. Tests create a tween on the base
 * class's manager, advance it with Step, or with Manager.Update where the two clocks must differ,
 * and compare the result. The start is captured when the delay is over, not at creation, so the
 * order of outside writes and steps matters.
 */
using System.Numerics;
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

public class TweenerTimingTests : TweenTestBase
{
    private float x;

    /// <summary>
    /// Linear easing makes the expected value start + (end − start) × elapsed / duration, without a
    /// curve to work through.
    /// </summary>
    private Tweener<float> Linear(float end, float duration) =>
        Tween.To(() => x, v => x = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void FirstStepIsAtTheNextUpdateWithTheFullDt()
    {
        var t = Linear(10f, 1f);
        Assert.Equal(0f, x);
        Assert.False(t.HasStarted);
        Step(0.25f);
        Assert.Equal(2.5f, x, 4);
        Assert.Equal(0.25f, t.Elapsed, 4);
    }

    [Fact]
    public void TweenCreatedDuringAnUpdateWaitsForTheNextOne()
    {
        float y = 0f;
        Linear(1f, 0.1f).OnComplete(() => Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear));
        // The first tween ends after 0.1 s of this step, but the remaining 0.15 s are not passed
        // to the tween made in its callback, so y is still 0. That one gets its first, full step
        // next.
        Step(0.25f);
        Assert.Equal(1f, x);
        Assert.Equal(0f, y);
        Assert.Equal(1, Manager.ActiveCount);
        Step(0.25f);
        Assert.Equal(2.5f, y, 4);
    }

    [Fact]
    public void DelayRunsFirstAndTheStartIsCapturedWhenItEnds()
    {
        int starts = 0;
        var t = Linear(10f, 1f).SetDelay(0.5f).OnStart(() => starts++);
        Step(0.25f);
        Assert.False(t.HasStarted);
        x = 4f; // moved by someone else during the delay
        Step(0.5f); // 0.25 finishes the delay, 0.25 carries into the tween
        Assert.Equal(4f, t.StartValue);
        // A quarter of the way from the captured 4 to 10: 4 + 6 × 0.25.
        Assert.Equal(5.5f, x, 4);
        Step(1f);
        Assert.Equal(10f, x);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        Tween.To(() => x, v => x = v, 10f, 1f);
        Step(0.5f);
        // OutQuad at half time is 0.75; a linear tween would be at 5.
        Assert.Equal(7.5f, x, 4);
    }

    [Fact]
    public void FromAppliesAtOnceAndRunsBackToTheCurrentValue()
    {
        x = 3f;
        // Without an argument the ends trade places: x jumps to 10 and runs back to 3, so half way
        // is 6.5.
        Linear(10f, 1f).From();
        Assert.Equal(10f, x);
        Step(0.5f);
        Assert.Equal(6.5f, x, 4);

        float y = 3f;
        // With an argument the given value replaces the start, and the end stays 10.
        Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear).From(0f);
        Assert.Equal(0f, y);
        Step(0.5f);
        Assert.Equal(5f, y, 4);
    }

    [Fact]
    public void RelativeEndIsAnOffsetFromTheCapturedStart()
    {
        x = 2f;
        var t = Linear(3f, 1f).SetRelative();
        Step(1f);
        Assert.Equal(5f, x, 4);
        // Once started, EndValue gives the resolved end, 2 + 3, rather than the offset passed in.
        Assert.Equal(5f, t.EndValue, 4);
    }

    [Fact]
    public void UnscaledTweensMoveWhileTimeIsStopped()
    {
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 10f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // The first argument is the scaled clock and the second the unscaled one, so only the
        // tween with SetUpdate(true) gains 0.75 s.
        for (int i = 0; i < 3; i++) Manager.Update(0f, 0.25f);
        Assert.Equal(0f, scaled);
        Assert.Equal(7.5f, unscaled, 4);
    }

    [Fact]
    public void OwnTimeScaleMultipliesTheFrameTime()
    {
        Linear(10f, 1f).SetTimeScale(2f);
        // A 0.25 s frame counts as 0.5 s for this tween.
        Step(0.25f);
        Assert.Equal(5f, x, 4);
    }

    [Fact]
    public void CustomEasesReplaceTheNamedOne()
    {
        // Replaces the linear ease set by the helper: 0.5³ × 10 = 1.25.
        Linear(10f, 1f).SetEase(t => t * t * t);
        Step(0.5f);
        Assert.Equal(1.25f, x, 4);

        float y = 0f;
        // This curve comes back to 0, so the finished tween rests on its start value; the last
        // write follows the ease and is not forced to the end value.
        var hump = new EaseCurve((0f, 0f), (0.5f, 1f), (1f, 0f));
        Tween.To(() => y, v => y = v, 10f, 1f).SetEase(hump);
        Step(0.25f);
        Assert.Equal(5f, y, 4);
        Step(0.25f);
        Assert.Equal(10f, y, 4);
        Step(0.5f);
        Assert.Equal(0f, y, 4);
    }

    [Fact]
    public void VectorAndColorValuesInterpolatePerComponent()
    {
        var v2 = Vector2.Zero;
        var v3 = new Vector3(1, 1, 1);
        var c = Color.Black;
        Tween.To(() => v2, v => v2 = v, new Vector2(2, -4), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(3, 5, -1), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, v => c = v, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector2(1, -2), v2);
        Assert.Equal(new Vector3(2, 3, 0), v3);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), c);
    }

    [Fact]
    public void FloatCallsBackWithTheTweenedValue()
    {
        var seen = new List<float>();
        Tween.Float(2f, 4f, 1f, seen.Add).SetEase(Ease.Linear);
        Step(0.5f, 2);
        // There is one call per update and none at creation, so the start value 2 is not reported.
        Assert.Equal(new[] { 3f, 4f }, seen);
    }

    [Fact]
    public void ZeroDurationCompletesOnTheFirstUpdate()
    {
        bool done = false;
        Linear(7f, 0f).OnComplete(() => done = true);
        // Even without a duration nothing is written until the next update.
        Assert.Equal(0f, x);
        Step(0.016f);
        Assert.Equal(7f, x);
        Assert.True(done);
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Fact]
    public void CreatingWithoutAManagerIsAClearError()
    {
        // Removes the manager that the base constructor installed; Dispose still restores the
        // earlier one afterwards.
        TweenManager.Current = null;
        var e = Assert.Throws<InvalidOperationException>(() => Linear(1f, 1f));
        // The message has to name the property that the caller must set.
        Assert.Contains("TweenManager.Current", e.Message);
    }
}
