/*
 * Checks that exceptions thrown by callbacks or setters, and misuse of a sequence, go to
 * Tween.ErrorHandler instead of escaping to the caller. The constructor swaps in a handler that
 * collects into errors, and OnDispose puts the saved one back. Each test then compares the
 * collected errors with what the tweens went on to do.
 */
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

[Collection(TweenErrorHookCollection.Name)]
public class ErrorHookTests : TweenTestBase
{
    private readonly List<Exception> errors = new();
    private readonly Action<Exception> previousHandler;

    public ErrorHookTests()
    {
        // Must be read before the next line overwrites it, or there would be nothing to restore.
        previousHandler = Tween.ErrorHandler;
        Tween.ErrorHandler = errors.Add;
    }

    [Fact]
    public void ThrowingCallbacksAreReportedAndTheRestGoesOn()
    {
        float x = 0f, y = 0f;
        bool completed = false;
        Tween.To(() => x, v => x = v, 1f, 0.5f)
            .OnUpdate(() => throw new InvalidOperationException("update"))
            .OnComplete(() => completed = true);
        Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear);
        // The callback throws in both steps, which makes two errors, yet its tween still completes
        // and the other one still arrives.
        Step(0.25f, 2);
        Assert.True(completed);
        Assert.Equal(1f, y);
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal("update", e.Message));
    }

    [Fact]
    public void ThrowingSetterKillsOnlyThatTween()
    {
        float y = 0f;
        bool killed = false;
        var bad = Tween.To(() => 0f, _ => throw new ObjectDisposedException("gone"), 1f, 1f).OnKill(() => killed = true);
        Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        // The first write throws, so this tween is killed, with its OnKill, after a single report;
        // the other tween gets its normal half step.
        Step(0.5f);
        Assert.False(bad.IsActive);
        Assert.True(killed);
        Assert.Equal(0.5f, y, 4);
        Assert.IsType<ObjectDisposedException>(Assert.Single(errors));
    }

    [Fact]
    public void MisuseIsReportedNotThrown()
    {
        var seq = Tween.Sequence();
        var inner = Tween.To(() => 0f, _ => { }, 1f, 1f);
        seq.Append(inner);
        // Reported as the first error. The second comes from appending to a sequence that has
        // started, which leaves its duration at 1.
        inner.Kill();
        Assert.True(inner.IsActive); // controlled through the sequence only
        Step(0.1f);
        seq.AppendInterval(1f);
        Assert.Equal(1f, seq.Duration); // locked once started
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void SettingNullRestoresTheDefaultHandler()
    {
        Tween.ErrorHandler = null!;
        Assert.Equal((Action<Exception>)Tween.DefaultErrorHandler, Tween.ErrorHandler);
    }

    protected override void OnDispose() => Tween.ErrorHandler = previousHandler;
}
