using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;

namespace Rebound.Tests.Balls;

/// <summary>
/// Frames of the running game, drawn, with a hundred balls in flight bouncing off blocks (flashes, sounds, life
/// labels, layout, text measuring) once the game has settled: allocation counts are exact, so the test asserts on
/// them. A hit itself allocates nothing; what is left (a few dozen bytes on some frames, around the balls' landing
/// and relaunch) is held under a small bound until it is gone too.
/// </summary>
public class SteadyFrameAllocationTests : IDisposable
{
    private const int Life = 600;
    private readonly HeadlessHost host;
    private readonly SceneRefs scene;

    public SteadyFrameAllocationTests()
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        Rng.Shared = new Rng(11);
        Log.EchoToConsole = false;
        host = new HeadlessHost(1f / 60f, draw: true);
        scene = GameScene.Build(host.World);
        host.RunFrames(2);
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void Frames_with_balls_hitting_blocks_allocate_next_to_nothing()
    {
        scene.Brick.mapInitOver = true;
        scene.Brick.gameMode = GameMode.Hundred;
        scene.Brick.StartGame();
        var launcher = BallManager.Instance!;
        Assert.True(host.RunUntil(() => launcher.AllBallList != null && scene.Board.mapBlocks != null, 5f));
        // Lives raised so the board stays whole: the hits wear them down but never clear a block.
        foreach (var row in scene.Board.AllBlockDatas)
            foreach (var c in row)
                if (c.remainLife > 0) { c._allLife = Life; c._remainLife = Life; }
        scene.Board.DrawMap(false);
        scene.Board._currAllLife = scene.Board.AllBlockDatas.Sum(r => r.Sum(c => Math.Max(0, c.remainLife)));
        var balls = launcher.AllBallList!;
        var rng = new Random(5);
        launcher.SyncShootBallList();

        for (int frame = 0; frame < 300; frame++) { Keep(launcher, balls, rng); host.RunFrame(); }
        int hitsBefore = LifeLost();
        var allocated = new List<(int Frame, long Bytes)>();
        for (int frame = 0; frame < 240; frame++)
        {
            Keep(launcher, balls, rng);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocated.Add((frame, bytes));
        }

        Assert.True(LifeLost() - hitsBefore > 100, $"only {LifeLost() - hitsBefore} hits in the measured frames");
        Assert.True(scene.Board.AllBlockDatas.All(r => r.All(c => c.remainLife != 0 || c.allLife != Life)), "a block was cleared");
        // Before the hit path stopped allocating, each of these frames allocated several kilobytes.
        long total = allocated.Sum(a => a.Bytes);
        Assert.True(total <= 64 * 240, $"{total} bytes in 240 frames, {allocated.Count} frames allocated: " +
                                       string.Join(", ", allocated.Take(10).Select(a => $"frame {a.Frame}: {a.Bytes} B")));
    }

    private int LifeLost() => scene.Board.AllBlockDatas.Sum(r => r.Sum(c => c.allLife == Life ? Life - c.remainLife : 0));

    // A ball that has come down goes straight back up from a random point of the floor, so the hits never stop.
    private static void Keep(BallManager launcher, List<Ball> balls, Random rng)
    {
        launcher._isHaveBallArrive = true;
        foreach (var b in balls)
        {
            if (b._beginMove) continue;
            b.x = (float)(rng.NextDouble() * 8.4 - 4.2);
            b.y = GameSetting.GetBottomBound() + GameSetting.BallRadius;
            float a = (float)(rng.NextDouble() * 140 - 70) * MathUtil.Deg2Rad;
            b.Shoot(new Vector3(b.x + MathF.Sin(a), b.y + MathF.Cos(a), 0));
            if (!launcher.flyBallList.Contains(b)) launcher.flyBallList.Add(b);
        }
    }
}
