// One worker process of the content report: plays the games it is sent on stdin, one after another, with the
// game's own headless autoplay, and answers each with one line on stdout.
using System.Globalization;
using Rebound.Engine.Assets;

namespace LevelGen;

public static class PlayWorker
{
    /// <summary>Prefix of every answer line; anything else a game prints is not an answer.</summary>
    public const string AnswerPrefix = "played ";

    /// <summary>The command-line flag that makes the tool a worker (followed by the asset folder to play from).</summary>
    public const string Flag = "--play-worker";

    /// <summary>
    /// Game time after which a game counts as stuck (a timeout, not a win): the longest levels take about
    /// 800 s of game time.
    /// </summary>
    public const double MaxGameSeconds = 2400;

    /// <summary>Request line: "level profile seed".</summary>
    public static string Request(int level, string profile, int seed) =>
        string.Create(CultureInfo.InvariantCulture, $"{level} {profile} {seed}");

    /// <summary>Reads requests until stdin closes. The asset root holds the level files to play.</summary>
    public static int Run(string assetRoot)
    {
        Resources.Root = assetRoot;
        var stdout = Console.Out;
        // Whatever the game itself writes goes to stderr, so stdout carries answers only.
        Console.SetOut(Console.Error);
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            var f = line.Split(' ');
            int level = int.Parse(f[0], CultureInfo.InvariantCulture);
            var profile = BotProfile.Find(f[1]) ?? throw new ArgumentException("unknown bot profile " + f[1]);
            int seed = int.Parse(f[2], CultureInfo.InvariantCulture);
            var r = AutoplayRunner.Run(level, GameMode.Normal, seed, new AutoplayRunner.Options { Bot = profile, MaxGameSeconds = MaxGameSeconds });
            stdout.WriteLine(Answer(new PlayedGame(level, profile.Name, r.Result, r.Rounds, r.Score, r.Stars ?? 0, r.ThreeStarScore ?? 0, r.Seconds)));
            stdout.Flush();
        }
        return 0;
    }

    public static string Answer(PlayedGame g) => string.Create(CultureInfo.InvariantCulture,
        $"{AnswerPrefix}{g.Level} {g.Profile} {g.Result} {g.Rounds} {g.Score} {g.Stars} {g.ThreeStarScore} {g.Seconds:0.0}");

    public static PlayedGame? ParseAnswer(string line)
    {
        if (!line.StartsWith(AnswerPrefix, StringComparison.Ordinal)) return null;
        var f = line[AnswerPrefix.Length..].Split(' ');
        var inv = CultureInfo.InvariantCulture;
        return new PlayedGame(int.Parse(f[0], inv), f[1], f[2], int.Parse(f[3], inv), int.Parse(f[4], inv),
            int.Parse(f[5], inv), int.Parse(f[6], inv), double.Parse(f[7], inv));
    }
}

/// <summary>One level played by one profile.</summary>
public sealed record PlayedGame(int Level, string Profile, string Result, int Rounds, int Score, int Stars, int ThreeStarScore, double Seconds)
{
    public bool Won => Result == AutoplayResult.Win;
}
