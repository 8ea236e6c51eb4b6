namespace Rebound.Tests.Balls;

/// <summary>A recorded game plays back to the same state, at any display rate, and only on the build that made it.</summary>
public class ReplayTests
{
    public static TheoryData<GameMode, int, int> Games => new()
    {
        { GameMode.Normal, 5, 7 },
        { GameMode.Infinite, 1, 3 },
        { GameMode.Hundred, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_recorded_game_replays_to_the_recorded_hash_at_another_display_rate(GameMode mode, int level, int seed)
    {
        GameRecord? record = null;
        var played = AutoplayRunner.Run(level, mode, seed, new AutoplayRunner.Options { MaxRounds = 5, FrameTime = 1f / 75, Recorded = r => record = r });
        Assert.NotNull(record);
        Assert.NotEmpty(record!.Shots);
        Assert.Equal(played.Hash, record.EndHash);

        // Through the file format, as the command line does.
        var loaded = GameRecord.Parse(record.Write());
        Assert.Equal(record.Shots, loaded.Shots);
        Assert.Null(loaded.RefusalForThisBuild());
        foreach (var fps in new[] { 30f, 144f })
        {
            var replayed = AutoplayRunner.Run(loaded.Level, loaded.Mode, loaded.Seed, new AutoplayRunner.Options { Replay = loaded, FrameTime = 1f / fps });
            Assert.Null(replayed.Note);
            Assert.Equal(record.EndHash, replayed.Hash);
            Assert.Equal((played.Score, played.Rounds), (replayed.Score, replayed.Rounds));
        }

        // A different aim somewhere is a different game: the replay says so instead of passing.
        var altered = GameRecord.Parse(record.Write());
        var first = altered.Shots[0];
        altered.Shots[0] = first with { Target = first.Target + new System.Numerics.Vector2(1.5f, 0) };
        var wrong = AutoplayRunner.Run(level, mode, seed, new AutoplayRunner.Options { Replay = altered });
        Assert.NotEqual(record.EndHash, wrong.Hash);
        Assert.NotNull(wrong.Note);
    }

    [Fact]
    public void A_replay_from_another_build_or_a_damaged_file_is_refused_with_a_reason()
    {
        var other = GameRecord.Parse("rebound-replay 1\nversion 0.9.0+abc\nlevel 3\nmode Normal\nseed 4\nscreen 540 960\nshot 3 0.5 -4\nend 100 00ff\n");
        Assert.Equal((3, GameMode.Normal, 4, 1), (other.Level, other.Mode, other.Seed, other.Shots.Count));
        Assert.Contains("recorded by build 0.9.0+abc", other.RefusalForThisBuild());

        foreach (var bad in new[] { "", "something else\n", "rebound-replay 1\nversion x\nlevel 3\nmode Sideways\nseed 1\n",
                     "rebound-replay 1\nversion x\nlevel 3\nmode Normal\nseed 1\nshot 9 0 0\nshot 4 0 0\n", "rebound-replay 1\nversion x\nlevel 3\nmode Normal\n" })
            Assert.Throws<FormatException>(() => GameRecord.Parse(bad));
    }
}
