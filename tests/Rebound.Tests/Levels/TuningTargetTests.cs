using LevelGen;

namespace Rebound.Tests.Levels;

/// <summary>
/// The tuning targets of the level generator's README, held on a fixed small sample of the committed levels
/// (short early ones, so the games take seconds); the content report checks them over a large sample.
/// </summary>
public class TuningTargetTests
{
    private static readonly int[] Sample = [7, 33, 57, 83, 107];

    private static List<AutoplayResult> Play(BotProfile bot) => Sample
        .Select(l => AutoplayRunner.Run(l, GameMode.Normal, ContentReport.Seed(l), new AutoplayRunner.Options { Bot = bot }))
        .ToList();

    [Fact]
    public void The_casual_player_wins_early_levels_mostly_below_three_stars_and_the_perfect_bot_wins_them_all()
    {
        var casual = Play(BotProfile.Casual);
        var wins = casual.Where(r => r.Result == AutoplayResult.Win).ToList();
        Assert.True(wins.Count >= Sample.Length - 1, string.Join("\n", casual.Select(r => r.Line)));
        Assert.True(wins.Count(r => r.Stars == 3) <= 0.6 * wins.Count, string.Join("\n", wins.Select(r => r.Line)));
        Assert.All(wins, r => Assert.InRange(r.Stars ?? 0, 1, 3));

        Assert.All(Play(BotProfile.Perfect), r => Assert.Equal(AutoplayResult.Win, r.Result));
    }
}
