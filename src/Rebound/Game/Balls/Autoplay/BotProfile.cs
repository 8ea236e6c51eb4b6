/// <summary>
/// How a simulated player aims. The perfect profile searches a fine fan of angles and traces every path to
/// its end; the player profiles look at a few plausible aims only (at a few blocks on screen — the
/// skilled player at the ones nearest the floor, the casual one at any that catch the eye —, off a side wall at
/// them, at an extra-ball block, a hopeful angle), judge each by the first few contacts, and miss by an error
/// that grows with the length of the bank shot they planned. None of them uses props: the bot has no
/// prop play, so every profile measures the levels as a player who never buys one.
/// </summary>
public sealed record BotProfile
{
    public required string Name { get; init; }
    /// <summary>Searches the whole fan with full-length traces and aims without error.</summary>
    public bool Exhaustive { get; init; }
    /// <summary>How many of the plausible aims the player weighs before a shot.</summary>
    public int Candidates { get; init; }
    /// <summary>Contacts the player foresees when judging an aim (walls and blocks alike).</summary>
    public int PlanContacts { get; init; }
    /// <summary>Aim error (standard deviation, degrees) of the shortest direct shot.</summary>
    public float BaseErrorDegrees { get; init; }
    /// <summary>Extra error per world unit the ball travels before its first planned block contact.</summary>
    public float ErrorPerUnit { get; init; }
    /// <summary>Extra error per wall bounce before its first planned block contact.</summary>
    public float ErrorPerBank { get; init; }
    /// <summary>
    /// Whether the player aims at the blocks nearest the floor first (the ones that end the game); without it
    /// the player aims at whichever blocks on screen catch the eye.
    /// </summary>
    public bool WatchesFront { get; init; }

    public static readonly BotProfile Perfect = new() { Name = "perfect", Exhaustive = true, PlanContacts = 24 };

    public static readonly BotProfile Skilled = new()
    {
        Name = "skilled", Candidates = 8, PlanContacts = 4,
        BaseErrorDegrees = 0.5f, ErrorPerUnit = 0.08f, ErrorPerBank = 0.8f, WatchesFront = true,
    };

    public static readonly BotProfile Casual = new()
    {
        Name = "casual", Candidates = 3, PlanContacts = 1,
        BaseErrorDegrees = 1.5f, ErrorPerUnit = 0.3f, ErrorPerBank = 3f,
    };

    public static IReadOnlyList<BotProfile> All { get; } = [Casual, Skilled, Perfect];

    /// <summary>The profile named <paramref name="name"/> (casual, skilled, perfect), or null.</summary>
    public static BotProfile? Find(string? name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.Ordinal));

    /// <summary>Aim error for a planned shot: grows with the path length and the wall bounces before the first block.</summary>
    public float ErrorDegrees(float lengthToFirstBlock, int banks) =>
        Exhaustive ? 0 : BaseErrorDegrees + ErrorPerUnit * lengthToFirstBlock + ErrorPerBank * banks;
}
