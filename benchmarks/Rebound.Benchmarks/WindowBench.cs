/*
 * Measures the desktop window by starting child processes and reading their figures out of the
 * text they print. Run covers start time, idle CPU, memory and long frames; Memory covers resident
 * memory alone and can set a second build beside this one. Both publish the game first, fall back
 * to the ordinary build if that yields nothing, and hand their results to Report and MemoryMap.
 * EmptyWindow is the child's side of the baseline, reached when this assembly is started with
 * --empty-window. The regexes must stay in step with the wording of the log lines, since a line
 * that does not match becomes NaN.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Rebound.Benchmarks;

/// <summary>
/// The window's figures, each from fresh processes on the current display: process start to the first frame of
/// the game (level select) next to an empty MonoGame window of the same size; the CPU an idle level select takes
/// next to the same screen drawn whole every frame; the peak resident memory of the window.
/// </summary>
internal static partial class WindowBench
{
    public static void Run(bool quick)
    {
        // Checked before any folder is created or process started, so a skipped run leaves nothing
        // to clean up.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Window figures skipped: no display (run the benchmark under `xvfb-run -a`).");
            return;
        }
        int reps = quick ? 2 : 5;
        Console.WriteLine($"Window, 540x960, on display {Environment.GetEnvironmentVariable("DISPLAY")} (median of {reps} starts)");
        var built = typeof(DesktopLauncher).Assembly.Location;
        var publishDir = Directory.CreateTempSubdirectory("rebound-publish").FullName;
        try
        {
            // The game as it ships: self-contained and published ReadyToRun as one composite image with the runtime's
            // own libraries (compiled ahead, generics over the game's types included), so a start compiles little.
            var shipped = PublishReadyToRun(publishDir, selfContained: true);
            if (shipped == null) Console.WriteLine("  !! the ReadyToRun publish failed; the figures below are of the build");
            var game = shipped ?? built;
            // For comparison: ReadyToRun on the shared runtime (the game's own assemblies only).
            string? shared = null;
            // The shared-runtime build is made only in a full run, and only when the
            // self-contained publish worked. sharedDir is set before publishing starts, so the
            // outer finally removes the folder even if the publish throws.
            if (!quick && shipped != null)
            {
                sharedDir = Directory.CreateTempSubdirectory("rebound-publish").FullName;
                shared = PublishReadyToRun(sharedDir, selfContained: false);
            }
            // Side by side: each round starts the empty window and every build of the game once, so a change in
            // the machine's load reaches all of them alike.
            var emptyRuns = new List<double>();
            // Creating a series already performs its cold start, so those first starts happen
            // here, one build after another, and the rounds below add only warm ones. When the
            // publish failed, game is the ordinary build itself, and builtStarts stays null so
            // that it is not measured twice.
            var gameStarts = new StartSeries(game);
            var sharedStarts = shared != null ? new StartSeries(shared) : null;
            var builtStarts = shipped != null ? new StartSeries(built) : null;
            try
            {
                for (int r = 0; r < reps; r++)
                {
                    // Appending to the list, not averaging, lets Median drop a start whose log had
                    // no first-frame line.
                    emptyRuns.Add(Number(RunSelf("--empty-window"), FirstFrame()));
                    gameStarts.Next();
                    sharedStarts?.Next();
                    builtStarts?.Next();
                }
            }
            finally { gameStarts.Dispose(); sharedStarts?.Dispose(); builtStarts?.Dispose(); }
            // A figure that could not be read is NaN from here on. It prints as NaN in the text
            // below and as n/a in the report, and its comparison with the goal is false, so the
            // row says no.
            double empty = Median(emptyRuns), warm = gameStarts.Warm, cold = gameStarts.Cold;
            Console.WriteLine($"  first frame: game {warm:F0} ms ({cold:F0} ms on the very first start, pictures not yet kept" +
                              (sharedStarts != null ? $"; {sharedStarts.Warm:F0} ms ReadyToRun on the shared runtime" : "") +
                              (builtStarts != null ? $"; {builtStarts.Warm:F0} ms as built, compiled at start" : "") +
                              $"), empty MonoGame window {empty:F0} ms ({warm / empty:F2}x)");
            Console.WriteLine("  where the game's start goes (a median start; ms since the process started, + since the step before):");
            foreach (var line in gameStarts.Milestones) Console.WriteLine("    " + line);
            Report.Add("window: first frame (level select)", warm, "ms", empty, "ms, empty MonoGame window", "<= 2x the empty window", warm <= 2 * empty);
            // A null result marks a row that is shown for information and has no goal to pass or
            // fail.
            Report.Add("window: first frame, very first start", cold, "ms", empty, "ms, empty MonoGame window", "(pictures painted, then kept)", null);
            if (sharedStarts != null)
                Report.Add("window: first frame, ReadyToRun on the shared runtime", sharedStarts.Warm, "ms", empty, "ms, empty MonoGame window", "(for comparison)", null);
            if (builtStarts != null)
                Report.Add("window: first frame, as built (no ReadyToRun)", builtStarts.Warm, "ms", empty, "ms, empty MonoGame window", "(for comparison)", null);

            // An idle level select, measured once start-up has settled (the host logs the share after its first seconds).
            int frames = quick ? 600 : 1200;
            // The idle run also returns a memory sample, used for the mappings printed later,
            // while the redraw run needs only its log. Each gets a fresh data folder, so both
            // paint their pictures during start-up; the settled CPU share is the one reported
            // because it leaves that work out.
            var (idle, idleMap) = RunGameSampled(game, "--frames", frames.ToString(CultureInfo.InvariantCulture));
            var whole = RunGame(game, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--redraw-all");
            double cpuIdle = Number(idle, SettledCpuPercent()), cpuWhole = Number(whole, SettledCpuPercent());
            Console.WriteLine($"  idle level select, {frames} frames, settled: {cpuIdle:F1} % of a core ({Number(idle, CpuPercent()):F0} % from the first frame; " +
                              $"{Rate(idle)}; {Drawn(idle)}), {cpuWhole:F0} % drawing every frame whole ({Rate(whole)})");
            Report.Add("window: idle level select CPU", cpuIdle, "% core", cpuWhole, "% core, every frame drawn whole", "<= 15 % of a core", cpuIdle <= 15);
            double rss = Number(idle, PeakRss());
            // This baseline is the quad window, not the empty one, because a window that only
            // clears does not load what drawing a texture needs. Its peak is reused for the tour's
            // row below.
            var (quadLog, quadMap) = MemoryMap.Run("dotnet", [typeof(WindowBench).Assembly.Location, "--empty-window", "--quad-frames", QuadFrames]);
            double emptyRss = Number(quadLog, PeakRss());
            Console.WriteLine($"  peak resident: level select {rss:F0} MB; a MonoGame window drawing one textured quad {emptyRss:F0} MB");
            Report.Add("window: peak resident, level select", rss, "MB", emptyRss, "MB, MonoGame window drawing one quad", "<= 150 MB", rss <= 150);
            // A quick run has no tours, so its mappings are printed here; a full run waits and
            // prints one table with the tours included.
            if (quick) MemoryMap.Print([("one quad", quadMap), ("level select", idleMap)]);
            if (!quick)
            {
                var tourDir = Directory.CreateTempSubdirectory("rebound-tour").FullName;
                var tourData = Directory.CreateTempSubdirectory("rebound-bench").FullName;
                try
                {
                    // Twice in one data folder: the first tour paints every picture it meets, the second reads them
                    // back, as a player's later starts do.
                    Console.WriteLine("  touring every screen in the window, twice (a minute or so each) ...");
                    var (first, firstMap) = MemoryMap.Run("dotnet", [game, "--tour", "--out", tourDir, "--data-dir", tourData]);
                    var (tour, tourMap) = MemoryMap.Run("dotnet", [game, "--tour", "--out", tourDir, "--data-dir", tourData]);
                    // Math.Max returns NaN if either value is NaN, so a tour whose peak is missing
                    // makes the row n/a instead of passing on the other tour alone.
                    double tourRss = Math.Max(Number(first, PeakRss()), Number(tour, PeakRss()));
                    Console.WriteLine($"  peak resident over the tour of every screen: {Number(first, PeakRss()):F0} MB, then {Number(tour, PeakRss()):F0} MB");
                    Report.Add("window: peak resident, tour of every screen", tourRss, "MB", emptyRss, "MB, MonoGame window drawing one quad", "<= 150 MB", tourRss <= 150);
                    MemoryMap.Print([("one quad", quadMap), ("level select", idleMap), ("first tour", firstMap), ("second tour", tourMap)]);
                    foreach (var (log, name) in new[] { (tour, "window tour of every screen"), (first, "window tour, pictures not yet kept") })
                    {
                        // Group 1 is the median, 2 the longest frame, 3 that frame's number and 4
                        // the number of frames. A log without this line gets neither a printed
                        // line nor a report row.
                        var work = FrameWork().Match(log);
                        if (!work.Success) continue;
                        double median = double.Parse(work.Groups[1].Value, CultureInfo.InvariantCulture), longest = double.Parse(work.Groups[2].Value, CultureInfo.InvariantCulture);
                        var longFrames = string.Join(", ", LongFrame().Matches(log).Select(m => $"frame {m.Groups[1].Value}: {m.Groups[2].Value} ms"));
                        Console.WriteLine($"  frame work, {name}: median {median:F2} ms, longest {longest:F1} ms (frame {work.Groups[3].Value} of {work.Groups[4].Value}); " +
                                          $"frames of 100 ms or more: {(longFrames.Length > 0 ? longFrames : "none")}");
                        // The longest frame is judged against the median of the same tour, not a
                        // fixed time: with a 4 ms median, 8 ms still meets the goal and 9 ms does
                        // not.
                        Report.Add($"hitch: longest frame, {name}", longest, "ms", median, "ms median frame", "<= 2x the median", longest <= 2 * median);
                    }
                }
                finally { Directory.Delete(tourDir, recursive: true); Directory.Delete(tourData, recursive: true); }
            }
        }
        finally
        {
            // Deleted last, because the measured processes above run from the published files in
            // this folder.
            Directory.Delete(publishDir, recursive: true);
            if (sharedDir != null) Directory.Delete(sharedDir, recursive: true);
        }
    }

    /// <summary>Frames the one-quad window draws (its shader compiled and its memory settled).</summary>
    private const string QuadFrames = "600";

    /// <summary>
    /// The memory rows alone, for this tree's game and, with <paramref name="against"/> (another build's published
    /// Rebound.dll), for that one too, each measured right after the other: the one-quad window, an idle level select
    /// (20 s, pictures read back), and two tours of every screen in one data folder; peaks and mappings side by side.
    /// </summary>
    public static void Memory(string? against)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Window memory skipped: no display (run the benchmark under `xvfb-run -a`).");
            return;
        }
        var publishDir = Directory.CreateTempSubdirectory("rebound-publish").FullName;
        try
        {
            // A failed publish falls back to the ordinary build without a message here, and the
            // rows are still named "this build".
            var shipped = PublishReadyToRun(publishDir, selfContained: true) ?? typeof(DesktopLauncher).Assembly.Location;
            var games = new List<(string Name, string Dll)> { ("this build", shipped) };
            // A relative path is resolved against the current directory of this process.
            if (against != null) games.Add(("other build", Path.GetFullPath(against)));
            var (quadLog, quadMap) = MemoryMap.Run("dotnet", [typeof(WindowBench).Assembly.Location, "--empty-window", "--quad-frames", QuadFrames]);
            double quadRss = Number(quadLog, PeakRss());
            // The load average is read from /proc, so this method depends on Linux. It is taken
            // after publishing and after the quad window has run.
            Console.WriteLine($"Window memory, 540x960 (peak resident; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the start)");
            Console.WriteLine($"  a MonoGame window drawing one textured quad: {quadRss:F0} MB");
            var columns = new List<(string, MemoryMap.Sample?)> { ("one quad", quadMap) };
            // One folder per game, in the same order as games; idle below uses the same index, so
            // the three must stay aligned.
            var data = games.Select(_ => Directory.CreateTempSubdirectory("rebound-bench").FullName).ToArray();
            var tourDir = Directory.CreateTempSubdirectory("rebound-tour").FullName;
            try
            {
                // The output is dropped on purpose. Without this pass the idle runs below would
                // include painting the pictures in their peak, instead of reading them back from
                // the same data folder.
                for (int i = 0; i < games.Count; i++) RunGameIn(games[i].Dll, data[i], "--frames", "3"); // paints the pictures once
                var idle = new (string Log, MemoryMap.Sample? Map)[games.Count];
                // All the idle runs finish before any result is printed, which keeps the builds'
                // measurements next to each other in time. At 60 frames a second, 1200 frames take
                // the 20 s named above.
                for (int i = 0; i < games.Count; i++) idle[i] = MemoryMap.Run("dotnet", [games[i].Dll, "--frames", "1200", "--data-dir", data[i]]);
                for (int i = 0; i < games.Count; i++)
                {
                    double rss = Number(idle[i].Log, PeakRss());
                    Console.WriteLine($"  {games[i].Name}: level select {rss:F0} MB ({HeapLine(idle[i].Log)})");
                    Report.Add($"window: peak resident, level select ({games[i].Name})", rss, "MB", quadRss, "MB, MonoGame window drawing one quad", "<= 150 MB", rss <= 150);
                    columns.Add(($"LS, {games[i].Name}", idle[i].Map));
                }
                for (int i = 0; i < games.Count; i++)
                {
                    Console.WriteLine($"  {games[i].Name}: touring every screen, twice in one fresh data folder (a minute or so each) ...");
                    // The tours get a new folder, not the one from the idle runs, so that the
                    // first tour starts with no kept pictures and the second finds those of the
                    // first.
                    var tourData = Directory.CreateTempSubdirectory("rebound-bench").FullName;
                    try
                    {
                        var (first, firstMap) = MemoryMap.Run("dotnet", [games[i].Dll, "--tour", "--out", tourDir, "--data-dir", tourData]);
                        var (second, secondMap) = MemoryMap.Run("dotnet", [games[i].Dll, "--tour", "--out", tourDir, "--data-dir", tourData]);
                        double a = Number(first, PeakRss()), b = Number(second, PeakRss());
                        Console.WriteLine($"  {games[i].Name}: tour {a:F0} MB, then {b:F0} MB ({HeapLine(first)}; then {HeapLine(second)})");
                        Report.Add($"window: peak resident, tour ({games[i].Name})", Math.Max(a, b), "MB", quadRss, "MB, MonoGame window drawing one quad", "<= 150 MB", Math.Max(a, b) <= 150);
                        // The table keeps only the tour with the higher peak, which is the one the
                        // report row shows: peaks of 140 and 120 MB keep the first map. On a tie
                        // the first is kept.
                        columns.Add(($"tour, {games[i].Name}", a >= b ? firstMap : secondMap));
                    }
                    finally { Directory.Delete(tourData, recursive: true); }
                }
            }
            finally
            {
                foreach (var d in data) Directory.Delete(d, recursive: true);
                Directory.Delete(tourDir, recursive: true);
            }
            MemoryMap.Print(columns);
        }
        finally { Directory.Delete(publishDir, recursive: true); }
    }

    private static string HeapLine(string log)
    {
        // The numbers are passed on as the text the game logged, without parsing, so they keep its
        // own rounding.
        var m = ManagedHeap().Match(log);
        return m.Success ? $"managed heap {m.Groups[1].Value} MB after the last collection, {m.Groups[2].Value} MB committed" : "managed heap not logged";
    }

    [GeneratedRegex(@"Managed heap: ([0-9.]+) MB after the last collection .*?, ([0-9.]+) MB committed")]
    private static partial Regex ManagedHeap();

    private static (string Log, MemoryMap.Sample? Map) RunGameSampled(string game, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("rebound-bench").FullName;
        // The folder can be deleted in the finally because the log and sample have already been
        // returned by MemoryMap.Run.
        try { return MemoryMap.Run("dotnet", [game, .. args, "--data-dir", data]); }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Folder of the shared-runtime publish, set and deleted by Run. It stays null when that build
    /// is not made, and Run's finally tests for this.
    /// </summary>
    private static string? sharedDir;

    /// <summary>
    /// Starts of one build of the game in its own data folder: the first (pictures painted) on creation, then one
    /// more (pictures read back) each <see cref="Next"/>, with the start's milestones logged.
    /// </summary>
    private sealed class StartSeries : IDisposable
    {
        private readonly string game;
        /// <summary>
        /// Created by the initialiser, before the constructor body starts the game in it, and kept
        /// for the whole series. Sharing it is what makes the first start cold and the later ones
        /// warm.
        /// </summary>
        private readonly string data = Directory.CreateTempSubdirectory("rebound-bench").FullName;
        /// <summary>
        /// One entry per call to Next, including starts whose time could not be read; Warm and
        /// Milestones both leave the NaN entries out.
        /// </summary>
        private readonly List<(double Ms, string[] Milestones)> warm = new();

        public StartSeries(string game)
        {
            this.game = game;
            // Blocks until the game has run its three frames and exited, so creating a series
            // takes as long as a full start.
            Cold = Number(RunGameIn(game, data, "--frames", "3"), FirstFrame());
        }

        public double Cold { get; }
        /// <summary>
        /// Worked out again from the list on each read, and NaN until Next has recorded a readable
        /// start.
        /// </summary>
        public double Warm => Median(warm.Select(w => w.Ms));
        /// <summary>The milestones of the start whose first frame is the median one.</summary>
        public string[] Milestones => warm.Where(w => !double.IsNaN(w.Ms)).OrderBy(w => w.Ms).Select(w => w.Milestones).ElementAtOrDefault(warm.Count(w => !double.IsNaN(w.Ms)) / 2) ?? [];

        public void Next()
        {
            // Calls Run directly, not RunGameIn, because it has to pass the environment variable
            // along; the cold start in the constructor runs without it.
            var log = Run(Launch(game), [.. LaunchArgs(game), "--frames", "3", "--data-dir", data], ("REBOUND_DEBUG_LOG", "1"));
            warm.Add((Number(log, FirstFrame()), Milestone().Matches(log).Select(m => m.Groups[1].Value).ToArray()));
        }

        public void Dispose() => Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Publishes the game ReadyToRun into <paramref name="dir"/>: self-contained (one composite image with the
    /// runtime) or on the shared runtime. The entry assembly's path, or null when that failed.
    /// </summary>
    private static string? PublishReadyToRun(string dir, bool selfContained)
    {
        // Climbs from the benchmark's own folder to the one holding the solution file.
        // GetDirectoryName gives null above the file system's root, which ends the loop when the
        // benchmark runs outside the source tree.
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Rebound.slnx"))) root = Path.GetDirectoryName(root);
        if (root == null) return null;
        var project = Path.Combine(root, "src/Rebound.Desktop/Rebound.Desktop.csproj");
        if (!File.Exists(project)) return null;
        Console.WriteLine($"  publishing {Path.GetFileName(project)} ReadyToRun, {(selfContained ? "self-contained" : "on the shared runtime")} (about a minute) ...");
        // Each publish builds in a folder of its own: the two kinds must not share intermediate files (a composite's
        // component assemblies are stubs that need the composite image beside them), nor disturb the developer's.
        var build = Directory.CreateTempSubdirectory("rebound-publish-build").FullName;
        try
        {
            // Neither the output nor the exit code of the publish is looked at here; success is
            // judged below by whether a runtimeconfig file has appeared in the target folder.
            Run("dotnet", ["publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                "--self-contained", selfContained ? "true" : "false", "-p:PublishReadyToRun=true", "-o", dir, "--artifacts-path", build,
                "--nologo", "-v", "q"]);
        }
        finally { Directory.Delete(build, recursive: true); }
        var config = Directory.GetFiles(dir, "*.runtimeconfig.json").FirstOrDefault();
        // The entry assembly shares its name with the runtimeconfig file, so
        // Rebound.runtimeconfig.json leads to Rebound.dll in the same folder.
        return config == null ? null : config[..^".runtimeconfig.json".Length] + ".dll";
    }

    private static string Rate(string log)
    {
        var m = FramesLine().Match(log);
        if (!m.Success) return "?";
        // Group 1 is the frames run and group 4 the seconds they took: 1200 frames in 20.0 s give
        // 60 fps. Frames that were run but not drawn count too.
        double n = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), s = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        return $"{n / s:F0} fps";
    }

    private static string Drawn(string log)
    {
        var m = FramesLine().Match(log);
        return m.Success ? $"{m.Groups[2].Value} of {m.Groups[1].Value} frames drawn, {m.Groups[3].Value} of them only where they changed" : "?";
    }

    /// <summary>
    /// Accepts two wordings, with or without "drawn" and "ms=", so one pattern reads both the
    /// "First frame ms=412" of EmptyGame and a line such as "First frame drawn 412".
    /// </summary>
    [GeneratedRegex(@"First frame(?: drawn)? (?:ms=)?([0-9.]+)")]
    private static partial Regex FirstFrame();
    [GeneratedRegex(@"Start: ([^\r\n]+)")]
    private static partial Regex Milestone();
    /// <summary>
    /// The brackets are part of the match. They keep this pattern off the settled figure, which the
    /// next one reads and which has no bracket directly before its number.
    /// </summary>
    [GeneratedRegex(@"\(([0-9.]+) % of a core\)")]
    private static partial Regex CpuPercent();
    [GeneratedRegex(@"settled \(after the first \d+ s\) ([0-9.]+) % of a core")]
    private static partial Regex SettledCpuPercent();
    [GeneratedRegex(@"Frame work after the first frame: median ([0-9.]+) ms, longest ([0-9.]+) ms \(frame (\d+)\) over (\d+) frames")]
    private static partial Regex FrameWork();
    [GeneratedRegex(@"Long frame (\d+): ([0-9]+) ms of work")]
    private static partial Regex LongFrame();
    /// <summary>
    /// Also reads the line EmptyGame prints, so that message and this pattern have to change
    /// together.
    /// </summary>
    [GeneratedRegex(@"peak resident ([0-9.]+) MB")]
    private static partial Regex PeakRss();
    [GeneratedRegex(@"Frames: (\d+) run, (\d+) drawn \((\d+) only where they changed\) in ([0-9.]+) s")]
    private static partial Regex FramesLine();

    /// <summary>
    /// Uses the first match in the log and parses it with the invariant culture, so a decimal point
    /// is read alike on any machine. NaN stands for "not logged" and lets the other figures go on.
    /// </summary>
    private static double Number(string log, Regex re)
    {
        var m = re.Match(log);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        // With an even count this takes the upper of the two middle values, not their mean: 410
        // and 430 give 430, which is what a quick run with two starts reports. No readable values
        // give NaN.
        return a.Length == 0 ? double.NaN : a[a.Length / 2];
    }

    private static string RunGame(string game, params string[] args)
    {
        // A new folder for each call means the game finds no pictures kept from an earlier run.
        var data = Directory.CreateTempSubdirectory("rebound-bench").FullName;
        try { return RunGameIn(game, data, args); }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static string RunGameIn(string game, string data, params string[] args) =>
        Run(Launch(game), [.. LaunchArgs(game), .. args, "--data-dir", data]);

    /// <summary>A self-contained build starts through its own executable; any other through the dotnet host.</summary>
    private static bool SelfContained(string game) => File.Exists(Path.Combine(Path.GetDirectoryName(game)!, "libcoreclr.so"))
                                                       || File.Exists(Path.Combine(Path.GetDirectoryName(game)!, "coreclr.dll"));

    /// <summary>
    /// The executable sits beside the dll under the same name. A null extension removes the old
    /// one, so Rebound.dll becomes Rebound outside Windows and Rebound.exe on it.
    /// </summary>
    private static string Launch(string game) => SelfContained(game) ? Path.ChangeExtension(game, OperatingSystem.IsWindows() ? ".exe" : null) : "dotnet";

    /// <summary>
    /// The dotnet host needs the dll as its first argument, whereas the game's own executable must
    /// not be given it. This has to agree with Launch, so both ask SelfContained.
    /// </summary>
    private static string[] LaunchArgs(string game) => SelfContained(game) ? [] : [game];

    private static string RunSelf(params string[] args) =>
        Run("dotnet", [typeof(WindowBench).Assembly.Location, .. args]);

    private static string Run(string file, string[] args, params (string Name, string Value)[] env)
    {
        // Both streams are captured because the figures are searched for in the two together; the
        // child's output therefore does not appear on this console.
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang: a child that fills the error pipe would
        // wait for a reader while this method waits for its output to close.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Standard error follows all of standard output, so the text is not in time order across
        // the two streams. The exit code is not checked; a child that failed shows up as missing
        // figures.
        return output + err.Result;
    }

    /// <summary>
    /// The baseline: a MonoGame window that clears and presents, nothing else; prints its first frame's time. With
    /// <paramref name="quadFrames"/> it also draws one textured quad for that many frames (the least a drawing
    /// window needs of the renderer), then prints its peak resident memory.
    /// </summary>
    public static int EmptyWindow(int quadFrames = 0)
    {
        using var game = new EmptyGame(quadFrames);
        // Returns only after EndDraw has called Exit, so the process ends by itself once its
        // frames are done.
        game.Run();
        return 0;
    }

    private sealed class EmptyGame : Game
    {
        private readonly int quadFrames;
        private int frames;
        private SpriteBatch? batch;
        private Texture2D? picture;

        public EmptyGame(int quadFrames)
        {
            this.quadFrames = quadFrames;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
            // With a fixed step MonoGame would pace updates to a target time and could skip draws
            // to catch up; without it, each pass of the loop updates and draws once.
            IsFixedTimeStep = false;
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.Black);
            if (quadFrames > 0)
            {
                // Made on the first draw, when the graphics device exists, and kept; making it for
                // each frame would add allocations to the memory being measured.
                batch ??= new SpriteBatch(GraphicsDevice);
                if (picture == null)
                {
                    picture = new Texture2D(GraphicsDevice, 64, 64);
                    // Fills the texture with a gradient, row by row: index 65 is column 1 of row 1
                    // and gets (4, 4, 128). The largest value is 63 * 4 = 252, which fits a colour
                    // channel.
                    picture.SetData(Enumerable.Range(0, 64 * 64).Select(i => new Color(i % 64 * 4, i / 64 * 4, 128)).ToArray());
                }
                batch.Begin(blendState: BlendState.AlphaBlend, samplerState: SamplerState.LinearClamp);
                // The quad moves one pixel to the right each frame and jumps back after 100.
                batch.Draw(picture, new Rectangle(frames % 100, 100, 300, 300), Color.White);
                batch.End();
            }
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            // The base call presents the frame, so it has to come before the clock is read for the
            // time to include the first present.
            base.EndDraw();
            if (++frames == 1)
            {
                // Counts from the start of the process, not from Main, so loading the runtime and
                // creating the window are included.
                double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame ms={ms:F0}"));
            }
            // With quadFrames at 0 the window closes after its first frame; at 600 it closes after
            // the 600th, and the peak is printed just before that.
            if (frames < Math.Max(1, quadFrames)) return;
            if (quadFrames > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak resident {Rebound.Engine.Platform.ProcessMemory.PeakResidentMb():F0} MB"));
            Exit();
        }

        protected override void Dispose(bool disposing)
        {
            // Both fields are still null when no quad was asked for, hence the null checks.
            if (disposing) { batch?.Dispose(); picture?.Dispose(); }
            base.Dispose(disposing);
        }
    }
}
