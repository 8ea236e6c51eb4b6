/*
 * Advances iterator bodies over many frames, resuming each at the point its last yielded value
 * asks for. RoutineScheduler.Start runs a body at once as far as its first wait and records it
 * both in the scheduler and on the owning component. After that, Resume is called with a phase and
 * steps the routines that Ready lets through. Step stores the yielded value and its frame on the
 * Routine, which is where Ready reads them on later passes. When a routine ends, Finish
 * unregisters it and continues the one waiting for it.
 */
using System.Collections;

namespace Rebound.Engine;

/// <summary>What a routine can yield besides null (next frame), another routine or a nested IEnumerator.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of scaled time; never resumes in the frame it was yielded in.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);
    /// <summary>Waits this many seconds of unscaled time; the time scale is ignored.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");
    public static readonly object FixedStep = new WaitMarker("FixedStep");
    public static WaitCondition Until(Func<bool> condition) => new(condition, true);
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}

/// <summary>
/// Holds only the duration; the deadline is kept on the routine that yields it, so one instance can
/// serve several waits.
/// </summary>
public sealed class WaitSeconds(float seconds, bool realtime)
{
    public float Seconds { get; } = seconds;
    public bool Realtime { get; } = realtime;
}

public sealed class WaitCondition(Func<bool> condition, bool until)
{
    /// <summary>
    /// Until passes true and While passes false, so a condition returning false ends a While wait
    /// and keeps an Until wait going.
    /// </summary>
    public bool Done => condition() == until;
}

/// <summary>
/// Recognised by reference, not by name: a second marker with the same text would be treated as a
/// plain next-frame wait.
/// </summary>
internal sealed class WaitMarker(string name)
{
    public override string ToString() => name;
}

/// <summary>A running routine: a handle to stop it or to wait for it from another routine.</summary>
public sealed class Routine
{
    internal IEnumerator? body;
    /// <summary>
    /// The value last yielded, or the routine being waited for; null means resume in the next
    /// frame.
    /// </summary>
    internal object? wait;
    internal int yieldFrame;
    internal double waitUntilTime;
    internal Routine? waitingParent;
    internal RoutineScheduler? scheduler;

    internal Routine(Component owner, IEnumerator? body) { Owner = owner; this.body = body; }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    /// <summary>
    /// A handle that is done from the start: its null body is never run, and yielding it continues
    /// the caller without a wait.
    /// </summary>
    internal static Routine Finished(Component owner) => new(owner, null) { IsDone = true };

    public void Stop()
    {
        if (IsDone) return;
        // Set before removal because a running Resume may still hold this routine in its batch,
        // where IsDone makes it be skipped.
        IsDone = true;
        scheduler?.Remove(this);
    }
}

/// <summary>Resumes routines at their points in the frame.</summary>
public sealed class RoutineScheduler
{
    public enum Phase { FixedStep, Frame, EndOfFrame }

    private readonly World world;
    private readonly List<Routine> active = new();
    private readonly List<Routine> batch = new();
    private bool inEndOfFrame;

    internal RoutineScheduler(World world) { this.world = world; }

    public int Count => active.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { scheduler = this };
        // Registered before the first step, since a body that ends without waiting is removed
        // again inside Step; the returned handle may then already be done.
        active.Add(r);
        owner.routines.Add(r);
        Step(r);
        return r;
    }

    internal void Remove(Routine r)
    {
        active.Remove(r);
        r.Owner.routines.Remove(r);
    }

    internal void Resume(Phase phase)
    {
        if (active.Count == 0) return;
        inEndOfFrame = phase == Phase.EndOfFrame;
        batch.Clear();
        // Stepping adds to and removes from the active list, so the walk uses a copy. Routines
        // started during the pass are not in it and wait for a later one. The copy's list is
        // reused, so Resume must not be called from inside a routine.
        batch.AddRange(active);
        var clock = world.Clock;
        foreach (var r in batch)
        {
            if (r.IsDone || !Ready(r, phase, clock)) continue;
            Step(r);
        }
        inEndOfFrame = false;
    }

    private static bool Ready(Routine r, Phase phase, FrameClock clock)
    {
        switch (r.wait)
        {
            case Routine:
                return false; // resumed by the child when it finishes
            case WaitMarker m when ReferenceEquals(m, Wait.EndOfFrame):
                return phase == Phase.EndOfFrame && clock.FrameCount >= r.yieldFrame;
            case WaitMarker m when ReferenceEquals(m, Wait.FixedStep):
                return phase == Phase.FixedStep;
            case WaitSeconds ws:
                if (phase != Phase.Frame || clock.FrameCount <= r.yieldFrame) return false;
                // The small tolerance absorbs rounding in the clock sums. A 0.5 s wait yielded at
                // time 2.0 in frame 10 has deadline 2.5 and resumes in the first frame after 10
                // whose time has reached about 2.5; a zero wait resumes in the next frame.
                return (ws.Realtime ? clock.RealtimeSinceStartup : clock.Time) + 1e-6 >= r.waitUntilTime;
            case WaitCondition wc:
                return phase == Phase.Frame && clock.FrameCount > r.yieldFrame && wc.Done;
            default:
                // Null and any value without a case of its own mean the next frame, so yielding
                // the number 5 also waits one frame.
                return phase == Phase.Frame && clock.FrameCount > r.yieldFrame;
        }
    }

    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            bool moved;
            try { moved = r.body!.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.Owner.GetType().Name}");
                // A body that throws is logged and then ends like one that ran out, so a routine
                // waiting for it still continues.
                moved = false;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved) { Finish(r); return; }

            var y = r.body!.Current;
            var clock = world.Clock;
            r.yieldFrame = clock.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                {
                    var child = new Routine(r.Owner, nested) { scheduler = this, waitingParent = r };
                    r.wait = child;
                    active.Add(child);
                    r.Owner.routines.Add(child);
                    Step(child);
                    if (child.IsDone) continue;
                    return;
                }
                case Routine other:
                    if (other.IsDone) continue;
                    other.waitingParent = r;
                    r.wait = other;
                    return;
                case WaitSeconds ws:
                    r.wait = ws;
                    r.waitUntilTime = (ws.Realtime ? clock.RealtimeSinceStartup : clock.Time) + ws.Seconds;
                    return;
                case WaitMarker m when ReferenceEquals(m, Wait.EndOfFrame):
                    r.wait = m;
                    // Yielded during the end-of-frame pass itself: wait for the next frame's.
                    if (inEndOfFrame) r.yieldFrame = clock.FrameCount + 1;
                    return;
                default:
                    // Covers conditions, the fixed-step marker and null; Ready tells them apart
                    // later.
                    r.wait = y;
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        Remove(r);
        var parent = r.waitingParent;
        r.waitingParent = null;
        // The parent continues within this same call, not a frame later, and only if it is still
        // waiting for this very routine.
        if (parent != null && !parent.IsDone && ReferenceEquals(parent.wait, r))
        {
            parent.wait = null;
            Step(parent);
        }
    }
}
