/*
 * Drives the prop buttons on a running game screen and checks what a press costs, when its effect
 * reaches the board and how long shooting stays blocked. Tests start a game through Started, find
 * a button through Item and press it with a simulated tap or a direct OnClick call. Delayed props
 * keep isPlayEffect set until they act, so the tests advance simulated time to just before and
 * just after that moment. Life, row and score figures are taken before the press, since the board
 * is changed in place.
 */
using Rebound.Tests.Screens;

namespace Rebound.Tests.Props;

/// <summary>The prop buttons of the in-game screen: spending, buying, the once-per-round rule and when each prop acts.</summary>
public class PropsItemTests
{
    /// <summary>
    /// Needs the in-game window to be open. Single throws when no button, or more than one, carries
    /// the type.
    /// </summary>
    private static PropsItem Item(PropsType type) =>
        GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl.PropsList
            .SceneObject.GetComponentsInChildren<PropsItem>().Single(i => i.propsType == type);

    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static GameFixture Started(GameMode mode = GameMode.Normal, int level = 5)
    {
        var f = new GameFixture();
        f.StartGame(mode, level);
        return f;
    }

    /// <summary>
    /// Sums the remaining life of live cells, so a hit or a destroyed block lowers the total and an
    /// empty row leaves it unchanged.
    /// </summary>
    private static int LifeOnBoard(BlockManager board) =>
        board.currBlockDatas.SelectMany(r => r).Where(c => c.IsLive).Sum(c => c.remainLife);

    [Fact]
    public void A_press_spends_one_prop_and_the_button_stays_off_until_the_next_round()
    {
        using var f = Started();
        var item = Item(PropsType.AddOneHundredBall);
        Assert.True(item.clickBtn.Interactable);
        Assert.Equal("X 3", item.freeCountText.Content);
        int balls = f.Launcher.AllBallList!.Count;

        f.Host.Tap(GameFixture.CentreOf(item.clickBtn));
        Assert.Equal(2, PlayerDataManager.Instance.GetPropsNum(PropsType.AddOneHundredBall));
        Assert.Equal("X 2", item.freeCountText.Content);
        Assert.Equal(balls + 100, f.Launcher.AllBallList!.Count);
        Assert.False(f.Launcher.isPlayEffect);

        // A second press in the same round reaches nothing.
        f.Host.Tap(GameFixture.CentreOf(item.clickBtn));
        f.Host.RunFrame();
        Assert.Equal(2, PlayerDataManager.Instance.GetPropsNum(PropsType.AddOneHundredBall));
        Assert.Equal(balls + 100, f.Launcher.AllBallList!.Count);

        // Raising the round number is enough to free the button; the test runs no frame before it
        // is interactable again.
        BlockManager.Instance!.currShootRound += 1;
        Assert.True(item.clickBtn.Interactable);
    }

    [Fact]
    public void The_long_aim_button_stays_off_through_round_changes_until_the_aim_has_run_out()
    {
        using var f = Started();
        var item = Item(PropsType.SuperAim);
        item.OnClick();
        Assert.Equal(300f, f.Launcher.SuperAimTime, 1);
        Assert.Equal("X 2", item.freeCountText.Content);

        BlockManager.Instance!.currShootRound += 1;
        Assert.False(item.clickBtn.Interactable);

        // The timer is cut from 300 to 0.1 so that 0.3 seconds take it below zero, the state in
        // which the next round change frees the button.
        f.Launcher.SuperAimTime = 0.1f;
        f.Host.RunSeconds(0.3f);
        Assert.True(f.Launcher.SuperAimTime < 0);
        BlockManager.Instance.currShootRound += 1;
        Assert.True(item.clickBtn.Interactable);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void With_none_owned_a_press_buys_the_prop_for_one_hundred_diamonds_or_refuses(int diamonds, bool fires)
    {
        using var f = Started();
        var data = PlayerDataManager.Instance;
        // Taking 10 from the starting 3 stops at 0. The next line moves the balance to the wanted
        // figure, for example 99 - 100 = -1 diamond.
        data.AddProps(PropsType.SuperAim, -10);
        data.AddDiamond(diamonds - data.PlayerDiamond, false);
        var item = Item(PropsType.SuperAim);
        // The stock was changed through the data manager, so the button is refreshed explicitly
        // before its price is read.
        item.RefreshBtn();
        Assert.True(item.chargeObj.ActiveSelf);
        Assert.Equal("100", item.pieceText.Content);

        item.OnClick();

        // Buying takes 100 diamonds to 0 and fires at once, so no prop is left in stock. With 99
        // the balance stays, the aim timer reads -1 and the button can still be pressed.
        Assert.Equal(fires ? 0 : 99, data.PlayerDiamond);
        Assert.Equal(0, data.GetPropsNum(PropsType.SuperAim));
        Assert.Equal(fires ? 300f : -1f, f.Launcher.SuperAimTime, 1);
        Assert.Equal(!fires, item.clickBtn.Interactable);
        Assert.False(f.Launcher.isPlayEffect);
        // Still none owned: the price stays on the button.
        Assert.True(item.chargeObj.ActiveSelf);
        Assert.False(item.freeObj.ActiveSelf);
        if (!fires) Assert.Equal("宝石不足", f.Scene.Tips.tips?.Content);
    }

    [Fact]
    public void The_rocket_takes_ten_life_from_every_block_when_it_lands_and_shooting_waits_for_it()
    {
        using var f = Started();
        var board = BlockManager.Instance!;
        // Keyed by the cell objects themselves, so the later checks compare a cell's current life
        // with the value it had before the rocket.
        var before = board.currBlockDatas.SelectMany(r => r).Where(c => c.IsLive).ToDictionary(c => c, c => c.remainLife);

        Item(PropsType.AllBlockSubLife).OnClick();
        Assert.True(f.Launcher.isPlayEffect);
        Assert.False(f.Launcher.ShootCheck());
        // 0.9 seconds is before the landing at 1.0, and 0.2 more is past it. A block with 4 life
        // then ends at 0, one with 25 at 15.
        f.Host.RunSeconds(0.9f);
        Assert.All(before, kv => Assert.Equal(kv.Value, kv.Key.remainLife));

        f.Host.RunSeconds(0.2f);
        Assert.All(before, kv => Assert.Equal(Math.Max(0, kv.Value - 10), kv.Key.remainLife));
        Assert.False(f.Launcher.isPlayEffect);
    }

    [Fact]
    public void The_ship_clears_the_last_live_row_after_one_and_a_half_seconds()
    {
        using var f = Started();
        var board = BlockManager.Instance!;
        int last = BlockData.GetLastRowIndexHaveType(board.currBlockDatas);
        // ToList fixes the set of cells now. A lazy query would be filtered again after the ship
        // acts, find no live cell and let the final check pass on nothing.
        var row = board.currBlockDatas[last].Where(c => c.IsLive).ToList();
        Assert.NotEmpty(row);
        int life = LifeOnBoard(board), rowLife = row.Sum(c => c.remainLife);

        Item(PropsType.DestroyLastRow).OnClick();
        f.Host.RunSeconds(1.4f);
        Assert.All(row, c => Assert.True(c.IsLive));
        Assert.True(f.Launcher.isPlayEffect);

        f.Host.RunSeconds(0.2f);
        Assert.All(row, c => Assert.False(c.IsLive));
        // The board loses exactly the life the row had, so the other rows were left alone.
        Assert.Equal(life - rowLife, LifeOnBoard(board));
        Assert.False(f.Launcher.isPlayEffect);
    }

    [Fact]
    public void The_clock_adds_one_empty_row_after_one_and_a_half_seconds_starting_from_the_screen_clock()
    {
        using var f = Started();
        var board = BlockManager.Instance!;
        int rows = board.AllBlockDatas.Length;

        Item(PropsType.AddOneNullRow).OnClick();
        var clock = PropsEffect.Instance!.timeClockObj!;
        Assert.True(clock.ActiveSelf);
        Assert.Equal(MainGameWindow.GetTimeClockPos().X, clock.Transform.Position.X, 3);
        f.Host.RunSeconds(1.4f);
        Assert.Equal(rows, board.AllBlockDatas.Length);

        f.Host.RunSeconds(0.2f);
        Assert.Equal(rows + 1, board.AllBlockDatas.Length);
        // The new row is the last one in the array and holds no live cell.
        Assert.All(board.AllBlockDatas[^1], c => Assert.False(c.IsLive));
        Assert.False(f.Launcher.isPlayEffect);
        // The clock rises, rings, returns and hides again.
        f.Host.RunSeconds(2.5f);
        Assert.False(clock.ActiveSelf);
    }

    [Fact]
    public void Two_props_in_flight_keep_shooting_blocked_until_the_later_one_has_acted()
    {
        // A level the rocket does not clear: props act only while the game runs.
        using var f = Started(level: 1000);
        Item(PropsType.AllBlockSubLife).OnClick();
        // The clock starts at 0.3 and acts 1.5 seconds later, at 1.8. The checks fall at 1.2, when
        // the rocket has landed, and at 1.9, when both are done.
        f.Host.RunSeconds(0.3f);
        Item(PropsType.AddOneNullRow).OnClick();
        // The rocket lands at 1.0 s; the clock is still ringing until 1.8 s.
        f.Host.RunSeconds(0.9f);
        Assert.True(f.Launcher.isPlayEffect);
        f.Host.RunSeconds(0.7f);
        Assert.False(f.Launcher.isPlayEffect);

        Assert.True(BrickManager.Instance!.isGameStart);
        // An instant prop fired while a delayed one is pending does not open the launcher early either.
        BlockManager.Instance!.currShootRound += 1;
        Item(PropsType.DestroyLastRow).OnClick();
        Item(PropsType.SuperAim).OnClick();
        Assert.True(f.Launcher.isPlayEffect);
        f.Host.RunSeconds(1.6f);
        Assert.False(f.Launcher.isPlayEffect);
    }

    [Fact]
    public void Taking_back_a_shot_in_flight_restores_the_board_the_launch_point_and_the_score()
    {
        using var f = Started();
        var board = BlockManager.Instance!;
        var window = GameFixture.UI.GetUI<MainGameWindow>()!;
        int life = LifeOnBoard(board);
        var start = f.Launcher.ballStartPos;
        int score = ScoreManager.Instance!.currLevelScore;

        f.Host.Drag(GameFixture.Screen(f.AtAngle(10)), GameFixture.Screen(f.AtAngle(12)));
        f.Host.PointerUp(GameFixture.Screen(f.AtAngle(12)));
        // Waits up to 20 seconds for a moment when a block has lost life and a ball has come back
        // while others still fly, so that board, launch point and score may all differ from the
        // start.
        Assert.True(f.Host.RunUntil(() => LifeOnBoard(board) < life && f.Launcher.isHaveBallArrive, 20f));
        Assert.False(f.Launcher.isBallFlyOver);
        Assert.True(window.mainGameCtrl.flyPlane.ActiveSelf);
        // The hundred balls would be lost with the flying ones, and the empty row would move the board under
        // them: those buttons wait for the balls to rest.
        Assert.False(Item(PropsType.AddOneHundredBall).clickBtn.Interactable);
        Assert.False(Item(PropsType.AddOneNullRow).clickBtn.Interactable);
        int rows = board.AllBlockDatas.Length;
        f.Host.Tap(GameFixture.CentreOf(Item(PropsType.AddOneNullRow).clickBtn));
        // Runs past the clock's 1.5 second delay, so a tap that had got through would have added a
        // row by now.
        f.Host.RunSeconds(1.6f);
        Assert.Equal(rows, board.AllBlockDatas.Length);
        Assert.Equal(3, PlayerDataManager.Instance.GetPropsNum(PropsType.AddOneNullRow));

        f.Host.Tap(GameFixture.CentreOf(Item(PropsType.BackToLastMove).clickBtn));
        Assert.Equal(life, LifeOnBoard(board));
        Assert.Equal(start, f.Launcher.ballStartPos);
        Assert.Equal(score, ScoreManager.Instance.currLevelScore);
        // The take-back ends the flight too: the idle panel replaces the flying one, and the
        // hundred-ball button is free again.
        Assert.True(f.Launcher.isBallFlyOver);
        Assert.True(window.mainGameCtrl.idlePlane.ActiveSelf);
        Assert.False(window.mainGameCtrl.flyPlane.ActiveSelf);
        Assert.True(Item(PropsType.AddOneHundredBall).clickBtn.Interactable);
        Assert.False(f.Launcher.isPlayEffect);
    }

    [Fact]
    public void The_take_back_button_is_off_until_a_shot_is_fired_and_off_again_once_another_prop_changed_the_board()
    {
        using var f = Started(level: 1000);
        var item = Item(PropsType.BackToLastMove);
        // Reads the alpha on each call, because it changes with the button's state during the
        // test.
        float Look() => item.clickBtn.SceneObject.GetComponent<Rebound.Engine.UI.CanvasGroup>()!.Alpha;
        Assert.False(item.clickBtn.Interactable);
        Assert.Equal(PropsItem.DisabledAlpha, Look());
        // A tap on the disabled button must not spend, so the stock stays at 3.
        f.Host.Tap(GameFixture.CentreOf(item.clickBtn));
        Assert.Equal(3, PlayerDataManager.Instance.GetPropsNum(PropsType.BackToLastMove));

        f.Host.Drag(GameFixture.Screen(f.AtAngle(10)), GameFixture.Screen(f.AtAngle(12)));
        f.Host.PointerUp(GameFixture.Screen(f.AtAngle(12)));
        f.Host.RunFrame();
        Assert.True(item.clickBtn.Interactable);
        Assert.Equal(1f, Look());
        // Between shots it still takes back the shot just played.
        Assert.True(f.Host.RunUntil(() => f.Launcher.ShootCheck(), 60f));
        Assert.True(item.clickBtn.Interactable);

        Item(PropsType.DestroyLastRow).OnClick();
        // The button and the board's own CanTakeBack flag both turn off, as the latest change no
        // longer comes from the shot.
        Assert.False(item.clickBtn.Interactable);
        Assert.False(BlockManager.Instance!.CanTakeBack);
    }

    [Fact]
    public void An_empty_row_that_lands_during_a_row_advance_waits_for_the_advance_to_finish()
    {
        using var f = Started(level: 1000);
        var board = BlockManager.Instance!;
        int rows = board.AllBlockDatas.Length;
        Item(PropsType.AddOneNullRow).OnClick();
        // The row is due at 1.5 seconds. The advance starts at 1.2 and is still running at 1.6, so
        // the row is held back and shooting stays blocked; by 2.4 both have finished.
        f.Host.RunSeconds(1.2f);
        board.MapMove();
        f.Host.RunSeconds(0.4f);
        Assert.True(board.isMove);
        Assert.Equal(rows, board.AllBlockDatas.Length);
        Assert.True(f.Launcher.isPlayEffect);

        f.Host.RunSeconds(0.8f);
        Assert.False(board.isMove);
        Assert.Equal(rows + 1, board.AllBlockDatas.Length);
        Assert.False(f.Launcher.isPlayEffect);
    }
}
