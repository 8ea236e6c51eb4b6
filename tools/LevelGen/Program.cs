// Command line: writes the level table and all maps, then prints the sanity report; or plays a sample of
// the levels with the bot profiles (the content report).
using System.Globalization;
using LevelGen;

// Turns the arguments into either one immediate action or a set of options acted on after the
// loop. The play-worker flag and --show return from inside the loop, so whatever follows them is
// not read. After it, --report with --sample hands over to ReportRun, --report alone designs the
// levels in memory, and otherwise the level files are written; the last two end in the sanity
// report. Exit code 2 means the arguments were not understood.
string outDir = Path.Combine("assets", "map");
bool reportOnly = false;
int? sample = null;
// A third of the processors, held between 1 and 4: 2 processors give 0 and so 1 worker, 8 give 2,
// 32 give 10 and so 4.
int workers = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);
string chart = Path.Combine(RepoRoot() ?? ".", "tools", "LevelGen", "content-report.png");
string? csv = null;
// Accepts whole numbers above zero. On 0 or text the case guard fails and the switch falls through
// to the usage message.
bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v > 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case PlayWorker.Flag when i + 1 < args.Length:
            return PlayWorker.Run(args[++i]);
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--show" when i + 1 < args.Length:
            var d = LevelGenerator.Design(int.Parse(args[++i], CultureInfo.InvariantCulture));
            Console.Write(LevelPreview.Render(d));
            return 0;
        case "--report":
            reportOnly = true;
            break;
        case "--sample" when i + 1 < args.Length && Int(args[i + 1], out var k):
            sample = k;
            i++;
            break;
        case "--workers" when i + 1 < args.Length && Int(args[i + 1], out var w):
            workers = w;
            i++;
            break;
        case "--chart" when i + 1 < args.Length:
            chart = args[++i];
            break;
        case "--games" when i + 1 < args.Length:
            csv = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: LevelGen [--out <dir>] [--report [--sample K [--workers N] [--chart FILE] [--games FILE]]] [--show <level>]");
            return 2;
    }
}

if (reportOnly && sample is { } k2)
    return ReportRun.Run(new ReportRun.Options(k2, workers, chart, csv));

IReadOnlyList<LevelDesign> designs;
if (reportOnly)
{
    designs = Enumerable.Range(1, LevelCurve.MaxLevel).AsParallel().AsOrdered().Select(LevelGenerator.Design).ToList();
}
else
{
    designs = LevelGenerator.WriteAll(outDir);
    Console.WriteLine($"wrote {designs.Count} maps and {LevelFormat.TableFileName} to {Path.GetFullPath(outDir)}");
}
Console.Write(SanityReport.Build(designs));
return 0;

static string? RepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Rebound.slnx"))) return dir.FullName;
    return null;
}
