/*
 * Checks the content report on its level sample and on hand-made games, without playing a level.
 * The sample must be repeatable, free of duplicates and hold one level from each equal stretch of
 * the 4000. The second test sends one list of games through Summarise, Judge and LastLine in turn,
 * then gives the same list to StandOuts. A game added to that list can therefore shift the shares,
 * the verdict and the number of notes together.
 */
using LevelGen;

namespace Rebound.Tests.Levels;

public class ContentReportTests
{
    private static PlayedGame Game(int level, string profile, bool won, int stars, int rounds = 10) =>
        new(level, profile, won ? "win" : "lose", rounds, 1000, stars, 2000, 30);

    [Fact]
    public void The_sample_is_stratified_fixed_and_covers_the_whole_curve()
    {
        var s = ContentReport.Sample(200);
        Assert.Equal(200, s.Count);
        Assert.Equal(s, ContentReport.Sample(200));
        Assert.Equal(200, s.Distinct().Count());
        // With 200 samples each stretch is 4000 / 200 = 20 levels: the first lies in 1 to 20, the
        // last in 3981 to 4000.
        for (int i = 0; i < s.Count; i++) Assert.InRange(s[i], 1 + 20 * i, 20 * (i + 1));
        // 4000 does not divide by 3, so the bounds are rounded down to 1333 and 2666 and the last
        // stretch is one level longer.
        var three = ContentReport.Sample(3);
        Assert.InRange(three[0], 1, 1333);
        Assert.InRange(three[1], 1334, 2666);
        Assert.InRange(three[2], 2667, 4000);
    }

    [Fact]
    public void Bands_sum_wins_rounds_and_star_shares_and_the_last_line_judges_them()
    {
        var games = new List<PlayedGame>
        {
            // Casual, band 1-100: 3 wins (two with 3 stars) and a loss, whose stars do not count.
            Game(10, "casual", true, 3, rounds: 5), Game(20, "casual", true, 3, rounds: 5), Game(30, "casual", true, 1, rounds: 5),
            Game(40, "casual", false, 2, rounds: 5),
            // Casual, band 501-1000: 4 wins, one of them one star.
            Game(600, "casual", true, 1), Game(700, "casual", true, 2), Game(800, "casual", true, 2), Game(900, "casual", true, 3),
            // Casual, band 1001-1500: no one-star win.
            Game(1100, "casual", true, 2), Game(1200, "casual", true, 3),
            // Band 321-500 starts below 500, so its missing one-star wins do not count.
            Game(400, "casual", true, 2),
            Game(600, "perfect", true, 3), Game(700, "perfect", false, 0), Game(900, "perfect", false, 0),
            Game(700, "skilled", false, 0),
        };
        // The function allows 20 rounds for every level, so the early games of 5 rounds give a
        // share of 5 / 20 = 0.25.
        var bands = ContentReport.Summarise(games, _ => 20);
        var early = bands.Single(b => b.Profile == "casual" && b.First == 1);
        Assert.Equal((4, 3), (early.Games, early.Wins));
        Assert.Equal(0.25, early.RoundShare, 6);
        Assert.Equal((1 / 3.0, 0.0, 2 / 3.0), (early.OneStar, early.TwoStar, early.ThreeStar));

        var verdict = ContentReport.Judge(8, games, bands);
        // The highest three-star share is 2 of 3 wins in band 1-100. The lowest one-star share is
        // 0 from band 1001-1500, below the 1 in 4 of band 501-1000.
        Assert.Equal("report sample=8 casual_max_three_star_pct=66.7 casual_min_one_star_pct_from_500=0.0 perfect_losses=2",
            ContentReport.LastLine(verdict));

        var notes = ContentReport.StandOuts(games);
        Assert.Contains("level 700: skilled lose after 10 rounds", notes);
        // The neighbours are the nearest casual games in level order, not adjacent level numbers.
        Assert.Contains("level 40: spike, casual lost between wins at 30 and 400", notes);
        Assert.Contains("level 900: perfect lose after 10 rounds", notes);
        // The list holds four lost games, so the count leaves no room for a note about a win.
        Assert.Equal(4, notes.Count);
    }
}
