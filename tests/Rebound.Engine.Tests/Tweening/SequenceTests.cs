/*
 * Tests sequences, which place tweens, intervals and callbacks on one timeline and drive them from
 * a single playhead. Ramps write to separate slots of v, so one array comparison shows where each
 * nested tween stands, while callbacks append to log. A sequence has to be built before it starts,
 * and from then on its items move only as it moves. The last tests cover delayed calls, which
 * share the looping and killing of other tweens.
 */
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    private readonly float[] v = new float[4];
    private readonly List<string> log = new();

    /// <summary>A linear 0 → 1 tween of v[i].</summary>
    private Tweener<float> Ramp(int i, float duration) =>
        Tween.To(() => v[i], x => v[i] = x, 1f, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertAndIntervalsPlaceItemsOnTheTimeline()
    {
        var s = Tween.Sequence()
            .Append(Ramp(0, 1f))           // 0 .. 1
            .Append(Ramp(1, 0.5f))         // 1 .. 1.5
            .Join(Ramp(2, 0.25f))          // with the last one: 1 .. 1.25
            .Insert(0.25f, Ramp(3, 0.5f))  // 0.25 .. 0.75
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("end"));
        Assert.Equal(2f, s.Duration, 4);

        Step(0.5f);
        Assert.Equal(new[] { 0.5f, 0f, 0f, 0.5f }, v);
        // v[1] is 0.125 s into its 0.5 s, giving 0.25, and v[2] is 0.125 s into its 0.25 s, giving
        // 0.5.
        Step(0.625f); // 1.125
        Assert.Equal(new[] { 1f, 0.25f, 0.5f, 1f }, v);
        Step(0.8f);   // 1.925
        // The ramps ended at 1.5 s, but the interval holds the callback back until 2 s.
        Assert.Empty(log);
        Step(0.1f);
        Assert.Equal("end", Assert.Single(log));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void PrependShiftsEverythingLater()
    {
        var s = Tween.Sequence()
            .Append(Ramp(0, 1f))
            .Prepend(Ramp(1, 0.5f))
            .PrependInterval(0.25f)   // now: interval 0..0.25, v1 0.25..0.75, v0 0.75..1.75
            .Join(Ramp(2, 0.5f));     // joins v1, the last added: 0.25..0.75
        Assert.Equal(1.75f, s.Duration, 4);
        Step(0.5f);
        Assert.Equal(new[] { 0f, 0.5f, 0.5f, 0f }, v);
        // At 1 s v[0], shifted to begin at 0.75 s, has run for a quarter of its second.
        Step(0.5f);
        Assert.Equal(new[] { 0.25f, 1f, 1f, 0f }, v);
    }

    [Fact]
    public void CallbacksAtZeroFireOnTheFirstUpdateOnly()
    {
        Tween.Sequence()
            .AppendCallback(() => log.Add("append0"))
            .Append(Ramp(0, 1f))
            .InsertCallback(0f, () => log.Add("insert0"))
            .PrependCallback(() => log.Add("prepend0"))
            .InsertCallback(0.5f, () => log.Add("half"));
        // Even an update of no length starts the sequence and fires what lies at time zero. These
        // callbacks run in the order they were added; prepending one takes no time, so it does not
        // move ahead of the others.
        Manager.Update(0f, 0f);
        Assert.Equal("append0,insert0,prepend0", string.Join(",", log));
        // Reaches 0.75 s, crossing the callback at 0.5 s once and leaving those at zero alone.
        Step(0.25f, 3);
        Assert.Equal("append0,insert0,prepend0,half", string.Join(",", log));
    }

    [Fact]
    public void NestedStartValuesAreCapturedWhenThePlayheadGetsThere()
    {
        float x = 0f;
        // Had the second tween read x at creation, it would run from 0 to 20 and show 10 at 1.5 s
        // instead of 15.
        Tween.Sequence()
            .Append(Tween.To(() => x, a => x = a, 10f, 1f).SetEase(Ease.Linear))
            .Append(Tween.To(() => x, a => x = a, 20f, 1f).SetEase(Ease.Linear))
            .Insert(1.5f, Ramp(0, 0.5f));
        Step(0.5f);
        v[0] = 0.5f; // changed from outside before that tween is reached
        Step(1f);
        Assert.Equal(15f, x, 4); // the second tween started from the first one's end
        Step(0.25f);
        Assert.Equal(0.75f, v[0], 4); // 0.5 → 1, half way
    }

    [Fact]
    public void NestedCallbacksFireAndStartOnlyOnce()
    {
        var s = Tween.Sequence()
            .Append(Ramp(0, 1f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("done")))
            .SetLoops(2);
        // Three seconds cover the 2 s run. The nested completion is reported in each loop, the
        // nested start in the first alone.
        Step(0.75f, 4);
        Assert.Equal("start,done,done", string.Join(",", log));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void RestartLoopsRewindNestedTweensAndRepeatCallbacks()
    {
        int zero = 0;
        var s = Tween.Sequence().AppendCallback(() => zero++).Append(Ramp(0, 1f)).SetLoops(3);
        // Half way through the second loop: the ramp was rewound to 0 first, and the callback at
        // zero has fired once for each loop begun.
        Step(1.5f);
        Assert.Equal(0.5f, v[0], 4);
        Assert.Equal(2, zero);
        Step(1.25f);
        Assert.Equal(0.75f, v[0], 4);
        Assert.Equal(3, zero);
        Assert.Equal(2, s.CompletedLoops);
    }

    [Fact]
    public void YoyoRunsTheTimelineBackwards()
    {
        bool done = false;
        Tween.Sequence()
            .Append(Ramp(0, 1f))
            .Append(Ramp(1, 1f))
            .InsertCallback(1.5f, () => log.Add("mid"))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => done = true);
        Step(1.75f);
        Assert.Equal(new[] { 1f, 0.75f }, v[..2]);
        Step(0.5f); // 2.25: backwards, at timeline 1.75
        Assert.Equal(new[] { 1f, 0.75f }, v[..2]);
        Step(1f);   // timeline 0.75
        // Going backwards past 1 s returns v[1] to its start, and v[0] is now on its own way down.
        Assert.Equal(new[] { 0.75f, 0f }, v[..2]);
        Assert.Equal("mid,mid", string.Join(",", log)); // crossed on the way out and back
        // Passes the end of the second loop at 4 s, which is the start of the timeline.
        Step(1f);
        Assert.Equal(new[] { 0f, 0f }, v[..2]);
        Assert.True(done);
    }

    [Fact]
    public void SequenceEaseWarpsTheWholeTimeline()
    {
        Tween.Sequence().Append(Ramp(0, 1f)).Append(Ramp(1, 1f)).SetEase(Ease.InQuad);
        Step(1f); // half the time: InQuad puts the playhead at a quarter of the timeline
        // A quarter of the 2 s timeline is 0.5 s, half way through the first ramp.
        Assert.Equal(new[] { 0.5f, 0f }, v[..2]);
    }

    [Fact]
    public void NestedDelayAndLoopsTakeTheirPlace()
    {
        var s = Tween.Sequence()
            .Append(Ramp(0, 0.5f).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo))
            .Append(Ramp(1, 1f));
        // The delay counts once and the loop twice: 0.5 + 2 × 0.5 = 1.5 s, then 1 s for the second
        // ramp.
        Assert.Equal(2.5f, s.Duration, 4);
        Step(0.75f);
        Assert.Equal(0.5f, v[0], 4);
        Step(0.5f);
        Assert.Equal(0.5f, v[0], 4); // on the way back
        // At 1.75 s the first item has ended at 1.5 s, back on 0, and the second is 0.25 s in.
        Step(0.5f);
        Assert.Equal((0f, 0.25f), (v[0], v[1]));
    }

    [Fact]
    public void SequencesNestInsideSequences()
    {
        var inner = Tween.Sequence().Append(Ramp(1, 0.5f)).AppendCallback(() => log.Add("inner")).SetLoops(2);
        var outer = Tween.Sequence().Append(Ramp(0, 0.5f)).Append(inner).AppendCallback(() => log.Add("outer"));
        // The inner sequence takes up both its loops, 2 × 0.5 s, after the 0.5 s ramp. Appending
        // it also locks it against further changes.
        Assert.Equal(1.5f, outer.Duration, 4);
        Assert.True(inner.IsLocked);
        Step(0.75f);
        Assert.Equal((1f, 0.5f), (v[0], v[1]));
        // The callback at the end of the inner timeline has fired for its first loop, and v[1] was
        // rewound for the second.
        Step(0.5f); // 1.25: the inner sequence is in its second loop
        Assert.Equal(0.5f, v[1], 4);
        Assert.Equal("inner", string.Join(",", log));
        Step(0.5f);
        Assert.Equal("inner,inner,outer", string.Join(",", log));
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void NestedTweensCannotLoopForever()
    {
        var s = Tween.Sequence().Append(Ramp(0, 1f).SetLoops(-1));
        // An endless item would leave the sequence without a finite length, so it is played as a
        // single loop of 1 s.
        Assert.Equal(1f, s.Duration);
        Step(1.5f);
        Assert.False(s.IsActive);
        Assert.Equal(1f, v[0]);
    }

    [Fact]
    public void CompleteSkipsInnerCallbacksUnlessAsked()
    {
        var quiet = Tween.Sequence().Append(Ramp(0, 1f)).AppendCallback(() => log.Add("quiet"))
            .OnComplete(() => log.Add("done"));
        var loud = Tween.Sequence().Append(Ramp(1, 1f)).AppendCallback(() => log.Add("loud"));
        // Both calls take the ramps to their ends. The sequence's own OnComplete is reported even
        // here, while callbacks placed on the timeline are skipped unless withCallbacks is set.
        quiet.Complete();
        loud.Complete(withCallbacks: true);
        Assert.Equal("done,loud", string.Join(",", log));
        Assert.Equal(new[] { 1f, 1f }, v[..2]);
    }

    [Fact]
    public void KillingTheSequenceKillsWhatItHolds()
    {
        var inner = Ramp(0, 1f);
        var s = Tween.Sequence().Append(inner);
        // The manager counts the sequence but not the ramp it holds.
        Assert.Equal(1, Manager.ActiveCount);
        Step(0.5f);
        s.Kill();
        Assert.False(inner.IsActive);
        Step(0.5f);
        Assert.Equal(0.5f, v[0], 4);
    }

    [Fact]
    public void RestartingASequenceReplaysFromItsCapturedStart()
    {
        int zero = 0;
        var s = Tween.Sequence().AppendCallback(() => zero++).Append(Ramp(0, 1f)).SetAutoKill(false);
        Step(1.5f);
        Assert.True(s.IsComplete);
        s.Restart();
        // The ramp is rewound by Restart itself, before a step.
        Assert.Equal(0f, v[0]);
        Step(0.25f);
        // The callback at zero fires again on the replay, making two.
        Assert.Equal((0.25f, 2), (v[0], zero));
    }

    [Fact]
    public void DelayedCallRunsOnUnscaledTimeByDefault()
    {
        int calls = 0, scaledCalls = 0;
        Tween.DelayedCall(1f, () => calls++);
        Tween.DelayedCall(1f, () => scaledCalls++, ignoreTimeScale: false);
        // Scaled time stands still while 1.2 s of unscaled time pass. The default call is due in
        // the third update; the other one stays pending and is the one tween still counted below.
        for (int i = 0; i < 3; i++) Manager.Update(0f, 0.4f);
        Assert.Equal((1, 0), (calls, scaledCalls));
        Assert.Equal(1, Manager.ActiveCount);
    }

    [Fact]
    public void DelayedCallRepeatsWithLoopsAndKillCancelsIt()
    {
        int repeats = 0, cancelled = 0;
        // Each loop is one call, due at 0.5 s, 1 s and 1.5 s. The steps below run to 3.3 s, so a
        // fourth call would show.
        Tween.DelayedCall(0.5f, () => repeats++).SetLoops(3);
        var c = Tween.DelayedCall(0.5f, () => cancelled++);
        Step(0.3f);
        // Killed at 0.3 s, before its 0.5 s are up.
        c.Kill();
        Step(0.3f, 10);
        Assert.Equal((3, 0), (repeats, cancelled));
    }
}
