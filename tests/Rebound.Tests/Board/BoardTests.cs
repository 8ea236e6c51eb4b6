/*
 * Tests the block board through a fixture that loads small hand-written levels into a running
 * scene. A test lays out a level, may redraw it with DrawMap, then acts on a screen block or on
 * the board itself and reads the outcome. Two grids matter: AllBlockDatas holds the whole level,
 * row 0 at the top, while currBlockDatas is the twelve-row window shown on screen, sharing the
 * same cell objects. xUnit makes a new instance of the class per test, so each one gets its own
 * fixture; settings such as the game mode must be made before the call that depends on them.
 */
using Rebound.Engine;
using static Rebound.Tests.Board.BoardFixture;

namespace Rebound.Tests.Board;

public class BoardTests : IDisposable
{
    private readonly BoardFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a level of the given height by asking for each row by index. A cell is (block type,
    /// life), and Row fills from column 0, so Row((1, 5)) puts a type 1 block with life 5 in the
    /// leftmost cell.
    /// </summary>
    private static (int, int)[][] Rows(int count, Func<int, (int, int)[]> row) => Enumerable.Range(0, count).Select(row).ToArray();

    [Fact]
    public void Short_levels_show_free_rows_on_top_and_long_levels_their_bottom_twelve()
    {
        // Eight rows in a window of twelve leave 12 - 8 = 4 free rows on top, so level row 0
        // appears at screen row 4 and screen row 3 is empty.
        f.Load(Rows(8, r => r == 0 ? Row((1, 5)) : Empty()));
        Assert.Equal(0, f.Board.currBlockDatas[3][0].blockType);
        Assert.Same(f.Board.AllBlockDatas[0][0], f.Board.currBlockDatas[4][0]);

        // With twenty rows the window starts at level row 20 - 12 = 8 and ends at row 19.
        // Assert.Same proves that the window refers to the level's own cells rather than to
        // copies.
        f.Load(Rows(20, r => Row((1, r + 1))));
        Assert.Same(f.Board.AllBlockDatas[8][0], f.Board.currBlockDatas[0][0]);
        Assert.Same(f.Board.AllBlockDatas[19][0], f.Board.currBlockDatas[11][0]);
        Assert.Equal("3:10", f.ScreenBlock(3, 10).SceneObject.Name);
    }

    [Fact]
    public void A_block_builds_the_child_of_a_kind_when_it_first_shows_it_and_a_pooled_one_builds_all_up_front()
    {
        // Lists the kind children by name, leaving out the gift effect, which is no kind. Ordinal
        // order makes the result independent of the machine's culture.
        static string[] Kinds(Block b) =>
            b.Transform.Children.Select(c => c.SceneObject.Name).Where(n => n != "giftEffect").Order(StringComparer.Ordinal).ToArray();

        // A level of one row sits on the bottom screen row, which is why the blocks are looked up
        // in row 11.
        f.Load(Row((1, 5), (9, 3)));
        var plain = f.ScreenBlock(11, 0);
        var bomb = f.ScreenBlock(11, 1);
        Assert.Equal(["1"], Kinds(plain));
        Assert.Equal(["9"], Kinds(bomb));
        Assert.True(bomb.currBlock!.ActiveSelf);
        Assert.NotNull(bomb.currBlock.Transform.Find("bomb"));
        Assert.Empty(Kinds(f.ScreenBlock(11, 2))); // a free cell shows no kind and builds none

        // Shown again as another kind: that one is built, the old one hidden and kept.
        f.Load(Row((12, 4)));
        // The screen block at this position is reused by the second load, so it now holds both the
        // kind built earlier and the new one.
        Assert.Equal(["1", "12"], Kinds(f.ScreenBlock(11, 0)));
        Assert.False(f.ScreenBlock(11, 0).Transform.Find("1")!.SceneObject.ActiveSelf);
        Assert.NotNull(f.ScreenBlock(11, 0).mask);

        // This block is instantiated straight from the prefab and never shown, so the kinds found
        // on it can only come from BuildAllKinds.
        var pooled = Rebound.Engine.Assets.Resources.Instantiate("Prefabs/Block")!.GetComponent<Block>()!;
        pooled.BuildAllKinds();
        // The numbers are sorted as text, because Kinds sorts names that way: "12" comes before
        // "7".
        Assert.Equal(Block.KindTypes.Select(t => t.ToString(System.Globalization.CultureInfo.InvariantCulture)).Order(StringComparer.Ordinal), Kinds(pooled));
        Assert.All(pooled.Transform.Children.Select(c => c.SceneObject), k => Assert.False(k.ActiveSelf));
    }

    [Fact]
    public void Gifts_land_only_between_the_first_and_last_live_rows_and_never_on_the_bottom_row()
    {
        // Gift placement is random, so the rule is checked over thirty seeds; a fixed seed per
        // pass makes a failure repeatable.
        for (int seed = 0; seed < 30; seed++)
        {
            Rng.Shared = new Rng(seed);
            // Live blocks in rows 2 and 6 of a 12-row level; every other cell is free.
            f.Load(Rows(12, r => r is 2 or 6 ? Row((1, 3), (1, 3)) : Empty()));
            // Passing true makes the draw hand out gifts. They are collected in
            // propsRandomBlockData, which the checks below read.
            f.Board.DrawMap(true);
            Assert.InRange(f.Board.propsRandomBlockData.Count, 1, 2);
            foreach (var gift in f.Board.propsRandomBlockData)
            {
                // Rows 2 and 6 hold the only live blocks, so a gift in row 1 or row 7 would be
                // outside the allowed span.
                Assert.InRange(gift.rowIndex, 2, 6);
                Assert.True(gift.isGift);
                Assert.Contains(gift.blockType, new[] { 7, 8, 21, 22, 23, 24 });
            }
        }
        // Only the bottom row has free cells next to live ones: no gift.
        f.Load(Rows(12, r => r == 11 ? Row((1, 3)) : Enumerable.Repeat((1, 3), 11).ToArray()));
        f.Board.DrawMap(true);
        Assert.Empty(f.Board.propsRandomBlockData);
    }

    [Fact]
    public void Row_advance_clears_a_fired_ray_before_moving_and_counts_the_round()
    {
        // The ray has life 0 and would not go through damage, so its removal has to be queued. The
        // block beside it shows what an ordinary cell does in the same move.
        f.Load(Rows(12, r => r == 5 ? Row((7, 0), (1, 4)) : Empty()));
        var ray = f.Board.AllBlockDatas[5][0];
        f.Board.AddOneRoundNeedClearBlock(ray);
        // The queued ray must be cleared before the rows shift: otherwise it would turn up at row
        // 6, column 0, which is expected to be empty, while its neighbour arrives in row 6 with
        // its life unchanged.
        f.Board.MapMove();
        Assert.Equal(1, f.Board.currShootRound);
        Assert.True(f.Board.isMove);
        Assert.Equal(0, f.Board.AllBlockDatas[6][0].blockType);
        Assert.Equal((1, 4), (f.Board.AllBlockDatas[6][1].blockType, f.Board.AllBlockDatas[6][1].remainLife));
        // The data has already moved when MapMove returns; isMove stays set until the movement on
        // screen has ended, which 0.6 seconds covers.
        f.Host.RunSeconds(0.6f);
        Assert.False(f.Board.isMove);
        // The property holds the round at zero or above, so -1 reads back as 0.
        f.Board.currShootRound = -1;
        Assert.Equal(0, f.Board.currShootRound);
    }

    [Fact]
    public void Adding_a_free_row_at_the_bottom_lifts_every_block_one_screen_row()
    {
        f.Load(Rows(12, r => r == 0 ? Row((1, 2)) : r == 10 ? Row((1, 3)) : Empty()));
        // The new row makes thirteen, so the window starts at level row 13 - 12 = 1: the block in
        // row 10 is shown in row 9, and the added row fills screen row 11.
        f.Board.AddOneNullRow(-1);
        f.Board.DrawMap(false);
        Assert.Equal(13, f.Board.AllBlockDatas.Length);
        Assert.Equal(3, f.Board.currBlockDatas[9][0].remainLife);
        Assert.Equal(0, f.Board.currBlockDatas[11][0].blockType);
        // The former top row is now above the screen.
        Assert.DoesNotContain(f.Board.AllBlockDatas[0][0], f.Board.currBlockDatas.SelectMany(r => r));
    }

    [Fact]
    public void A_hit_to_zero_hides_the_block_and_scores_and_the_total_life_falls()
    {
        f.Load(Rows(12, r => r == 3 ? Row((1, 1), (1, 3)) : Empty()));
        f.Scene.Score.LevelStart();
        // The total is 1 + 3 = 4 here. Taking one life from the first block must lower it to 3, in
        // step with the cell.
        int before = f.Board.currAllLife;
        var block = f.ScreenBlock(3, 0);
        f.Board.SubBlockLife(block, 1);
        Assert.False(block.SceneObject.ActiveSelf);
        Assert.Equal(10, f.Scene.Score.currLevelScore);
        Assert.Equal(before - 1, f.Board.currAllLife);
        // The second block survives with 3 - 1 = 2, and its label has to follow the data.
        f.Board.SubBlockLife(f.ScreenBlock(3, 1), 1);
        Assert.Equal("2", f.ScreenBlock(3, 1).lifeText!.Text);
    }

    [Fact]
    public void No_score_is_kept_for_breaks_in_endless_mode()
    {
        // The mode is set before loading and before scoring starts. The same kind of break is
        // worth 10 points in the fixture's normal setup, so the 0 below comes from the mode.
        f.Scene.Brick.gameMode = GameMode.Infinite;
        f.Load(Rows(12, r => r == 3 ? Row((1, 1)) : Empty()));
        f.Scene.Score.LevelStart();
        f.Board.SubBlockLife(f.ScreenBlock(3, 0), 1);
        Assert.Equal(0, f.Scene.Score.currLevelScore);
    }

    /// <summary>
    /// Rounds 1 and 3 leave the life at 5, rounds 2 and 4 let the hit through and leave 4.
    /// </summary>
    [Theory]
    [InlineData(16, 1, false)]
    [InlineData(16, 2, true)]
    [InlineData(17, 1, false)]
    [InlineData(12, 3, false)]
    [InlineData(13, 4, true)]
    public void Shielded_kinds_take_no_damage_in_odd_rounds(int type, int round, bool damaged)
    {
        f.Load(Rows(12, r => r == 3 ? Row((type, 5)) : Empty()));
        // The round is written straight to the field and the map redrawn before the hit, so the
        // block is struck in exactly the round the case names.
        f.Board._currShootRound = round;
        f.Board.DrawMap(false);
        f.Board.SubBlockLife(f.ScreenBlock(3, 0), 1);
        Assert.Equal(damaged ? 4 : 5, f.Board.currBlockDatas[3][0].remainLife);
    }

    [Fact]
    public void A_corner_bomb_hits_its_three_neighbours_and_a_bomb_in_the_blast_chains()
    {
        // The neighbours have life 5 although the hit is only 1, so their falling to zero shows
        // that a blast takes the whole life and not a single point.
        f.Load(Rows(12, r => r switch
        {
            0 => Row((9, 1), (1, 5), (1, 5), (1, 5)),
            1 => Row((1, 5), (9, 1), (1, 5), (1, 5)),
            2 => Row((1, 5), (1, 5), (1, 5), (1, 5)),
            _ => Empty(),
        }));
        f.Board.SubBlockLife(f.ScreenBlock(0, 0), 1);
        int Life(int r, int c) => f.Board.AllBlockDatas[r][c].remainLife;
        // The corner bomb reaches (0,1), (1,0) and the bomb at (1,1), which blasts rows 0..2, columns 0..2.
        foreach (var (r, c) in new[] { (0, 1), (1, 0), (1, 1), (0, 2), (1, 2), (2, 0), (2, 1), (2, 2) })
            Assert.Equal(0, Life(r, c));
        // Column 3 is two columns away from the second bomb and lies outside both blasts, so it
        // keeps its full life.
        Assert.Equal([5, 5, 5], new[] { Life(0, 3), Life(1, 3), Life(2, 3) });
    }

    [Fact]
    public void A_spent_bomb_hit_again_does_not_blast()
    {
        // A bomb with life 0 has already gone off. Without this rule two bombs in each other's
        // reach would set each other off without end.
        f.Load(Rows(12, r => r == 3 ? Row((9, 0), (1, 5)) : Empty()));
        f.Board.SubLife(f.Board.AllBlockDatas[3][0], 1);
        Assert.Equal(5, f.Board.AllBlockDatas[3][1].remainLife);
    }

    [Fact]
    public void A_board_full_of_bombs_blasts_each_bomb_exactly_once()
    {
        // All 12 × 11 = 132 bombs are linked through their neighbours, the hardest case for a
        // chain: one hit of 3 uses up the first bomb and must reach every other one.
        f.Load(Rows(12, _ => Enumerable.Repeat((9, 3), 11).ToArray()));
        var blasts = new List<string>();
        // Blasts are counted through their log line, so changing that wording breaks this test.
        // Equal total and distinct counts show that no bomb was reported twice.
        void Record(LogEntry e) { if (e.Message.StartsWith("SubOneBombLife row", StringComparison.Ordinal)) blasts.Add(e.Message); }
        Log.Message += Record;
        try { f.Board.SubBlockLife(f.ScreenBlock(5, 5), 3); }
        finally { Log.Message -= Record; }
        Assert.Equal(12 * 11, blasts.Count);
        Assert.Equal(12 * 11, blasts.Distinct().Count());
        Assert.All(f.Board.AllBlockDatas.SelectMany(r => r), c => Assert.Equal(0, c.remainLife));
    }

    [Fact]
    public void A_diamond_block_pays_diamonds_when_it_breaks()
    {
        f.Load(Rows(12, r => r == 2 ? Row((25, 1)) : Empty()));
        // The payout is random, one or two diamonds, so the change in the balance is checked and
        // not its absolute value.
        int before = PlayerDataManager.Instance.PlayerDiamond;
        f.Board.SubBlockLife(f.ScreenBlock(2, 0), 1);
        Assert.InRange(PlayerDataManager.Instance.PlayerDiamond - before, 1, 2);
    }

    [Fact]
    public void A_live_block_in_the_bottom_row_loses_even_when_it_cannot_move()
    {
        // Row 11 is the bottom row. The same board loses with false and does not with true, so the
        // argument decides as much as the position does.
        f.Load(Rows(12, r => r == 11 ? Row((10, 2)) : Empty()));
        Assert.True(f.Board.CheckGameLose(false));
        Assert.False(f.Board.CheckGameLose(true));
        // One row higher the block no longer loses the game but does raise the warning, again only
        // when the argument is false.
        f.Load(Rows(12, r => r == 10 ? Row((1, 2)) : Empty()));
        Assert.False(f.Board.CheckGameLose(false));
        Assert.True(f.Board.CheckGameWarning(false));
        Assert.False(f.Board.CheckGameWarning(true));
    }

    [Fact]
    public void Hundred_mode_loses_after_its_single_shot_and_never_before()
    {
        f.Scene.Brick.gameMode = GameMode.Hundred;
        // The block is far from the bottom row, so a loss here can only come from the mode's own
        // rule.
        f.Load(Rows(12, r => r == 2 ? Row((1, 2)) : Empty()));
        Assert.False(f.Board.CheckGameLose(true));
        Assert.True(f.Board.CheckGameLose(false));
        // Once a round has been counted, the game is lost with true as well.
        f.Board._currShootRound = 1;
        Assert.True(f.Board.CheckGameLose(true));
    }

    [Theory]
    [InlineData(5, 5, 6)]
    [InlineData(3, 6, 6)]
    [InlineData(3, 3, 4)] // the 3rd level passed: the level chest opens
    public void Winning_raises_the_highest_level_only_when_it_was_the_newest(int level, int maxBefore, int maxAfter)
    {
        // The chest opens only for a newly passed level, here maxAfter - 1, whose remainder by 6
        // is 0 or 3. Level 3 gives 3 % 6 = 3 and pays; level 5 gives 5 and does not; replaying
        // level 3 with the highest at 6 pays nothing.
        bool chest = level == maxBefore && (maxAfter - 1) % 6 is 0 or 3;
        PlayerDataManager.Instance.PlayerMaxLevel = maxBefore;
        f.Scene.Level._currLevel = level;
        f.Load(Rows(12, r => r == 2 ? Row((1, 1)) : Empty()));
        // Breaking the only block empties the board, which is what makes CheckGameOver report a
        // win.
        f.Board.SubBlockLife(f.ScreenBlock(2, 0), 1);
        f.Scene.Score.currLevelScore = 1_000_000; // three stars: the level record and the star total change too
        var store = Rebound.Engine.Platform.PreferenceStore.Current;
        // Taken just before the win is handled, so that only the writes made by CheckGameOver are
        // counted.
        long batches = store.QueuedBatches;
        int stars = PlayerDataManager.Instance.PlayerTotalStar;
        int diamonds = PlayerDataManager.Instance.PlayerDiamond;
        Assert.True(f.Board.CheckGameOver(true));
        Assert.Equal(diamonds + (chest ? GameSetting.LevelRewardNum : 0), PlayerDataManager.Instance.PlayerDiamond);
        Assert.Equal(maxAfter, PlayerDataManager.Instance.PlayerMaxLevel);
        Assert.Equal(stars + 3, PlayerDataManager.Instance.PlayerTotalStar);
        Assert.Equal(3, PlayerDataManager.Instance.GetPlayerLevelData(level).starNum);
        // The next level, the stars, the level's record and the chest are one store batch.
        Assert.Equal(batches + 1, store.QueuedBatches);
        Assert.Equal(level == maxBefore, f.Scene.Score.isPlayerNewBreakLevel);
        Assert.False(f.Scene.Brick.isGameStart);
    }

    [Fact]
    public void Endless_mode_starts_with_a_generated_top_row_holding_one_add_ball_block()
    {
        f.Scene.Brick.gameMode = GameMode.Infinite;
        // The map comes from CreateMap and not from the fixture, since the generated row is what
        // is under test.
        f.Board.CreateMap();
        f.Board.DrawMap(true);
        var top = f.Board.AllBlockDatas[0];
        Assert.Equal(1, top.Count(c => c.blockType == BlockType._21_AddOneBall));
        // Free cells, type 7 and the add-ball block are left out; the other blocks of the first
        // row start with life 1.
        Assert.All(top.Where(c => c.blockType is not (0 or 7 or 21)), c => Assert.Equal(1, c.remainLife));
        Assert.Empty(f.Board.propsRandomBlockData);
        Assert.False(f.Board.CheckGameWin());
    }
}
