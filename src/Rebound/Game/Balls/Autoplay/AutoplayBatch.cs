using Rebound.Engine.Platform;
using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Plays a range of levels one after another in this process with <see cref="AutoplayRunner"/> (each level with
/// the same seed a single run would use, so a line here matches the line of `--level N` alone), prints one
/// result line per level and then the totals: levels, wins, wall-clock milliseconds per level and the peak
/// resident memory of the process (and, on the error stream, the processor time per level).
/// </summary>
public static class AutoplayBatch
{
    public sealed record Summary(int Levels, int Wins, double MsPerLevel, double CpuMsPerLevel, double PeakRssMb, int Errors)
    {
        public string Line => string.Format(CultureInfo.InvariantCulture,
            "levels={0} wins={1} ms_per_level={2:F1} peak_rss_mb={3:F0}", Levels, Wins, MsPerLevel, PeakRssMb);
    }

    public static Summary Run(int from, int to, GameMode mode, int seed, Action<AutoplayResult>? onResult = null)
    {
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        int wins = 0, errors = 0, count = 0;
        // Nothing waits on these frames: collect in the batch's own pauses rather than alongside it on another core.
        var latency = System.Runtime.GCSettings.LatencyMode;
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.Batch;
        try
        {
            for (int level = from; level <= to; level++)
            {
                var r = AutoplayRunner.Run(level, mode, seed);
                count++;
                if (r.Result == AutoplayResult.Win) wins++;
                if (r.Result == AutoplayResult.Error) errors++;
                onResult?.Invoke(r);
            }
        }
        finally { System.Runtime.GCSettings.LatencyMode = latency; }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
        int n = Math.Max(1, count);
        return new Summary(count, wins, ms / n, cpu / n, ProcessMemory.PeakResidentMb(), errors);
    }

    /// <summary>The command line's `--levels A-B`: a line per level, then the totals; non-zero exit when a level failed to load.</summary>
    public static int RunCommandLine(int from, int to, string mode, int seed)
    {
        if (!Enum.TryParse<GameMode>(mode, ignoreCase: false, out var m))
        {
            Console.Error.WriteLine("--mode takes Normal, Infinite or Hundred");
            return 2;
        }
        var summary = Run(from, to, m, seed, r => Console.WriteLine(r.Line));
        Console.WriteLine(summary.Line);
        // The processor time beside the totals, on the error stream so the result lines stay as they are: over the
        // levels, and over the whole process from its start.
        double whole = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds / Math.Max(1, summary.Levels);
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "cpu_ms_per_level={0:F1} with_start={1:F1}", summary.CpuMsPerLevel, whole));
        return summary.Errors > 0 ? 1 : 0;
    }
}
