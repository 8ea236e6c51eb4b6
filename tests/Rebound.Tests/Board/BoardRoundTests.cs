using System.Numerics;
using Rebound.Engine;
using tavo.uiframework;
using static Rebound.Tests.Board.BoardFixture;

namespace Rebound.Tests.Board;

/// <summary>Board rules that involve the launcher, the balls or the result windows.</summary>
public class BoardRoundTests : IDisposable
{
    private readonly BoardFixture f = new();
    public void Dispose() => f.Dispose();

    private static (int, int)[][] Rows(int count, Func<int, (int, int)[]> row) => Enumerable.Range(0, count).Select(row).ToArray();

    private Ball NewBall(string name) => new SceneObject(name).AddComponent<Ball>();

    [Fact]
    public void A_ray_fires_once_per_ball_and_direction()
    {
        // A row ray at (3,0) with two plain blocks in its row.
        f.Load(Rows(12, r => r == 3 ? Row((7, 0), (1, 9), (1, 9)) : Empty()));
        var ray = f.ScreenBlock(3, 0);
        var a = NewBall("a");
        var b = NewBall("b");
        var up = new Vector2(0, 1);
        int Life() => f.Board.AllBlockDatas[3][1].remainLife;

        Assert.False(ray.OnTriggerBall(a, up)); // rays let the ball pass
        Assert.Equal(8, Life());
        ray.OnTriggerBall(a, up);
        Assert.Equal(8, Life());                 // same ball, same direction: no second shot
        ray.OnTriggerBall(b, up);
        Assert.Equal(7, Life());                 // another ball fires it
        ray.OnTriggerBall(a, new Vector2(0.6f, -0.8f));
        Assert.Equal(6, Life());                 // the first ball coming back another way fires again
        Assert.Contains(f.Board.AllBlockDatas[3][0], f.Board.needRemoveBlocks!);
    }

    [Fact]
    public void A_collected_extra_ball_frees_its_cell_so_the_pile_above_a_grey_block_comes_into_view()
    {
        // 13 rows: the screen shows rows 1..12. A plain block above the screen, an extra ball on screen row 0,
        // a grey block under it that never moves (nor does what rests on it).
        f.Load(Rows(13, r => r switch { 0 => Row((1, 5)), 1 => Row((21, 0)), 2 => Row((20, 0)), _ => Empty() }));
        var extra = f.ScreenBlock(0, 0);
        Assert.False(extra.OnTriggerBall(NewBall("a"), new Vector2(0, 1)));
        f.Board.MapMove();
        f.Host.RunSeconds(0.6f);
        Assert.Equal((1, 5), (f.Board.AllBlockDatas[1][0].blockType, f.Board.AllBlockDatas[1][0].remainLife));
        Assert.Same(f.Board.AllBlockDatas[1][0], f.Board.currBlockDatas[0][0]);
        Assert.Equal(20, f.Board.AllBlockDatas[2][0].blockType);
    }

    [Fact]
    public void A_numbered_level_lost_with_a_block_on_the_bottom_row_offers_a_second_chance()
    {
        f.Load(Rows(12, r => r == 11 ? Row((1, 4)) : Empty()));
        f.Scene.Brick.isGameStart = true;
        Assert.True(f.Board.CheckGameOver(false));
        Assert.NotNull(GameUIManager.GetInstance().GetUI<LoseChanceWindow>());
        Assert.Null(GameUIManager.GetInstance().GetUI<GameWinWindow>());
        Assert.False(f.Scene.Brick.isGameStart);
    }
}
