// Runs the content report: writes the generator's current levels to a scratch asset folder, plays the
// sample with each profile in a few worker processes (the game keeps its state in singletons, so one game
// per process at a time), shows progress, then prints the tables and writes the chart.
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Rebound.Engine.Assets;

namespace LevelGen;

/// <summary>
/// Measures how the generated levels play by having child copies of this tool play them. Run
/// designs all levels, ScratchAssets lays them out as an asset folder, and Play starts one thread
/// per worker process, each taking requests from a shared queue and collecting answers over the
/// child's standard streams. Progress goes to standard error and the results to standard output, so
/// the two can be redirected apart. The scratch folder exists only while Run is active and is
/// removed on failure too.
/// </summary>
public static class ReportRun
{
    public sealed record Options(int Sample, int Workers, string ChartPath, string? CsvPath);

    public static int Run(Options o)
    {
        var levels = ContentReport.Sample(o.Sample);
        Console.Error.WriteLine($"generating the levels and playing {levels.Count} of them with {string.Join(", ", ContentReport.Profiles)} ({o.Workers} workers)");
        // Ordered from level 1 up, because the code below finds level l at designs[l - 1].
        var designs = Enumerable.Range(1, LevelCurve.MaxLevel).AsParallel().AsOrdered().Select(LevelGenerator.Design).ToList();
        string root = ScratchAssets(designs);
        try
        {
            // Long levels first, so no worker is left with a slow one at the end.
            var requests = levels.SelectMany(l => ContentReport.Profiles.Select(p => (Level: l, Profile: p)))
                .OrderByDescending(r => r.Level).ToList();
            var games = Play(root, requests, o.Workers);

            var bands = ContentReport.Summarise(games, l => designs[l - 1].Rows);
            var verdict = ContentReport.Judge(levels.Count, games, bands);
            Console.Write(ContentReport.Table(bands));
            var notes = ContentReport.StandOuts(games);
            Console.WriteLine(notes.Count == 0 ? "stand-outs: none" : "stand-outs:");
            foreach (var n in notes) Console.WriteLine("  " + n);
            CurveChart.Write(o.ChartPath, designs, games, bands);
            Console.WriteLine("chart: " + Path.GetFullPath(o.ChartPath));
            if (o.CsvPath != null)
            {
                // Games arrive in the order the workers finish them, so they are sorted to give
                // the file a stable order. Each line is the worker's own answer without its
                // prefix, followed by the level's row count and block count.
                File.WriteAllLines(o.CsvPath, games.OrderBy(g => g.Level).ThenBy(g => g.Profile)
                    .Select(g => PlayWorker.Answer(g)[PlayWorker.AnswerPrefix.Length..] + " " + designs[g.Level - 1].Rows + " " + designs[g.Level - 1].BlockCount));
                Console.WriteLine("games: " + Path.GetFullPath(o.CsvPath));
            }
            // The verdict is only printed; the exit code is 0 whatever it says. A failed worker
            // shows up as an exception from Play instead.
            Console.WriteLine(ContentReport.LastLine(verdict));
            return 0;
        }
        finally
        {
            // Deleting removes the symbolic links themselves, not the assets they point to. An
            // IOException here is swallowed so that it cannot hide the report or an earlier
            // exception.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>An asset folder holding the game's own assets and the levels as generated now.</summary>
    private static string ScratchAssets(IReadOnlyList<LevelDesign> designs)
    {
        // The process id keeps two reports running at once apart. A folder left by an earlier
        // process with the same id is cleared first.
        string root = Path.Combine(Path.GetTempPath(), "levelgen-report-" + Environment.ProcessId);
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        Directory.CreateDirectory(root);
        foreach (var entry in new DirectoryInfo(Resources.Root).EnumerateFileSystemInfos())
        {
            // The map folder must not be linked: the files written below would then land in the
            // game's own assets. A real folder takes its place.
            if (entry.Name == "map") continue;
            var link = Path.Combine(root, entry.Name);
            if (entry is DirectoryInfo) Directory.CreateSymbolicLink(link, entry.FullName);
            else File.CreateSymbolicLink(link, entry.FullName);
        }
        var map = Path.Combine(root, "map");
        Directory.CreateDirectory(map);
        // Without a byte order mark, so the files begin directly with their text.
        var utf8 = new UTF8Encoding(false);
        foreach (var d in designs)
            File.WriteAllText(Path.Combine(map, LevelFormat.MapFilePrefix + d.Level), LevelFormat.MapText(d.Types, d.Lives), utf8);
        File.WriteAllText(Path.Combine(map, LevelFormat.TableFileName), LevelGenerator.TableText(designs), utf8);
        return root;
    }

    private static List<PlayedGame> Play(string root, List<(int Level, string Profile)> requests, int workers)
    {
        var queue = new Queue<(int Level, string Profile)>(requests);
        var games = new List<PlayedGame>();
        // Guards queue, games and failures, which all worker threads share.
        var gate = new object();
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        // Redraws one console line by starting with a carriage return. After the first call it
        // runs under the gate, since it reads games. With 10 of 40 games done in 20 s, a game
        // costs 2 s, so 30 more give 01:00 left, and the bar shows 30 * 10 / 40 = 7 marks.
        void Progress()
        {
            int done = games.Count, total = requests.Count;
            double eta = done == 0 ? 0 : clock.Elapsed.TotalSeconds / done * (total - done);
            int filled = total == 0 ? 0 : 30 * done / total;
            Console.Error.Write(string.Create(CultureInfo.InvariantCulture,
                $"\r[{new string('#', filled)}{new string('.', 30 - filled)}] {done}/{total} games  {clock.Elapsed:mm\\:ss} elapsed  ~{TimeSpan.FromSeconds(eta):mm\\:ss} left "));
        }
        Progress();
        // No more workers than requests, but at least one; with no requests that one finds the
        // queue empty and ends.
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(workers, requests.Count))).Select(_ => new Thread(() =>
        {
            using var p = StartWorker(root);
            var stderr = new StringBuilder();
            // Standard error is drained all along, since a child blocks once that pipe is full.
            // The text is kept for the failure message and stops growing after about 20000
            // characters. The handler runs on another thread, hence the lock.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) { if (stderr.Length < 20000) stderr.AppendLine(e.Data); } };
            p.BeginErrorReadLine();
            while (true)
            {
                (int Level, string Profile) r;
                lock (gate)
                {
                    // One failure stops every worker from taking a new request, while games
                    // already under way are still finished.
                    if (queue.Count == 0 || failures.Count > 0) break;
                    r = queue.Dequeue();
                }
                p.StandardInput.WriteLine(PlayWorker.Request(r.Level, r.Profile, ContentReport.Seed(r.Level)));
                p.StandardInput.Flush();
                PlayedGame? g = null;
                string? line;
                // Skips output lines that are not answers. The loop ends with g set, or with g
                // null when the child has closed its output, which is treated as a failure below.
                while ((line = p.StandardOutput.ReadLine()) != null && (g = PlayWorker.ParseAnswer(line)) == null) { }
                lock (gate)
                {
                    if (g == null) { lock (stderr) failures.Add($"worker ended on level {r.Level} ({r.Profile}):\n{stderr}"); break; }
                    games.Add(g);
                    Progress();
                }
            }
            // Closing the input comes before the wait, because a child still waiting for requests
            // learns from the end of input that there are no more.
            p.StandardInput.Close();
            p.WaitForExit();
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Console.Error.WriteLine();
        // Thrown after all threads have joined and on the caller's thread, so the cleanup in Run
        // takes place with the workers gone.
        if (failures.Count > 0) throw new InvalidOperationException(failures[0]);
        return games;
    }

    /// <summary>This same tool, started as a play worker on the given asset folder.</summary>
    private static Process StartWorker(string root)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell which program is running");
        var psi = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // When started through the dotnet host, the running program is the host, so the path of
        // this assembly must be its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        psi.ArgumentList.Add(PlayWorker.Flag);
        psi.ArgumentList.Add(root);
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start a play worker");
    }
}
