// The reward policy's settings (configuration section "Rewards"). Money is in cents (fen) so that balances
// never drift; the wire carries yuan.
namespace Rebound.Server;

public sealed class RewardOptions
{
    public const string Section = "Rewards";

    /// <summary>SQLite file of balances and withdrawals; empty = the user's local application data folder.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>Balance needed to withdraw, and the smallest withdrawal, in whole yuan (sent as the login's cashLimit).</summary>
    public int CashLimit { get; set; } = 30;

    /// <summary>
    /// Shortest time between two packets granted to one device. Below the client's shortest interval between
    /// offers, so a well-behaved client is never refused; a client that asks more often is.
    /// </summary>
    public int PacketCooldownSeconds { get; set; } = 10;

    public int MaxPacketsPerDay { get; set; } = 100;

    /// <summary>Amount of the n-th packet a device opens (0-based); the last entry repeats.</summary>
    public int[] PacketAmountsCents { get; set; } = [500, 200, 200, 200, 200, 100];

    /// <summary>Lucky-wheel spins per device and day.</summary>
    public int DailySpins { get; set; } = 5;

    /// <summary>Weights of the wheel sectors, areaID 1 first. Sectors 1 and 3 are shown as sector 8 by the game.</summary>
    public int[] WheelWeights { get; set; } = [0, 10, 0, 25, 25, 20, 15, 5];

    /// <summary>Cash credited by a wheel sector (index = areaID - 1), in cents; keep it in step with the game's wheel table.</summary>
    public int[] WheelCashCents { get; set; } = [0, 0, 0, 0, 0, 0, 0, 30];

    /// <summary>Hours east of UTC at which a "day" (spins, packet cap) starts over.</summary>
    public int DayOffsetHours { get; set; } = 8;

    /// <summary>Packages the server answers; empty = any well-formed package name.</summary>
    public string[] AllowedPackages { get; set; } = [];

    /// <summary>Listening on anything but the loopback interface must be asked for explicitly.</summary>
    public bool AllowRemote { get; set; }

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
        if (WheelCashCents.Length != 8 || WheelCashCents.Any(c => c < 0))
            throw new InvalidOperationException("Rewards:WheelCashCents needs 8 non-negative amounts.");
        if (DayOffsetHours is < -12 or > 14) throw new InvalidOperationException("Rewards:DayOffsetHours must lie in -12..14.");
    }
}
