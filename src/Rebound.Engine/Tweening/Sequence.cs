// A timeline of tweens and callbacks played as one tween. It is filled before it starts, locks at its first
// update, and then alone drives the tweens inside it. Its ease (Linear by default) warps the whole timeline.
namespace Rebound.Engine.Tweening;

public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float Start;
        public float End;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> items = new();
    private bool locked;
    private float lastAddedStart;
    private float playhead;
    // Callbacks exactly at the playhead fire only on the first pass of a loop (time 0 on the first update).
    private bool includeStart = true;

    internal Sequence() : base(Ease.Linear) { }

    /// <summary>True once started (or nested): additions are then ignored.</summary>
    public bool IsLocked => locked;

    /// <summary>Puts <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => AddTween(duration, tween);

    /// <summary>Puts <paramref name="tween"/> at the start time of the tween or callback added last.</summary>
    public Sequence Join(Tween tween) => AddTween(lastAddedStart, tween);

    /// <summary>Puts <paramref name="tween"/> at <paramref name="atTime"/>; the timeline grows if it ends later.</summary>
    public Sequence Insert(float atTime, Tween tween) => AddTween(atTime, tween);

    /// <summary>Puts <paramref name="tween"/> at 0 and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        float len = tween.FullLength;
        Shift(len);
        Adopt(tween);
        items.Add(new Item { Start = 0f, End = len, Tween = tween });
        lastAddedStart = 0f;
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (!CanModify()) return this;
        if (interval > 0f && float.IsFinite(interval)) duration += interval;
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!CanModify()) return this;
        if (interval > 0f && float.IsFinite(interval)) Shift(interval);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(atTime, callback);

    /// <summary>Calls <paramref name="callback"/> at time 0 (the first update), without moving anything.</summary>
    public Sequence PrependCallback(Action callback) => AddCallback(0f, callback);

    private Sequence AddTween(float at, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        at = at > 0f && float.IsFinite(at) ? at : 0f;
        Adopt(tween);
        float end = at + tween.FullLength;
        items.Add(new Item { Start = at, End = end, Tween = tween });
        if (end > duration) duration = end;
        lastAddedStart = at;
        return this;
    }

    private Sequence AddCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanModify()) return this;
        at = at > 0f && float.IsFinite(at) ? at : 0f;
        items.Add(new Item { Start = at, End = at, Callback = callback });
        if (at > duration) duration = at;
        lastAddedStart = at;
        return this;
    }

    private void Shift(float by)
    {
        for (int i = 0; i < items.Count; i++) { items[i].Start += by; items[i].End += by; }
        duration += by;
        lastAddedStart += by;
    }

    private bool CanModify()
    {
        if (!locked && IsActive) return true;
        ReportError(new InvalidOperationException("Sequence change ignored: the sequence has already started, is nested, or was killed."));
        return false;
    }

    private bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanModify()) return false;
        string? why = tween == this ? "a sequence cannot contain itself"
            : tween.Parent != null ? "the tween already belongs to a sequence"
            : !tween.IsActive ? "the tween was killed"
            : tween.started ? "the tween has already started"
            : null;
        if (why == null) return true;
        ReportError(new InvalidOperationException($"Tween not added to the sequence: {why}."));
        return false;
    }

    private void Adopt(Tween tween)
    {
        if (tween.loops < 0)
        {
            ReportError(new InvalidOperationException("A tween inside a sequence cannot loop forever; it plays once."));
            tween.loops = 1;
        }
        tween.Parent = this;
        if (tween is Sequence nested) nested.locked = true;
    }

    private protected override void Startup()
    {
        locked = true;
        // Stable insertion sort by start time: same-time items keep the order they were added in, which
        // decides who writes last when two tweens touch the same value.
        for (int i = 1; i < items.Count; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Start > it.Start) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }
    }

    private protected override void Rewound() => includeStart = true;

    private protected override void Killed()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.KillCore(fireOnKill: false);
    }

    private float TimelineAt(int loopIndex, float position)
    {
        if (duration <= 0f) return 0f;
        float u = position / duration;
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) u = 1f - u;
        return Math.Clamp(EvaluateEase(u) * duration, 0f, duration);
    }

    private protected override void Render(int fromLoop, float fromPos, int toLoop, float toPos, bool callbacks)
    {
        if (toLoop < fromLoop || (toLoop == fromLoop && toPos < fromPos)) { Move(TimelineAt(toLoop, toPos), false); return; }
        int e = epoch;
        for (int l = fromLoop; l < toLoop; l++)
        {
            if (!Move(TimelineAt(l, duration), callbacks, e)) return;
            if (loopType != LoopType.Yoyo)
            {
                // Restart: nested tweens go back to their captured start values and callbacks fire again.
                if (!Move(0f, false, e)) return;
                includeStart = true;
            }
        }
        Move(TimelineAt(toLoop, toPos), callbacks, e);
    }

    /// <summary>Moves the playhead, driving every item whose span the move touches, in timeline order.</summary>
    private bool Move(float to, bool callbacks) => Move(to, callbacks, epoch);

    /// <returns>False when a callback killed, restarted or completed the sequence meanwhile.</returns>
    private bool Move(float to, bool callbacks, int e)
    {
        float from = playhead;
        playhead = to;
        if (to >= from)
        {
            bool atStart = includeStart;
            includeStart = false;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Tween == null)
                {
                    if (callbacks && it.Start <= to && (it.Start > from || (atStart && it.Start >= from)))
                        Invoke(it.Callback);
                }
                else if (it.Start <= to && it.End >= from) Drive(it, to - it.Start, callbacks);
                if (!IsActive || epoch != e) return false;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.Tween == null)
                {
                    if (callbacks && it.Start < from && it.Start >= to) Invoke(it.Callback);
                }
                else if (it.Start <= from && it.End >= to) Drive(it, to - it.Start, callbacks);
                if (!IsActive || epoch != e) return false;
            }
        }
        return true;
    }

    private static void Drive(Item it, float localTime, bool callbacks)
    {
        var t = it.Tween!;
        try { t.GotoNested(localTime, callbacks); }
        catch (Exception e)
        {
            ReportError(e);
            t.KillCore(fireOnKill: false);
        }
    }
}
