/*
 * Tests level select from its arithmetic up to the real window: two tables pin the list length and
 * the snake order, and the other tests open the screen through GameFixture, then inspect or tap
 * it. Tests that need player progress write it to PlayerDataManager in beforeStart, ahead of the
 * fixture's first frames. The list keeps live items only for the lines around the view, so ItemOf
 * and AssertViewFilled see just those, and which levels they find changes when the list jumps.
 */
using Rebound.Engine.Rendering;
using Rebound.Engine;
using Rebound.Engine.UI;

namespace Rebound.Tests.Screens;

/// <summary>Level select: how many levels it lists, in which order, how each one looks, and starting one.</summary>
public class LevelSelectTests
{
    /// <summary>
    /// The count is the newest level plus 100, rounded up to a multiple of five and capped at 4000:
    /// 7 gives 107 and so 110, while 3950 gives 4050 and is cut to 4000.
    /// </summary>
    [Theory]
    [InlineData(1, 105)]
    [InlineData(5, 105)]
    [InlineData(7, 110)]
    [InlineData(3950, 4000)]
    [InlineData(4000, 4000)]
    public void The_map_lists_a_hundred_levels_ahead_in_whole_lines(int maxLevel, int listed) =>
        Assert.Equal(listed, ChoseLevelWindow.ListedLevelCount(maxLevel));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(5, 10)]
    [InlineData(9, 6)]
    [InlineData(10, 11)]
    [InlineData(19, 16)]
    public void Lines_of_five_run_in_a_snake(int index, int level) =>
        Assert.Equal(level, LevelChoseListItem.LevelOfIndex(index));

    /// <summary>
    /// Single throws when no live item shows the level, or when two do, so ask only for levels near
    /// the current view.
    /// </summary>
    private static LevelChoseListItem ItemOf(GameFixture f, int level) =>
        GameFixture.UI.GetUI<ChoseLevelWindow>()!._sameItemSizeListManager.listItems.OfType<LevelChoseListItem>().Single(i => i.levelNum == level);

    [Fact]
    public void Levels_show_their_stars_the_newest_pulses_and_later_ones_are_locked()
    {
        using var f = new GameFixture(beforeStart: () =>
        {
            var player = PlayerDataManager.Instance;
            // Level 4 becomes the newest: 1 to 3 are passed, 5 and up are locked. Level 3 gets no
            // record on purpose, to show that a missing one means no stars.
            player.PlayerMaxLevel = 4;
            player.SavePlayerLevelData(new PlayerLevelData { level = 1, starNum = 3 });
            player.SavePlayerLevelData(new PlayerLevelData { level = 2, starNum = 1 });
        });
        var window = GameFixture.UI.GetUI<ChoseLevelWindow>();
        Assert.NotNull(window);
        // 4 + 100 = 104, rounded up to the full line at 105.
        Assert.Equal(105, window!._sameItemSizeListManager.listDatas.Count);
        // Only the lines in view are live items.
        Assert.InRange(window._sameItemSizeListManager.listItems.Count, 10, 60);

        bool[] Stars(LevelChoseListItem i) => [i.star1.Enabled, i.star2.Enabled, i.star3.Enabled];
        Assert.Equal([true, true, true], Stars(ItemOf(f, 1)));
        Assert.Equal([true, false, false], Stars(ItemOf(f, 2)));
        Assert.Equal([false, false, false], Stars(ItemOf(f, 3)));
        var newest = ItemOf(f, 4);
        Assert.True(newest.currChoseEffect.ActiveSelf);
        Assert.Equal([false, false, false], Stars(newest));
        var locked = ItemOf(f, 6);
        Assert.True(locked.lockObj.ActiveSelf);
        Assert.False(locked.unLockObj.ActiveSelf);
        // currArrowImg must be the arrow that is really enabled, whichever direction this level's
        // place in the snake gives it.
        Assert.Same(locked.TopArrowImg.Enabled ? locked.TopArrowImg : locked.LeftArrowImg, locked.currArrowImg);
        // Level 5 (index 4) ends the first line and level 6 (index 9) is in the same column one
        // line up, so the path goes up. The second line runs right to left, so 7 points left to 8.
        Assert.True(ItemOf(f, 5).TopArrowImg.Enabled);
        Assert.True(ItemOf(f, 7).LeftArrowImg.Enabled);
    }

    [Fact]
    public void Tapping_an_unlocked_level_starts_it_and_a_locked_one_does_nothing()
    {
        using var f = new GameFixture(beforeStart: () => PlayerDataManager.Instance.PlayerMaxLevel = 3);
        // With level 3 the newest, 6 is locked: level select has to stay open and no game screen
        // may appear.
        f.Host.Tap(GameFixture.CentreOf(ItemOf(f, 6).startGameBtn));
        Assert.NotNull(GameFixture.UI.GetUI<ChoseLevelWindow>());
        Assert.Null(GameFixture.UI.GetUI<MainGameWindow>());

        f.Host.Tap(GameFixture.CentreOf(ItemOf(f, 3).startGameBtn));
        Assert.Null(GameFixture.UI.GetUI<ChoseLevelWindow>());
        Assert.NotNull(GameFixture.UI.GetUI<MainGameWindow>());
        Assert.Equal(3, LevelManager.Instance!.currLevel);
        Assert.Equal(GameMode.Normal, f.Brick.gameMode);
        // A normal level shows its map preview first, and that opens some frames after the tap,
        // hence the wait.
        Assert.True(f.Host.RunUntil(() => GameFixture.UI.GetUI<MapPreviewWindow>() != null, 1f));
        Assert.Equal("第 3 关", GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl.levelTitle.Content);
    }

    [Theory]
    [InlineData(GameMode.Infinite, "无尽模式")]
    [InlineData(GameMode.Hundred, "百球模式")]
    public void The_mode_buttons_start_their_mode(GameMode mode, string title)
    {
        using var f = new GameFixture();
        var ctrl = GameFixture.UI.GetUI<ChoseLevelWindow>()!.choseLevelCtrl;
        // The theory passes only Infinite and Hundred, so two branches are enough; a new mode
        // would need its own button here.
        f.Host.Tap(GameFixture.CentreOf(mode == GameMode.Infinite ? ctrl.unLimitedModelBtn : ctrl.hundredBallModelBtn));
        Assert.Equal(mode, f.Brick.gameMode);
        Assert.Null(GameFixture.UI.GetUI<ChoseLevelWindow>());
        Assert.True(f.Host.RunUntil(() => f.Launcher.isInit, 1f));
        Assert.True(f.Brick.isGameStart);
        Assert.Equal(title, GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl.levelTitle.Content);
    }

    /// <summary>Every line of the view is filled with its five levels, and the newest level is in view.</summary>
    private static void AssertViewFilled(GameFixture f, params int[] inView)
    {
        var window = GameFixture.UI.GetUI<ChoseLevelWindow>()!;
        var view = window.choseLevelCtrl.LevelListScrollRect.Viewport.WorldBounds;
        // The bounds are copied at this moment. After a jump or further frames the method has to
        // be called again.
        var items = window._sameItemSizeListManager.listItems.OfType<LevelChoseListItem>()
            .Select(i => (i.levelNum, Bounds: i.Rect().WorldBounds)).ToList();
        // Samples a height every 10 pixels, starting one pixel inside the view to stay off its
        // edge. A gap between lines fails the check at any height sampled in it.
        for (float y = view.Y + 1; y < view.YMax; y += 10)
        {
            // The test is half-open, so a height on the border of two lines counts for the upper
            // one only. Sorting is needed because odd lines hold their levels in descending order.
            var line = items.Where(i => i.Bounds.Y <= y && y < i.Bounds.YMax).Select(i => i.levelNum).Order().ToList();
            Assert.True(line.Count == LevelChoseListItem.PerRow, $"at height {y - view.Y:F0} of the view: levels [{string.Join(",", line)}]");
            // Five different levels with a span of 4 are consecutive, as in 6 to 10; a larger span
            // means that items of different lines were mixed.
            Assert.Equal(LevelChoseListItem.PerRow - 1, line[^1] - line[0]);
        }
        foreach (int level in inView)
        {
            // Only the centre has to be inside, so a level partly cut off by the view's edge still
            // passes.
            var c = items.Single(i => i.levelNum == level).Bounds.Center;
            Assert.True(view.Contains(c), $"level {level} at {c} is outside the view {view}");
        }
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(46, 540, 960)]
    [InlineData(1000, 540, 960)]
    [InlineData(3998, 540, 960)]
    [InlineData(4000, 540, 960)]
    [InlineData(11, 1080, 2400)]
    [InlineData(2500, 1536, 2048)]
    public void The_map_opens_filled_around_the_newest_level_and_stays_filled_after_any_jump(int maxLevel, int width, int height)
    {
        using var f = new GameFixture(width, height, beforeStart: () => PlayerDataManager.Instance.PlayerMaxLevel = maxLevel);
        AssertViewFilled(f, maxLevel);
        // Still right once the view has settled (no spring back from past the end).
        f.Host.RunFrames(30);
        AssertViewFilled(f, maxLevel);

        var list = GameFixture.UI.GetUI<ChoseLevelWindow>()!._sameItemSizeListManager;
        // Jumps to the first level, the middle, the far end and back to the newest. For 46 these
        // are 1, 24, 150 and 46, so both ends of the list are covered.
        foreach (int level in new[] { 1, maxLevel / 2 + 1, ChoseLevelWindow.ListedLevelCount(maxLevel), maxLevel })
        {
            // JumpOneColumn takes a list index, not a level, so the snake is inverted by search:
            // level 10 is found at index 5.
            int index = Enumerable.Range(0, list.listDatas.Count).First(i => LevelChoseListItem.LevelOfIndex(i) == level);
            list.JumpOneColumn(index);
            // One frame lets the list rebind its items to the new position before their bounds are
            // read.
            f.Host.RunFrame();
            AssertViewFilled(f, level);
        }
    }

    [Fact]
    public void No_path_arrow_touches_a_star_or_a_lock_of_any_level_button()
    {
        using var f = new GameFixture(540, 960, beforeStart: () =>
        {
            var player = PlayerDataManager.Instance;
            player.PlayerMaxLevel = 8;
            // Levels 1 to 7 get all three stars and 9 onwards are locked, so arrows are tested
            // beside both kinds of badge.
            for (int l = 1; l < 8; l++) player.SavePlayerLevelData(new PlayerLevelData { level = l, starNum = 3 });
        });
        var items = GameFixture.UI.GetUI<ChoseLevelWindow>()!._sameItemSizeListManager.listItems.OfType<LevelChoseListItem>().ToList();
        var arrows = items.SelectMany(i => new[] { i.LeftArrowImg, i.RightArrowImg, i.TopArrowImg }).Where(a => a.Enabled && a.SceneObject.ActiveInHierarchy).ToList();
        // The or joins name patterns, not conditions, so the enabled and active checks apply to
        // all four names.
        var badges = items.SelectMany(i => i.SceneObject.GetComponentsInChildren<Image>())
            .Where(g => g.Enabled && g.SceneObject.ActiveInHierarchy && g.SceneObject.Name is "star1" or "star2" or "star3" or "lock").ToList();
        // Without a lock and a star among the badges, the loops below could pass without testing
        // them.
        Assert.Contains(badges, b => b.SceneObject.Name == "lock");
        Assert.Contains(badges, b => b.SceneObject.Name == "star3");
        foreach (var a in arrows)
            foreach (var b in badges)
            {
                RectF ra = a.Rect().WorldBounds, rb = b.Rect().WorldBounds;
                // The comparisons are strict, so boxes that share only an edge do not overlap: an
                // arrow ending at x = 100 may stand beside a star starting there.
                bool overlap = ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
                Assert.False(overlap, $"{a.SceneObject.Name} of {a.GetComponentInParent<LevelChoseListItem>()!.levelNum} covers {b.SceneObject.Name} of {b.GetComponentInParent<LevelChoseListItem>()!.levelNum}");
            }
    }

    [Fact]
    public void The_header_shows_the_diamond_balance_and_the_skin_in_use()
    {
        using var f = new GameFixture(beforeStart: () =>
        {
            // AddDiamond takes a change, not a total, so the difference is passed: a balance of
            // 100 would get 4221 to reach 4321.
            PlayerDataManager.Instance.AddDiamond(4321 - PlayerDataManager.Instance.PlayerDiamond, false);
            PlayerDataManager.Instance.AddPlayerHaveBall(3);
            PlayerDataManager.Instance.currUseBall = 3;
        });
        var ctrl = GameFixture.UI.GetUI<ChoseLevelWindow>()!.choseLevelCtrl;
        var images = f.Scene.Images;
        f.Host.RunSeconds(3f);
        Assert.Equal("4321", ctrl.diamondPlane.num!.Content);
        Assert.Same(images.GetSpriteByBallIndex(3), ctrl.ballIcon.Sprite);

        // Choosing another skin (in the shop over this screen) shows it at once.
        PlayerDataManager.Instance.currUseBall = 1;
        // No frame runs between the assignment and this check, so the icon has to change within
        // the setter of currUseBall. The check after three more seconds shows that no later update
        // puts the old skin back.
        Assert.Same(images.GetSpriteByBallIndex(1), ctrl.ballIcon.Sprite);
        f.Host.RunSeconds(3f);
        Assert.Same(images.GetSpriteByBallIndex(1), ctrl.ballIcon.Sprite);
    }
}
