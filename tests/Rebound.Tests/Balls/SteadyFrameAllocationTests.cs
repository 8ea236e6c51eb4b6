using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;

namespace Rebound.Tests.Balls;

/// <summary>
/// Frames of the running game, drawn, with a hundred balls in flight bouncing off blocks (flashes, sounds, life
/// labels, layout, text measuring), landing, rolling home and being thrown back, and ray blocks sweeping their
/// beams, once the game has settled: allocation counts are exact, so the test asserts on them, and a steady
/// frame allocates nothing at all.
/// </summary>
[Collection(SteadyFrameCollection.Name)]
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
        // The bounce sound is spaced out on the wall clock: here it follows the game's clock, so a loaded machine
        // plays the same sounds as a quiet one (and the players and voices they need are made in the warm-up).
        var start = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        WallClock.Set(() => start.AddSeconds(host.Elapsed));
        scene = GameScene.Build(host.World);
        host.RunFrames(2);
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void Steady_frames_with_hits_landings_and_rays_allocate_nothing()
    {
        scene.Brick.mapInitOver = true;
        scene.Brick.gameMode = GameMode.Hundred;
        scene.Brick.StartGame();
        var launcher = BallManager.Instance!;
        Assert.True(host.RunUntil(() => launcher.AllBallList != null && scene.Board.mapBlocks != null, 5f));
        // Lives raised so the board stays whole: the hits wear them down but never clear a block. A few blocks
        // become rays, so beams sweep the field all through the measurement.
        foreach (var row in scene.Board.AllBlockDatas)
            foreach (var c in row)
                if (c.remainLife > 0) { c._allLife = Life; c._remainLife = Life; }
        scene.Board.DrawMap(false);
        scene.Board._currAllLife = scene.Board.AllBlockDatas.Sum(r => r.Sum(c => Math.Max(0, c.remainLife)));
        var balls = launcher.AllBallList!;
        var rng = new Random(5);
        launcher.SyncShootBallList();

        // The four most hit blocks become rays.
        for (int frame = 0; frame < 300; frame++) { Keep(launcher, balls, rng); host.RunFrame(); }
        var most = scene.Board.mapBlocks!.SelectMany(r => r)
            .Where(b => b.blockData is { blockType: BlockType._1_Normal, allLife: Life, remainLife: > 0 })
            .OrderBy(b => b.blockData!.remainLife).Take(4).ToList();
        Assert.Equal(4, most.Count);
        for (int i = 0; i < most.Count; i++) most[i].blockData!._blockType = i % 2 == 0 ? BlockType._7_HorizontalRay : BlockType._8_VerticalRay;
        scene.Board.DrawMap(false);
        // Every few frames a ball passes a ray block, inside a fixed step as in play, through the block's own hit
        // (its row or column loses a life, the beams sweep out, the spray bursts).
        int ray = -1;
        int raysPassed = 0;
        host.World.FixedStepStarting += () => { if (ray >= 0) { PassRay(most, balls, ray); raysPassed++; } ray = -1; };
        // Long enough for every pool (beams, flashes, labels, lists) to reach the size the play needs.
        for (int frame = 0; frame < 600; frame++)
        {
            Keep(launcher, balls, rng);
            ray = frame % 5 == 0 ? frame : -1;
            host.RunFrame();
        }
        int hitsBefore = LifeLost(), thrown = 0, beamsSeen = 0;
        raysPassed = 0;
        var audio = Assert.IsType<Rebound.Engine.Audio.NullAudioBackend>(Rebound.Engine.Audio.AudioOutput.Backend);
        long played = audio.Played;
        var allocated = new List<(int Frame, long Bytes)>();
        var logged = new List<string>();
        Log.Message += e => logged.Add(e.Message);
        for (int frame = 0; frame < 600; frame++)
        {
            thrown += Keep(launcher, balls, rng);
            long before = GC.GetAllocatedBytesForCurrentThread();
            ray = frame % 5 == 0 ? frame : -1;
            host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocated.Add((frame, bytes));
            if (frame % 10 == 0) beamsSeen += EffectManager.Instance!.ActiveBeams.Count();
        }

        Assert.True(LifeLost() - hitsBefore > 100, $"only {LifeLost() - hitsBefore} hits in the measured frames");
        Assert.True(thrown > 100, $"only {thrown} balls landed and were thrown back in the measured frames");
        Assert.True(beamsSeen > 0, "no ray beam was shown in the measured frames");
        Assert.True(scene.Board.AllBlockDatas.All(r => r.All(c => c.remainLife != 0 || c.allLife != Life)), "a block was cleared");
        // Nothing, sounds included: the silent backend starts a sound on a voice whose sound ended.
        long total = allocated.Sum(a => a.Bytes), sounds = audio.Played - played;
        Assert.True(raysPassed > 50, $"only {raysPassed} rays passed");
        Assert.True(sounds > 20, $"only {sounds} sounds played in the measured frames");
        Assert.True(total == 0, $"{total} bytes in 600 frames ({sounds} sounds), {allocated.Count} frames allocated: " +
                                string.Join(", ", allocated.Take(10).Select(a => $"frame {a.Frame}: {a.Bytes} B")) + "; logged: " + string.Join(" | ", logged.Take(5)));
    }

    private static void PassRay(List<Block> rays, List<Ball> balls, int frame) =>
        // A direction other than the one the block kept for the ball, or the pass would not count again.
        rays[frame / 5 % rays.Count].OnTriggerBall(balls[frame % balls.Count], new Vector2(MathF.Cos(frame * 0.1f), MathF.Sin(frame * 0.1f)));

    private int LifeLost() => scene.Board.AllBlockDatas.Sum(r => r.Sum(c => c.allLife == Life ? Life - c.remainLife : 0));

    // A ball that has come down goes straight back up from a random point of the floor, so the hits never stop;
    // returns how many went back up.
    private static int Keep(BallManager launcher, List<Ball> balls, Random rng)
    {
        launcher._isHaveBallArrive = true;
        int thrown = 0;
        foreach (var b in balls)
        {
            if (b._beginMove) continue;
            thrown++;
            b.x = (float)(rng.NextDouble() * 8.4 - 4.2);
            b.y = GameSetting.GetBottomBound() + GameSetting.BallRadius;
            float a = (float)(rng.NextDouble() * 140 - 70) * MathUtil.Deg2Rad;
            b.Shoot(new Vector3(b.x + MathF.Sin(a), b.y + MathF.Cos(a), 0));
            // Back into the shot: a ball that had reached the launcher leaves its count, as a shot's balls do.
            if (!launcher.flyBallList.Contains(b)) { launcher.flyBallList.Add(b); launcher.ballCount = Math.Max(0, launcher.ballCount - 1); }
        }
        return thrown;
    }
}

/// <summary>
/// Beside the suite's other worlds the count ran over by kilobytes now and then (the text and picture caches are one
/// per process, so other tests' work can make this world's frames measure or paint again). Alone, the count is that
/// of the frame itself.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyFrameCollection
{
    public const string Name = "Steady frame allocations";
}
