/*
 * Drives single balls through the fixture's real scene and checks where each step leaves them, in
 * which direction, and what it does to the blocks. Some tests fire through the launcher and run
 * whole frames. Others put a ball in mid-flight with Place and call Step by hand, or ask
 * GetColliderFinalPos for a prediction without moving the ball. In each test Start has to come
 * first, because it builds the board and creates the balls that Place and f.Ball pick up. Tests
 * that depend on chance replace the static Rng.Shared before Start.
 */
using System.Numerics;
using Rebound.Engine;
using static Rebound.Tests.Balls.BallFixture;

namespace Rebound.Tests.Balls;

/// <summary>How one ball moves: the step prediction against walls, floor and block kinds.</summary>
public class BallMotionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no board or ball carries
    /// over. Dispose also puts back the static ScreenToWorld function that the fixture replaces.
    /// </summary>
    private readonly BallFixture f = new();
    public void Dispose() => f.Dispose();

    private static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>A lone flying ball at <paramref name="pos"/> heading along <paramref name="dir"/>, launcher mid-shot.</summary>
    private Ball Place(Vector2 pos, Vector2 dir)
    {
        // Skips the launcher's own firing, so no frame has to run. The position is set before
        // Shoot because Shoot takes a target point, and pos + dir gives the heading dir only when
        // seen from pos.
        var ball = f.Ball(0);
        ball.x = pos.X; ball.y = pos.Y;
        ball.Shoot(new Vector3(pos + dir, 0));
        f.Launcher._isHaveBallArrive = false;
        f.Launcher.flyBallList.Add(ball);
        return ball;
    }

    /// <summary>
    /// The ball flies at 20 units/s, so a fixed step of 0.02 s covers 0.4 units; the 0.41 below is
    /// that step plus a little slack.
    /// </summary>
    [Fact]
    public void A_ball_shot_straight_up_in_an_empty_field_comes_straight_back()
    {
        f.Start(1, Rows((0, 0, 1, 5)));
        var ball = f.Ball(0);
        float maxY = float.MinValue, maxDx = 0;
        f.Fire(new Vector2(0, 3));
        // RunUntil evaluates the condition as the frames go by, so the same lambda also samples
        // the highest point and the largest sideways drift of the flight.
        Assert.True(f.Host.RunUntil(() =>
        {
            maxY = MathF.Max(maxY, ball.y);
            maxDx = MathF.Max(maxDx, MathF.Abs(ball.x));
            return f.Launcher.isBallFlyOver;
        }, 10f));
        // The top bounce happens inside a step: the highest frame end lies within one step below the wall.
        Assert.InRange(maxY, Top - GameSetting.BallRadius - 0.41f, Top - GameSetting.BallRadius + 1e-4f);
        Assert.True(maxDx < 1e-4f, $"drifted {maxDx} sideways");
        Near(new Vector2(0, FloorY), f.Launcher.ballStartPos);
        Near(new Vector2(0, FloorY), ball.Position);
        Assert.Equal(1, f.Board.currShootRound);
    }

    [Fact]
    public void One_step_can_bounce_off_a_wall_and_then_a_block()
    {
        f.Start(1, Rows((5, 0, 1, 10), (0, 10, 1, 5)));
        var block = f.BlockPos(5, 0);
        float r = GameSetting.BallRadius, half = MapManager.Instance.GetBlockHeight() / 2;
        var start = new Vector2(-3.6f, block.Y - 1.6f);
        var ball = Place(start, new Vector2(-1, 1));
        // The 80 is added to the ball's 20 units/s. Two units in a step are enough to reach the
        // wall and then the block before the step ends.
        ball.SetAcceSpeed(80f); // 100 units/s: 2 units in one step

        ball.Step(0.02f);

        // Left wall first (centre at x = left + r), then the block's bottom face (centre at its bottom − r).
        float wallY = start.Y + (start.X - (Left + r));
        // At 45° the ball climbs as far as it moves sideways. The rise from wallY to faceY is
        // therefore also its distance from the wall at the second contact, and each leg is √2
        // times its horizontal part.
        float faceY = block.Y - half - r;
        var atBlock = new Vector2(Left + r + (faceY - wallY), faceY);
        float travelled = (start.X - (Left + r)) * MathF.Sqrt(2) + (faceY - wallY) * MathF.Sqrt(2);
        // What remains of the 2 units is spent after the second bounce, heading right and down.
        float rest = 2f - travelled;
        Near(atBlock + new Vector2(1, -1) / MathF.Sqrt(2) * rest, ball.Position);
        Near(Vector2.Normalize(new Vector2(1, -1)), ball.speedDir);
        Assert.Equal(9, f.ScreenBlock(5, 0).blockData!.remainLife);
    }

    [Fact]
    public void A_vertical_ray_block_fires_once_and_does_not_deflect_the_ball()
    {
        // Ray in row 8, a block further up the same column and one in the next column.
        f.Start(1, Rows((8, 5, 8, 0), (2, 5, 1, 10), (2, 6, 1, 10)));
        var ray = f.BlockPos(8, 5);
        var ball = Place(new Vector2(ray.X, ray.Y - 1.2f), new Vector2(0, 1));

        while (ball.y < ray.Y + 1.2f) ball.Step(0.02f);

        Assert.Equal(ray.X, ball.x, 4);
        Near(new Vector2(0, 1), ball.speedDir, 1e-5f);
        // The ball is still heading straight up, so it has not bounced off this block: the one
        // life lost is the ray's. A ray that fired again on a later step of the pass would leave
        // 8.
        Assert.Equal(9, f.ScreenBlock(2, 5).blockData!.remainLife);
        Assert.Equal(10, f.ScreenBlock(2, 6).blockData!.remainLife);
        Assert.Contains(f.ScreenBlock(8, 5).blockData!, f.Board.needRemoveBlocks!);
    }

    /// <summary>Live blocks the ball overlaps by more than <paramref name="tolerance"/>.</summary>
    private List<Block> LiveBlocksUnder(Ball ball, float tolerance = 0.01f)
    {
        var found = new List<Block>();
        // The radius is reduced by the tolerance, so a ball that just touches a face, as after a
        // normal bounce, does not count as inside.
        BallCast.LiveBlocksOverlapping(f.Board, ball.Position, GameSetting.BallRadius - tolerance, found);
        return found;
    }

    [Fact]
    public void A_random_direction_block_throws_the_ball_from_its_centre_along_one_of_five_directions()
    {
        // Not all of these are unit vectors: (-0.25, 0.5) normalises to about (-0.447, 0.894).
        // Both sides are therefore normalised before they are compared.
        Vector2[] allowed = [new(0, 1), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.25f, 0.5f), new(0.25f, 0.5f)];
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            Rng.Shared = new Rng(seed);
            f.Start(1, Rows((6, 4, 24, 0), (0, 0, 1, 5)));
            var centre = f.BlockPos(6, 4);
            var ball = Place(new Vector2(centre.X, centre.Y - 1.0f), new Vector2(0, 1));
            // A slanted throw shows as a change of x, but a throw straight up keeps x, so passing
            // the centre's height ends the loop too. The limit of 10 steps stops a ball that is
            // never thrown from looping forever.
            for (int i = 0; i < 10 && MathF.Abs(ball.x - centre.X) < 1e-4f && ball.y < centre.Y; i++) ball.Step(0.02f);

            var offset = ball.Position - centre;
            // The throw starts at the block's centre, so the ball's offset from the centre must
            // point along the chosen direction, however far the rest of the step carried it.
            int k = Array.FindIndex(allowed, d => Vector2.Distance(Vector2.Normalize(d), Vector2.Normalize(offset)) < 1e-3f);
            Assert.True(k >= 0, $"seed {seed}: left at offset {offset}");
            Near(Vector2.Normalize(allowed[k]), ball.speedDir, 1e-4f);
            // Out of the thrower's own disc.
            Assert.True(offset.Length() > GameSetting.BallRadius + GameSetting._24BlockRadius * MapManager.Instance.GetBlockScale().X);
            seen.Add(k);
        }
        Assert.True(seen.Count >= 3, "the direction should vary with the random source");
    }

    /// <summary>
    /// Rows count downwards, so the only gap, at row 7 column 4, is directly below the thrower.
    /// Forty steps of 0.4 units give 16 units of travel, enough to bounce among the neighbours, and
    /// the overlap is checked after each one.
    /// </summary>
    [Fact]
    public void A_throw_never_leaves_the_ball_inside_a_live_neighbour()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Rng.Shared = new Rng(seed);
            // The thrower with live blocks on every side but the one the ball comes from.
            f.Start(1, Rows((6, 4, 24, 0), (5, 3, 1, 50), (5, 4, 1, 50), (5, 5, 1, 50), (6, 3, 1, 50), (6, 5, 1, 50),
                (7, 3, 1, 50), (7, 5, 1, 50)));
            var centre = f.BlockPos(6, 4);
            var ball = Place(new Vector2(centre.X, centre.Y - 1.0f), new Vector2(0, 1));
            for (int i = 0; i < 40; i++)
            {
                ball.Step(0.02f);
                var inside = LiveBlocksUnder(ball);
                Assert.True(inside.Count == 0, $"seed {seed}, step {i}: ball at {ball.Position} inside {string.Join(", ", inside.Select(b => b.SceneObject.Name))}");
            }
        }
    }

    /// <summary>
    /// The two cases sit on either side of the limit: with 3 speed-ups each bounce is an exact
    /// mirror image, with 4 it is turned slightly.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Wall_bounces_vary_only_once_the_balls_have_sped_up_more_than_three_times(int speedUps, bool varies)
    {
        f.Start(1, Rows((0, 0, 1, 5)));
        f.Launcher.ballAccCount = speedUps;
        var ball = f.Ball(0);
        var dir = Vector2.Normalize(new Vector2(1, 1));
        var exact = new Vector2(-dir.X, dir.Y);
        bool anyDiffers = false;
        // The turn is random, so several predictions are made and one that differs is enough. The
        // prediction is given its start and direction, so the ball itself stays where it is.
        for (int i = 0; i < 5; i++)
        {
            var d = ball.GetColliderFinalPos(new Vector2(Right - 0.5f, 0), dir, 1f, 0, null);
            var end = Vector2.Normalize(d.colliderEndSpeedDir);
            if (Vector2.Distance(end, exact) > 1e-5f) anyDiffers = true;
            // However it is turned, the ball travels exactly the step's distance: 1 in all, wall leg included.
            var start = new Vector2(Right - 0.5f, 0);
            // The centre turns back one radius before the wall. At 45° the same amount is gained
            // in height, hence toWall in both parts of the touch point.
            float toWall = 0.5f - GameSetting.BallRadius;
            var touch = start + new Vector2(toWall, toWall);
            Assert.Equal(1f, (touch - start).Length() + (d.colliderEndPos - touch).Length(), 4);
            Assert.Equal(1f, d.colliderEndSpeedDir.Length(), 4);
            // The jitter adds at most 0.05 to each part before the reflection.
            Assert.True(Vector2.Distance(d.colliderEndSpeedDir, exact) < 0.08f);
        }
        Assert.Equal(varies, anyDiffers);
    }

    [Fact]
    public void The_floor_is_ignored_on_the_first_step_of_a_shot_and_lands_the_ball_after_it()
    {
        f.Start(1, Rows((0, 0, 1, 5)));
        var ball = f.Ball(0);
        // Rolling along the floor: the floor touches the ball the whole time.
        f.Launcher.Shoot(new Vector2(3, FloorY));
        // Two frames are run separately because the result changes between them: the first moves
        // the ball about 0.4 units without landing it, the second lands it and makes its x the new
        // launch point.
        f.Host.RunFrame();
        Assert.True(ball._beginMove);
        Assert.False(f.Launcher.isHaveBallArrive);
        Assert.True(ball.x > 0.3f);

        f.Host.RunFrame();
        Assert.True(f.Launcher.isHaveBallArrive);
        Assert.Equal(ball.x, f.Launcher.ballStartPos.X, 4);
    }

    /// <summary>
    /// The loopTime argument is the depth the prediction claims to have reached, so the limits can
    /// be tested without building that many collisions. Depth 10 is silent, 11 logs an error but
    /// still moves the ball 0.3 up, and 51 logs and returns the start.
    /// </summary>
    [Theory]
    [InlineData(10, false, true)]
    [InlineData(11, true, true)]
    [InlineData(51, true, false)]
    public void Deep_predictions_log_and_past_fifty_stop_the_ball_where_it_is(int loopTime, bool logs, bool moves)
    {
        f.Start(1, Rows((0, 0, 1, 5)));
        var lines = new List<LogEntry>();
        void OnLog(LogEntry e) => lines.Add(e);
        // Log.Message is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting entries from later tests.
        Log.Message += OnLog;
        try
        {
            var start = new Vector2(0, 0);
            var d = f.Ball(0).GetColliderFinalPos(start, new Vector2(0, 1), 0.3f, loopTime, null);
            Assert.Equal(logs, lines.Any(e => e.Level == LogLevel.Error && e.Message == loopTime + "次碰撞检测"));
            Assert.Equal(moves ? new Vector2(0, 0.3f) : start, d.colliderEndPos);
        }
        finally { Log.Message -= OnLog; }
    }
}
