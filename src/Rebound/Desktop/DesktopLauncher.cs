using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.MonoGame;

/// <summary>Chooses the host for the command line: the window, or headless for autoplay.</summary>
public static class DesktopLauncher
{
    /// <summary>Builds the scene the window opens with. The game sets its own; until then the demo shows.</summary>
    public static Action<World> SceneBuilder { get; set; } = DemoScene.Build;

    public static int Run(CommandLine options)
    {
        if (options.Headless)
        {
            using var host = new HeadlessHost();
            host.RunFrames(options.Frames ?? 60);
            Log.Info($"Headless run finished after {host.World.Clock.FrameCount} frames.");
            return 0;
        }
        return RunWindow(options);
    }

    private static int RunWindow(CommandLine options)
    {
        var hostOptions = new GameHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            ShowFrameTime = options.ShowFps,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfterFrames = options.AfterFrames,
            ExitAfterFrames = options.Frames,
            BuildScene = options.Gallery ? world => UiGallery.Build(world) : SceneBuilder,
            FontFiles =
            [
                Path.Combine(Resources.Root, "fonts", "Quicksand-Bold.ttf"),
                Path.Combine(Resources.Root, "fonts", "DroidSansFallbackFull.ttf"),
            ],
        };
        try
        {
            using var game = new DesktopGameHost(hostOptions);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e)
        {
            Log.Exception(e, "window");
            Console.Error.WriteLine($"Could not run the game window: {e.Message}");
            return 1;
        }
    }
}
