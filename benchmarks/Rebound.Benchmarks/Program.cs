/*
 * Picks the benchmark parts to run from the command line and prints their figures. A flag for a
 * single part runs it and returns, and the tests go from top to bottom, so the first match wins
 * when several are given. Otherwise the three collision parts run, followed by the frame, headless
 * and window parts unless --casts is present. The local functions share args, quick, reps and
 * cellSize, so those must be set before the first call that reads them. Parts with a target add it
 * to Report, which is printed last.
 */
using System.Diagnostics;
using System.Numerics;
using Rebound.Benchmarks;
using Rebound.Engine.Physics;

// Collision-query benchmarks: one circle cast through a full board, and whole fixed steps of many balls,
// each run through the broad phase and through testing every collider, side by side.
// Usage: xvfb-run -a dotnet run -c Release [-- --quick] [--levels N] [--cell <grid cell size>]
//          every target's figure next to its baseline, then the table (without a display the window part is skipped)
//        dotnet run -c Release -- --casts | --frame | --headless [--levels N] | --window   one part alone
//        xvfb-run -a dotnet run -c Release -- --window-memory [--against DIR/Rebound.dll]  the window's memory by mapping,
//          next to another published build's when given
//        dotnet run -c Release -- --startup [--quick] many components started at once, the preview of a tall level
//        dotnet run -c Release -- --mix [--quick]     the audio mix: one block with the tune and a storm of effects

bool quick = args.Contains("--quick");
if (args.Contains("--empty-window"))
{
    // The number after --quad-frames, or 0 when the flag or its value is absent.
    int q = Array.IndexOf(args, "--quad-frames");
    return WindowBench.EmptyWindow(q >= 0 && q + 1 < args.Length ? int.Parse(args[q + 1], System.Globalization.CultureInfo.InvariantCulture) : 0);
}
if (args.Contains("--frame")) { FrameBench.Run(quick); Report.Print(); return 0; }
if (args.Contains("--window")) { WindowBench.Run(quick); Report.Print(); return 0; }
if (args.Contains("--window-memory"))
{
    int a = Array.IndexOf(args, "--against");
    // Null when no path follows --against, which leaves only this build to measure.
    WindowBench.Memory(a >= 0 && a + 1 < args.Length ? args[a + 1] : null);
    Report.Print();
    return 0;
}
if (args.Contains("--headless")) { HeadlessBench.Run(quick, Levels()); Report.Print(); return 0; }
if (args.Contains("--startup")) { StartupBench.Run(quick); return 0; }
if (args.Contains("--mix")) { MixBench.Run(quick); return 0; }
bool castsOnly = args.Contains("--casts");
// Both counts are odd, so element reps / 2 of the sorted times is the true median.
int reps = quick ? 3 : 7;
int cellArg = Array.IndexOf(args, "--cell");
float cellSize = cellArg >= 0 && cellArg + 1 < args.Length ? float.Parse(args[cellArg + 1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
Console.WriteLine($".NET {Environment.Version}, {RuntimeInfo()}, single thread, median of {reps} repetitions after warm-up, grid cell {cellSize}");
Console.WriteLine();

SingleCast();
Console.WriteLine();
Throughput();
Console.WriteLine();
Moves();
if (!castsOnly)
{
    Console.WriteLine();
    FrameBench.Run(quick);
    Console.WriteLine();
    HeadlessBench.Run(quick, Levels());
    Console.WriteLine();
    WindowBench.Run(quick);
}
Report.Print();
// The exit code is 0 whether or not the targets were met; only the printed table tells.
return 0;

// The value after --levels, else 60 for a quick run and 200 for a full one. It sets the length of
// the headless memory run.
int Levels()
{
    int i = Array.IndexOf(args, "--levels");
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : quick ? 60 : 200;
}

// Times four kinds of query over the same 4096 random casts, each through the grid, the SIMD
// baseline and brute force, then checks that grid and baseline agree.
void SingleCast()
{
    var scene = new BoardScene(rows: 12, fill: 1f, seed: 1, cellSize);
    var world = scene.World;
    int mask = scene.Mask(withGround: true);
    var rng = new Random(7);
    const int n = 4096;
    var origins = new Vector2[n];
    var dirs = new Vector2[n];
    for (int i = 0; i < n; i++)
    {
        origins[i] = new Vector2(BoardScene.Left + (float)rng.NextDouble() * (BoardScene.Right - BoardScene.Left),
                                 BoardScene.Bottom + (float)rng.NextDouble() * (BoardScene.Top - BoardScene.Bottom));
        float a = (float)rng.NextDouble() * MathF.Tau;
        dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
    var hits = new List<CastHit>();
    var soaList = new List<CastHit>();
    long hitCount = 0;

    // Each body returns how many casts it made, which the timers use to turn elapsed time into
    // time per cast.
    double All()
    {
        // Starts again at zero, so after any call hitCount holds the contacts of one pass, however
        // often the timers ran it.
        hitCount = 0;
        for (int i = 0; i < n; i++) hitCount += world.CircleCastAll(origins[i], BoardScene.BallRadius, dirs[i], 0.4f, mask, hits);
        return n;
    }
    double First()
    {
        for (int i = 0; i < n; i++) if (world.CircleCast(origins[i], BoardScene.BallRadius, dirs[i], 0.4f, mask)) hitCount++;
        return n;
    }
    double Long()
    {
        for (int i = 0; i < n; i++) world.CircleCastAll(origins[i], BoardScene.BallRadius, dirs[i], 1000f, mask, hits);
        return n;
    }

    // Built after the scene is filled, and given the mask once here, so its casts take none.
    var soa = new SoaCaster(world, mask);
    double SoaAll()
    {
        for (int i = 0; i < n; i++) soa.CastAll(origins[i], BoardScene.BallRadius, dirs[i], 0.4f, soaList);
        return n;
    }
    double SoaFirst()
    {
        for (int i = 0; i < n; i++) soa.CastFirst(origins[i], BoardScene.BallRadius, dirs[i], 0.4f);
        return n;
    }
    double SoaLong()
    {
        for (int i = 0; i < n; i++) soa.CastAll(origins[i], BoardScene.BallRadius, dirs[i], 1000f, soaList);
        return n;
    }
    double LongFirst()
    {
        for (int i = 0; i < n; i++) if (world.CircleCast(origins[i], BoardScene.BallRadius, dirs[i], 1000f, mask)) hitCount++;
        return n;
    }
    double SoaLongFirst()
    {
        for (int i = 0; i < n; i++) soa.CastFirst(origins[i], BoardScene.BallRadius, dirs[i], 1000f);
        return n;
    }

    Console.WriteLine($"Single circle cast, r = {BoardScene.BallRadius}, through {scene.Blocks.Count} blocks + 4 walls ({world.Count} colliders)");
    Console.WriteLine("  brute force: every collider tested exactly; SIMD SoA: every collider's bounds in struct-of-arrays form,");
    Console.WriteLine("  rejected with SIMD by the same swept box and line reach as the grid, then the same exact test;");
    Console.WriteLine($"  broad phase and SIMD SoA timed in alternating 30 ms slices, the median of {3 * reps} each");
    Console.WriteLine($"{"query",-36}{"broad phase ns",16}{"SIMD SoA ns",14}{"brute force ns",16}{"vs SIMD",9}{"vs brute",10}");
    foreach (var (name, body, baseline) in new (string, Func<double>, Func<double>)[]
             { ("CircleCastAll, step 0.4", All, SoaAll), ("CircleCast (first), step 0.4", First, SoaFirst), ("CircleCast (first), aim line 1000", LongFirst, SoaLongFirst), ("CircleCastAll, aim line 1000", Long, SoaLong) })
    {
        // The switch belongs to the world and stays as it was last set. It is on for the paired
        // timing, off for brute force, and on again before the next query and the comparison
        // below.
        world.UseBroadPhase = true;
        var (fast, simd) = NsPair(body, baseline);
        world.UseBroadPhase = false;
        double slow = NsPer(body);
        world.UseBroadPhase = true;
        // Both ratios divide by the broad phase's time, so above 1 means the grid is faster: 150
        // ns against 100 ns prints 1.50x.
        Console.WriteLine($"{name,-36}{fast,16:F1}{simd,14:F1}{slow,16:F1}{simd / fast,8:F2}x{slow / fast,9:F1}x");
        Report.Add($"cast: {name}", fast, "ns", simd, "SIMD SoA ns", "faster than SIMD SoA", fast < simd);
    }
    // Every cast of both lengths through the grid and through the baseline: the same hits, and the same first contact.
    int allDiffer = 0, firstDiffer = 0;
    foreach (float len in new[] { 0.4f, 1000f })
        for (int i = 0; i < n; i++)
        {
            world.CircleCastAll(origins[i], BoardScene.BallRadius, dirs[i], len, mask, hits);
            soa.CastAll(origins[i], BoardScene.BallRadius, dirs[i], len, soaList);
            // SequenceEqual compares in order, so the same contacts listed in another order also
            // count as a difference.
            if (!hits.SequenceEqual(soaList)) allDiffer++;
            var g = world.CircleCast(origins[i], BoardScene.BallRadius, dirs[i], len, mask);
            var (ok, t, c) = soa.First(origins[i], BoardScene.BallRadius, dirs[i], len);
            // Distances are compared exactly, without a tolerance. When both sides miss, there is
            // nothing more to compare.
            if ((bool)g != ok || ok && (g.Distance != t || g.Collider != c)) firstDiffer++;
        }
    if (allDiffer > 0) Console.WriteLine($"!! the SIMD baseline's contacts differ from the world's in {allDiffer} casts");
    if (firstDiffer > 0) Console.WriteLine($"!! the SIMD baseline's first contact differs from the world's in {firstDiffer} casts");
    // First and LongFirst have added to hitCount since the last reset, so one more pass of All is
    // needed to make the mean right.
    All();
    Console.WriteLine($"(mean contacts per 0.4 cast: {hitCount / (double)n:F2}; allocated during casts: {AllocatedBy(() => All())} bytes)");
}

// Runs the same board and the same starting balls with the grid on and then off, for three ball
// counts.
void Throughput()
{
    Console.WriteLine("Ball prediction, step 0.02 s at speed 20 (0.4 units), up to 50 bounces per step, 8 of 12 rows of blocks");
    Console.WriteLine($"{"balls",-8}{"broad ms/step",15}{"brute ms/step",15}{"broad balls*steps/s",22}{"brute balls*steps/s",22}{"casts/ball/step",17}");
    long limited = 0, embedded = 0, total = 0;
    foreach (int balls in new[] { 100, 1_000, 10_000 })
    {
        var scene = new BoardScene(rows: 8, fill: 0.7f, seed: 3, cellSize);
        var prediction = new BallPrediction(scene);
        // The largest case takes fewer steps per repetition, as each one costs far more, above all
        // by brute force.
        int steps = balls >= 10_000 ? (quick ? 5 : 10) : quick ? 20 : 50;
        double Run(bool broad)
        {
            scene.World.UseBroadPhase = broad;
            var state = prediction.Spawn(balls, 5);
            // Warm-up long enough for the JIT's tiering to finish, which also spreads the balls out.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 400) prediction.Step(state, 0.4f);
            // Cleared after the warm-up, whose number of steps depends on the machine, so that
            // Casts covers exactly steps * reps timed steps.
            prediction.Casts = 0;
            var times = new double[reps];
            for (int rep = 0; rep < reps; rep++)
            {
                var sw = Stopwatch.StartNew();
                for (int s = 0; s < steps; s++) prediction.Step(state, 0.4f);
                times[rep] = sw.Elapsed.TotalMilliseconds / steps;
            }
            Array.Sort(times);
            prediction.LastBalls = state;
            return times[reps / 2];
        }
        double fast = Run(true);
        // Must be read before Run(false), which clears Casts. A quick run with 100 balls divides
        // by 100 * 20 * 3 = 6000.
        double casts = prediction.Casts / (double)(balls * steps * reps);
        // Taken between the two runs, because the second one overwrites LastBalls.
        embedded += prediction.Embedded(prediction.LastBalls);
        double slow = Run(false);
        // Milliseconds per step become ball steps per second: 100 balls at 0.05 ms give 100 / 0.05
        // * 1000 = 2,000,000.
        Console.WriteLine($"{balls,-8}{fast,15:F3}{slow,15:F3}{balls / fast * 1000,22:N0}{balls / slow * 1000,22:N0}{casts,17:F2}");
        // StoppedAtLimit is not cleared between runs, so this one reading covers both of them,
        // warm-up included.
        limited += prediction.StoppedAtLimit;
        embedded += prediction.Embedded(prediction.LastBalls);
        total += balls;
    }
    // Twice the total, since each ball count was checked after the broad run and again after the
    // brute one.
    Console.WriteLine($"(predictions that hit the 50-bounce limit: {limited}; balls ending a run inside a block: {embedded} of {2 * total})");
}

void Moves()
{
    // A row advance slides every block down one row over 25 fixed steps; each step re-files every block.
    var scene = new BoardScene(rows: 12, fill: 1f, seed: 1, cellSize);
    // Triangles are left out, because SetBox describes a box.
    var blocks = scene.Blocks.Where(b => b.Kind == ShapeKind.Box).ToArray();
    var homes = blocks.Select(b => b.Center).ToArray();
    float pitch = scene.Cell + 0.05f;
    var size = new Vector2(scene.Cell, scene.Cell);
    int step = 0;
    double Slide()
    {
        step = (step + 1) % 25;
        // The offset is taken from the home position each time, so rounding errors do not add up.
        // With a pitch of about 0.6045, step 5 lies 0.1209 down, and step 0 puts the blocks back
        // home.
        var down = new Vector2(0, -pitch * step / 25f);
        for (int i = 0; i < blocks.Length; i++) blocks[i].SetBox(homes[i] + down, size);
        return blocks.Length;
    }
    Console.WriteLine($"Moving colliders: SetBox on {blocks.Length} sliding blocks, {NsPer(Slide):F1} ns per block move");
}

// Returns the median nanoseconds per operation, where body reports how many operations one call
// did. The last call may overrun the 100 ms, but its time and its operations both count: 25 calls
// of 4096 casts in 102.4 ms give 1000 ns each.
double NsPer(Func<double> body)
{
    // Time-based warm-up: tiered compilation promotes hot code only after a quiet period.
    var warm = Stopwatch.StartNew();
    while (warm.ElapsedMilliseconds < 400) body();
    var times = new double[reps];
    for (int rep = 0; rep < reps; rep++)
    {
        double ops = 0;
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 100) ops += body();
        times[rep] = sw.Elapsed.TotalNanoseconds / ops;
    }
    Array.Sort(times);
    return times[reps / 2];
}

// Two bodies timed in alternating slices, so that both see the same load on a shared machine: the median of each.
(double A, double B) NsPair(Func<double> a, Func<double> b)
{
    var warm = Stopwatch.StartNew();
    while (warm.ElapsedMilliseconds < 400) { a(); b(); }
    // Shorter slices but three times as many as NsPer's repetitions: 9 or 21, still odd, so the
    // middle element is the median.
    int slices = 3 * reps;
    var ta = new double[slices];
    var tb = new double[slices];
    for (int rep = 0; rep < slices; rep++)
    {
        ta[rep] = Slice(a);
        tb[rep] = Slice(b);
    }
    Array.Sort(ta);
    Array.Sort(tb);
    return (ta[slices / 2], tb[slices / 2]);

    static double Slice(Func<double> body)
    {
        double ops = 0;
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 30) ops += body();
        return sw.Elapsed.TotalNanoseconds / ops;
    }
}

// Counts only what the calling thread allocates. The delegate is made before the first reading, so
// it is not included.
static long AllocatedBy(Action a)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    a();
    return GC.GetAllocatedBytesForCurrentThread() - before;
}

static string RuntimeInfo() => $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim()}, {Environment.ProcessorCount} logical cores";
