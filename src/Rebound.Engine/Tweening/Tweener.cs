// A tween of one value reached through a getter and a setter (float, Vector2, Vector3, Color, angles).
namespace Rebound.Engine.Tweening;

public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenValueOps<T> ops;
    private T start, end, change;
    private bool isFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenValueOps<T> ops) : base(Ease.OutQuad)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.ops = ops;
        this.end = end;
        this.duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    /// <summary>The value at the start of the first loop (captured at start for a to-tween).</summary>
    public T StartValue => start;
    /// <summary>The value at the end of the first loop (absolute once the tween has started).</summary>
    public T EndValue => end;

    /// <summary>
    /// Turns this into a from-tween: it runs from the given end value back to the current value, and the end
    /// value is applied at once. With SetRelative set before, the end value is an offset from the current value.
    /// </summary>
    public Tweener<T> From()
    {
        if (!CanBecomeFrom()) return this;
        T current = getter();
        T from = relative ? ops.Add(current, end) : end;
        return ApplyFrom(from, current);
    }

    /// <summary>
    /// Turns this into a from-tween that runs from <paramref name="value"/> to the end value given at creation;
    /// <paramref name="value"/> is applied at once. With SetRelative set before, the end is an offset from the current value.
    /// </summary>
    public Tweener<T> From(T value)
    {
        if (!CanBecomeFrom()) return this;
        T to = relative ? ops.Add(getter(), end) : end;
        return ApplyFrom(value, to);
    }

    /// <summary>
    /// Plays the tween again from the start, now between <paramref name="from"/> and <paramref name="to"/> (both
    /// absolute; <paramref name="from"/> is applied at once when the tween has started). For an effect repeated
    /// often (a flash per hit) on one tween kept alive with SetAutoKill(false), so a repeat allocates nothing.
    /// </summary>
    public Tweener<T> Replay(T from, T to)
    {
        if (!IsActive || IsNested)
        {
            ReportError(new InvalidOperationException("Replay ignored: the tween was killed or is nested."));
            return this;
        }
        isFrom = true;
        start = from;
        end = ops.ResolveEnd(from, to);
        change = ops.Subtract(end, start);
        Restart();
        return this;
    }

    private bool CanBecomeFrom()
    {
        if (!started && IsActive) return true;
        ReportError(new InvalidOperationException("From ignored: the tween has already started or was killed."));
        return false;
    }

    private Tweener<T> ApplyFrom(T from, T to)
    {
        isFrom = true;
        start = from;
        end = relative ? to : ops.ResolveEnd(from, to);
        change = ops.Subtract(end, start);
        setter(start);
        return this;
    }

    private protected override void Startup()
    {
        if (!isFrom)
        {
            start = getter();
            end = relative ? ops.Add(start, end) : ops.ResolveEnd(start, end);
        }
        change = ops.Subtract(end, start);
    }

    private protected override void Render(int fromLoop, float fromPos, int toLoop, float toPos, bool callbacks)
    {
        float u = duration > 0f ? toPos / duration : 1f;
        if (loopType == LoopType.Yoyo && (toLoop & 1) == 1) u = 1f - u;
        T v = ops.Lerp(start, end, EvaluateEase(u));
        if (loopType == LoopType.Incremental && toLoop > 0) v = ops.Add(v, ops.Scale(change, toLoop));
        setter(v);
    }
}
