// Runs the screen tour: in the window, saving a PNG per state (`--tour --out DIR`), or headless, checking the
// layout of each state at a window size (`--headless --check-layout --size WxH`). Both start a local
// cash-reward server of their own for the feature's panels, with a database in a fresh temporary folder.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.MonoGame;
using Rebound.Engine.Platform;

/// <summary>
/// Both modes build the game scene, add a ScreenTour component to it and work through that
/// component's callbacks: Capture receives the name of each state reached, and Done ends the run.
/// CheckLayout goes through Walk, which turns each state into a list of problems without a window,
/// while Tour drives a DesktopGameHost and turns each state into a screenshot request. CashServer
/// starts before the host and is disposed after it, so its address is known when the tour is set
/// up. With no server the address is null and the run still goes ahead. Both modes return a process
/// exit code.
/// </summary>
public static class ScreenTourLauncher
{
    /// <summary>Frames the headless walk may take before it counts as stuck.</summary>
    public const int MaxFrames = 60 * 60 * 10;

    /// <summary>
    /// Returns 0 only for a finished walk with no problems. An unfinished walk adds one to the
    /// count, so a walk that found nothing but got stuck still returns 1.
    /// </summary>
    public static int CheckLayout(CommandLine options)
    {
        // Problem lines and the total go to standard output, so log lines are kept out of the
        // console. Nothing here turns the echo back on.
        Log.EchoToConsole = false;
        var defaults = new GameHostOptions();
        var view = DesktopGameHost.ViewFor(options.Width, options.Height, defaults.MinAspect, defaults.MaxAspect);
        using var server = CashServer.Start();
        // The walk gets the view's size, which can differ from the window's; the summary prints
        // both.
        var (problems, states, finished) = Walk(view.Width, view.Height, server?.Url, line => Console.WriteLine(line));
        if (!finished) { Console.WriteLine("layout: the walk did not finish"); problems++; }
        Console.Error.WriteLine($"checked {states} states at {options.Width}x{options.Height} (view {view.Width}x{view.Height})");
        Console.WriteLine($"layout problems={problems}");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>Walks every state headless at a view size and reports each layout problem; also used by tests.</summary>
    public static (int Problems, int States, bool Finished) Walk(int width, int height, string? cashServerUrl, Action<string> report)
    {
        // The current store is shared by the whole process. It is swapped before the host and
        // scene exist, so the walk neither reads nor changes saved progress, and the finally block
        // puts it back even when the walk throws.
        var savedStore = PreferenceStore.Current;
        PreferenceStore.Current = PreferenceStore.InMemory();
        try
        {
            using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
            // Set before the scene is built, so text is measured with the desktop fonts from the
            // start.
            host.Renderer.Metrics = DesktopFontMetrics.FromFiles(DesktopLauncher.FontFiles);
            GameScene.Build(host.World);
            bool latinScript = TextScriptCheck.IsLatinScript(tavo.LanguageLocalizationManager.Current);
            var tour = new SceneObject("ScreenTour").AddComponent<ScreenTour>();
            tour.CashServerUrl = cashServerUrl;
            int problems = 0;
            bool done = false;
            tour.Capture = state =>
            {
                var found = LayoutCheck.Problems(host.World, state);
                found.AddRange(TextScriptCheck.Problems(host.World, state, latinScript));
                problems += found.Count;
                foreach (var line in found) report(line);
                Console.Error.WriteLine($"[{tour.Walked.Count}] {state}: {found.Count} problem(s)");
            };
            tour.Done = () => done = true;
            // The frame limit is turned into time: at 1/60 second a frame, 36,000 frames make 600
            // seconds. The run ends on Done or at that limit, and the done flag tells the caller
            // which.
            host.RunUntil(() => done, MaxFrames * host.FrameTime);
            return (problems, tour.Walked.Count, done);
        }
        finally
        {
            PreferenceStore.Current = savedStore;
        }
    }

    /// <summary>
    /// Needs OutDir to be set, since a null path throws here, ahead of the try block. Returns the
    /// host's exit code, or 1 when the window fails with an exception.
    /// </summary>
    public static int Tour(CommandLine options)
    {
        var dir = Path.GetFullPath(options.OutDir!);
        Directory.CreateDirectory(dir);
        using var server = CashServer.Start();
        if (server == null) Console.Error.WriteLine("tour: no cash-reward server found; its panels are left out");
        // Like the game's own start, so the tour's frames are the ones a player gets.
        DesktopLauncher.PreparePictures();
        // Declared ahead of the options because the callbacks capture the variable. It is assigned
        // once the host's constructor returns, so Capture and Done may only run after that.
        DesktopGameHost? game = null;
        int saved = 0;
        var hostOptions = new GameHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FontFiles = DesktopLauncher.FontFiles,
            BuildScene = world =>
            {
                GameScene.Build(world);
                WindowPreparer.Start(world, WindowPictures.PaintAheadAfter(world, DesktopLauncher.PaintAheadDelay));
                bool latinScript = TextScriptCheck.IsLatinScript(tavo.LanguageLocalizationManager.Current);
            var tour = new SceneObject("ScreenTour").AddComponent<ScreenTour>();
                tour.CashServerUrl = server?.Url;
                tour.Capture = state =>
                {
                    // The state's name becomes the file name, so it must be valid as one and
                    // differ from state to state.
                    game!.RequestScreenshot(Path.Combine(dir, state + ".png"), required: true);
                    saved++;
                    Console.Error.WriteLine($"[{saved}] {state}.png");
                };
                tour.Done = () => game!.Exit();
            },
        };
        try
        {
            using (game = new DesktopGameHost(hostOptions)) game.Run();
            Console.WriteLine($"tour: {saved} screens saved in {dir}");
            return game.ExitCode;
        }
        catch (Exception e)
        {
            Log.Exception(e, "tour");
            Console.Error.WriteLine($"Could not run the tour: {e.Message}");
            return 1;
        }
    }

    /// <summary>The local cash-reward server as a child process on a free loopback port, stopped on dispose.</summary>
    public sealed class CashServer : IDisposable
    {
        private readonly Process process;
        private readonly string dataDir;
        public string Url { get; }

        /// <summary>
        /// Takes over a process already running and its data folder; Dispose ends the one and
        /// deletes the other.
        /// </summary>
        private CashServer(Process process, string url, string dataDir)
        {
            this.process = process;
            Url = url;
            this.dataDir = dataDir;
        }

        /// <summary>Starts the server found next to the build (or at REBOUND_SERVER_DLL); none when it is not there or does not answer.</summary>
        public static CashServer? Start()
        {
            var dll = FindServer();
            if (dll == null) return null;
            // The port is picked here rather than by the server, so the address is known without
            // reading the server's output.
            int port = FreePort();
            var url = $"http://127.0.0.1:{port}";
            var data = Directory.CreateTempSubdirectory("rebound-tour-").FullName;
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { dll, "--urls", url, "--Rewards:DatabasePath=" + Path.Combine(data, "rewards.db") }) info.ArgumentList.Add(a);
            Process? p;
            try { p = Process.Start(info); }
            catch (Exception e) { Console.Error.WriteLine($"cash-reward server did not start: {e.Message}"); return null; }
            if (p == null) return null;
            // Both redirected streams must be drained, or the server would block once a pipe
            // filled up. The text itself is dropped.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Wrapped before the wait, so a server that never answers is cleaned up by the same
            // Dispose.
            var server = new CashServer(p, url, data);
            var until = DateTime.UtcNow.AddSeconds(30);
            // Tries about every 100 ms for up to 30 seconds, and stops early if the process exits.
            while (DateTime.UtcNow < until && !p.HasExited)
            {
                if (Answers(port)) return server;
                Thread.Sleep(100);
            }
            Console.Error.WriteLine("cash-reward server did not answer");
            server.Dispose();
            return null;
        }

        /// <summary>
        /// An accepted TCP connection is enough; no HTTP request is sent. A refused one means not
        /// yet, and the caller tries again.
        /// </summary>
        private static bool Answers(int port)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException) { return false; }
        }

        /// <summary>
        /// Port 0 lets the system choose a free port. The listener is stopped before returning so
        /// that the server can bind it.
        /// </summary>
        private static int FreePort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        /// <summary>
        /// The environment variable wins: if it names a missing file the result is null, with no
        /// search. Otherwise the search climbs from the program's folder to the root, trying Debug
        /// before Release at each level. From /repo/src/App/bin/Debug/net10.0 it reaches /repo
        /// after five steps up.
        /// </summary>
        private static string? FindServer()
        {
            var env = Environment.GetEnvironmentVariable("REBOUND_SERVER_DLL");
            if (!string.IsNullOrEmpty(env)) return File.Exists(env) ? env : null;
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                foreach (var config in new[] { "Debug", "Release" })
                {
                    var candidate = Path.Combine(d.FullName, "src", "Rebound.Server", "bin", config, "net10.0", "Rebound.Server.dll");
                    if (File.Exists(candidate)) return candidate;
                }
            }
            return null;
        }

        /// <summary>
        /// The order matters: the process tree is killed and given up to 5 seconds to exit, so the
        /// database file is released before its folder is deleted. A failed kill or delete is
        /// swallowed, so cleanup does not hide the run's result.
        /// </summary>
        public void Dispose()
        {
            try { if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(5000); } }
            catch (Exception) { }
            process.Dispose();
            try { Directory.Delete(dataDir, recursive: true); } catch (Exception) { }
        }
    }
}
