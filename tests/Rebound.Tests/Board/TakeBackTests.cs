using System.Numerics;
using System.Text;
using Rebound.Engine;
using Rebound.Tests.Balls;
using static Rebound.Tests.Balls.BallFixture;

namespace Rebound.Tests.Board;

/// <summary>
/// The take-back returns the whole game to the moment the last shot was fired, whenever it is pressed:
/// before a ball has landed, after the first one has, or between shots.
/// </summary>
public class TakeBackTests : IDisposable
{
    private readonly BallFixture f = new();
    public void Dispose() => f.Dispose();

    public enum Moment { BeforeAnyBallLands, AfterTheFirstBallLands, BetweenShots }

    /// <summary>
    /// A column ray and add-two-ball blocks in row 9, a row of strong blocks above: a shot hits the ray (a pending
    /// removal), wins balls, scores, and moves the launch point.
    /// </summary>
    private static readonly (int, int)[][] Level = Rows(
        Enumerable.Range(0, GameSetting.ShowMapWidth).Select(c => (9, c, c % 2 == 0 ? BlockType._8_VerticalRay : BlockType._22_AddTwoBall, 0))
            .Concat(Enumerable.Range(0, GameSetting.ShowMapWidth).Select(c => (3, c, BlockType._1_Normal, 60)))
            .ToArray());

    /// <summary>Everything a shot changes, as text: equal texts mean equal games.</summary>
    private string State()
    {
        var b = f.Board;
        var l = f.Launcher;
        var s = ScoreManager.Instance!;
        var text = new StringBuilder();
        foreach (var row in b.AllBlockDatas)
            text.AppendJoin(' ', row.Select(c => $"{c.blockType}/{c.remainLife}{(c.isGift ? "g" : "")}")).Append('\n');
        text.Append("remove ").AppendJoin(' ', b.needRemoveBlocks?.Select(c => $"{c.rowIndex}:{c.columnIndex}") ?? []).Append('\n');
        text.Append($"life {b.currAllLife} round {b.currShootRound} balls {l.AllBallList!.Count}/{l.currballAllCount}/{l.ballCount} ")
            .Append($"temp {l.tempOneRoundBall} start {l.ballStartPos} score {s.currLevelScore}/{s.currRoundScore}/{s.currRoundBlockCount} ")
            .Append($"diamonds {PlayerDataManager.Instance.PlayerDiamond}");
        return text.ToString();
    }

    private void RunTo(Moment moment)
    {
        switch (moment)
        {
            case Moment.BeforeAnyBallLands:
                Assert.True(f.Host.RunUntil(() => f.Board.needRemoveBlocks != null && f.Launcher.AllBallList!.Count > 4, 5f));
                Assert.False(f.Launcher.isHaveBallArrive);
                break;
            case Moment.AfterTheFirstBallLands:
                Assert.True(f.Host.RunUntil(() => f.Launcher.isHaveBallArrive, 30f));
                Assert.False(f.Launcher.isBallFlyOver);
                break;
            case Moment.BetweenShots:
                Assert.True(f.Host.RunUntil(() => f.Launcher.ShootCheck(), 60f));
                Assert.Equal(1, f.Board.currShootRound);
                break;
        }
    }

    [Theory]
    [InlineData(Moment.BeforeAnyBallLands)]
    [InlineData(Moment.AfterTheFirstBallLands)]
    [InlineData(Moment.BetweenShots)]
    public void The_first_shot_taken_back_leaves_the_game_as_it_was_fired_and_the_game_plays_on(Moment moment)
    {
        f.Start(4, Level);
        var before = State();
        Assert.False(f.Board.CanTakeBack);
        f.Fire(f.Launcher.ballStartPos + new Vector2(0.9f, 4f));
        Assert.True(f.Board.CanTakeBack);
        RunTo(moment);
        Assert.NotEqual(before, State());

        f.Board.BackLastMap(false);
        Assert.Equal(before, State());
        Assert.Equal(BlockManager.SumLife(f.Board.AllBlockDatas), f.Board.currAllLife);
        Assert.False(f.Board.CanTakeBack);
        Assert.All(f.Launcher.AllBallList!, ball => Assert.Equal(f.Launcher.ballStartPos, ball.Position));

        // Nothing of the undone shot is left over: the next shot plays a whole round, and the ray it passed
        // in the undone shot is only removed if this shot passes it too.
        Assert.True(f.Launcher.ShootCheck());
        f.Fire(f.Launcher.ballStartPos + new Vector2(-3f, 4f));
        Assert.True(f.Host.RunUntil(() => f.Launcher.ShootCheck(), 60f), "the round after the take-back never ended");
        Assert.Equal(1, f.Board.currShootRound);
        Assert.True(f.Launcher.AllBallList!.Count >= 4);
    }

    [Fact]
    public void A_take_back_twice_in_a_row_undoes_one_shot_only()
    {
        f.Start(4, Level);
        f.Fire(f.Launcher.ballStartPos + new Vector2(0.9f, 4f));
        RunTo(Moment.BetweenShots);
        var afterFirst = State();
        f.Fire(f.Launcher.ballStartPos + new Vector2(-1.5f, 4f));
        RunTo(Moment.AfterTheFirstBallLands);

        f.Board.BackLastMap(false);
        f.Board.BackLastMap(false);
        Assert.Equal(afterFirst, State());
    }

    [Fact]
    public void A_hundred_ball_shot_taken_back_keeps_its_hundred_balls_and_the_next_rounds_keep_their_winnings()
    {
        // One add-one-ball block straight above the launch point.
        f.Start(2, Rows((9, 5, BlockType._21_AddOneBall, 0), (0, 0, BlockType._1_Normal, 500)));
        var above = f.BlockPos(9, 5);
        f.Launcher.ballStartPos = new Vector2(above.X, FloorY);
        foreach (var ball in f.Launcher.AllBallList!) ball.x = above.X;
        f.Launcher.AddOneRoundBall(100);
        f.Fire(new Vector2(above.X, 3));
        Assert.True(f.Host.RunUntil(() => f.Launcher.AllBallList!.Count == 103, 3f));

        f.Board.BackLastMap(false);
        Assert.Equal(102, f.Launcher.AllBallList!.Count);
        Assert.Equal(2, f.Launcher.tempOneRoundBall);

        // The boosted shot again: its balls go when it ends, as a boosted round's do.
        f.Fire(new Vector2(above.X, 3));
        Assert.True(f.Host.RunUntil(() => f.Launcher.ShootCheck(), 120f));
        Assert.Equal(2, f.Launcher.AllBallList!.Count);
        Assert.Equal(-1, f.Launcher.tempOneRoundBall);

        // A plain round afterwards keeps the ball it wins.
        f.Board.SetDrawMap(BlockData.NewGrid(GameSetting.ShowMapHeight).Select((row, r) =>
            row.Select((c, col) => { if (r == 9 && col == 5) c.Init(BlockType._21_AddOneBall, 0, false); if (r == 0 && col == 0) c.Init(1, 500, false); return c; }).ToArray()).ToArray());
        f.Fire(new Vector2(f.Launcher.ballStartPos.X, 3));
        Assert.True(f.Host.RunUntil(() => f.Launcher.ShootCheck(), 60f));
        Assert.Equal(3, f.Launcher.AllBallList!.Count);
    }
}
