using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.MonoGame;
using Rebound.Engine.Rendering;

/// <summary>Chooses the host for the command line: the window, or headless for autoplay.</summary>
public static class DesktopLauncher
{
    /// <summary>Builds the scene the window opens with: the game.</summary>
    public static Action<World> SceneBuilder { get; set; } = world =>
    {
        // The cash-reward layer is left until the other windows' pictures are painted ahead (built before, it would
        // paint its own on the game's thread), unless no earlier start kept pictures: then its own are not kept
        // either, and painting them in a frame after the first would stall it.
        GameScene.Build(world, cashLayerLater: PaintCache.Kept);
        WindowPreparer.Start(world, WindowPictures.PaintAheadAfter(world, PaintAheadDelay, () => RedEnvelopeLayout.CreatePending()));
    };

    /// <summary>Seconds after the scene is built that the other windows' pictures are painted, off the first frame's path.</summary>
    public const float PaintAheadDelay = 0.5f;

    /// <summary>The fonts under assets/fonts, in fallback order: Latin, then Han and kana, then Hangul.</summary>
    public static readonly string[] FontNames = ["Quicksand-Bold.ttf", "DroidSansFallbackFull.ttf", "NanumSquareRoundB.ttf"];

    /// <summary>
    /// Runs what the command line asks. <paramref name="useFolder"/> (when given) makes the data folder the one in
    /// use once it is open: a plain window start calls it after the window and its device are made (the folder
    /// opens on a worker meanwhile), every other run at once.
    /// </summary>
    public static int Run(CommandLine options, Action? useFolder = null)
    {
        bool plainWindow = PlainWindowStart(options);
        if (!plainWindow) useFolder?.Invoke();
        if (options.Backend != null && TavoGames.Config.BackendSettings.Use(options.Backend) is { } refused)
        {
            Console.Error.WriteLine("--backend: " + refused);
            return 2;
        }
        // --lang: this run speaks that language whatever was chosen in settings or the device says.
        if (options.Language is int language) tavo.LanguageLocalizationManager.RunOverride = language;

        if (options.CheckLayout) return ScreenTourLauncher.CheckLayout(options);
        if (options.Tour) return ScreenTourLauncher.Tour(options);
        if (options.Headless && options.Soak)
            return SoakRunner.RunCommandLine(options.Games, options.Seed);
        // Recorded games.
        if (options.Headless && options.ReplayPath != null) return ReplayCommands.ReplayHeadless(options.ReplayPath, options.SimulatedFps);
        if (options.Headless && options.Autoplay && options.RecordPath != null)
            return ReplayCommands.RecordHeadless(options.RecordPath, options.Level, Enum.Parse<GameMode>(options.Mode), options.Seed,
                options.SimulatedFps, options.MaxRounds);
        GameRecord? replay = null;
        if (options.ReplayPath != null && (replay = ReplayCommands.Load(options.ReplayPath)) == null) return 2;
        if (replay != null) { options.Level = replay.Level; options.Mode = replay.Mode.ToString(); options.Seed = replay.Seed; options.StartGiven = true; }
        // The field is laid out for the window's size: a replay opens the window at the size it was recorded in.
        if (replay != null) { options.Width = replay.ScreenWidth; options.Height = replay.ScreenHeight; }
        else if (options.RecordPath != null) options.StartGiven = true;
        windowReplay = replay;

        if (options.Headless && options.Autoplay && options.LevelsFrom is int first && options.LevelsTo is int last)
            return AutoplayBatch.RunCommandLine(first, last, options.Mode, options.Seed);
        if (options.Headless && options.Autoplay)
            return AutoplayRunner.RunCommandLine(options.Level, options.Mode, options.Seed, options.Bot, options.SimulatedFps, options.MaxRounds);
        if (options.Headless)
        {
            using var host = new HeadlessHost();
            host.RunFrames(options.Frames ?? 60);
            Log.Info($"Headless run finished after {host.World.Clock.FrameCount} frames.");
            return 0;
        }
        return RunWindow(options, plainWindow ? useFolder : null);
    }

    /// <summary>The game scene, then straight into the game the command line names (after level select has opened).</summary>
    private static void BuildAndStart(World world, CommandLine options)
    {
        var scene = GameScene.Build(world);
        WindowPreparer.Start(world, WindowPictures.PaintAheadAfter(world, PaintAheadDelay));
        if (options.Autoplay && windowReplay == null) new SceneObject("AutoplayDriver").AddComponent(new AutoplayDriver { Seed = options.Seed, Bot = BotProfile.Find(options.Bot) ?? BotProfile.Perfect });
        var mode = Enum.Parse<GameMode>(options.Mode);
        var session = windowSession = options.RecordPath != null || windowReplay != null
            ? new SceneObject("ReplaySession").AddComponent(new ReplaySession { RecordPath = options.RecordPath, Replay = windowReplay })
            : null;
        world.Delay(0.2f, () =>
        {
            session?.BeginGame(options.Level, mode, options.Seed);
            tavo.uiframework.GameUIManager.GetInstance().CloseUI<ChoseLevelWindow>();
            if (mode == GameMode.Normal) scene.Brick.StartLevel(options.Level);
            else
            {
                if (scene.Level != null) scene.Level.currLevel = options.Level;
                scene.Brick.gameMode = mode;
                scene.Brick.StartGame();
            }
        }, unscaled: true);
    }

    private static GameRecord? windowReplay;
    private static ReplaySession? windowSession;

    /// <summary>A start that opens the window at level select, with no recorded game, backend or script to prepare first.</summary>
    private static bool PlainWindowStart(CommandLine o) =>
        !o.Headless && !o.CheckLayout && !o.Tour && !o.Gallery && o.Backend == null && o.ReplayPath == null && o.RecordPath == null &&
        !o.StartGiven && !o.Autoplay;

    /// <summary>Hands the window's focus to the parts of the game that follow the app's foreground state.</summary>
    public static event Action<bool>? FocusChanged;

    private static void OnFocusChanged(bool focused)
    {
        TavoGames.Tracking.DataTrackingManager.Instance?.OnApplicationFocus(focused);
        TavoGames.ad.DesktopApplicationState.NotifyFocusChanged(focused);
        FocusChanged?.Invoke(focused);
    }

    /// <summary>The game's fonts in fallback order.</summary>
    public static List<string> FontFiles => FontNames.Select(name => Path.Combine(Resources.Root, "fonts", name)).ToList();

    /// <summary>
    /// Before a window opens: pictures painted once are kept in the data folder, under this build's content hash,
    /// and the catalogue's pictures are painted (or read back) on worker threads while the window and its device
    /// are made.
    /// </summary>
    public static void PreparePictures()
    {
        PaintCache.Enable(Rebound.Engine.Platform.DataPaths.Combine("PaintCache"), typeof(SpriteBook).Assembly, typeof(PaintCache).Assembly);
        // One world in the window, whose textures let their pixels go once uploaded: keep no second copy for others.
        SpriteFactory.SharePaintedPixels = false;
        SpriteFactory.PaintOnWorkers = true;
        SpriteBook.Prefetch(ImageManager.PaintedSpriteKeys());
    }

    /// <summary>The records the game reads before its first frame (the app's and the game's configuration, the ads').</summary>
    public static readonly Type[] StartRecords =
        [typeof(TavoGames.Config.AppConfig), typeof(TavoGames.Config.AdConfig), typeof(TavoGames.Config.GameConfigGroup<BrickConfig>)];

    /// <summary>The window; <paramref name="useFolder"/>, when given, is joined once the window and its device are made.</summary>
    private static int RunWindow(CommandLine options, Action? useFolder = null)
    {
        // While the window and its device are made, on workers: the serializer learns the records read at start, the
        // tunes' streams are opened (clips are kept by file, so the scene's load finds them), and the picture cache
        // opens and starts reading the first screen's pictures back.
        Task.Run(() =>
        {
            Rebound.Engine.Platform.JsonRecords.Prepare(StartRecords);
            SoundManager.LoadClips(SoundManager.DefaultMusic);
        });
        var pictures = Task.Run(PreparePictures);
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
            BeforeWorld = () =>
            {
                useFolder?.Invoke();
                pictures.GetAwaiter().GetResult();
                StartupTrace.Mark("picture cache open");
            },
            Notice = StorageNotice.Text,
            FontFiles = FontFiles,
            WindowStatePath = Rebound.Engine.Platform.DataPaths.Combine("window.json"),
            // Scripted and sized runs open as asked; a plain start comes back as the player left it.
            RestoreWindow = !options.SizeGiven && !options.Fullscreen && options.Screenshot == null && options.Frames == null,
            ScreenshotKey = () => GameSetting.ScreenShot(),
            FrameCap = !options.NoFrameCap,
            RedrawEveryFrame = options.RedrawAll,
        };
        try
        {
            using var game = new DesktopGameHost(hostOptions);
            AppExit.Handler = game.Exit;
            // The game's screenshots and keep-awake request reach this window.
            GameSetting.SaveScreenshot = path => game.RequestScreenshot(path);
            BrickManager.KeepScreenAwake = DisplaySleep.SetKeepAwake;
            game.Run();
            // A replay in the window fails the run when it did not reach its recorded state.
            if (windowReplay != null && windowSession?.ReplayMatched != true) return game.ExitCode != 0 ? game.ExitCode : 1;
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
