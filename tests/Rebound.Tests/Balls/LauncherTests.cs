/*
 * Plays shot rounds on the real scene and checks the launcher's state between the steps of a
 * round: aim, launch, first landing, return of the rest, board advance. Start sets up the board
 * and balls, and Fire or the input bus sends the drag and release that the launcher listens to.
 * Time passes only when the host runs frames, so a test can look at a round halfway through. The
 * launch point, the count label and the ball list carry over from one shot to the next, and
 * several tests depend on that.
 */
using System.Numerics;
using Rebound.Engine;
using static Rebound.Tests.Balls.BallFixture;

namespace Rebound.Tests.Balls;

/// <summary>Shot rounds: aiming, firing, landing, extra balls, the hundred-ball round, pause and recall.</summary>
public class LauncherTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own scene, and disposing it restores the static pointer conversion
    /// that Fire relies on.
    /// </summary>
    private readonly BallFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// One block in the top left corner with 50 lives, so the few balls of a short test cannot
    /// clear the board. Start builds new arrays from these rows, so the tests can share them.
    /// </summary>
    private static readonly (int, int)[][] OneCornerBlock = Rows((0, 0, 1, 50));

    /// <summary>
    /// The angle is measured from straight up and grows to the right, hence sine for x and cosine
    /// for y. For example, 20° at length 4 lies about 1.37 to the right and 3.76 up.
    /// </summary>
    private static Vector2 AtAngle(Vector2 from, float degreesFromUp, float length = 4f)
    {
        float a = degreesFromUp * MathUtil.Deg2Rad;
        return from + new Vector2(MathF.Sin(a), MathF.Cos(a)) * length;
    }

    [Fact]
    public void The_first_ball_down_moves_the_launch_point_and_the_others_roll_to_it()
    {
        f.Start(3, OneCornerBlock);
        Assert.Equal("x3", f.Launcher.ballCountText!.Text);
        f.Fire(AtAngle(f.Launcher.ballStartPos, 20));
        Assert.False(f.Launcher.ballCountText.SceneObject.ActiveSelf);

        // Stops at the first landing, while the other balls may still be in the air. The launch
        // point has already moved by then, so it is read here and compared with where the others
        // end up.
        Assert.True(f.Host.RunUntil(() => f.Launcher.isHaveBallArrive, 10f));
        var landing = f.Launcher.ballStartPos;
        Assert.True(MathF.Abs(landing.X) > 0.5f, "the first ball lands away from the old launch point");
        Assert.Equal(FloorY, landing.Y, 3);
        Assert.True(f.Launcher.ballCountText.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(landing.X, landing.Y + BallManager.CountTextOffsetY, 0), f.Launcher.ballCountText.Transform.LocalPosition);

        Assert.True(f.RunUntilBack());
        foreach (var b in f.Launcher.AllBallList!) Assert.Equal(landing, b.Position);
        Assert.Equal("x3", f.Launcher.ballCountText.Text);
        // The point the shot was fired from is kept separately after the launch point has moved.
        Assert.Equal(new Vector2(0, FloorY), f.Launcher.lastStartPos);
        Assert.Equal(1, f.Board.currShootRound);
    }

    [Fact]
    public void Balls_leave_last_of_the_list_first_one_every_interval()
    {
        f.Start(4, OneCornerBlock);
        f.Fire(AtAngle(f.Launcher.ballStartPos, 10));
        // The first ball leaves on the release itself, before any frame has run. The list is in
        // launch order, so ball 3 comes first and ball 2 joins behind it.
        Assert.Equal(new[] { f.Ball(3) }, f.Launcher.flyBallList);
        f.Host.RunSeconds(0.061f);
        Assert.Equal(new[] { f.Ball(3), f.Ball(2) }, f.Launcher.flyBallList);
        Assert.False(f.Ball(0).isFly);
        // About 0.18 s after the release the first ball of the list, which leaves last, must be on
        // its way.
        f.Host.RunSeconds(0.12f);
        Assert.True(f.Ball(0).isFly);
    }

    /// <summary>
    /// Two limits apply: a drag is stored in inputPos only when it is under 75°, while a release is
    /// judged by where the pointer is at that moment, under 90°. The shot itself goes to the stored
    /// point, so a release at 80° is accepted but fires at 60°.
    /// </summary>
    [Fact]
    public void Aiming_accepts_drags_under_75_degrees_and_fires_only_on_a_release_under_90()
    {
        f.Start(1, OneCornerBlock);
        var from = f.Launcher.ballStartPos;
        var bus = GameInputManager.gameInputEvent;

        // A drag at 80° after one at 60° keeps the 60° point, and the release fires there.
        f.Pointer = AtAngle(from, 60); bus.BroadCastEvent(InputType.Drag);
        f.Pointer = AtAngle(from, 80); bus.BroadCastEvent(InputType.Drag);
        Assert.Equal(AtAngle(from, 60), f.Launcher.inputPos);
        bus.BroadCastEvent(InputType.Up);
        // Firing clears the stored aim to (0, 0), which is why a later release without a new drag
        // heads for the world origin.
        Assert.Equal(Vector2.Zero, f.Launcher.inputPos);
        Assert.Equal(60f, MathUtil.Angle(new Vector2(0, 1), f.Ball(0).speedDir), 2);
        Assert.True(f.RunUntilBack());
        // Without this wait the next release could be refused because the board is still moving,
        // and the horizon check would prove nothing.
        f.Host.RunSeconds(0.6f); // the board's row advance

        // A release below the launch point's horizon fires nothing.
        from = f.Launcher.ballStartPos;
        f.Pointer = AtAngle(from, 30); bus.BroadCastEvent(InputType.Drag);
        // The pointer is now 135° from straight up. The refused release clears the stored 30° aim
        // as well, as the shot toward the origin below shows.
        f.Pointer = from + new Vector2(1, -1); bus.BroadCastEvent(InputType.Up);
        Assert.False(f.Ball(0).isFly);
        Assert.True(f.Launcher.isBallFlyOver);

        // A release with no accepted drag since the last shot fires toward the world origin.
        f.Pointer = from + new Vector2(0.5f, 2); bus.BroadCastEvent(InputType.Up);
        Assert.True(f.Ball(0).isFly);
        var toOrigin = Vector2.Normalize(-from);
        Assert.True(Vector2.Distance(toOrigin, f.Ball(0).speedDir) < 1e-4f);
    }

    /// <summary>
    /// One condition is set at a time and put back before the next, so each refusal has a single
    /// cause. The last check shows that nothing else was blocking the shot.
    /// </summary>
    [Fact]
    public void Shooting_is_refused_while_the_board_moves_a_prop_plays_or_the_game_has_not_started()
    {
        f.Start(1, OneCornerBlock);
        f.Board.isMove = true;
        Assert.False(f.Launcher.ShootCheck());
        f.Board.isMove = false;
        f.Launcher.isPlayEffect = true;
        f.Fire(AtAngle(f.Launcher.ballStartPos, 10));
        Assert.False(f.Ball(0).isFly);
        f.Launcher.isPlayEffect = false;
        f.Brick.isGameStart = false;
        Assert.False(f.Launcher.ShootCheck());
        Assert.False(f.Launcher.ShowTipsCheck());
        f.Brick.isGameStart = true;
        Assert.True(f.Launcher.ShootCheck());
    }

    [Fact]
    public void An_add_ball_block_adds_a_flying_ball_that_is_kept_for_the_next_shot()
    {
        f.Start(1, Rows((9, 5, 21, 0), (0, 0, 1, 50)));
        var block = f.BlockPos(9, 5);
        // Moves the launch point under the add-ball block so that a vertical shot must cross it.
        // The ball has its own x and does not follow the launch point, so it is moved as well.
        f.Launcher.ballStartPos = new Vector2(block.X, FloorY);
        f.Ball(0).x = block.X;
        f.Fire(new Vector2(block.X, 3));

        Assert.True(f.Host.RunUntil(() => f.Launcher.AllBallList!.Count == 2, 2f));
        Assert.Equal(2, f.Launcher.flyBallList.Count);
        Assert.Equal("x0", f.Launcher.ballCountText!.Text); // the new ball counts when it comes back
        Assert.True(f.RunUntilBack());
        // The extra ball becomes part of the permanent count only once the shot is over, so the
        // next shot starts with two.
        Assert.Equal(2, f.Launcher.currballAllCount);
        Assert.Equal("x2", f.Launcher.ballCountText.Text);
        Assert.Equal(2, f.Launcher.AllBallList!.Count);
    }

    [Fact]
    public void The_hundred_ball_round_uses_the_special_skin_and_afterwards_restores_the_earlier_balls()
    {
        f.Start(12, Rows((9, 5, 21, 0), (0, 0, 1, 50)));
        var normal = ImageManager.Instance!.GetSpriteByBallIndex(PlayerDataManager.Instance.currUseBall);
        var special = ImageManager.Instance.GetSpriteByBallIndex(BallManager.OneRoundBallSkin);
        // If both skins were the same sprite, the skin checks below would pass without proving
        // anything.
        Assert.NotSame(normal, special);

        // The 100 balls join the 12 already there for one round. The add-ball block then makes
        // 113, and when the round ends the list must be back to 12: neither the 100 nor the extra
        // ball stays.
        f.Launcher.AddOneRoundBall(100);
        Assert.Equal(112, f.Launcher.AllBallList!.Count);
        Assert.Equal("x112", f.Launcher.ballCountText!.Text);
        Assert.All(f.Launcher.AllBallList, b => Assert.Same(special, b._spriteRenderer!.Sprite));

        // Straight up through the add-ball block: the round gains a ball that is not kept.
        var block = f.BlockPos(9, 5);
        f.Launcher.ballStartPos = new Vector2(block.X, FloorY);
        foreach (var b in f.Launcher.AllBallList) b.x = block.X;
        f.Fire(new Vector2(block.X, 3));
        Assert.True(f.Host.RunUntil(() => f.Launcher.AllBallList.Count == 113, 2f));
        Assert.True(f.RunUntilBack(120f));

        Assert.Equal(12, f.Launcher.AllBallList!.Count);
        Assert.Equal(12, f.Launcher.currballAllCount);
        // -1 means that no such round is in progress.
        Assert.Equal(-1, f.Launcher.tempOneRoundBall);
        Assert.All(f.Launcher.AllBallList, b => Assert.Same(normal, b._spriteRenderer!.Sprite));
        Assert.All(f.Launcher.AllBallList, b => Assert.Equal(f.Launcher.ballStartPos, b.Position));
    }

    /// <summary>
    /// After 0.2 s only some of the ten balls have left, so the pause has flying balls to freeze
    /// and waiting balls to hold back.
    /// </summary>
    [Fact]
    public void Pause_stops_launching_freezes_the_balls_and_the_super_aim_clock()
    {
        f.Start(10, OneCornerBlock);
        f.Launcher.SuperAimTime = 300f;
        f.Fire(AtAngle(f.Launcher.ballStartPos, 25));
        f.Host.RunSeconds(0.2f);
        f.Launcher.PauseAllBall(true);
        // ToArray takes the positions now; a lazy query would read the balls again at comparison
        // time and always match.
        var positions = f.Launcher.AllBallList!.Select(b => b.Position).ToArray();
        int flying = f.Launcher.flyBallList.Count;
        float clock = f.Launcher.SuperAimTime;

        f.Host.RunSeconds(1f);
        Assert.Equal(positions, f.Launcher.AllBallList!.Select(b => b.Position).ToArray());
        Assert.Equal(flying, f.Launcher.flyBallList.Count);
        Assert.Equal(clock, f.Launcher.SuperAimTime);

        f.Launcher.PauseAllBall(false);
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Launcher.flyBallList.Count > flying);
        Assert.True(f.Launcher.SuperAimTime < clock);
        // Ball 9 is last in the list and so left first, which makes it certain to be in flight
        // when the pause ends.
        Assert.NotEqual(positions[^1], f.Ball(9).Position);
    }

    /// <summary>
    /// With the balls destroyed there is nothing to pause, and the flag must stay off: if it were
    /// set here, it could block the next game.
    /// </summary>
    [Fact]
    public void Pausing_between_games_changes_nothing()
    {
        f.Launcher.DestroyBall();
        f.Launcher.PauseAllBall(true);
        Assert.False(f.Launcher.isPause);
    }

    /// <summary>
    /// The resume call comes only after EndGame, so the next game has to start unpaused whether or
    /// not that late call still has an effect.
    /// </summary>
    [Fact]
    public void A_game_that_ends_while_paused_leaves_the_next_game_unpaused()
    {
        f.Start(3, OneCornerBlock);
        f.Fire(AtAngle(f.Launcher.ballStartPos, 25));
        f.Host.RunSeconds(0.1f);
        f.Launcher.PauseAllBall(true);
        // The game ends under the pause (a prop clears the board); the window that paused closes afterwards.
        f.Brick.EndGame();
        f.Launcher.PauseAllBall(false);

        f.Start(3, OneCornerBlock);
        Assert.False(f.Launcher.isPause);
        Assert.True(f.Launcher.ShootCheck());
        f.Fire(AtAngle(f.Launcher.ballStartPos, 25));
        Assert.True(f.RunUntilBack());
    }

    [Fact]
    public void Flying_balls_speed_up_by_four_every_three_seconds()
    {
        // A full row of tough blocks keeps a ball above it flying for as long as the test wants.
        var wall = Enumerable.Range(0, GameSetting.ShowMapWidth).Select(c => (6, c, 1, 1_000_000)).ToArray();
        f.Start(1, Rows(wall));
        int speedUps = 0;
        void Count() => speedUps++;
        GameSetting.AddSpeedFEvent.AddEventHandler(Count);
        try
        {
            // The shot is fired first so that the launcher counts as mid-shot and its speed-up
            // clock runs. Only then is the ball moved above the wall of blocks, where it cannot
            // reach the floor.
            f.Fire(AtAngle(f.Launcher.ballStartPos, 10));
            var ball = f.Ball(0);
            ball.x = 0.3f; ball.y = Top - 1f;
            ball.speedDir = new Vector2(0.37f, 1f);

            f.Host.RunSeconds(2.9f);
            Assert.Equal(20f, ball.speed);
            f.Host.RunSeconds(0.2f);
            Assert.Equal(24f, ball.speed);
            // 12.3 s have now passed, with speed-ups at 3, 6, 9 and 12 s: 20 + 4 × 4 = 36. The
            // event must have been raised once for each.
            f.Host.RunSeconds(9.2f);
            Assert.Equal(36f, ball.speed);
            Assert.Equal(4, f.Launcher.ballAccCount);
            Assert.Equal(4, speedUps);
            Assert.True(ball._beginMove);
        }
        finally { GameSetting.AddSpeedFEvent.RemoveEventHandler(Count); }
    }

    [Fact]
    public void A_recall_slides_every_ball_home_keeps_the_old_launch_point_and_advances_the_board()
    {
        f.Start(5, OneCornerBlock);
        var home = f.Launcher.ballStartPos;
        f.Fire(AtAngle(home, 15));
        f.Host.RunSeconds(0.3f);
        // No ball may have landed yet, since the first landing moves the launch point and there
        // would be no old one left to keep.
        Assert.False(f.Launcher.isHaveBallArrive);

        f.Launcher.ResetAllBall();
        // The round counts as over at once, and the board advances, while the balls are still
        // sliding. They need the following 0.35 s to reach home.
        Assert.True(f.Launcher.isBallFlyOver);
        Assert.Equal(1, f.Board.currShootRound);
        Assert.Equal("x5", f.Launcher.ballCountText!.Text);
        f.Host.RunSeconds(0.35f);
        Assert.All(f.Launcher.AllBallList!, b => Assert.Equal(home, b.Position));
        Assert.All(f.Launcher.AllBallList!, b => Assert.False(b.isFly));
        Assert.Equal(home, f.Launcher.ballStartPos);
    }

    [Theory]
    [InlineData(GameMode.Normal, 7)]
    [InlineData(GameMode.Infinite, 1)]
    [InlineData(GameMode.Hundred, 100)]
    public void A_game_starts_with_its_mode_s_balls_on_the_floor(GameMode mode, int balls)
    {
        // The mode must be set before Start, whose call to Launcher.Init picks the number of balls
        // by mode. The 7 passed to Start counts only in Normal.
        f.Brick.gameMode = mode;
        f.Launcher.SuperAimTime = 120f;
        f.Start(7, OneCornerBlock);
        Assert.Equal(balls, f.Launcher.AllBallList!.Count);
        Assert.Equal(balls, f.Launcher.startballAllCount);
        // The 120 set above stands for time left over from an earlier game; starting a new one
        // resets the clock to -1.
        Assert.Equal(-1f, f.Launcher.SuperAimTime);
        var p = f.Launcher.ballStartPos;
        Assert.Equal(FloorY, p.Y, 4);
        // Only the hundred-ball mode may start away from the middle, and even then the whole ball
        // must lie between the walls.
        if (mode == GameMode.Hundred) Assert.InRange(p.X, Left + GameSetting.BallRadius, Right - GameSetting.BallRadius);
        else Assert.Equal(0f, p.X);
        Assert.Equal(Enumerable.Range(0, balls), f.Launcher.AllBallList.Select(b => b.id));
    }
}
