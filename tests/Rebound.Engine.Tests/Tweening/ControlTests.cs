/*
 * Exercises stopping, pausing, restarting and replaying tweens, judged by the tweened field, the
 * state flags and the callbacks that fire. A test creates a tween, which joins the manager
 * installed by the base class, advances time with Step and then inspects the result. Creation
 * alone moves nothing, so a value written to x before the first step is the one captured as the
 * start. Linear easing is used where a value is to be read directly from the elapsed time. Where
 * order matters, callbacks append to a shared log that tests clear between phases.
 */
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

public class ControlTests : TweenTestBase
{
    private float x;
    private readonly List<string> log = new();

    /// <summary>
    /// With the defaults and x at 0, x reads ten times the elapsed seconds. The callbacks write
    /// their names to log, so one joined string shows both which of them fired and in what order.
    /// Callers can still chain loops, a delay or a target, since nothing runs before the first
    /// step.
    /// </summary>
    private Tweener<float> Logged(float end = 10f, float duration = 1f) =>
        Tween.To(() => x, v => x = v, end, duration).SetEase(Ease.Linear)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

    public enum Stop { Kill, KillComplete, Complete }

    /// <summary>
    /// The stop comes at 0.5 s, where x is 5. A plain kill leaves that value in place, while both
    /// completing forms write the end value 10 and report complete before kill.
    /// </summary>
    [Theory]
    [InlineData(Stop.Kill, 5f, "kill")]
    [InlineData(Stop.KillComplete, 10f, "complete,kill")]
    [InlineData(Stop.Complete, 10f, "complete,kill")]
    public void StoppingHalfWay(Stop how, float value, string callbacks)
    {
        var t = Logged();
        Step(0.5f);
        // Drops the start and update entries of the first step, so that the comparison covers the
        // callbacks of the stop alone.
        log.Clear();
        switch (how)
        {
            case Stop.Kill: t.Kill(); break;
            case Stop.KillComplete: t.Kill(complete: true); break;
            case Stop.Complete: t.Complete(); break;
        }
        Assert.Equal(value, x, 4);
        Assert.Equal(callbacks, string.Join(",", log));
        Assert.False(t.IsActive);
        // Another half second would carry a live tween to 10, so an unchanged x shows that the
        // plain kill really ended it.
        Step(0.5f);
        Assert.Equal(value, x, 4);
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Fact]
    public void CallbackOrderWithinEachUpdate()
    {
        // The steps reach 0.5 s, 1.5 s and 2.5 s of a 2 s run: inside the first loop, past its
        // end, and past the last end. Update is reported once per step, ahead of the loop and
        // completion callbacks.
        Logged().SetLoops(2);
        Step(0.5f);
        Assert.Equal("start,update", string.Join(",", log));
        log.Clear();
        Step(1f);
        Assert.Equal("update,step", string.Join(",", log));
        log.Clear();
        Step(1f);
        Assert.Equal("update,step,complete,kill", string.Join(",", log));
    }

    [Fact]
    public void CompletingBeforeTheStartCapturesFirst()
    {
        x = 2f;
        var t = Logged(3f).SetDelay(1f).SetRelative();
        // Neither the delay nor a step has run, so Complete has to capture x itself before it can
        // resolve the relative end: 2 + 3 = 5. Start is therefore reported, but update and step
        // are not.
        t.Complete();
        Assert.Equal(5f, x, 4);
        Assert.Equal("start,complete,kill", string.Join(",", log));
    }

    [Fact]
    public void CompleteOnInfiniteLoopsGoesToTheLoopEndWithoutCompleting()
    {
        var t = Logged().SetLoops(-1);
        Step(1.5f);
        log.Clear();
        // An endless tween has no last loop to jump to. Complete moves x from 5 to the end of the
        // current loop, 10, and leaves the tween active.
        t.Complete();
        Assert.Equal(10f, x, 4);
        Assert.True(t.IsActive);
        Assert.DoesNotContain("complete", log);
        t.Kill(complete: true);
        // The log was last cleared before Complete, so this exact match also shows that the jump
        // to the loop end fired no update or step callback, and that a completing kill reports no
        // completion here.
        Assert.Equal("kill", string.Join(",", log));
    }

    [Fact]
    public void RestartRewindsToTheCapturedStartAndReplaysTheDelay()
    {
        var t = Logged().SetDelay(0.5f);
        Step(1f);
        Assert.Equal(5f, x, 4);
        x = 100f;
        t.Restart();
        Assert.Equal(0f, x, 4); // the captured start, not recaptured
        Step(0.25f);
        Assert.Equal(0f, x, 4); // in the delay again
        Step(0.5f);
        // 0.75 s have passed since the restart; less the 0.5 s delay, that leaves 0.25 s of
        // movement.
        Assert.Equal(2.5f, x, 4);
        // A restart does not report start a second time.
        Assert.Equal(1, log.Count(s => s == "start"));
    }

    [Fact]
    public void WithoutAutoKillAFinishedTweenCanBeRestarted()
    {
        var t = Logged().SetAutoKill(false);
        // Runs past the 1 s end. Without auto-kill the tween stays active and complete but no
        // longer playing, which is the state that Restart needs.
        Step(1.2f);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        Assert.DoesNotContain("kill", log);
        t.Restart();
        Assert.Equal(0f, x, 4);
        Step(0.5f);
        Assert.Equal(5f, x, 4);
        Step(0.5f);
        Assert.Equal(2, log.Count(s => s == "complete"));
    }

    [Fact]
    public void RestartFromOnCompleteKeepsTheTweenAlive()
    {
        int completes = 0;
        // Declared apart from its assignment because the lambda below refers to it; the callback
        // first runs during a step, when t is already set.
        Tweener<float>? t = null;
        t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => { if (++completes < 3) t!.Restart(); });
        // Each run takes one step. The first two completions restart the tween and the third lets
        // it end, so the last two steps show that no fourth completion follows.
        Step(1f, 5);
        Assert.Equal(3, completes);
        Assert.Equal(10f, x, 4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void PauseHoldsAndPlayResumes()
    {
        var t = Logged();
        Step(0.25f);
        t.Pause();
        Assert.False(t.IsPlaying);
        // Three seconds pass, well beyond the 1 s duration, yet x keeps the 2.5 it had when
        // paused.
        Step(1f, 3);
        Assert.Equal(2.5f, x, 4);
        t.Play();
        Step(0.25f);
        Assert.Equal(5f, x, 4);

        // Without auto-play an update does not start the tween; it would need a call to Play.
        var paused = Tween.To(() => x, v => x = v, 0f, 1f).SetAutoPlay(false);
        Step(0.1f);
        Assert.False(paused.HasStarted);
    }

    [Fact]
    public void DeadTargetKillsTheRunningTweenWithoutCompleting()
    {
        var target = new Probe();
        var t = Logged().SetTarget(target);
        Step(0.5f);
        log.Clear();
        target.IsAlive = false;
        // The dead target is noticed before the value is written: x stays at 5 instead of moving
        // to 7.5, and the log has a kill without an update.
        Step(0.25f);
        Assert.Equal(5f, x, 4);
        Assert.False(t.IsActive);
        Assert.Equal("kill", string.Join(",", log));
    }

    [Fact]
    public void PausedTweenIsNotCheckedUntilItPlays()
    {
        var owner = new Probe();
        var t = Logged().SetLink(owner);
        Step(0.5f);
        t.Pause();
        owner.IsAlive = false;
        Step(0.25f);
        Assert.True(t.IsActive);
        // The owner died during the pause and went unnoticed. The first update after Play finds it
        // dead and kills the tween before it writes, so x is still 5.
        t.Play();
        Step(0.25f);
        Assert.False(t.IsActive);
        Assert.Equal(5f, x, 4);
    }

    [Fact]
    public void ManagerKillsByTargetOrLink()
    {
        var a = new Probe();
        var b = new Probe();
        float y = 0f, z = 0f;
        var byTarget = Tween.To(() => x, v => x = v, 10f, 1f, a);
        var byLink = Tween.To(() => y, v => y = v, 10f, 1f).SetLink(a);
        var other = Tween.To(() => z, v => z = v, 10f, 1f, b);
        Step(0.5f);
        Assert.True(Manager.IsTweening(a));
        // Object a is the target of one tween and the link of another. Both are found, counted and
        // taken to their ends, while the tween aimed at b runs on.
        Assert.Equal(2, Manager.Kill(a, complete: true));
        Assert.Equal((10f, 10f), (x, y));
        Assert.False(byTarget.IsActive || byLink.IsActive);
        Assert.True(other.IsActive);
        Assert.False(Manager.IsTweening(a));
        Manager.KillAll();
        Assert.Equal(0, Manager.ActiveCount);
        Assert.False(other.IsActive);
    }

    [Fact]
    public void KillingByObjectFollowsTargetsAndLinksSetAfterCreationAndForgetsFinishedTweens()
    {
        var first = new Probe();
        var second = new Probe();
        var owner = new Probe();
        float y = 0f;
        // SetTarget replaces the target given at creation, so looking up first no longer finds
        // this tween.
        var moved = Tween.To(() => x, v => x = v, 10f, 1f, first).SetTarget(second);
        var linked = Tween.To(() => y, v => y = v, 10f, 1f).SetLink(owner);
        var inner = Tween.To(() => y, v => y = v, 10f, 1f, first);
        Tween.Sequence().Append(inner); // driven by its sequence: not the manager's to kill by target
        Step(0.25f);

        Assert.False(Manager.IsTweening(first));
        Assert.Equal(0, Manager.Kill(first));
        Assert.True(inner.IsActive);
        Assert.Equal(1, Manager.Complete(second));
        Assert.Equal(10f, x, 4);
        Assert.False(moved.IsActive);

        // Relinking a running tween moves it between objects: owner now matches nothing, and
        // second matches this tween although its earlier match has already finished.
        linked.SetLink(second);
        Assert.Equal(0, Manager.Kill(owner));
        Assert.True(Manager.IsTweening(second));
        Assert.Equal(1, Manager.Kill(second));

        // Once every tween has left the manager's lists, no object is named any more.
        Manager.KillAll();
        Step(0.1f);
        Assert.Equal(0, Manager.NamedCount);
    }

    [Fact]
    public void KillAllFromACallbackStopsTheRestOfTheFrame()
    {
        float y = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.1f).OnComplete(Manager.KillAll);
        var second = Tween.To(() => y, v => y = v, 10f, 1f);
        // The first tween completes within this step and its callback kills everything while the
        // update is still under way. The second tween has not had its turn yet, so y is never
        // written.
        Step(0.2f);
        Assert.Equal(0f, y);
        Assert.False(second.IsActive);
        Assert.Equal(0, Manager.ActiveCount);
    }
}

/// <summary>
/// Covers Replay, which gives a tween new ends and runs it again with the duration, ease and
/// callbacks it already has.
/// </summary>
public class ReplayTests : TweenTestBase
{
    private float x;

    [Fact]
    public void A_kept_tween_replays_between_new_values_and_a_killed_one_refuses()
    {
        int completions = 0;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        Step(1.5f);
        Assert.Equal(10f, x, 4);
        Assert.True(t.IsActive && t.IsComplete);

        // Mid-way through a replay the value is between the new ends, not the first ones; it ends on the new end.
        t.Replay(20f, 40f);
        // The new start is written by Replay itself, before any step.
        Assert.Equal(20f, x, 4);
        Step(0.5f);
        Assert.Equal(30f, x, 4);
        Step(0.6f);
        Assert.Equal(40f, x, 4);
        Assert.Equal(2, completions);

        // Replayed before it ever started: the given start is used, not the value read at start.
        x = 100f;
        var fresh = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).Replay(0f, 2f);
        Step(0.5f);
        // Half way from 0 to 2. A start read from x would have been 100 and given 51 here.
        Assert.Equal(1f, x, 4);

        fresh.Kill();
        // Replaying a killed tween neither writes the new start 5 nor moves x in the step that
        // follows.
        fresh.Replay(5f, 6f);
        Step(0.5f);
        Assert.Equal(1f, x, 4);
    }
}
