// The reward policy's settings (configuration section "Rewards"). Money is in cents (fen) so that balances
// never drift; the wire carries yuan.
namespace Rebound.Server;

public sealed class RewardOptions
{
    public const string Section = "Rewards";

    /// <summary>SQLite file of balances and withdrawals; empty = the user's local application data folder.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>
    /// PostgreSQL connection string (Npgsql form: "Host=…;Database=…;Username=…;Password=…"). Set, it chooses
    /// PostgreSQL and DatabasePath is not used; empty, the store is the SQLite file.
    /// </summary>
    public string Postgres { get; set; } = "";

    /// <summary>
    /// Base64 key (at least 32 bytes) from which every device secret is derived; the same in every instance.
    /// Empty with SQLite: a key is made once and kept in "device.key" beside the database, readable by its owner
    /// only. Required with PostgreSQL.
    /// </summary>
    public string DeviceKey { get; set; } = "";

    /// <summary>Devices that have never signed a request may still send unsigned ones (older games).</summary>
    public bool AllowUnsignedDevices { get; set; } = true;

    /// <summary>How far a signed request's time may lie from the server's.</summary>
    public int SignatureWindowSeconds { get; set; } = 300;

    /// <summary>An opened packet must present the ticket of a rewarded video that has run its length (older games send none).</summary>
    public bool RequireVideoTicket { get; set; }

    /// <summary>Length of a rewarded video: the ticket is good no sooner than this after it was issued.</summary>
    public int VideoSeconds { get; set; } = 15;

    /// <summary>Requests per minute allowed per device and per address, by kind; 0 = no limit.</summary>
    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>Balance needed to withdraw, in whole yuan (sent as the login's cashLimit); a withdrawal takes at most the balance.</summary>
    public int CashLimit { get; set; } = 30;

    /// <summary>
    /// Shortest time between two packets granted to one device. Below the client's shortest interval between
    /// offers, so a well-behaved client is never refused; a client that asks more often is.
    /// </summary>
    public int PacketCooldownSeconds { get; set; } = 10;

    public int MaxPacketsPerDay { get; set; } = 100;

    /// <summary>Amount of the n-th packet a device opens (0-based); the last entry repeats. Empty = the default schedule.</summary>
    public int[] PacketAmountsCents { get; set; } = [];
    public static readonly int[] DefaultPacketAmountsCents = [500, 200, 200, 200, 200, 100];

    /// <summary>Lucky-wheel spins per device and day.</summary>
    public int DailySpins { get; set; } = 5;

    /// <summary>Weights of the winning areas, areaID 1 first (the game shows areas 1 and 3 as the last sector). Empty = the default weights.</summary>
    public int[] WheelWeights { get; set; } = [];
    public static readonly int[] DefaultWheelWeights = [0, 10, 0, 25, 25, 20, 15, 5];

    /// <summary>
    /// The game's wheel table (its "other_configuration" content), whose cash entries a spin credits; empty =
    /// the copy built beside the server.
    /// </summary>
    public string WheelTablePath { get; set; } = "";

    /// <summary>Hours east of UTC at which a "day" (spins, packet cap) starts over.</summary>
    public int DayOffsetHours { get; set; } = 8;

    /// <summary>Packages the server answers; empty = any well-formed package name.</summary>
    public string[] AllowedPackages { get; set; } = [];

    /// <summary>Listening on anything but the loopback interface must be asked for explicitly.</summary>
    public bool AllowRemote { get; set; }

    /// <summary>
    /// The default lists where the settings give none. Configuration binding adds a setting's entries to a list
    /// that already holds some, so the defaults cannot be the properties' starting values: an operator's schedule
    /// would follow the default one instead of replacing it.
    /// </summary>
    public void ApplyDefaults()
    {
        if (PacketAmountsCents.Length == 0) PacketAmountsCents = [.. DefaultPacketAmountsCents];
        if (WheelWeights.Length == 0) WheelWeights = [.. DefaultWheelWeights];
    }

    /// <summary>Throws for settings the policy cannot work with.</summary>
    public void Validate()
    {
        if (CashLimit <= 0) throw new InvalidOperationException("Rewards:CashLimit must be positive.");
        if (PacketCooldownSeconds < 0) throw new InvalidOperationException("Rewards:PacketCooldownSeconds must not be negative.");
        if (MaxPacketsPerDay < 0) throw new InvalidOperationException("Rewards:MaxPacketsPerDay must not be negative.");
        if (PacketAmountsCents.Length == 0 || PacketAmountsCents.Any(a => a <= 0))
            throw new InvalidOperationException("Rewards:PacketAmountsCents needs at least one positive amount.");
        if (DailySpins < 0) throw new InvalidOperationException("Rewards:DailySpins must not be negative.");
        if (WheelWeights.Length != 8 || WheelWeights.Any(w => w < 0) || WheelWeights.Sum() <= 0)
            throw new InvalidOperationException("Rewards:WheelWeights needs 8 non-negative weights, not all 0.");
        if (SignatureWindowSeconds <= 0) throw new InvalidOperationException("Rewards:SignatureWindowSeconds must be positive.");
        if (VideoSeconds < 0) throw new InvalidOperationException("Rewards:VideoSeconds must not be negative.");
        if (DayOffsetHours is < -12 or > 14) throw new InvalidOperationException("Rewards:DayOffsetHours must lie in -12..14.");
    }
}

/// <summary>Requests per minute per device and per client address, for each kind of request; 0 = unlimited.</summary>
public sealed class RateLimitOptions
{
    /// <summary>New devices registered per client address and hour (first requests of unknown devices).</summary>
    public int RegistrationsPerAddressPerHour { get; set; } = 30;

    /// <summary>Logins.</summary>
    public int LoginsPerDevice { get; set; } = 20;
    public int LoginsPerAddress { get; set; } = 120;

    /// <summary>Offers, videos, opened packets and wheel spins.</summary>
    public int CreditsPerDevice { get; set; } = 60;
    public int CreditsPerAddress { get; set; } = 1200;

    public int WithdrawalsPerDevice { get; set; } = 6;
    public int WithdrawalsPerAddress { get; set; } = 60;
}
