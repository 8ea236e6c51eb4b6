using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Rebound.Benchmarks;

/// <summary>
/// The window's figures, each from fresh processes on the current display: process start to the first frame of
/// the game (level select) next to an empty MonoGame window of the same size; the CPU an idle level select takes
/// next to the same screen drawn whole every frame; the peak resident memory of the window.
/// </summary>
internal static partial class WindowBench
{
    public static void Run(bool quick)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Window figures skipped: no display (run the benchmark under `xvfb-run -a`).");
            return;
        }
        int reps = quick ? 2 : 3;
        Console.WriteLine($"Window, 540x960, on display {Environment.GetEnvironmentVariable("DISPLAY")} (median of {reps} starts)");
        var empty = Median(Enumerable.Range(0, reps).Select(_ => Number(RunSelf("--empty-window"), FirstFrame())));
        // The first start paints every picture and keeps it in the data folder; later starts read them.
        var data = Directory.CreateTempSubdirectory("rebound-bench").FullName;
        double cold, warm;
        try
        {
            cold = Number(RunGameIn(data, "--frames", "3"), FirstFrame());
            warm = Median(Enumerable.Range(0, reps).Select(_ => Number(RunGameIn(data, "--frames", "3"), FirstFrame())));
        }
        finally { Directory.Delete(data, recursive: true); }
        Console.WriteLine($"  first frame: game {warm:F0} ms ({cold:F0} ms on the very first start, pictures not yet kept), empty MonoGame window {empty:F0} ms ({warm / empty:F2}x)");
        Report.Add("window: first frame (level select)", warm, "ms", empty, "ms, empty MonoGame window", "<= 2x the empty window", warm <= 2 * empty);
        Report.Add("window: first frame, very first start", cold, "ms", empty, "ms, empty MonoGame window", "(pictures painted, then kept)", null);

        int frames = quick ? 300 : 600;
        var idle = RunGame("--frames", frames.ToString(CultureInfo.InvariantCulture));
        var whole = RunGame("--frames", frames.ToString(CultureInfo.InvariantCulture), "--redraw-all");
        double cpuIdle = Number(idle, CpuPercent()), cpuWhole = Number(whole, CpuPercent());
        Console.WriteLine($"  idle level select over {frames} frames: {cpuIdle:F0} % of a core ({Rate(idle)}; {Drawn(idle)}), " +
                          $"{cpuWhole:F0} % drawing every frame whole ({Rate(whole)})");
        Report.Add("window: idle level select CPU", cpuIdle, "% core", cpuWhole, "% core, every frame drawn whole", "<= 15 % of a core", cpuIdle <= 15);
        double rss = Number(idle, PeakRss());
        double emptyRss = Number(RunSelf("--empty-window", "--quad-frames", "120"), PeakRss());
        Console.WriteLine($"  peak resident: level select {rss:F0} MB; a MonoGame window drawing one textured quad {emptyRss:F0} MB");
        Report.Add("window: peak resident, level select", rss, "MB", emptyRss, "MB, MonoGame window drawing one quad", "<= 150 MB", rss <= 150);
        if (!quick)
        {
            var tourDir = Directory.CreateTempSubdirectory("rebound-tour").FullName;
            try
            {
                double tourRss = Number(RunGame("--tour", "--out", tourDir), PeakRss());
                Console.WriteLine($"  peak resident over the tour of every screen: {tourRss:F0} MB");
                Report.Add("window: peak resident, tour of every screen", tourRss, "MB", emptyRss, "MB, MonoGame window drawing one quad", "<= 150 MB", tourRss <= 150);
            }
            finally { Directory.Delete(tourDir, recursive: true); }
        }
    }

    private static string Rate(string log)
    {
        var m = FramesLine().Match(log);
        if (!m.Success) return "?";
        double n = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), s = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        return $"{n / s:F0} fps";
    }

    private static string Drawn(string log)
    {
        var m = FramesLine().Match(log);
        return m.Success ? $"{m.Groups[2].Value} of {m.Groups[1].Value} frames drawn, {m.Groups[3].Value} of them only where they changed" : "?";
    }

    [GeneratedRegex(@"First frame(?: drawn)? (?:ms=)?([0-9.]+)")]
    private static partial Regex FirstFrame();
    [GeneratedRegex(@"\(([0-9.]+) % of a core\)")]
    private static partial Regex CpuPercent();
    [GeneratedRegex(@"peak resident ([0-9.]+) MB")]
    private static partial Regex PeakRss();
    [GeneratedRegex(@"Frames: (\d+) run, (\d+) drawn \((\d+) only where they changed\) in ([0-9.]+) s")]
    private static partial Regex FramesLine();

    private static double Number(string log, Regex re)
    {
        var m = re.Match(log);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        return a.Length == 0 ? double.NaN : a[a.Length / 2];
    }

    private static string RunGame(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("rebound-bench").FullName;
        try { return RunGameIn(data, args); }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static string RunGameIn(string data, params string[] args) =>
        Run("dotnet", [typeof(AutoplayBatch).Assembly.Location, .. args, "--data-dir", data]);

    private static string RunSelf(params string[] args) =>
        Run("dotnet", [typeof(WindowBench).Assembly.Location, .. args]);

    private static string Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }

    /// <summary>
    /// The baseline: a MonoGame window that clears and presents, nothing else; prints its first frame's time. With
    /// <paramref name="quadFrames"/> it also draws one textured quad for that many frames (the least a drawing
    /// window needs of the renderer), then prints its peak resident memory.
    /// </summary>
    public static int EmptyWindow(int quadFrames = 0)
    {
        using var game = new EmptyGame(quadFrames);
        game.Run();
        return 0;
    }

    private sealed class EmptyGame : Game
    {
        private readonly int quadFrames;
        private int frames;
        private SpriteBatch? batch;
        private Texture2D? picture;

        public EmptyGame(int quadFrames)
        {
            this.quadFrames = quadFrames;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
            IsFixedTimeStep = false;
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.Black);
            if (quadFrames > 0)
            {
                batch ??= new SpriteBatch(GraphicsDevice);
                if (picture == null)
                {
                    picture = new Texture2D(GraphicsDevice, 64, 64);
                    picture.SetData(Enumerable.Range(0, 64 * 64).Select(i => new Color(i % 64 * 4, i / 64 * 4, 128)).ToArray());
                }
                batch.Begin(blendState: BlendState.AlphaBlend, samplerState: SamplerState.LinearClamp);
                batch.Draw(picture, new Rectangle(frames % 100, 100, 300, 300), Color.White);
                batch.End();
            }
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            if (++frames == 1)
            {
                double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame ms={ms:F0}"));
            }
            if (frames < Math.Max(1, quadFrames)) return;
            if (quadFrames > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak resident {Rebound.Engine.Platform.ProcessMemory.PeakResidentMb():F0} MB"));
            Exit();
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) { batch?.Dispose(); picture?.Dispose(); }
            base.Dispose(disposing);
        }
    }
}
