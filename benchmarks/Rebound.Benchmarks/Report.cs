/*
 * Gathers rows in a static list as benchmarks call Add, then Print writes them in that order as
 * one pipe-separated table. Printing leaves the list as it is, so a second Print would repeat the
 * rows.
 */
namespace Rebound.Benchmarks;

/// <summary>The run's summary: each target's figure next to its baseline, printed as one table at the end.</summary>
internal static class Report
{
    private sealed record Row(string Target, double Figure, string Unit, double Baseline, string BaselineName, string Goal, bool? Met);

    private static readonly List<Row> rows = new();

    public static void Add(string target, double figure, string unit, double baseline, string baselineName, string goal, bool? met) =>
        rows.Add(new Row(target, figure, unit, baseline, baselineName, goal, met));

    public static void Print()
    {
        if (rows.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("Targets (figure next to its baseline, measured in this run)");
        Console.WriteLine($"| {"target",-44} | {"figure",-16} | {"baseline",-30} | {"goal",-34} | met |");
        Console.WriteLine($"|{new string('-', 46)}|{new string('-', 18)}|{new string('-', 32)}|{new string('-', 36)}|-----|");
        // A NaN baseline leaves its cell blank, while a NaN figure shows as n/a; a null Met prints
        // as a dash.
        foreach (var r in rows)
            Console.WriteLine($"| {r.Target,-44} | {Fmt(r.Figure) + " " + r.Unit,-16} | {(double.IsNaN(r.Baseline) ? "" : Fmt(r.Baseline) + " " + r.BaselineName),-30} | {r.Goal,-34} | {(r.Met is bool m ? m ? "yes" : "no" : "-"),-3} |");
    }

    /// <summary>
    /// Larger magnitudes get fewer decimals: 0.5 gives 0.500, 12.34 gives 12.3, and 1234 gets none.
    /// </summary>
    private static string Fmt(double v) => double.IsNaN(v) ? "n/a" : Math.Abs(v) >= 100 ? v.ToString("N0") : Math.Abs(v) >= 10 ? v.ToString("F1") : v.ToString("F3");
}
