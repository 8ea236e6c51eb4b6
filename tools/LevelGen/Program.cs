// Command line: writes the level table and all maps, then prints the sanity report.
using LevelGen;

string outDir = Path.Combine("assets", "map");
bool reportOnly = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--show" when i + 1 < args.Length:
            var d = LevelGenerator.Design(int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture));
            Console.Write(LevelPreview.Render(d));
            return 0;
        case "--report":
            reportOnly = true;
            break;
        default:
            Console.Error.WriteLine("usage: LevelGen [--out <dir>] [--report] [--show <level>]");
            return 2;
    }
}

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
