// A hand-authored easing curve: keys of (time, value), straight lines between them.
namespace Rebound.Engine.Tweening;

/// <summary>
/// An easing curve given by keys. Between two keys the value is interpolated linearly; before the first
/// key it is the first key's value and after the last key the last key's value. Immutable once built,
/// so one curve can be shared by many tweens.
/// </summary>
public sealed class EaseCurve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <param name="keys">At least one (time, value) pair, in any order; equal times keep their given order.</param>
    public EaseCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("An ease curve needs at least one key.", nameof(keys));
        var sorted = ((float Time, float Value)[])keys.Clone();
        // Insertion sort is stable, so keys sharing a time (a step) keep their authored order.
        for (int i = 1; i < sorted.Length; i++)
        {
            var k = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Time > k.Time) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = k;
        }
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!float.IsFinite(sorted[i].Time) || !float.IsFinite(sorted[i].Value))
                throw new ArgumentException("Ease curve keys must be finite numbers.", nameof(keys));
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }
    }

    /// <summary>A curve from (0, 0) to (1, 1) in a straight line.</summary>
    public static EaseCurve Linear() => new((0f, 0f), (1f, 1f));

    public int KeyCount => times.Length;

    public (float Time, float Value) GetKey(int index) => (times[index], values[index]);

    public float Evaluate(float t)
    {
        int last = times.Length - 1;
        if (t <= times[0]) return values[0];
        if (t >= times[last]) return values[last];
        // Binary search for the last key at or before t.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        if (span <= 0f) return values[hi];
        return values[lo] + (values[hi] - values[lo]) * ((t - times[lo]) / span);
    }
}
