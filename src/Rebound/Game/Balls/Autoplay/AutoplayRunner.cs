using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using tavo.uiframework;

/// <summary>
/// Plays one game on the real scene in a headless host with <see cref="AutoplayBot"/> and reports how it ended.
/// The player's stored progress is left alone (the run uses an in-memory store). An endless game stops at
/// <see cref="Options.MaxRounds"/> rounds, any game at <see cref="Options.MaxGameSeconds"/> of game time.
/// </summary>
public static class AutoplayRunner
{
    public sealed record Options
    {
        public int MaxRounds { get; init; } = 300;
        public double MaxGameSeconds { get; init; } = 4 * 3600;
        public float FrameTime { get; init; } = 1f / 60f;
        /// <summary>The field used when no in-game screen lays one out, in world units (half width, half height).</summary>
        public Vector2 FallbackField { get; init; } = new(4.5f, 6.5f);
        /// <summary>How the bot aims: the perfect searcher, or a player profile.</summary>
        public BotProfile Bot { get; init; } = BotProfile.Perfect;
        /// <summary>Given, the game's shots are recorded and the record handed here when the game ends.</summary>
        public Action<GameRecord>? Recorded { get; init; }
        /// <summary>Given, the record's shots are played instead of the bot's, up to its end step.</summary>
        public GameRecord? Replay { get; init; }
        /// <summary>Given, called after each of the bot's shots with the shot's number (1 for the first): a scripted
        /// player can press props, pause or recall the balls there, running frames on the host as it goes.</summary>
        public Action<HeadlessHost, int>? AfterShot { get; init; }
        /// <summary>Given, called at level select before the game starts (and before the play stream is seeded).</summary>
        public Action<HeadlessHost>? BeforeStart { get; init; }
    }

    public static AutoplayResult Run(int level, GameMode mode, int seed) => Run(level, mode, seed, new Options());

    public static AutoplayResult Run(int level, GameMode mode, int seed, Options options)
    {
        var savedStore = PreferenceStore.Current;
        var savedRng = Rng.Shared;
        bool savedEcho = Log.EchoToConsole;
        PreferenceStore.Current = PreferenceStore.InMemory();
        Rng.Shared = new Rng(seed);
        Log.EchoToConsole = false;
        try
        {
            var screen = options.Replay is { } replay ? (replay.ScreenWidth, replay.ScreenHeight) : (1080, 1920);
            using var host = new HeadlessHost(options.FrameTime, screen.Item1, screen.Item2);
            return Play(host, level, mode, seed, options);
        }
        finally
        {
            Log.EchoToConsole = savedEcho;
            Rng.Shared = savedRng;
            PreferenceStore.Current = savedStore;
        }
    }

    /// <summary>The desktop entry point's autoplay: plays, prints the result line, returns the exit code.</summary>
    public static int RunCommandLine(int level, string mode, int seed, string bot = "perfect", float? fps = null, int? maxRounds = null)
    {
        if (!Enum.TryParse<GameMode>(mode, ignoreCase: false, out var m))
        {
            Console.Error.WriteLine("--mode takes Normal, Infinite or Hundred");
            return 2;
        }
        if (BotProfile.Find(bot) is not { } profile)
        {
            Console.Error.WriteLine("--bot takes casual, skilled or perfect");
            return 2;
        }
        var options = new Options { Bot = profile };
        if (fps is { } f) options = options with { FrameTime = 1f / f };
        if (maxRounds is { } r) options = options with { MaxRounds = r };
        var result = Run(level, m, seed, options);
        Console.WriteLine(result.Line);
        return result.Result == AutoplayResult.Error ? 1 : 0;
    }

    private static AutoplayResult Play(HeadlessHost host, int level, GameMode mode, int seed, Options options)
    {
        var scene = GameScene.Build(host.World);
        EnsureSceneParts();
        host.RunFrames(2);
        options.BeforeStart?.Invoke(host);

        var brick = scene.Brick;
        var board = scene.Board;
        var launcher = BallManager.Instance!;
        string? loadError = null;
        brick.LevelLoadFailed += e => loadError = e;

        // The play stream starts from the seed as the game starts, so a recorded game can be played again.
        var recorder = options.Recorded != null ? GameRecorder.Begin(host.World, level, mode, seed) : null;
        var replayer = options.Replay != null ? GameReplayer.Begin(host.World, options.Replay) : null;
        if (recorder == null && replayer == null) Rng.Shared = new Rng(seed);
        if (mode == GameMode.Normal) brick.StartLevel(level);
        else
        {
            scene.Level.currLevel = level;
            brick.gameMode = mode;
            brick.StartGame();
        }

        // The in-game screen lays the field out; without one (or until it does), use the fallback field.
        host.RunUntil(() => brick.mapInitOver, 2f);
        if (!brick.mapInitOver) LayOutField(brick, options.FallbackField);
        host.RunUntil(() => launcher.isInit && launcher.AllBallList != null || loadError != null, 5f);
        if (loadError != null || launcher.AllBallList == null)
            return new AutoplayResult(mode, level, AutoplayResult.Error, 0, 0, 0, loadError ?? "the balls were not created");

        // Normal levels wait on the map preview; its play button is what lets the first shot go.
        if (!brick.isGameStart)
        {
            GameUIManager.GetInstance().CloseUI<MapPreviewWindow>();
            brick.isGameStart = true;
        }

        var bot = new AutoplayBot(host, seed, options.Bot);
        string result = AutoplayResult.Timeout;
        string? note = null;
        var world = host.World;
        float step = world.Clock.FixedDeltaTime;
        // Game time is counted in fixed steps from the first shot to the step where the game ended, so it is the
        // same at every frame rate (the load before the first shot takes frames, not steps).
        long startStep = -1, endStep = -1;
        long StepsPlayed() => startStep < 0 ? 0 : (endStep >= 0 ? endStep : world.FixedStepCount) - startStep;
        while (replayer != null)
        {
            if (startStep < 0 && GameRecorder.Playable()) startStep = world.FixedStepCount;
            if (replayer.Finished) { result = !brick.isGameStart ? board.isGameWin ? AutoplayResult.Win : AutoplayResult.Lose : AutoplayResult.Replayed; break; }
            if (StepsPlayed() * step > options.MaxGameSeconds) { result = AutoplayResult.Timeout; break; }
            host.RunFrame();
        }
        if (replayer == null)
        {
            // The bot plays between two fixed steps, on the first at which the game takes a shot, as a player
            // whose release lands on that step would: its shots, and the game's end, fall on the same steps at
            // every frame rate. The loop below only runs frames and looks at how the game stands after each.
            bool capped = false;
            void BetweenSteps()
            {
                if (capped || endStep >= 0) return;
                if (!brick.isGameStart) { endStep = world.FixedStepCount; return; }
                if (!launcher.ShootCheck()) return;
                if (mode == GameMode.Infinite && board.currShootRound >= options.MaxRounds)
                {
                    capped = true;
                    endStep = world.FixedStepCount;
                    return;
                }
                if (startStep < 0) startStep = world.FixedStepCount;
                bot.Release(bot.PickAim());
            }
            world.BeforeFixedStep += BetweenSteps;
            try
            {
                int shotsSeen = 0;
                while (true)
                {
                    host.RunFrame();
                    if (bot.Shots > shotsSeen)
                    {
                        shotsSeen = bot.Shots;
                        options.AfterShot?.Invoke(host, shotsSeen);
                    }
                    if (capped)
                    {
                        result = AutoplayResult.Capped;
                        note = "stopped at " + options.MaxRounds + " rounds";
                        break;
                    }
                    if (!brick.isGameStart)
                    {
                        result = board.isGameWin ? AutoplayResult.Win : AutoplayResult.Lose;
                        break;
                    }
                    if (StepsPlayed() * step > options.MaxGameSeconds)
                    {
                        result = AutoplayResult.Timeout;
                        note = "stopped after " + options.MaxGameSeconds + " s of game time";
                        break;
                    }
                }
            }
            finally { world.BeforeFixedStep -= BetweenSteps; }
        }
        // The game's time ends here, before a recording's closing frames.
        if (endStep < 0) endStep = world.FixedStepCount;
        var scores = ScoreManager.Instance;
        int score = scores?.GetCurrLevelScore() ?? 0;
        if (recorder != null)
        {
            recorder.RequestFinish();
            host.RunUntil(() => recorder.Finished, 1f);
            options.Recorded!(recorder.Finish());
        }
        string hash = replayer?.Hash ?? recorder?.Record.EndHash ?? PlayStateHash.Compute();
        if (replayer?.Problem != null) note = replayer.Problem;
        bool scored = mode == GameMode.Normal && result is AutoplayResult.Win or AutoplayResult.Lose;
        return new AutoplayResult(mode, level, result, board.currShootRound, score, StepsPlayed() * step, note, hash)
        {
            Stars = scored ? scores?.currLevelStarCount : null,
            ThreeStarScore = scored ? scene.Level.levelData?.threeStarScore : null,
        };
    }

    /// <summary>Adds what the launcher and the screens need if the scene builder does not (yet) provide it.</summary>
    internal static void EnsureSceneParts()
    {
        if (BallManager.Instance == null) BallTemplates.CreateLauncher();
        if (!Resources.HasTemplate("UI/" + nameof(MainGameWindow))) ScreenTemplates.Register();
    }

    private static void LayOutField(BrickManager brick, Vector2 half)
    {
        GameSetting.SetLeftBound(-half.X); GameSetting.SetRightBound(half.X);
        GameSetting.SetTopBound(half.Y); GameSetting.SetBottomBound(-half.Y);
        MapManager.Instance.Init();
        BoundManager.Instance?.Init();
        brick.mapInitOver = true;
    }
}
