// Owns the live tweens of a world and advances each of them once per frame. Tweens created while it runs
// (from callbacks) first move at the next Update. Lists are reused, so a steady frame allocates nothing.
namespace Rebound.Engine.Tweening;

public sealed class TweenManager
{
    private static readonly WorldLocal<TweenManager?> current = new();

    /// <summary>The manager new tweens register with (set by the world; tests set their own). Per world.</summary>
    public static TweenManager? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    private readonly List<Tween> live = new(64);
    private readonly List<Tween> incoming = new(16);
    private bool updating;

    /// <summary>Top-level tweens not yet killed (tweens inside sequences are not counted).</summary>
    public int ActiveCount => CountLive(live) + CountLive(incoming);

    public bool IsUpdating => updating;

    // How many listed tweens have each object as target or link: Kill, Complete and IsTweening of an object no tween
    // names return at once (every destroyed object and component asks, and a world's teardown destroys thousands).
    private readonly Dictionary<object, int> named = new(ReferenceEqualityComparer.Instance);

    internal void Add(Tween tween)
    {
        incoming.Add(tween);
        tween.listed = true;
        Name(tween.target, 1);
        Name(tween.link, 1);
    }

    /// <summary>A listed tween's target or link changes from <paramref name="old"/> to <paramref name="now"/>.</summary>
    internal void Retarget(Tween tween, object? old, object? now)
    {
        if (!tween.listed || ReferenceEquals(old, now)) return;
        Name(old, -1);
        Name(now, 1);
    }

    private void Unlist(Tween tween)
    {
        tween.listed = false;
        Name(tween.target, -1);
        Name(tween.link, -1);
    }

    private void Name(object? o, int change)
    {
        if (o == null) return;
        ref int n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(named, o, out _);
        n += change;
        if (n <= 0) named.Remove(o);
    }

    private bool Named(object o) => named.ContainsKey(o);

    /// <summary>How many objects listed tweens name as target or link.</summary>
    internal int NamedCount => named.Count;

    /// <summary>Advances every live tween once: by <paramref name="scaledDt"/>, or <paramref name="unscaledDt"/> for unscaled ones.</summary>
    public void Update(float scaledDt, float unscaledDt)
    {
        if (updating)
        {
            Tween.ReportError(new InvalidOperationException("TweenManager.Update called from inside a tween callback; ignored."));
            return;
        }
        updating = true;
        try
        {
            for (int i = 0; i < incoming.Count; i++)
            {
                var t = incoming[i];
                if (t.IsActive && t.Parent == null) live.Add(t);
                else Unlist(t);
            }
            incoming.Clear();

            int n = live.Count, kept = 0;
            for (int i = 0; i < n; i++)
            {
                var t = live[i];
                if (t.IsActive && t.Parent == null)
                {
                    try { t.AdvanceRoot(t.unscaled ? unscaledDt : scaledDt); }
                    catch (Exception e)
                    {
                        // A getter or setter failed (typically its object is gone): drop the tween, keep the frame.
                        Tween.ReportError(e);
                        t.KillCore();
                    }
                }
                if (t.IsActive && t.Parent == null) live[kept++] = t;
                else Unlist(t);
            }
            live.RemoveRange(kept, n - kept);
        }
        finally { updating = false; }
    }

    /// <summary>Kills every top-level tween (OnKill fires for each).</summary>
    public void KillAll()
    {
        KillWhere(live, null, false, all: true);
        KillWhere(incoming, null, false, all: true);
    }

    /// <summary>Kills every top-level tween whose target or link is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Named(target)) return 0;
        return KillWhere(live, target, complete, all: false) + KillWhere(incoming, target, complete, all: false);
    }

    /// <summary>Completes every top-level tween whose target or link is <paramref name="target"/>; returns how many.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Named(target)) return 0;
        int count = 0;
        count += CompleteWhere(live, target);
        count += CompleteWhere(incoming, target);
        return count;
    }

    /// <summary>True when a live top-level tween has <paramref name="target"/> as target or link.</summary>
    public bool IsTweening(object target)
    {
        return Named(target) && (Has(live, target) || Has(incoming, target));

        static bool Has(List<Tween> list, object target)
        {
            for (int i = 0; i < list.Count; i++)
                if (Matches(list[i], target)) return true;
            return false;
        }
    }

    private static bool Matches(Tween t, object target) =>
        t.IsActive && t.Parent == null && (ReferenceEquals(t.target, target) || ReferenceEquals(t.link, target));

    private static int KillWhere(List<Tween> list, object? target, bool complete, bool all)
    {
        // Snapshot the count: tweens created by OnKill handlers are new and survive.
        int n = list.Count, count = 0;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var t = list[i];
            if (all ? (t.IsActive && t.Parent == null) : Matches(t, target!))
            {
                t.Kill(complete);
                count++;
            }
        }
        return count;
    }

    private static int CompleteWhere(List<Tween> list, object target)
    {
        int n = list.Count, count = 0;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var t = list[i];
            if (Matches(t, target)) { t.Complete(); count++; }
        }
        return count;
    }

    private static int CountLive(List<Tween> list)
    {
        int c = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActive && list[i].Parent == null) c++;
        return c;
    }
}
