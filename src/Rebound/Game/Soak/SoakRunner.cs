using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using Rebound.Engine.Tweening;
using tavo.uiframework;

/// <summary>
/// Plays many seeded games headless the way a restless player does (random levels and modes, random aims,
/// props pressed at random moments, pause and resume, take-backs, recalls, second chances taken and refused,
/// restarts) and checks the game's invariants after every fixed step (<see cref="SoakGame"/>). Each broken
/// invariant is one violation line; the run ends with one summary line.
/// </summary>
public static class SoakRunner
{
    public sealed record Options
    {
        public int Games { get; init; } = 20;
        public int Seed { get; init; } = 1;
        /// <summary>Shots a game may fire before the soak moves on to the next game.</summary>
        public int MaxShotsPerGame { get; init; } = 8;
        public float FrameTime { get; init; } = 1f / 60f;
        /// <summary>Game seconds a round may take at most (the balls speed up over time, so rounds end).</summary>
        public double MaxRoundSeconds { get; init; } = 240;
        /// <summary>Game seconds the game may sit with every ball at rest and no shot possible.</summary>
        public double MaxStuckSeconds { get; init; } = 20;
        /// <summary>Game seconds a whole game (with its restart) may take before it counts as never ending.</summary>
        public double MaxGameSeconds { get; init; } = 3600;
        /// <summary>Runs after every step, before the checks: lets a test break the game on purpose.</summary>
        public Action? AfterEachStep { get; init; }
    }

    public sealed record Violation(int Game, int Seed, long Step, string Invariant, string State)
    {
        public string Line => $"violation game={Game} seed={Seed} step={Step} invariant={Invariant} state={State}";
    }

    public sealed record GameResult(int Game, long Steps, int Shots, IReadOnlyList<Violation> Violations, string Description);

    public sealed record Result(int Games, long Steps, IReadOnlyList<Violation> Violations)
    {
        public string Summary => $"soak games={Games} steps={Steps} violations={Violations.Count}";
    }

    /// <summary>The seed one game of a run plays with: every game of every run differs, and each can be replayed alone.</summary>
    public static int GameSeed(int seed, int game) => unchecked(seed * 1_000_003 + game * 7_919 + 17);

    /// <summary>Plays the run, printing violations to <paramref name="output"/> as they happen and progress to <paramref name="progress"/>.</summary>
    public static Result Run(Options options, TextWriter? output = null, TextWriter? progress = null)
    {
        var all = new List<Violation>();
        long steps = 0;
        var clock = Stopwatch.StartNew();
        double lastReport = -10;
        for (int g = 1; g <= options.Games; g++)
        {
            var r = PlayGame(g, options);
            steps += r.Steps;
            foreach (var v in r.Violations)
            {
                all.Add(v);
                output?.WriteLine(v.Line);
            }
            double t = clock.Elapsed.TotalSeconds;
            if (progress != null && (t - lastReport >= 5 || g == options.Games))
            {
                lastReport = t;
                double left = t / g * (options.Games - g);
                progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"soak {g}/{options.Games} games ({100 * g / options.Games}%), {steps} steps, {all.Count} violations, {t:0} s, about {left:0} s left"));
            }
        }
        return new Result(options.Games, steps, all);
    }

    /// <summary>Plays game <paramref name="game"/> of the run of <see cref="Options.Seed"/> alone, as the run would.</summary>
    public static GameResult PlayGame(int game, Options options)
    {
        var savedStore = PreferenceStore.Current;
        var savedRng = Rng.Shared;
        bool savedEcho = Log.EchoToConsole;
        var savedTweenErrors = Tween.ErrorHandler;
        int seed = GameSeed(options.Seed, game);
        PreferenceStore.Current = PreferenceStore.InMemory();
        Rng.Shared = new Rng(seed);
        Log.EchoToConsole = false;
        try
        {
            using var host = new HeadlessHost(options.FrameTime);
            var play = new SoakGame(host, game, options, new Rng(seed ^ 0x50A4));
            return play.Play();
        }
        finally
        {
            Tween.ErrorHandler = savedTweenErrors;
            Log.EchoToConsole = savedEcho;
            Rng.Shared = savedRng;
            PreferenceStore.Current = savedStore;
        }
    }

    /// <summary>The desktop entry point's soak: plays, prints, returns 0 only when no invariant broke.</summary>
    public static int RunCommandLine(int games, int seed)
    {
        var result = Run(new Options { Games = games, Seed = seed }, Console.Out, Console.Error);
        Console.WriteLine(result.Summary);
        return result.Violations.Count == 0 ? 0 : 1;
    }
}
