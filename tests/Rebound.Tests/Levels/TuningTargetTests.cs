using LevelGen;

namespace Rebound.Tests.Levels;

/// <summary>
/// The tuning targets of the level generator's README, held on fixed small samples of the committed levels
/// (short early ones, ten from the stretch where one-star wins must be a real share, ten long late ones where
/// the casual player must lose some); the content report checks them over a large sample.
/// </summary>
public class TuningTargetTests
{
    private static readonly int[] Early = [7, 33, 57, 83, 107];
    private static readonly int[] Later = ContentReport.Sample(40).Where(l => l > ContentReport.OneStarFrom && l <= 1500).ToArray();
    private static readonly int[] Late = ContentReport.Sample(20).Where(l => l > 2000).ToArray();

    private static List<AutoplayResult> Play(IEnumerable<int> levels, BotProfile bot) => levels
        .Select(l => AutoplayRunner.Run(l, GameMode.Normal, ContentReport.Seed(l), new AutoplayRunner.Options { Bot = bot }))
        .ToList();

    private static string Lines(IEnumerable<AutoplayResult> results) => string.Join("\n", results.Select(r => r.Line));

    [Fact]
    public void The_casual_player_wins_early_levels_mostly_below_three_stars_and_the_perfect_bot_wins_them_all()
    {
        var casual = Play(Early, BotProfile.Casual);
        var wins = casual.Where(r => r.Result == AutoplayResult.Win).ToList();
        Assert.True(wins.Count >= Early.Length - 1, Lines(casual));
        Assert.True(wins.Count(r => r.Stars == 3) <= 0.6 * wins.Count, Lines(wins));
        Assert.All(wins, r => Assert.InRange(r.Stars ?? 0, 1, 3));

        Assert.All(Play(Early, BotProfile.Perfect), r => Assert.Equal(AutoplayResult.Win, r.Result));
    }

    [Fact]
    public void Past_level_500_casual_wins_take_one_star_in_a_real_share_and_three_in_a_minority()
    {
        Assert.Equal(10, Later.Length);
        var casual = Play(Later, BotProfile.Casual);
        var wins = casual.Where(r => r.Result == AutoplayResult.Win).ToList();
        Assert.True(wins.Count >= Later.Length - 1, Lines(casual));
        Assert.True(wins.Count(r => r.Stars == 1) >= 0.1 * wins.Count, Lines(wins));
        // Three stars a minority, but within reach of a good game (a harsh fit gives next to none).
        Assert.InRange(wins.Count(r => r.Stars == 3), 0.1 * wins.Count, 0.6 * wins.Count);

        Assert.All(Play(Later, BotProfile.Perfect), r => Assert.Equal(AutoplayResult.Win, r.Result));
    }

    [Fact]
    public void Past_level_2000_the_casual_player_loses_some_levels_the_perfect_bot_wins()
    {
        Assert.Equal(10, Late.Length);
        var casual = Play(Late, BotProfile.Casual);
        Assert.InRange(casual.Count(r => r.Result == AutoplayResult.Win), 6, 9);

        Assert.All(Play(Late, BotProfile.Perfect), r => Assert.Equal(AutoplayResult.Win, r.Result));
    }
}
