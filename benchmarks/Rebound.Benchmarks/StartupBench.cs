/*
 * Times two workloads inside this process on a HeadlessHost and prints a table for each, adding no
 * rows to Report. The first attaches n probe components, runs one frame and checks their start
 * counts. The second builds a scene, puts generated level data into it and opens the preview
 * window. The preference store and console echo are process-wide, so they are swapped only around
 * the second workload and put back in a finally.
 */
using System.Diagnostics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;

namespace Rebound.Benchmarks;

/// <summary>
/// Costs that must grow in step with the work, not with its square: many components made in one frame and
/// started in the next, and the level preview of a tall map (one cell per map square). A per-thousand figure
/// that stays flat as the count grows is the linear behaviour.
/// </summary>
public static class StartupBench
{
    private sealed class Probe : Component { public int starts; protected internal override void OnStart() => starts++; }

    public static void Run(bool quick)
    {
        Console.WriteLine("Components made in one frame, started in the next");
        Console.WriteLine($"{"components",-12}{"ms",10}{"ms per 1000",14}");
        foreach (int n in quick ? new[] { 2000, 8000 } : new[] { 2000, 8000, 32000 })
        {
            using var host = new HeadlessHost();
            // Creating the objects and running the frame are both inside the timed span; the
            // start-count check comes after the clock stops.
            var sw = Stopwatch.StartNew();
            var probes = new Probe[n];
            for (int i = 0; i < n; i++) probes[i] = new SceneObject("p" + i).AddComponent<Probe>();
            host.RunFrame();
            sw.Stop();
            if (probes.Any(p => p.starts != 1)) throw new InvalidOperationException("a component did not start exactly once");
            Console.WriteLine($"{n,-12}{sw.Elapsed.TotalMilliseconds,10:0.0}{sw.Elapsed.TotalMilliseconds / n * 1000,14:0.00}");
        }

        Console.WriteLine();
        Console.WriteLine("Level preview of a tall map (7 cells a row)");
        Console.WriteLine($"{"rows",-12}{"ms",10}{"ms per 1000 cells",20}");
        var savedStore = PreferenceStore.Current;
        bool echo = Log.EchoToConsole;
        PreferenceStore.Current = PreferenceStore.InMemory();
        Log.EchoToConsole = false;
        try
        {
            foreach (int rows in quick ? new[] { 300, 1200 } : new[] { 300, 1200, 3000 })
            {
                using var host = new HeadlessHost(1f / 60f);
                var scene = GameScene.Build(host.World);
                // These frames run before the clock starts, which keeps building the scene out of
                // the preview's figure.
                host.RunFrames(2);
                var data = new LevelData
                {
                    layer1Data = Enumerable.Range(0, rows).Select(r => Enumerable.Range(0, GameSetting.ShowMapWidth).Select(c => (r + c) % 3 == 0 ? 1 : 0).ToArray()).ToArray(),
                    layer2Data = Enumerable.Range(0, rows).Select(_ => Enumerable.Repeat(5, GameSetting.ShowMapWidth).ToArray()).ToArray(),
                };
                scene.Level._levelData = data;
                var sw = Stopwatch.StartNew();
                tavo.uiframework.GameUIManager.GetInstance().OpenUI<MapPreviewWindow>();
                host.RunFrames(2);
                sw.Stop();
                // The last column divides by cells, not rows: 42 ms over 2100 cells prints as
                // 20.00.
                int cells = rows * GameSetting.ShowMapWidth;
                Console.WriteLine($"{rows,-12}{sw.Elapsed.TotalMilliseconds,10:0.0}{sw.Elapsed.TotalMilliseconds / cells * 1000,20:0.00}");
            }
        }
        finally { PreferenceStore.Current = savedStore; Log.EchoToConsole = echo; }
    }
}
