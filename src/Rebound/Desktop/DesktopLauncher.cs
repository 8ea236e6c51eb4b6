/*
 * Runs the game in one of three ways and returns the process's exit code. Run applies the backend
 * option first, then picks headless autoplay, a headless run of a set number of frames, or the
 * window. For the window, RunWindow translates the options into host options and chooses the scene
 * builder, which receives the host's world; focus changes come back through OnFocusChanged.
 */
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.MonoGame;

/// <summary>Chooses the host for the command line: the window, or headless for autoplay.</summary>
public static class DesktopLauncher
{
    /// <summary>Builds the scene the window opens with: the game.</summary>
    public static Action<World> SceneBuilder { get; set; } = world => GameScene.Build(world);

    public static int Run(CommandLine options)
    {
        // Use returns the reason for a refusal, or null when it accepts the URL; a refusal ends
        // the run before any host is created.
        if (options.Backend != null && TavoGames.Config.BackendSettings.Use(options.Backend) is { } refused)
        {
            Console.Error.WriteLine("--backend: " + refused);
            return 2;
        }
        // Only both flags together lead here; --autoplay alone goes on to the window, where
        // BuildAndStart adds the driver to the scene.
        if (options.Headless && options.Autoplay)
            return AutoplayRunner.RunCommandLine(options.Level, options.Mode, options.Seed);
        if (options.Headless)
        {
            using var host = new HeadlessHost();
            host.RunFrames(options.Frames ?? 60);
            Log.Info($"Headless run finished after {host.World.Clock.FrameCount} frames.");
            return 0;
        }
        return RunWindow(options);
    }

    /// <summary>The game scene, then straight into the game the command line names (after level select has opened).</summary>
    private static void BuildAndStart(World world, CommandLine options)
    {
        var scene = GameScene.Build(world);
        if (options.Autoplay) new SceneObject("AutoplayDriver").AddComponent(new AutoplayDriver { Seed = options.Seed });
        // Parse has let through only three exact names, so other text cannot reach this call from
        // the command line.
        var mode = Enum.Parse<GameMode>(options.Mode);
        world.Delay(0.2f, () =>
        {
            tavo.uiframework.GameUIManager.GetInstance().CloseUI<ChoseLevelWindow>();
            if (mode == GameMode.Normal) scene.Brick.StartLevel(options.Level);
            else
            {
                // StartLevel takes the level as an argument, but StartGame does not, so level and
                // mode are set before it is called.
                if (scene.Level != null) scene.Level.currLevel = options.Level;
                scene.Brick.gameMode = mode;
                scene.Brick.StartGame();
            }
        }, unscaled: true);
    }

    /// <summary>Hands the window's focus to the parts of the game that follow the app's foreground state.</summary>
    public static event Action<bool>? FocusChanged;

    private static void OnFocusChanged(bool focused)
    {
        // Tracking is told first and outside subscribers last; an exception from one step keeps
        // the later ones from hearing of the change.
        TavoGames.Tracking.DataTrackingManager.Instance?.OnApplicationFocus(focused);
        TavoGames.ad.DesktopApplicationState.NotifyFocusChanged(focused);
        FocusChanged?.Invoke(focused);
    }

    private static int RunWindow(CommandLine options)
    {
        // The gallery wins over a requested game, and SceneBuilder is used only when none of
        // --gallery, --level, --mode and --autoplay was given.
        var hostOptions = new GameHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            ShowFrameTime = options.ShowFps,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfterFrames = options.AfterFrames,
            ExitAfterFrames = options.Frames,
            BuildScene = options.Gallery ? world => UiGallery.Build(world)
                : options.StartGiven || options.Autoplay ? world => BuildAndStart(world, options)
                : SceneBuilder,
            FocusChanged = OnFocusChanged,
            FontFiles =
            [
                Path.Combine(Resources.Root, "fonts", "Quicksand-Bold.ttf"),
                Path.Combine(Resources.Root, "fonts", "DroidSansFallbackFull.ttf"),
            ],
        };
        // Covers creating the host as well as running it; a failure becomes exit code 1, so the
        // caller's clean-up follows a normal return.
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
