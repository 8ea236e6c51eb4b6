namespace Rebound.Engine;

/// <summary>Wall-clock reads for the game; tests set a fixed or advancing time (for the current world).</summary>
public static class WallClock
{
    private static readonly WorldLocal<Func<DateTime>?> source = new();

    public static DateTime UtcNow => source.Value?.Invoke() ?? DateTime.UtcNow;
    public static DateTime Now => source.Value is { } s ? s().ToLocalTime() : DateTime.Now;
    public static long UnixMilliseconds => new DateTimeOffset(UtcNow).ToUnixTimeMilliseconds();

    /// <summary>Pins the clock to a source (null restores the real clock).</summary>
    public static void Set(Func<DateTime>? utcSource) => source.Value = utcSource;

    public static void Set(DateTime utc) => source.Value = () => utc;
}
