using System.Diagnostics;
using Rebound.Engine;
using Rebound.Engine.Platform;

namespace Rebound.Benchmarks;

/// <summary>
/// Headless throughput and memory: Normal levels played by the bot one after another in this process (CPU per
/// level), next to the same levels each started as its own process the way a single `--level N` run does; and
/// the resident memory after a first stretch of levels against after many more, which must stay flat.
/// </summary>
internal static class HeadlessBench
{
    public static void Run(bool quick, int memoryLevels)
    {
        Log.EchoToConsole = false;
        Console.WriteLine("Headless autoplay, Normal levels, seed 3");
        // Warm-up: the first levels pay for the JIT and for painting the pictures once.
        AutoplayBatch.Run(1, 3, GameMode.Normal, 3);
        int n = quick ? 10 : 30;
        var batch = AutoplayBatch.Run(4, 3 + n, GameMode.Normal, 3);
        Console.WriteLine($"  in this process (the benchmark's runtime settings): {batch.Levels} levels, {batch.Wins} won, {batch.MsPerLevel:F1} ms wall and {batch.CpuMsPerLevel:F1} ms CPU per level");

        Hitches(quick);

        // The target is the game's own command, in the game's own process and runtime settings, start included.
        const int gameLevels = 100;
        var (levelsCpu, wholeCpu) = GameBatchCpu(gameLevels);
        Console.WriteLine($"  the game's `--levels 1-{gameLevels}`: {levelsCpu:F1} ms CPU per level over the levels, {wholeCpu:F1} ms with the process's start");
        var perProcess = ProcessPerLevel(quick ? 2 : 3);
        Console.WriteLine($"  one process per level: {perProcess:F0} ms wall per level");
        Report.Add($"headless CPU per Normal level, --levels 1-{gameLevels}", wholeCpu, "ms", perProcess, "ms wall, a process per level", "<= 50 ms CPU", wholeCpu <= 50);

        // Memory: after a first stretch, then after many more levels; both read after a full collection.
        int first = Math.Min(20, memoryLevels / 4);
        AutoplayBatch.Run(1, first, GameMode.Normal, 3);
        double early = Settled();
        double earlyHeap = GC.GetTotalMemory(true) / 1048576.0;
        var sw = Stopwatch.StartNew();
        for (int done = first; done < memoryLevels;)
        {
            int chunk = Math.Min(25, memoryLevels - done);
            AutoplayBatch.Run(done + 1, done + chunk, GameMode.Normal, 3);
            done += chunk;
            double eta = sw.Elapsed.TotalSeconds / (done - first) * (memoryLevels - done);
            Console.Write($"\r  memory run: {done}/{memoryLevels} levels, {ProcessMemory.ResidentMb():F0} MB resident, {GC.GetTotalMemory(false) / 1048576.0:F0} MB managed, sprites {Rebound.Engine.Rendering.SpriteFactory.CachedCount}+{SpriteBook.CachedCount}, about {eta:F0} s left   ");
        }
        Console.WriteLine();
        double late = Settled();
        double lateHeap = GC.GetTotalMemory(true) / 1048576.0;
        double heapGrowth = (lateHeap - earlyHeap) / Math.Max(1, memoryLevels - first) * 100;
        Console.WriteLine($"  managed heap after a full collection: {earlyHeap:F1} MB after {first} levels, {lateHeap:F1} MB after {memoryLevels} ({heapGrowth:+0.00;-0.00} MB per 100 levels)");
        double growth = (late - early) / Math.Max(1, memoryLevels - first) * 100;
        Console.WriteLine($"  resident after {first} levels: {early:F0} MB; after {memoryLevels}: {late:F0} MB ({growth:+0.0;-0.0} MB per 100 levels); peak {ProcessMemory.PeakResidentMb():F0} MB");
        Report.Add($"headless managed heap growth, {memoryLevels} levels", heapGrowth, "MB/100 lv", earlyHeap, $"MB after {first} levels", "flat (< 1 MB per 100 levels)", Math.Abs(heapGrowth) < 1);
        Report.Add($"headless resident growth, {memoryLevels} levels", growth, "MB/100 lv", early, $"MB after {first} levels", "flat (< 1 MB per 100 levels)", Math.Abs(growth) < 1);
    }

    /// <summary>The longest frame of whole autoplayed games next to their median frame (after the first frame of each).</summary>
    private static void Hitches(bool quick)
    {
        foreach (var (mode, levels) in new[] { (GameMode.Normal, quick ? 3 : 6), (GameMode.Infinite, 1), (GameMode.Hundred, 1) })
        {
            var times = new List<double>();
            void Attach(Rebound.Engine.Hosting.HeadlessHost h)
            {
                bool first = true;
                h.FrameTimed += ms => { if (!first) times.Add(ms); first = false; };
            }
            Rebound.Engine.Hosting.HeadlessHost.Created += Attach;
            try { AutoplayBatch.Run(11, 10 + levels, mode, 3); }
            finally { Rebound.Engine.Hosting.HeadlessHost.Created -= Attach; }
            var sorted = times.OrderBy(t => t).ToArray();
            double median = sorted[sorted.Length / 2], max = sorted[^1];
            Console.WriteLine($"  {mode} autoplay: {sorted.Length} frames, median {median:F3} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F3} ms, longest {max:F2} ms ({max / median:F0}x)");
            Report.Add($"hitch: longest frame, {mode} autoplay", max, "ms", median, "ms median frame", "<= 2x the median", max <= 2 * median);
        }
    }

    private static double Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return ProcessMemory.ResidentMb();
    }

    /// <summary>CPU per level of the game's own batch command: over its levels, and over the whole process.</summary>
    private static (double Levels, double Whole) GameBatchCpu(int levels)
    {
        var (exit, _, errors) = RunGame("--headless", "--autoplay", "--levels", $"1-{levels}", "--mode", "Normal", "--seed", "3");
        var m = System.Text.RegularExpressions.Regex.Match(errors, @"cpu_ms_per_level=([\d.]+) with_start=([\d.]+)");
        if (exit != 0 || !m.Success) throw new InvalidOperationException($"The game's batch failed (exit {exit}): {errors.Trim()}");
        return (double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
            double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static double ProcessPerLevel(int levels)
    {
        var sw = Stopwatch.StartNew();
        for (int level = 1; level <= levels; level++)
        {
            var (exit, output, errors) = RunGame("--headless", "--autoplay", "--level", level.ToString(), "--mode", "Normal", "--seed", "3");
            if (exit != 0 || !output.Contains("autoplay mode=Normal", StringComparison.Ordinal))
                throw new InvalidOperationException($"A level's own process failed (exit {exit}): {errors.Trim()}");
        }
        return sw.Elapsed.TotalMilliseconds / levels;
    }

    /// <summary>Runs the game's entry assembly (the desktop head, not the game library, which does not run on its own).</summary>
    private static (int Exit, string Output, string Errors) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(DesktopLauncher).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, errors.Result);
    }
}
