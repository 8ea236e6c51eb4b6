namespace Rebound.Tests.Balls;

/// <summary>
/// One game at every display rate: the same seed plays the same shots to the same board, score, game time and
/// hash whether the frames come 30 or 144 times a second. (.ci/steps/35-determinism.sh runs the full table.)
/// </summary>
public class FrameRateTests
{
    public static TheoryData<GameMode, int, int> Games => new()
    {
        { GameMode.Normal, 5, 7 },
        { GameMode.Infinite, 1, 2 },
        { GameMode.Hundred, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_seeded_game_ends_the_same_at_every_display_rate(GameMode mode, int level, int seed)
    {
        var baseOptions = new AutoplayRunner.Options { MaxRounds = 6 };
        var at60 = AutoplayRunner.Run(level, mode, seed, baseOptions);
        Assert.NotNull(at60.Hash);
        Assert.NotEqual(AutoplayResult.Error, at60.Result);
        foreach (var fps in new[] { 30f, 75f, 144f })
        {
            var r = AutoplayRunner.Run(level, mode, seed, baseOptions with { FrameTime = 1f / fps });
            // The whole result, game seconds included: the bot shoots between fixed steps and the time is
            // counted in steps, so a frame's length shows nowhere.
            Assert.Equal(at60, r);
            Assert.Equal(at60.Line, r.Line);
        }
    }
}
