// A colour ramp for picking colours along a 0..1 range: stops sorted by position, blended linearly between
// them (alpha included) and held flat beyond the first and last stop.
using Rebound.Engine;

public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] stops;

    /// <summary>White throughout.</summary>
    public ColorGradient() : this((0f, Color.White), (1f, Color.White)) { }

    public ColorGradient(params (float Time, Color Color)[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        this.stops = stops.OrderBy(s => s.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        if (time <= stops[0].Time) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            var (t1, c1) = stops[i];
            if (time > t1) continue;
            var (t0, c0) = stops[i - 1];
            return t1 <= t0 ? c1 : Color.LerpUnclamped(c0, c1, (time - t0) / (t1 - t0));
        }
        return stops[^1].Color;
    }
}
