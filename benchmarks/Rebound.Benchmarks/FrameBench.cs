using System.Diagnostics;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;

namespace Rebound.Benchmarks;

/// <summary>
/// Whole-frame cost of the headless game with many balls in flight: the hundred-ball mode's board with
/// its 100 balls plus the 100-ball boost (200 balls). A ball that comes down is thrown back up at once, so
/// the count in flight stays at 200 for the whole measurement and every frame does the full prediction work;
/// the board's lives are raised so it stays whole (the last column counts the live blocks at the end).
/// Frames are 1/60 s of game time; the figures are wall-clock milliseconds per frame.
/// </summary>
public static class FrameBench
{
    public static void Run(bool quick)
    {
        Console.WriteLine("Headless game frames (1/60 s of game time each), Hundred mode board");
        Console.WriteLine($"{"balls",-8}{"median ms",12}{"p95 ms",10}{"max ms",10}{"mean ms",10}{"in flight",12}{"steps/frame",13}{"alloc B/frame",15}{"live blocks",13}");
        foreach (int extra in new[] { 0, 100, 1900 })
        {
            var (balls, median, allocB) = Measure(extra, frames: quick ? 300 : 1200);
            if (balls >= 200)
            {
                double goal = balls >= 2000 ? 1.5 : 0.2;
                Report.Add($"frame CPU, {balls} balls in flight (headless)", median, "ms", goal, "ms goal", $"<= {goal} ms", median <= goal);
                Report.Add($"allocated per steady frame, {balls} balls", allocB, "B", 0, "B goal", "0 B", allocB == 0);
            }
        }
    }

    private static (int Balls, double Median, double AllocB) Measure(int extraBalls, int frames)
    {
        var savedStore = PreferenceStore.Current;
        bool savedEcho = Log.EchoToConsole;
        PreferenceStore.Current = PreferenceStore.InMemory();
        Log.EchoToConsole = false;
        Rng.Shared = new Rng(11);
        try
        {
            using var host = new HeadlessHost(1f / 60f, draw: true);
            var scene = GameScene.Build(host.World);
            host.RunFrames(2);
            GameSetting.SetLeftBound(-4.5f); GameSetting.SetRightBound(4.5f);
            GameSetting.SetTopBound(6.5f); GameSetting.SetBottomBound(-6.5f);
            MapManager.Instance.Init();
            BoundManager.Instance!.Init();
            scene.Brick.mapInitOver = true;
            scene.Brick.gameMode = GameMode.Hundred;
            scene.Brick.StartGame();
            var launcher = BallManager.Instance!;
            host.RunUntil(() => launcher.AllBallList != null, 5f);
            // Lives raised so the board stays whole through the measurement (and the board's total with them).
            RaiseLives(scene.Board);
            if (extraBalls > 0) launcher.AddOneRoundBall(extraBalls);
            var balls = launcher.AllBallList!;
            var rng = new Random(5);

            // Throw every ball up from a spread of points along the floor, all at once.
            launcher.SyncShootBallList();
            launcher._isHaveBallArrive = true;
            foreach (var b in balls) Relaunch(launcher, b, rng, spreadX: true);

            // Long enough for the JIT to finish tiering up the hot paths.
            for (int i = 0; i < 600; i++) { Keep(scene.Board, launcher, balls, rng); host.RunFrame(); }
            RaiseLives(scene.Board);
            host.RunFrame();
            long steps0 = (long)Math.Round(host.World.Clock.FixedTime / host.World.Clock.FixedDeltaTime);
            var times = new double[frames];
            long flying = 0;
            using var types = Environment.GetEnvironmentVariable("REBOUND_ALLOC_TYPES") == "1" ? new AllocTypes() : null;
            if (types != null) types.On = true;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                Keep(scene.Board, launcher, balls, rng);
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                foreach (var b in balls) if (b._beginMove) flying++;
            }
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            types?.Print();
            long steps = (long)Math.Round(host.World.Clock.FixedTime / host.World.Clock.FixedDeltaTime) - steps0;
            double mean = times.Average();
            Array.Sort(times);
            var result = (balls.Count, times[frames / 2], alloc / (double)frames);
            Console.WriteLine($"{balls.Count,-8}{times[frames / 2],12:F3}{times[(int)(frames * 0.95)],10:F3}{times[^1],10:F3}{mean,10:F3}" +
                              $"{flying / (double)frames,12:F1}{steps / (double)frames,13:F2}{alloc / (double)frames,15:F1}" +
                              $"{scene.Board.AllBlockDatas.Sum(r => r.Count(c => c.remainLife > 0)),13}");
            return result;
        }
        finally
        {
            Log.EchoToConsole = savedEcho;
            PreferenceStore.Current = savedStore;
        }
    }

    private const int RaisedLife = 1000;

    private static void RaiseLives(BlockManager board)
    {
        foreach (var row in board.AllBlockDatas)
            foreach (var c in row)
                if (c.remainLife > 0) { c._allLife = RaisedLife; c._remainLife = RaisedLife; }
        board.DrawMap(false);
        board._currAllLife = board.AllBlockDatas.Sum(r => r.Sum(c => Math.Max(0, c.remainLife)));
    }

    // Lives worn down by the hits are put back now and then (labels 0-1023 are made once, so this allocates nothing).
    private static void TopUp(BlockManager board)
    {
        if (board.mapBlocks == null) return;
        foreach (var row in board.mapBlocks)
            foreach (var b in row)
            {
                if (b?.blockData is { remainLife: > 0 and < RaisedLife / 2 } c)
                {
                    board._currAllLife += RaisedLife - c._remainLife;
                    c._remainLife = RaisedLife;
                    b.life = RaisedLife;
                }
                // An add-ball block, hidden after its first ball, counts every later one below 0; in a game the round
                // ends long before it runs far, here the round never ends.
                else if (b?.blockData != null && BlockData.isOneLifeBall(b.blockData) && b.life < -RaisedLife / 2) b.life = 0;
            }
    }

    // A ball that has come down (or is rolling home) goes straight back up, so the count in flight stays put.
    private static void Keep(BlockManager board, BallManager launcher, List<Ball> balls, Random rng)
    {
        TopUp(board);
        launcher._isHaveBallArrive = true;
        foreach (var b in balls)
            if (!b._beginMove) Relaunch(launcher, b, rng, spreadX: false);
    }

    private static void Relaunch(BallManager launcher, Ball b, Random rng, bool spreadX)
    {
        if (spreadX) b.x = (float)(rng.NextDouble() * 8.4 - 4.2);
        b.y = GameSetting.GetBottomBound() + GameSetting.BallRadius;
        float a = (float)(rng.NextDouble() * 140 - 70) * MathUtil.Deg2Rad;
        b.Shoot(new Vector3(b.x + MathF.Sin(a), b.y + MathF.Cos(a), 0));
        // Back into the shot: a ball that had reached the launcher leaves its count, as a shot's balls do.
        if (!launcher.flyBallList.Contains(b)) { launcher.flyBallList.Add(b); launcher.ballCount = Math.Max(0, launcher.ballCount - 1); }
    }
}
