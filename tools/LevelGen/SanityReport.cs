// Per-band summary of the generated levels, printed by the tool so the curve can be eyeballed after each run.
using System.Globalization;
using System.Text;

namespace LevelGen;

/// <summary>
/// Condenses the level designs into one text: a table row per band of LevelCurve, then lines
/// comparing breathers and showcases with regular levels, counting levels over their pace target,
/// and describing the hundred-ball level. Build only reads the designs and returns the text;
/// numbers use the invariant culture, so runs on different machines compare cleanly.
/// </summary>
public static class SanityReport
{
    public static string Build(IReadOnlyList<LevelDesign> designs)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("band              levels      rows(content) avg/max  life avg/max    balls    hits/ball avg/max  star x   +balls(long)  kinds\n");
        foreach (var (name, first, last) in LevelCurve.ReportBands())
        {
            // Both ends of a band are included. A band without levels is skipped, as Average, Min
            // and Max would throw on an empty list.
            var g = designs.Where(d => d.Level >= first && d.Level <= last).ToList();
            if (g.Count == 0) continue;
            var kinds = new SortedSet<int>(g.SelectMany(d => d.CodesUsed()));
            // Added balls are shown for levels with 10 or more content rows; a band without any
            // gets a dash.
            var longOnes = g.Where(d => d.Plan.ContentRows >= 10).ToList();
            string addBalls = longOnes.Count == 0 ? "-" : longOnes.Average(d => d.AddedBalls).ToString("0.0", inv)
                + " min " + longOnes.Min(d => d.AddedBalls).ToString(inv);
            // The field widths here line up with the header text above, so change both together.
            sb.Append(string.Create(inv,
                $"{name,-16}  {first,4}-{last,-4}  {g.Average(d => d.Rows),4:0.0}({g.Average(d => d.Plan.ContentRows),4:0.0}) / {g.Max(d => d.Rows),2}" +
                $"    {g.Average(d => d.TotalLoadedLife),6:0} / {g.Max(d => d.TotalLoadedLife),-6}" +
                $"  {g.Min(d => d.StartBalls),3}-{g.Max(d => d.StartBalls),-3}" +
                $"  {g.Average(d => d.RequiredHitsPerBall),5:0.00} / {g.Max(d => d.RequiredHitsPerBall),4:0.00}" +
                $"        {g.Min(d => d.StarMultiple),2}-{g.Max(d => d.StarMultiple),-3}  {addBalls,-12}  {string.Join(",", kinds)}\n"));
        }
        // The summary lines need the full range of levels: Average throws if there is no breather,
        // showcase or regular level, and First throws if the hundred-ball level is missing.
        var breathers = designs.Where(d => d.Plan.IsBreather).ToList();
        var showcases = designs.Where(d => d.Plan.IsShowcase).ToList();
        var rest = designs.Where(d => !d.Plan.IsBreather && !d.Plan.IsShowcase).ToList();
        sb.Append(string.Create(inv,
            $"sawtooth: hits/ball avg regular {rest.Average(d => d.RequiredHitsPerBall):0.00}, breathers {breathers.Average(d => d.RequiredHitsPerBall):0.00}, showcases {showcases.Average(d => d.RequiredHitsPerBall):0.00}\n"));
        // The small margin keeps rounding in the division from counting a level that exactly meets
        // its target.
        var over = designs.Where(d => d.RequiredHitsPerBall > d.Plan.TargetHitsPerBall + 1e-9).ToList();
        sb.Append(string.Create(inv, $"levels above their pace target (already at life 1): {over.Count}\n"));
        var h = designs.First(d => d.Level == LevelCurve.HundredLevel);
        sb.Append(string.Create(inv,
            $"hundred-ball map (mapdata{LevelCurve.HundredLevel}): {h.Rows} rows, {h.BlockCount} blocks, total life {h.TotalLoadedLife}, kinds {string.Join(",", h.CodesUsed())}\n"));
        return sb.ToString();
    }
}
