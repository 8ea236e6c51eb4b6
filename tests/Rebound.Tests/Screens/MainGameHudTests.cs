/*
 * Starts a game through GameFixture, drives it by writing to the managers, broadcasting events or
 * sending pointer input, and then reads the HUD controls for the effect. Score and round writes
 * are checked without running a frame, while the flashes, the flight and the guide need host time
 * first. Stored player data is prepared before StartGame, and the HUD is looked up after it. The
 * clock test works by sampling instead: it steps through the animation and compares the clock's
 * world extent with the field bounds at three screen shapes.
 */
namespace Rebound.Tests.Screens;

/// <summary>The in-game screen's read-outs and cues: stars, rounds, flashes, the control planes and the first-level guide.</summary>
public class MainGameHudTests
{
    /// <summary>
    /// Looked up again on each access, so it follows whichever window is open now. Read it only
    /// after StartGame: with no window open it is null, and the next member access throws.
    /// </summary>
    private static MainGameWindow Hud => GameFixture.UI.GetUI<MainGameWindow>()!;

    [Fact]
    public void The_star_bar_fills_towards_the_next_star_and_never_takes_a_star_back()
    {
        using var f = new GameFixture();
        f.StartGame(GameMode.Normal, level: 5);
        var level = LevelManager.Instance!.levelData!;
        // Thresholds one, two, three = 100, 1400, 2000.
        level.blockAllCount = 100;
        // The third threshold is 100 * 20 = 2000 and the second is 0.7 of that, 1400. Both inputs
        // are overwritten after the level has loaded, so the expected fills don't depend on level
        // 5's own data.
        level.starMultiple = 20;
        var ctrl = Hud.mainGameCtrl;
        var score = ScoreManager.Instance!;

        (int Score, float Fill, int Stars)[] cases =
        {
            (99, 0.297f, 0), (100, 0.3f + 0.3f * 100 / 1400, 1), (1400, 0.6f + 0.39f * 0.7f, 2), (2000, 1f, 3),
        };
        // Below the first star the fill is 0.3 * score / 100, so 99 gives 0.297. The second
        // stretch measures the score from zero against 1400, so 100 gives 0.3 + 0.021 rather than
        // exactly 0.3. The third measures against 2000: 1400 gives 0.6 + 0.39 * 0.7 = 0.873, and
        // 2000 fills the bar.
        foreach (var (s, fill, stars) in cases)
        {
            // The assignment alone must refresh the HUD, as no frame runs before the asserts.
            score.currLevelScore = s;
            Assert.Equal(fill, ctrl.starProgressImg.FillAmount, 3);
            Assert.Equal(stars, new[] { ctrl.Star1, ctrl.Star2, ctrl.Star3 }.Count(i => i.SceneObject.ActiveSelf));
            Assert.Equal(s.ToString(), ctrl.normalScore.Content);
        }
        // Going back from 2000 to 50 moves the bar down to 0.3 * 50 / 100 = 0.15, but the third
        // star stays lit.
        score.currLevelScore = 50;
        Assert.True(ctrl.Star3.SceneObject.ActiveSelf);
        Assert.Equal(0.15f, ctrl.starProgressImg.FillAmount, 3);

        // A restart keeps the screen open; the last game's stars do not carry over.
        f.Brick.StartLevel(6);
        // The same control object proves that the window was reused. With a new window, the dark
        // stars below would say nothing about the restart clearing them.
        Assert.Same(ctrl, Hud.mainGameCtrl);
        Assert.All(new[] { ctrl.Star1, ctrl.Star2, ctrl.Star3 }, i => Assert.False(i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_endless_round_display_raises_the_best_round_only_when_it_is_beaten()
    {
        using var f = new GameFixture();
        PlayerDataManager.Instance.PlayerInfiniteMaxRound = 7;
        f.StartGame(GameMode.Infinite);
        var ctrl = Hud.mainGameCtrl;
        Assert.True(ctrl.infiniteModelObj.ActiveSelf);
        Assert.False(ctrl.normalModelObj.ActiveSelf);

        // The stored round counts from zero and the display adds one: 5 shows as 6, below the best
        // of 7, which stays. 7 shows as 8, which beats the best, so both texts become 8.
        BlockManager.Instance!.currShootRound = 5;
        Assert.Equal(("6", "7"), (ctrl.currRoundText.Content, ctrl.maxRoundText.Content));
        BlockManager.Instance.currShootRound = 7;
        Assert.Equal(("8", "8"), (ctrl.currRoundText.Content, ctrl.maxRoundText.Content));
    }

    [Fact]
    public void The_hundred_ball_display_follows_the_score()
    {
        using var f = new GameFixture();
        f.StartGame(GameMode.Hundred);
        var ctrl = Hud.mainGameCtrl;
        Assert.True(ctrl.hundredModelObj.ActiveSelf);
        ScoreManager.Instance!.currLevelScore = 345;
        Assert.Equal("345", ctrl.currScoreText.Content);
    }

    [Fact]
    public void The_warning_and_speed_flashes_show_and_switch_themselves_off()
    {
        using var f = new GameFixture();
        f.StartGame(GameMode.Infinite);
        var ctrl = Hud.mainGameCtrl;

        // Both images must be on as soon as the events are broadcast, before any frame runs.
        GameSetting.BlockWarningEvent.BroadCastEvent();
        GameSetting.AddSpeedFEvent.BroadCastEvent();
        Assert.True(ctrl.warningTipsImg.Enabled);
        Assert.Equal(0.3f, ctrl.warningTipsImg.Color.A, 3);
        Assert.True(ctrl.speedTips.Enabled);
        // 0.4 s is enough for the speed flash to end but not the warning, so the two need separate
        // timing.
        f.Host.RunSeconds(0.4f);
        Assert.False(ctrl.speedTips.Enabled);
        Assert.True(ctrl.warningTipsImg.Enabled);
        // A second warning during the first: the first to finish switches the image off.
        GameSetting.BlockWarningEvent.BroadCastEvent();
        // This ends 2.6 s after the first warning and 2.2 s after the second.
        f.Host.RunSeconds(2.2f);
        Assert.False(ctrl.warningTipsImg.Enabled);
    }

    [Fact]
    public void The_control_planes_follow_the_flight_of_the_balls()
    {
        using var f = new GameFixture();
        f.StartGame(GameMode.Infinite);
        var ctrl = Hud.mainGameCtrl;
        Assert.True(ctrl.idlePlane.ActiveSelf);
        Assert.False(ctrl.flyPlane.ActiveSelf);

        // A short drag from 20 to 22 degrees followed by a release fires the balls; the two frames
        // after it let the flight begin and the planes swap.
        f.Host.Drag(GameFixture.Screen(f.AtAngle(20)), GameFixture.Screen(f.AtAngle(22)));
        f.Host.PointerUp(GameFixture.Screen(f.AtAngle(22)));
        f.Host.RunFrames(2);
        Assert.False(ctrl.idlePlane.ActiveSelf);
        Assert.True(ctrl.flyPlane.ActiveSelf);
        // The props stay at hand in flight.
        Assert.True(ctrl.PropsList.SceneObject.ActiveInHierarchy);

        // Resetting in mid-flight must bring the idle plane back within one frame, without waiting
        // for the balls to land.
        f.Host.Tap(GameFixture.CentreOf(ctrl.resetBtn));
        f.Host.RunFrame();
        Assert.True(ctrl.idlePlane.ActiveSelf);
        Assert.False(ctrl.flyPlane.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_aiming_guide_runs_on_the_first_level_only_until_the_first_touch(int level, bool shown)
    {
        using var f = new GameFixture();
        var errors = new List<string>();
        // The handler is static and would outlive this test, so the finally block clears it even
        // when StartGame throws. Collecting the messages turns an error inside a tween into a
        // failure of the assert below.
        Rebound.Engine.Tweening.Tween.ErrorHandler = e => errors.Add(e.Message);
        try { f.StartGame(GameMode.Normal, level); f.Host.RunSeconds(1f); }
        finally { Rebound.Engine.Tweening.Tween.ErrorHandler = null!; }
        Assert.Empty(errors);
        var ctrl = Hud.mainGameCtrl;
        Assert.Equal(shown, ctrl.guideHandTips.ActiveSelf);
        if (!shown) return;
        // The guide text pulses for as long as the guide runs.
        Assert.True(Hud.guideTextPulse is { IsActive: true });

        // The hand sweeps across and the ring follows it (a frame behind, as it copies before the tweens run).
        float handX = ctrl.guideHandObj.Transform.LocalPosition.X;
        Assert.NotEqual(0f, handX);
        // The last argument is a tolerance: 0.05 * 1080 / 60 * 10 = 9 units, which allows for the
        // ring's lag of one frame.
        Assert.Equal(handX, ctrl.guideCircleObj.Transform.LocalPosition.X, 0.05f * 1080 / 60 * 10);

        f.Host.PointerDown(GameFixture.Screen(f.AtAngle(0)));
        f.Host.RunFrame();
        Assert.False(ctrl.guideHandTips.ActiveSelf);
        // Hiding the hand is not enough: the sequence and the text pulse must also be dropped, or
        // they would keep running on hidden objects.
        Assert.Null(Hud.guideTipsSequence);
        Assert.Null(Hud.guideTextPulse);
        f.Host.PointerUp(GameFixture.Screen(f.AtAngle(0)));
        // Two more seconds after the release show that the guide does not come back once it has
        // been dismissed.
        f.Host.RunSeconds(2f);
        Assert.False(ctrl.guideHandTips.ActiveSelf);
    }

    [Fact]
    public void Every_prop_has_a_button_in_the_row_showing_the_owned_count()
    {
        using var f = new GameFixture();
        // Takes away the starting stock of three before the HUD is built, so this prop has none
        // left and its button must show the price of 100 instead of a count.
        PlayerDataManager.Instance.AddProps(PropsType.DestroyLastRow, -3);
        f.StartGame(GameMode.Infinite);
        var items = Hud.mainGameCtrl.PropsList.SceneObject.GetComponentsInChildren<PropsItem>().ToList();
        // Sorting both sides ignores the order of the row but still fails on a missing or a
        // doubled button.
        Assert.Equal(Enum.GetValues<PropsType>().Order(), items.Select(i => i.propsType).Order());
        Assert.All(items.Where(i => i.propsType != PropsType.DestroyLastRow), i => Assert.Equal("X 3", i.freeCountText.Content));
        var priced = items.Single(i => i.propsType == PropsType.DestroyLastRow);
        Assert.True(priced.chargeObj.ActiveSelf);
        Assert.Equal("100", priced.pieceText.Content);
    }
}

/// <summary>The alarm clock of the empty-row prop plays inside the field, never behind the HUD bands.</summary>
public class AlarmClockPlacementTests
{
    /// <summary>
    /// The sizes have the ratios 9:16, 9:20 and 3:4, so the field bounds are tried on a usual, a
    /// tall and a wide screen.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    public void The_alarm_clock_rises_and_rings_inside_the_field(int width, int height)
    {
        using var f = new GameFixture(width, height);
        f.StartGame(GameMode.Normal, 1);
        PropsEffect.Current.PlayPropEffect(PropsType.AddOneNullRow, default);
        var clock = PropsEffect.Current.timeClockObj!;
        // Samples up to 3 s in steps of 0.1 s and stops once the clock has switched itself off.
        for (int i = 0; i < 30; i++)
        {
            f.Host.RunSeconds(0.1f);
            if (!clock.ActiveSelf) break;
            // The world scale is read at every step because the clock's extent depends on its
            // scale at that moment, its parents' included.
            float half = PropsParticles.ClockSize / 2 * clock.Transform.LossyScale.Y;
            float y = clock.Transform.Position.Y;
            Assert.True(y + half <= GameSetting.topBound && y - half >= GameSetting.bottomBound,
                $"at {0.1f * (i + 1):F1} s the clock spans {y - half:F2}..{y + half:F2}, the field {GameSetting.bottomBound:F2}..{GameSetting.topBound:F2}");
        }
    }
}
