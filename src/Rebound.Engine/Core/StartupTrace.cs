using System.Diagnostics;
using System.Globalization;

namespace Rebound.Engine;

/// <summary>
/// Milestones of the process's start, each logged (at debug level, REBOUND_DEBUG_LOG=1) with the milliseconds since
/// the process started and since the milestone before, so a slow start shows which step took the time.
/// </summary>
public static class StartupTrace
{
    // Read once: the start time is the process's own, the same for every world.
    private static readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
    private static readonly WorldLocal<double> lastSlot = new();

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart => (DateTime.Now - processStart).TotalMilliseconds;

    public static void Mark(string step)
    {
        if (!Log.DebugEnabled) return;
        double now = SinceProcessStart, last = lastSlot.Value;
        lastSlot.Value = now;
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Start: {step} at {now:F0} ms (+{now - last:F0} ms; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at start, in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)"));
    }
}
