/*
 * Puts the score, stars, diamonds or board into a chosen state, opens a result window directly and
 * then lets host time or taps carry it on. The second-chance window has two outcomes: a purchase
 * or a watched video revives the game, while the end of its ten-second count-down leads to the
 * run-over window. State that a window shows is written before it opens. The remaining tests
 * compare world rectangles to keep tips, glows and the ad card clear of other elements.
 */
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;

namespace Rebound.Tests.Screens;

/// <summary>The win, second-chance and run-over windows that end a game.</summary>
public class ResultWindowTests : IDisposable
{
    private readonly GameFixture f = new();
    public void Dispose() => f.Dispose();

    private static GameUIManager UI => GameFixture.UI;
    private static PlayerDataManager Player => PlayerDataManager.Instance;
    private ScoreManager Score => f.Scene.Score;

    /// <summary>
    /// Writes the results first and opens the window second, because the score text is checked
    /// before any frame has run.
    /// </summary>
    private GameWinWindow Win(int stars, int score = 1234)
    {
        Score.currLevelStarCount = stars;
        Score.currLevelScore = score;
        UI.OpenUI<GameWinWindow>();
        return UI.GetUI<GameWinWindow>()!;
    }

    [Fact]
    public void A_two_star_win_reveals_the_stars_one_by_one_and_shows_the_score_and_the_bars()
    {
        f.StartGame(GameMode.Normal, 1);
        var ctrl = Win(2).gameWinCtrl;
        // A local function, so each call reads the images again instead of keeping a snapshot.
        bool[] Shown() => new[] { ctrl.star1Img.Enabled, ctrl.star2Img.Enabled, ctrl.star3Img.Enabled };
        Assert.Equal("1234", ctrl.scoreText.Content);
        Assert.Equal(new[] { false, false, false }, Shown());
        // The checks fall at 0.4 s, 0.75 s and 1.75 s: one star, then two, and still two long
        // after a third would have been due.
        f.Host.RunSeconds(0.4f);
        Assert.Equal(new[] { true, false, false }, Shown());
        Assert.True(ctrl.star1Effect.ActiveSelf);
        f.Host.RunSeconds(0.35f);
        Assert.Equal(new[] { true, true, false }, Shown());
        f.Host.RunSeconds(1f);
        Assert.Equal(new[] { true, true, false }, Shown());

        Assert.Equal(nameof(EWindowPriority.UILayer40), ctrl.childCanvas.SortingLayerName);
        Assert.Equal(ctrl.diamondPlane, ctrl.levelProgressPlane.diamondPlane);
        Assert.NotEqual(-1f, ctrl.levelProgressPlane.startProgress);
        Assert.Equal(Player.PlayerStarRewardProgress.ToString(), ctrl.starReward.starReward1Text!.Content);
    }

    [Fact]
    public void Next_level_on_the_last_level_goes_back_to_the_first()
    {
        // Starts on the highest level, where adding one would leave the valid range; the button
        // must wrap round to level 1.
        f.StartGame(GameMode.Normal, GameSetting.MaxLevel);
        var ctrl = Win(1).gameWinCtrl;
        f.Host.RunSeconds(0.5f);
        f.Host.Tap(GameFixture.CentreOf(ctrl.nextLevelBtn));
        Assert.Equal(1, LevelManager.Instance!.currLevel);
        Assert.Null(UI.GetUI<GameWinWindow>());
    }

    [Fact]
    public void Leaving_the_win_window_before_the_bar_reaches_the_mark_pays_the_star_reward_at_once()
    {
        f.StartGame(GameMode.Normal, 1);
        // A total of 6 is past the mark at 5, so one reward is due. It is not yet paid after 0.4
        // s, while the bar is still moving; going home pays it straight away and moves the mark on
        // to 10.
        Player.PlayerTotalStar = 6;
        Player.PlayerStarRewardProgress = 5;
        Score.currLevelStarAdd = 2;
        int diamonds = Player.PlayerDiamond;
        var ctrl = Win(2).gameWinCtrl;
        f.Host.RunSeconds(0.4f);
        Assert.Equal(diamonds, Player.PlayerDiamond);
        f.Host.Tap(GameFixture.CentreOf(ctrl.backHomeBtn));
        Assert.Equal(diamonds + GameSetting.StarRewardNum, Player.PlayerDiamond);
        Assert.Equal(10, Player.PlayerStarRewardProgress);
        Assert.NotNull(UI.GetUI<ChoseLevelWindow>());
    }

    /// <summary>
    /// Runs no time itself, so that callers can measure the count-down from the moment of opening.
    /// </summary>
    private LoseChanceWindow Chance()
    {
        UI.OpenUI<LoseChanceWindow>();
        return UI.GetUI<LoseChanceWindow>()!;
    }

    [Fact]
    public void Buying_the_second_chance_needs_200_diamonds_and_clears_the_three_bottom_rows()
    {
        f.StartGame(GameMode.Normal, 1);
        var board = f.Scene.Board;
        // A board full down to the bottom row, as when a game is lost.
        var full = Enumerable.Range(0, GameSetting.ShowMapHeight).Select(_ => Enumerable.Repeat(1, GameSetting.ShowMapWidth).ToArray()).ToArray();
        // Layer 1 fills every cell with kind 1 and layer 2 gives each a life of 3. The block count
        // is taken from the finished data on the next line.
        var data = new LevelData { layer1Data = full, layer2Data = full.Select(r => r.Select(_ => 3).ToArray()).ToArray(), starMultiple = 10, ballStartNum = 10 };
        data.blockAllCount = data.GetBlockCount();
        f.Scene.Level._levelData = data;
        // Replacing the level data does not change the blocks already built, so the map is created
        // and drawn again from it.
        board.CreateMap();
        board.DrawMap(false);
        // Subtracting the whole balance and adding 150 gives exactly 150, whatever the player had
        // before. That is 50 short of the price, so the first tap must cost nothing and leave the
        // window open.
        Player.AddDiamond(-Player.PlayerDiamond + 150, false);
        var window = Chance();
        f.Host.RunSeconds(0.3f);
        f.Host.Tap(GameFixture.CentreOf(window.loseChanceCtrl.threeRowBtn));
        Assert.Equal("宝石不足", TipsManager.LastTip);
        Assert.Equal(150, Player.PlayerDiamond);
        Assert.Same(window, UI.GetUI<LoseChanceWindow>());

        // 150 + 100 = 250 covers the price of 200 and leaves the 50 checked below.
        Player.AddDiamond(100, false);
        var bottomBefore = BottomLife(board);
        Assert.True(bottomBefore > 0, "the fixture needs blocks in the bottom rows");
        f.Host.Tap(GameFixture.CentreOf(window.loseChanceCtrl.threeRowBtn));
        Assert.Equal(50, Player.PlayerDiamond);
        Assert.Equal(0, BottomLife(board));
        Assert.Null(UI.GetUI<LoseChanceWindow>());
        Assert.True(f.Brick.isGameStart);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with a
    /// ending at 10 and b starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_not_enough_diamonds_tip_covers_neither_second_chance_offer()
    {
        f.StartGame(GameMode.Normal, 1);
        // A balance of 20 makes the purchase fail, which is what brings up the tip.
        Player.AddDiamond(-Player.PlayerDiamond + 20, false);
        var ctrl = Chance().loseChanceCtrl;
        f.Host.RunSeconds(0.5f);
        f.Host.Tap(GameFixture.CentreOf(ctrl.threeRowBtn));
        // The tip's place is checked 0.4 s after the tap, and the next asserts make sure it is
        // really on screen; a hidden tip would pass the overlap check for nothing.
        f.Host.RunSeconds(0.4f);
        Assert.Equal("宝石不足", TipsManager.LastTip);
        var tip = f.Scene.Tips.tipsFather!;
        Assert.True(tip.SceneObject.ActiveInHierarchy);
        foreach (var button in new[] { ctrl.threeRowBtn, ctrl.freeRebornBtn })
            Assert.False(Overlap(tip.Rect().WorldBounds, button.Rect().WorldBounds), $"the tip covers {button.SceneObject.Name}");
    }

    [Fact]
    public void The_star_glows_stay_below_the_level_title()
    {
        f.StartGame(GameMode.Normal, 1);
        var ctrl = Win(3).gameWinCtrl;
        // Waits for all three stars to be revealed, so the glows are measured where they end up.
        f.Host.RunSeconds(1.5f);
        var title = ctrl.levelText.Rect().WorldBounds;
        foreach (var glow in new[] { ctrl.star1Effect, ctrl.star2Effect, ctrl.star3Effect })
            Assert.False(Overlap(glow.Rect().WorldBounds, title), $"{glow.Name} covers the level title");
    }

    /// <summary>
    /// Rows run from top to bottom, so skipping all but three leaves the bottom ones. A cell
    /// without block data counts as zero, and a sum of 0 means that no life is left there.
    /// </summary>
    private static int BottomLife(BlockManager board) =>
        board.mapBlocks!.Skip(GameSetting.ShowMapHeight - 3).SelectMany(r => r).Sum(b => b.blockData?.remainLife ?? 0);

    [Fact]
    public void The_count_down_runs_out_into_the_run_over_window_with_the_level_score_and_star_bar()
    {
        f.StartGame(GameMode.Normal, 1);
        Score.currLevelScore = 420;
        var window = Chance();
        // Halfway through the ten seconds the text shows 5 and the dial has turned 300 degrees, or
        // 60 for each second.
        f.Host.RunSeconds(5f);
        Assert.Equal("5", window.loseChanceCtrl.timerText.Content);
        Assert.Equal(300f, window.rotateTimer, 0);
        // 5 + 5.2 = 10.2 s, just past the end, so the window must have closed and handed over by
        // itself.
        f.Host.RunSeconds(5.2f);
        Assert.Null(UI.GetUI<LoseChanceWindow>());
        var lose = UI.GetUI<GameLoseWindow>()!.gameLoseCtrl;
        Assert.True(lose.normalModelObj.ActiveSelf);
        Assert.False(lose.otherModelObj.ActiveSelf);
        Assert.Equal("420", lose.scoreText.Content);
        Assert.Equal(Player.PlayerStarRewardProgress.ToString(), lose.starReward.starReward1Text!.Content);
    }

    [Fact]
    public void The_free_second_chance_asks_for_a_video_and_afterwards_adds_three_free_rows()
    {
        // Clears the ad manager's state so that the count of "no ad" tips starts from zero and one
        // tap makes it 1.
        BrickADManager.Reset();
        f.StartGame(GameMode.Normal, 1);
        var board = f.Scene.Board;
        int rows = board.AllBlockDatas.Length;
        var window = Chance();
        f.Host.RunSeconds(0.3f);
        Assert.True(window.loseChanceCtrl.freeRebornBtn.SceneObject.ActiveInHierarchy);
        f.Host.Tap(GameFixture.CentreOf(window.loseChanceCtrl.freeRebornBtn));
        // No video is ready in a test: the gate says so and the offer stays.
        Assert.Same(window, UI.GetUI<LoseChanceWindow>());
        Assert.Equal(1, BrickADManager.Instance.noAdTipsCount);

        // Called directly in place of a finished video. It must add three rows to the block data,
        // close the window and set the game running.
        LoseChanceWindow.FreeReborn();
        Assert.Equal(rows + 3, board.AllBlockDatas.Length);
        Assert.Null(UI.GetUI<LoseChanceWindow>());
        Assert.True(f.Brick.isGameStart);
    }

    [Fact]
    public void The_count_down_waits_while_the_video_plays_and_a_watched_video_revives_the_game()
    {
        BrickADManager.Reset();
        f.StartGame(GameMode.Normal, 1);
        var board = f.Scene.Board;
        int rows = board.AllBlockDatas.Length;
        // The offer can only play a video once one has loaded, so the test waits up to 5 s and
        // fails with a clear message otherwise.
        Assert.True(f.Host.RunUntil(() => TavoGames.ad.AdManager.Instance!.canShowRewardAd(false), 5f), "no video loaded");
        // Puts the game in its stopped state, so that isGameStart being true at the end can only
        // come from the revive.
        f.Brick.isGameStart = false;
        var window = Chance();
        f.Host.RunSeconds(2f);
        f.Host.Tap(GameFixture.CentreOf(window.loseChanceCtrl.freeRebornBtn));
        // Kept from the moment the video opens. The same text after 12 s, longer than the whole
        // count-down, proves that the timer stood still.
        string shown = window.loseChanceCtrl.timerText.Content;

        // A full video and a long look at its last frame: longer than the whole count-down.
        f.Host.RunSeconds(12f);
        Assert.Same(window, UI.GetUI<LoseChanceWindow>());
        Assert.Null(UI.GetUI<GameLoseWindow>());
        Assert.Equal(shown, window.loseChanceCtrl.timerText.Content);

        var overlay = f.Host.World.FindComponent<TavoGames.ad.DesktopAdOverlay>()!;
        f.Host.Tap(GameFixture.CentreOf(overlay.CloseButton));
        // The revive is checked two frames after the overlay closes, not in the same call.
        f.Host.RunFrames(2);
        Assert.Equal(rows + 3, board.AllBlockDatas.Length);
        Assert.Null(UI.GetUI<LoseChanceWindow>());
        Assert.Null(UI.GetUI<GameLoseWindow>());
        Assert.True(f.Brick.isGameStart);
    }

    [Fact]
    public void A_video_taken_away_before_its_end_revives_nothing_and_the_count_down_goes_on()
    {
        BrickADManager.Reset();
        f.StartGame(GameMode.Normal, 1);
        int rows = f.Scene.Board.AllBlockDatas.Length;
        Assert.True(f.Host.RunUntil(() => TavoGames.ad.AdManager.Instance!.canShowRewardAd(false), 5f), "no video loaded");
        var window = Chance();
        f.Host.RunSeconds(1f);
        f.Host.Tap(GameFixture.CentreOf(window.loseChanceCtrl.freeRebornBtn));
        f.Host.RunSeconds(1f);
        // Dismiss ends the video early, without the reward that the close button gives after a
        // full one.
        f.Host.World.FindComponent<TavoGames.ad.DesktopAdOverlay>()!.Dismiss();
        // The count-down had used 1 s before the video, so another 9.5 s takes it to 10.5 s and
        // past its end. The second spent watching does not count.
        f.Host.RunSeconds(9.5f);
        Assert.Null(UI.GetUI<LoseChanceWindow>());
        Assert.NotNull(UI.GetUI<GameLoseWindow>());
        Assert.Equal(rows, f.Scene.Board.AllBlockDatas.Length);
    }

    [Fact]
    public void A_revive_that_arrives_after_the_game_ended_changes_nothing()
    {
        f.StartGame(GameMode.Normal, 1);
        var board = f.Scene.Board;
        f.Brick.isGameStart = false;
        Chance();
        // Ends the offer as an expired count-down would, so the run-over window is already open
        // when the late revive arrives.
        LoseChanceWindow.AutoClose();
        Assert.NotNull(UI.GetUI<GameLoseWindow>());
        // Counted after the game has ended, so that any row added by the late call shows up as a
        // difference.
        int rows = board.AllBlockDatas.Length;

        LoseChanceWindow.FreeReborn();
        Assert.Equal(rows, board.AllBlockDatas.Length);
        Assert.False(f.Brick.isGameStart);
        Assert.NotNull(UI.GetUI<GameLoseWindow>());
    }

    [Theory]
    [InlineData(GameMode.Normal)]
    [InlineData(GameMode.Hundred)]
    public void The_ad_card_lies_on_its_rectangle_right_under_the_results_even_after_a_long_frame(GameMode mode)
    {
        f.StartGame(mode, 1);
        f.Host.RunSeconds(2f);
        UI.OpenUI<GameLoseWindow>();
        var ctrl = UI.GetUI<GameLoseWindow>()!.gameLoseCtrl;
        f.Host.RunFrame();
        // One hitch of half a second while the card grows: the ad's delay falls due in that frame.
        f.Host.FrameTime = 0.5f;
        f.Host.RunFrame();
        // Back to normal frames, so that the card settles at an ordinary pace after the hitch.
        f.Host.FrameTime = 1f / 60f;
        f.Host.RunSeconds(0.5f);
        var card = f.Host.World.FindComponent<TavoGames.ad.DesktopNativeCard>();
        Assert.NotNull(card);
        var ad = ctrl.adRect.WorldBounds;
        var shown = card!.Card.WorldBounds;
        // Allows one unit of difference in the lower edge and the height, enough for rounding but
        // not for a card placed in mid-growth.
        Assert.True(MathF.Abs(ad.Y - shown.Y) <= 1 && MathF.Abs(ad.Height - shown.Height) <= 1, $"ad card at {shown}, its rectangle at {ad}");

        // No blank band: the lowest result line ends just above the card.
        var group = mode == GameMode.Normal ? ctrl.normalModelObj : ctrl.otherModelObj;
        float lowest = group.GetComponentsInChildren<Graphic>().Min(g => g.Rect().WorldBounds.Y);
        // Turns the gap into units of 1/200 of the card's height, so the limit holds at any screen
        // size. With a height of 100 a unit is 0.5, and a gap of 20 counts as 40. Below 0 the
        // results would run into the card; above 70 the band would be too wide.
        float unit = ad.Height / 200f;
        float gap = (lowest - ad.YMax) / unit;
        Assert.InRange(gap, 0f, 70f);
    }

    [Theory]
    [InlineData(GameMode.Infinite)]
    [InlineData(GameMode.Hundred)]
    public void A_run_shows_its_result_beside_the_stored_best(GameMode mode)
    {
        f.StartGame(mode);
        // Both bests lie above this run's results, so opening the window must show them unchanged.
        Player.PlayerInfiniteMaxRound = 17;
        Player.PlayerHundredMaxScore = 900;
        f.Scene.Board.currShootRound = 6;
        Score.currLevelScore = 450;
        UI.OpenUI<GameLoseWindow>();
        var ctrl = UI.GetUI<GameLoseWindow>()!.gameLoseCtrl;
        Assert.True(ctrl.otherModelObj.ActiveSelf);
        Assert.False(ctrl.normalModelObj.ActiveSelf);
        // The round is stored from zero, so 6 shows as 7, while the best round and both scores
        // appear as they are stored.
        var expected = mode == GameMode.Infinite ? ("7", "17") : ("450", "900");
        Assert.Equal(expected, (ctrl.otherModelCurrScore.Content, ctrl.otherModelMaxScore.Content));
    }
}
