/*
 * Plays whole games through AutoplayRunner, catches each one as a GameRecord in the Recorded
 * callback, takes it through Write and Parse as a saved file would go, and runs it again as the
 * Replay option. The end hash is the yardstick: it has to match when the frame time changes and to
 * differ once a shot or the inputs are altered. Note carries the runner's own verdict, null for a
 * faithful replay and text for one that strayed. The last test needs no game and feeds Parse
 * hand-written text.
 */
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
        // Filled by the Recorded callback while Run is working, so the null check below proves
        // that the runner handed a record over.
        GameRecord? record = null;
        var played = AutoplayRunner.Run(level, mode, seed, new AutoplayRunner.Options { MaxRounds = 5, FrameTime = 1f / 75, Recorded = r => record = r });
        Assert.NotNull(record);
        Assert.NotEmpty(record!.Shots);
        Assert.Equal(played.Hash, record.EndHash);

        // Through the file format, as the command line does.
        var loaded = GameRecord.Parse(record.Write());
        Assert.Equal(record.Shots, loaded.Shots);
        Assert.Null(loaded.RefusalForThisBuild());
        // One rate below and one above the 75 frames per second of the recording: frames of about
        // 33 ms and 7 ms against 13 ms must end in the same hash, score and round count.
        foreach (var fps in new[] { 30f, 144f })
        {
            var replayed = AutoplayRunner.Run(loaded.Level, loaded.Mode, loaded.Seed, new AutoplayRunner.Options { Replay = loaded, FrameTime = 1f / fps });
            Assert.Null(replayed.Note);
            Assert.Equal(record.EndHash, replayed.Hash);
            Assert.Equal((played.Score, played.Rounds), (replayed.Score, replayed.Rounds));
        }

        // A different aim somewhere is a different game: the replay says so instead of passing.
        var altered = GameRecord.Parse(record.Write());
        // The shot is copied with a new target and has to be stored back into the list to count.
        // The list belongs to a fresh parse, so the record compared against below stays as played.
        var first = altered.Shots[0];
        altered.Shots[0] = first with { Target = first.Target + new System.Numerics.Vector2(1.5f, 0) };
        var wrong = AutoplayRunner.Run(level, mode, seed, new AutoplayRunner.Options { Replay = altered });
        Assert.NotEqual(record.EndHash, wrong.Hash);
        Assert.NotNull(wrong.Note);
    }

    private static void Press(PropsType type)
    {
        // Goes through the item's own click handler, as a player would. First throws when the list
        // has no such prop, so a missing item fails the test instead of leaving an input out.
        var item = MainGameWindow.Instance!.mainGameCtrl.PropsList!.SceneObject.GetComponentsInChildren<PropsItem>().First(i => i.propsType == type);
        item.OnClick();
    }

    /// <summary>A player who pauses mid-flight, fires a prop at flying balls, recalls them and pushes in an empty row.</summary>
    private static void RestlessPlayer(Rebound.Engine.Hosting.HeadlessHost host, int shot)
    {
        var balls = BallManager.Instance!;
        // Shots with other numbers are left alone. The script yields five inputs from four shots,
        // because pausing and resuming count as two.
        switch (shot)
        {
            case 1:
                host.RunSeconds(0.25f);
                balls.PauseAllBall(true);
                host.RunSeconds(0.5f);
                balls.PauseAllBall(false);
                break;
            case 2:
                host.RunSeconds(0.1f);
                Press(PropsType.AllBlockSubLife);
                break;
            case 3:
                host.RunSeconds(0.3f);
                balls.ResetAllBall();
                break;
            case 4:
                // Unlike the prop of shot 2, pressed a tenth of a second into the flight, this one
                // waits until ShootCheck allows the next shot.
                host.RunUntil(() => balls.ShootCheck(), 60f);
                Press(PropsType.AddOneNullRow);
                break;
        }
    }

    [Theory]
    [InlineData(GameMode.Normal, 300, 7)]
    [InlineData(GameMode.Infinite, 1, 3)]
    public void Props_pauses_and_recalls_are_recorded_and_replayed_at_their_steps(GameMode mode, int level, int seed)
    {
        GameRecord? record = null;
        // The casual player leaves a numbered level standing long enough for every input.
        var played = AutoplayRunner.Run(level, mode, seed, new AutoplayRunner.Options
        {
            MaxRounds = 6, FrameTime = 1f / 75, Recorded = r => record = r, AfterShot = RestlessPlayer, Bot = BotProfile.Find("casual")!,
        });
        Assert.NotNull(record);
        Assert.Equal(played.Hash, record!.EndHash);
        var kinds = record.Inputs.Select(i => (i.Kind, i.Arg)).ToList();
        // Arg depends on the kind: 1 or 0 for pause and resume, the prop's number for a prop, 0
        // for a recall.
        Assert.Equal(new[]
        {
            (GameInputKind.Pause, 1), (GameInputKind.Pause, 0), (GameInputKind.Prop, (int)PropsType.AllBlockSubLife),
            (GameInputKind.Recall, 0), (GameInputKind.Prop, (int)PropsType.AddOneNullRow),
        }, kinds);
        // Matches the case labels of RestlessPlayer: an input made after the first shot has
        // ShotsBefore 1, and shot 1 appears twice for its pause and resume.
        Assert.Equal(new[] { 1, 1, 2, 3, 4 }, record.Inputs.Select(i => i.ShotsBefore));

        var loaded = GameRecord.Parse(record.Write());
        Assert.Equal(record.Inputs, loaded.Inputs);
        foreach (var fps in new[] { 30f, 144f })
        {
            // No AfterShot here, so the pauses, props and recall can come only from the loaded
            // record.
            var replayed = AutoplayRunner.Run(level, mode, seed, new AutoplayRunner.Options { Replay = loaded, FrameTime = 1f / fps });
            Assert.Null(replayed.Note);
            Assert.Equal(record.EndHash, replayed.Hash);
        }

        // Without its inputs the same shots make another game, and the replay says so.
        var shotsOnly = GameRecord.Parse(record.Write());
        shotsOnly.Inputs.Clear();
        var bare = AutoplayRunner.Run(level, mode, seed, new AutoplayRunner.Options { Replay = shotsOnly });
        Assert.NotEqual(record.EndHash, bare.Hash);
        Assert.NotNull(bare.Note);
    }

    [Fact]
    public void A_replay_from_another_build_or_a_damaged_file_is_refused_with_a_reason()
    {
        // Parse accepts a well-formed record from another build; RefusalForThisBuild judges the
        // build separately and returns the reason as text.
        var other = GameRecord.Parse("rebound-replay 1\nversion 0.9.0+abc\nlevel 3\nmode Normal\nseed 4\nscreen 540 960\nshot 3 0.5 -4\nend 100 00ff\n");
        Assert.Equal((3, GameMode.Normal, 4, 1), (other.Level, other.Mode, other.Seed, other.Shots.Count));
        Assert.Contains("recorded by build 0.9.0+abc", other.RefusalForThisBuild());

        // In turn: empty text, a wrong first line, an unknown mode, shots whose leading number
        // falls from 9 to 4, and no seed line.
        foreach (var bad in new[] { "", "something else\n", "rebound-replay 1\nversion x\nlevel 3\nmode Sideways\nseed 1\n",
                     "rebound-replay 1\nversion x\nlevel 3\nmode Normal\nseed 1\nshot 9 0 0\nshot 4 0 0\n", "rebound-replay 1\nversion x\nlevel 3\nmode Normal\n" })
            Assert.Throws<FormatException>(() => GameRecord.Parse(bad));
        var head = "rebound-replay 1\nversion x\nlevel 3\nmode Normal\nseed 1\nscreen 540 960\n";
        // Shows that the head parses with a good input line, so the failures below come from the
        // input lines: an unknown kind, a missing last number, leading numbers falling from 9 to
        // 4, and a negative last number.
        Assert.Equal(new GameRecord.Input(12, GameInputKind.Prop, 3, 2), GameRecord.Parse(head + "input 12 Prop 3 2\n").Inputs.Single());
        foreach (var bad in new[] { "input 12 Jump 0 0\n", "input 12 Prop 3\n", "input 9 Recall 0 1\ninput 4 Recall 0 1\n", "input 3 Pause 1 -1\n" })
            Assert.Throws<FormatException>(() => GameRecord.Parse(head + bad));
    }
}
