using System.Globalization;

/// <summary>How an autoplayed game ended, and the one line the command line prints for it.</summary>
public sealed record AutoplayResult(GameMode Mode, int Level, string Result, int Rounds, int Score, double Seconds, string? Note = null, string? Hash = null)
{
    public const string Win = "win";
    public const string Lose = "lose";
    /// <summary>An endless game stopped at the round cap while still alive.</summary>
    public const string Capped = "capped";
    /// <summary>The game did not end within the game-time limit.</summary>
    public const string Timeout = "timeout";
    /// <summary>A replay reached the end of its record with the game still going.</summary>
    public const string Replayed = "replayed";
    /// <summary>The level could not be loaded.</summary>
    public const string Error = "error";

    /// <summary>Stars the finished numbered level scored (won or lost); null in the other modes or when it did not end.</summary>
    public int? Stars { get; init; }
    /// <summary>The level's three-star score, where <see cref="Stars"/> is known.</summary>
    public int? ThreeStarScore { get; init; }

    public string Line
    {
        get
        {
            var line = string.Format(CultureInfo.InvariantCulture,
                "autoplay mode={0} level={1} result={2} rounds={3} score={4} seconds={5:F1}",
                Mode, Level, Result, Rounds, Score, Seconds);
            if (Stars is { } stars) line += string.Format(CultureInfo.InvariantCulture, " stars={0}", stars);
            if (Hash != null) line += " hash=" + Hash;
            return Note == null ? line : line + " (" + Note + ")";
        }
    }

    public override string ToString() => Line;
}
