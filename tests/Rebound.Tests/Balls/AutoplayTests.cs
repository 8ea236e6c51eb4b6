namespace Rebound.Tests.Balls;

/// <summary>Whole games played by the bot on the real scene.</summary>
public class AutoplayTests
{
    [Fact]
    public void A_numbered_level_is_played_to_a_result_and_replays_identically_for_the_same_seed()
    {
        var a = AutoplayRunner.Run(50, GameMode.Normal, seed: 3);
        Assert.Contains(a.Result, new[] { AutoplayResult.Win, AutoplayResult.Lose });
        Assert.True(a.Rounds >= 1 || a.Result == AutoplayResult.Win);
        Assert.True(a.Score > 0);
        Assert.StartsWith("autoplay mode=Normal level=50 result=" + a.Result + " rounds=" + a.Rounds, a.Line);

        var b = AutoplayRunner.Run(50, GameMode.Normal, seed: 3);
        Assert.Equal(a, b);
    }

    [Fact]
    public void Every_bot_profile_plays_a_level_to_a_scored_result_replays_it_identically_and_plays_it_its_own_way()
    {
        var games = new List<(int Rounds, int Score, double Seconds)>();
        foreach (var profile in BotProfile.All)
        {
            var options = new AutoplayRunner.Options { Bot = profile };
            var a = AutoplayRunner.Run(45, GameMode.Normal, seed: 5, options);
            Assert.Contains(a.Result, new[] { AutoplayResult.Win, AutoplayResult.Lose });
            Assert.InRange(a.Stars ?? -1, 0, 3);
            Assert.True(a.ThreeStarScore > 0);
            Assert.Contains(" stars=" + a.Stars + " ", a.Line);
            Assert.Equal(a, AutoplayRunner.Run(45, GameMode.Normal, seed: 5, options));
            games.Add((a.Rounds, a.Score, a.Seconds));
        }
        // Same level, same seed: the player models weigh a few aims and miss, so their games differ from the
        // searcher's and from each other's.
        Assert.Equal(games.Count, games.Distinct().Count());
    }

    [Fact]
    public void The_searcher_keeps_its_best_aim_while_shots_take_life_and_tries_elsewhere_after_five_that_take_none()
    {
        using var f = new BallFixture();
        f.Start(10, BallFixture.Rows((4, 5, 1, 50)));
        var bot = new AutoplayBot(seed: 4);
        static float Degrees(System.Numerics.Vector2 d) => MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
        var aims = Enumerable.Range(0, 11).Select(_ => Degrees(bot.PickAim())).ToList();
        // The board never changes between the picks. The search prefers bank shots that meet the only block
        // several times (40° or more off straight up); after five picks that took no life the bot gives up on
        // them and aims at random, which here soon gives a steeper aim.
        Assert.All(aims.Take(5), a => Assert.True(Math.Abs(a) >= 40, string.Join(" ", aims)));
        Assert.Contains(aims.Skip(5), a => Math.Abs(a) < 40);
    }

    [Fact]
    public void The_command_line_autoplay_rejects_an_unknown_bot()
    {
        Assert.Equal(2, AutoplayRunner.RunCommandLine(1, "Normal", 1, "sloppy"));
        Assert.Null(BotProfile.Find("Casual"));
    }

    [Fact]
    public void An_endless_run_ends_lost_or_at_its_round_cap()
    {
        var options = new AutoplayRunner.Options { MaxRounds = 25 };
        var r = AutoplayRunner.Run(1, GameMode.Infinite, seed: 1, options);
        Assert.Contains(r.Result, new[] { AutoplayResult.Lose, AutoplayResult.Capped });
        if (r.Result == AutoplayResult.Capped)
        {
            Assert.Equal(25, r.Rounds);
            Assert.EndsWith("(stopped at 25 rounds)", r.Line);
        }
        else Assert.InRange(r.Rounds, 1, 25);
    }

    [Fact]
    public void A_hundred_ball_game_ends_after_its_single_shot()
    {
        var r = AutoplayRunner.Run(1, GameMode.Hundred, seed: 2);
        Assert.NotEqual(AutoplayResult.Timeout, r.Result);
        Assert.InRange(r.Rounds, 0, 1);
        Assert.True(r.Score > 0);
    }
}
