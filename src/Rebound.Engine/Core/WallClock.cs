namespace Rebound.Engine;

/// <summary>Wall-clock reads for the game; tests set a fixed or advancing time.</summary>
public static class WallClock
{
    private static Func<DateTime>? overrideUtc;

    public static DateTime UtcNow => overrideUtc?.Invoke() ?? DateTime.UtcNow;
    public static DateTime Now => overrideUtc != null ? overrideUtc().ToLocalTime() : DateTime.Now;
    public static long UnixMilliseconds => new DateTimeOffset(UtcNow).ToUnixTimeMilliseconds();

    /// <summary>Pins the clock to a source (null restores the real clock).</summary>
    public static void Set(Func<DateTime>? utcSource) => overrideUtc = utcSource;

    public static void Set(DateTime utc) => overrideUtc = () => utc;
}
