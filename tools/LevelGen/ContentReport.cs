// The content report: a stratified sample of levels played by each bot profile, summed up per band of
// levels (win rate, rounds, stars) with the levels that stand out, and the one-line verdict it ends with.
using System.Globalization;
using System.Text;

namespace LevelGen;

public static class ContentReport
{
    public static readonly string[] Profiles = ["casual", "skilled", "perfect"];

    /// <summary>Bands the report sums over: the introductions in two stretches, then the mixed levels.</summary>
    public static IReadOnlyList<(int First, int Last)> Bands { get; } =
    [
        (1, 100), (101, 320), (321, 500), (501, 1000), (1001, 1500), (1501, 2000),
        (2001, 2500), (2501, 3000), (3001, 3500), (3501, 4000),
    ];

    /// <summary>Bands from this level up must give the casual profile a real share of one-star wins.</summary>
    public const int OneStarFrom = 500;

    /// <summary>
    /// <paramref name="count"/> levels, one from each of as many equal stretches of 1..4000, at a fixed
    /// pseudo-random place inside its stretch (so the sample covers the whole curve and is the same every run).
    /// </summary>
    public static IReadOnlyList<int> Sample(int count)
    {
        count = Math.Clamp(count, 1, LevelCurve.MaxLevel);
        var levels = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            int first = 1 + (int)((long)i * LevelCurve.MaxLevel / count);
            int next = 1 + (int)((long)(i + 1) * LevelCurve.MaxLevel / count);
            levels.Add(first + DetRandom.ForLevel(i + 1, salt: 7).Next(0, next - first));
        }
        return levels;
    }

    /// <summary>The seed a level is played with (the same for every profile).</summary>
    public static int Seed(int level) => level;

    public sealed record BandRow(string Profile, int First, int Last, int Games, int Wins, double RoundShare,
        double OneStar, double TwoStar, double ThreeStar);

    /// <summary>Sums per band and profile. Star shares are over the wins; rounds are shares of the map's rows.</summary>
    public static List<BandRow> Summarise(IReadOnlyList<PlayedGame> games, Func<int, int> mapRows)
    {
        var rows = new List<BandRow>();
        foreach (var profile in Profiles)
            foreach (var (first, last) in Bands)
            {
                var g = games.Where(x => x.Profile == profile && x.Level >= first && x.Level <= last).ToList();
                if (g.Count == 0) continue;
                var wins = g.Where(x => x.Won).ToList();
                double Share(int stars) => wins.Count == 0 ? 0 : wins.Count(x => x.Stars == stars) / (double)wins.Count;
                rows.Add(new BandRow(profile, first, last, g.Count, wins.Count,
                    g.Average(x => x.Rounds / (double)Math.Max(1, mapRows(x.Level))), Share(1), Share(2), Share(3)));
            }
        return rows;
    }

    public sealed record Verdict(int Sample, double CasualMaxThreeStarPct, double CasualMinOneStarPctFrom500, int PerfectLosses);

    public static Verdict Judge(int sample, IReadOnlyList<PlayedGame> games, IReadOnlyList<BandRow> bands)
    {
        var casual = bands.Where(b => b.Profile == "casual" && b.Wins > 0).ToList();
        double maxThree = casual.Count == 0 ? 0 : casual.Max(b => b.ThreeStar) * 100;
        var late = casual.Where(b => b.First >= OneStarFrom).ToList();
        double minOne = late.Count == 0 ? 0 : late.Min(b => b.OneStar) * 100;
        int perfectLosses = games.Count(g => g.Profile == "perfect" && !g.Won);
        return new Verdict(sample, maxThree, minOne, perfectLosses);
    }

    public static string LastLine(Verdict v) => string.Create(CultureInfo.InvariantCulture,
        $"report sample={v.Sample} casual_max_three_star_pct={v.CasualMaxThreeStarPct:0.0} casual_min_one_star_pct_from_500={v.CasualMinOneStarPctFrom500:0.0} perfect_losses={v.PerfectLosses}");

    /// <summary>
    /// Levels worth a look: any the perfect or skilled profile lost, and spikes (a casual loss between two
    /// sampled neighbours the casual profile won).
    /// </summary>
    public static List<string> StandOuts(IReadOnlyList<PlayedGame> games)
    {
        var notes = new List<string>();
        foreach (var g in games.Where(g => g.Profile is "perfect" or "skilled" && !g.Won).OrderBy(g => g.Level))
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"level {g.Level}: {g.Profile} {g.Result} after {g.Rounds} rounds"));
        var casual = games.Where(g => g.Profile == "casual").OrderBy(g => g.Level).ToList();
        for (int i = 1; i + 1 < casual.Count; i++)
            if (!casual[i].Won && casual[i - 1].Won && casual[i + 1].Won)
                notes.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {casual[i].Level}: spike, casual lost between wins at {casual[i - 1].Level} and {casual[i + 1].Level}"));
        return notes;
    }

    public static string Table(IReadOnlyList<BandRow> bands)
    {
        var sb = new StringBuilder();
        foreach (var profile in Profiles)
        {
            sb.Append(profile).Append('\n');
            sb.Append("  levels      games  win %  rounds/rows  stars of wins 1/2/3 %\n");
            foreach (var b in bands.Where(b => b.Profile == profile))
                sb.Append(string.Create(CultureInfo.InvariantCulture,
                    $"  {b.First,4}-{b.Last,-4}  {b.Games,5}  {100.0 * b.Wins / b.Games,5:0}  {b.RoundShare,11:0.00}  {100 * b.OneStar,6:0} /{100 * b.TwoStar,4:0} /{100 * b.ThreeStar,4:0}\n"));
        }
        return sb.ToString();
    }
}
