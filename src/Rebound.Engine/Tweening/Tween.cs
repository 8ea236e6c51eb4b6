// The base of every tween: delay, loops with carry-over, easing, callbacks, target lifetime and the
// controls a caller holds on to. Value tweens, path tweens and sequences only say how to render a point in time.
namespace Rebound.Engine.Tweening;

public abstract partial class Tween
{
    // Settings, written through TweenSettings before the tween starts.
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? customEase;
    internal EaseCurve? easeCurve;
    internal float timeScale = 1f;
    internal float stepInterval;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool relative;
    internal object? target;
    internal ILifetime? link;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal TweenManager? Manager;
    /// <summary>True while the manager's lists hold this tween (its target and link are then in the manager's index).</summary>
    internal bool listed;
    /// <summary>The sequence this tween was added to; it then drives the tween and the manager skips it.</summary>
    internal Sequence? Parent;

    // Run state.
    private bool active = true;
    private bool playing = true;
    internal bool started;
    private bool startFired;
    private bool completed;
    private bool renderPending;
    private float delayElapsed;
    private float heldTime;
    private int loop;
    private float pos;
    // Bumped by Restart/Complete/Kill so a render interrupted by one of them from a callback stops cleanly.
    private protected int epoch;

    private protected Tween(Ease defaultEase) { ease = defaultEase; }

    /// <summary>False once killed (by Kill, auto-kill after completing, or a dead target).</summary>
    public bool IsActive => active;
    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => active && playing && !completed;
    /// <summary>True after the last loop ended (only observable with auto-kill off, or from OnComplete).</summary>
    public bool IsComplete => completed;
    /// <summary>True once the start values are captured (the first update after the delay).</summary>
    public bool HasStarted => started;
    /// <summary>True while the tween belongs to a sequence, which then controls it.</summary>
    public bool IsNested => Parent != null;
    /// <summary>Length of one loop in seconds (for a sequence: its timeline length).</summary>
    public float Duration => duration;
    public float Delay => delay;
    /// <summary>Number of loops; −1 for infinite.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => completed ? loops : loop;
    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    public float Elapsed => loop * duration + pos;
    /// <summary>Seconds of delay already waited.</summary>
    public float ElapsedDelay => delayElapsed;
    public object? Target => target;
    public ILifetime? Link => link;
    public bool IsUnscaled => unscaled;
    public float TimeScale => timeScale;

    /// <summary>Length on a parent timeline: delay plus every loop. Infinite for endless loops.</summary>
    internal float FullLength => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    // ---- what subclasses provide -------------------------------------------------------------

    /// <summary>Captures start values; runs once, at the first update after the delay.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at (toLoop, toPos), having been at (fromLoop, fromPos).</summary>
    private protected abstract void Render(int fromLoop, float fromPos, int toLoop, float toPos, bool callbacks);

    /// <summary>Called after a rewind to the start (Restart).</summary>
    private protected virtual void Rewound() { }

    /// <summary>Called once when the tween dies.</summary>
    private protected virtual void Killed() { }

    /// <summary>The eased fraction for a linear fraction u in [0, 1].</summary>
    private protected float EvaluateEase(float u)
    {
        if (u < 0f) u = 0f; else if (u > 1f) u = 1f;
        if (customEase != null) return customEase(u);
        if (easeCurve != null) return easeCurve.Evaluate(u);
        return Easing.Evaluate(ease, u, overshoot);
    }

    internal bool IsTargetDead() =>
        (target is ILifetime life && !life.IsAlive) || (link != null && !link.IsAlive);

    // ---- driving --------------------------------------------------------------------------------

    /// <summary>One manager step for a top-level tween.</summary>
    internal void AdvanceRoot(float dt)
    {
        if (!active || !playing || completed) return;
        if (IsTargetDead()) { KillCore(); return; }
        dt *= timeScale;
        if (!(dt > 0f)) dt = 0f;
        if (stepInterval > 0f && started)
        {
            // A stepped tween moves only every stepInterval seconds, by the time gathered since its last move.
            heldTime += dt;
            if (heldTime < stepInterval) return;
            dt = heldTime;
            heldTime = 0f;
        }
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        if (!started) { StartNow(); if (!active) return; }

        int toLoop = loop;
        float toPos = pos + dt;
        bool toComplete = false;
        if (duration > 0f)
        {
            if (toPos >= duration)
            {
                float kf = MathF.Floor(toPos / duration);
                int k = kf < 1f ? 1 : kf > 1_000_000f ? 1_000_000 : (int)kf;
                if (loops >= 0 && loop + k >= loops)
                {
                    toLoop = loops - 1; toPos = duration; toComplete = true;
                }
                else
                {
                    toLoop = loop + k;
                    toPos = Math.Clamp(toPos - k * duration, 0f, duration);
                }
            }
        }
        else if (loops >= 0) { toLoop = loops - 1; toPos = 0f; toComplete = true; }
        else { toLoop = loop + 1; toPos = 0f; }

        Step(toLoop, toPos, toComplete, true);
        if (completed && active && autoKill && Parent == null) KillCore();
    }

    /// <summary>Puts a nested tween at time <paramref name="t"/> of its own span (delay included).</summary>
    internal void GotoNested(float t, bool callbacks)
    {
        if (!active) return;
        if (IsTargetDead()) { KillCore(); return; }
        float local = t - delay;
        if (!started)
        {
            if (local < 0f) return;
            delayElapsed = delay;
            StartNow();
            if (!active) return;
        }
        int n = loops < 1 ? 1 : loops;
        float total = duration * n;
        int toLoop; float toPos; bool toComplete;
        if (local >= total) { toLoop = n - 1; toPos = duration; toComplete = true; }
        else
        {
            if (local < 0f) local = 0f;
            toLoop = duration > 0f ? Math.Min((int)(local / duration), n - 1) : 0;
            toPos = Math.Clamp(local - toLoop * duration, 0f, duration);
            toComplete = false;
        }
        Step(toLoop, toPos, toComplete, callbacks);
    }

    private void StartNow()
    {
        started = true;
        renderPending = true;
        Startup();
        if (!startFired) { startFired = true; Invoke(onStart); }
    }

    /// <summary>Moves to a new state, renders it and fires OnUpdate → OnStepComplete → OnComplete.</summary>
    private void Step(int toLoop, float toPos, bool toComplete, bool callbacks)
    {
        bool moved = renderPending || toLoop != loop || toPos != pos || toComplete != completed;
        if (!moved) return;
        renderPending = false;
        int fromLoop = loop; float fromPos = pos;
        bool wasComplete = completed;
        int fromDone = completed ? loops : loop;
        int toDone = toComplete ? loops : toLoop;
        loop = toLoop; pos = toPos; completed = toComplete;
        int e = epoch;
        Render(fromLoop, fromPos, toLoop, toPos, callbacks);
        if (!callbacks || !active || e != epoch) return;
        Invoke(onUpdate);
        for (int i = fromDone; i < toDone && active && e == epoch; i++) Invoke(onStepComplete);
        if (toComplete && !wasComplete && active && e == epoch) Invoke(onComplete);
    }

    // ---- controls -----------------------------------------------------------------------------

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to the end values and fires
    /// OnComplete (as <see cref="Complete"/> does); OnKill fires in both cases. A sequence's inner callbacks are skipped.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active || RefuseNested(nameof(Kill))) return;
        if (complete) CompleteCore(false);
        KillCore();
    }

    /// <summary>
    /// Jumps to the end values and fires OnComplete; an auto-kill tween then dies. With infinite loops it goes to the
    /// end of the current loop and OnComplete never fires. A sequence fires its inner callbacks on the way only with
    /// <paramref name="withCallbacks"/>.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (!active || RefuseNested(nameof(Complete))) return;
        CompleteCore(withCallbacks);
        if (completed && active && autoKill) KillCore();
    }

    /// <summary>Rewinds to the captured start values (the delay runs again) and plays. Nothing is recaptured.</summary>
    public void Restart()
    {
        if (!active || RefuseNested(nameof(Restart))) return;
        epoch++;
        if (started) Render(loop, pos, 0, 0f, false);
        loop = 0; pos = 0f; completed = false; delayElapsed = 0f;
        renderPending = started;
        Rewound();
        playing = true;
    }

    public void Pause()
    {
        if (!active || RefuseNested(nameof(Pause))) return;
        playing = false;
    }

    public void Play()
    {
        if (!active || RefuseNested(nameof(Play))) return;
        playing = true;
    }

    public void TogglePause()
    {
        if (!active || RefuseNested(nameof(TogglePause))) return;
        playing = !playing;
    }

    internal void SetPlaying(bool value) => playing = value;

    private void CompleteCore(bool callbacks)
    {
        if (completed) return;
        epoch++;
        if (!started) { delayElapsed = delay; StartNow(); if (!active) return; }
        int fromLoop = loop; float fromPos = pos;
        bool infinite = loops < 0;
        loop = infinite ? loop : loops - 1;
        pos = duration;
        completed = !infinite;
        renderPending = false;
        int e = epoch;
        Render(fromLoop, fromPos, loop, pos, callbacks);
        if (completed && active && e == epoch) Invoke(onComplete);
    }

    /// <summary>Marks the tween dead and fires OnKill. Used for explicit kills, auto-kill and dead targets.</summary>
    internal void KillCore(bool fireOnKill = true)
    {
        if (!active) return;
        active = false;
        playing = false;
        epoch++;
        Killed();
        if (fireOnKill) Invoke(onKill);
    }

    private bool RefuseNested(string what)
    {
        if (Parent == null) return false;
        ReportError(new InvalidOperationException($"{what} ignored: this tween is part of a sequence and is controlled through it."));
        return true;
    }
}
