// One row of each table as the reward policy sees it. Money is in integer cents.
namespace Rebound.Server;

public sealed class PlayerRow
{
    public long Id;
    public string Udid = "";
    public string GamePackage = "";
    public long CreatedMs;
    public long BalanceCents;
    public bool HasPacket;
    public long? LastGrantMs;
    public long GrantDay = -1;
    public int GrantsToday;
    public int OpenedCount;
    public long SpinDay = -1;
    public int SpinsToday;
    /// <summary>Generation of the device secret; 0 = none issued yet.</summary>
    public int SecretGeneration;
    /// <summary>The device has signed a request with its secret, so unsigned requests for it are refused.</summary>
    public bool SecretConfirmed;
    /// <summary>The rewarded-video ticket issued last, and the earliest time a credit may present it.</summary>
    public string? VideoTicket;
    public long? VideoReadyMs;
}

public sealed class WithdrawalRow
{
    public string OrderId = "";
    public long PlayerId;
    public long AmountCents;
    public string RealName = "";
    public string Account = "";
    public string Phone = "";
    public long CreatedMs;
    public string Status = "";
    /// <summary>The key the client chose for this withdrawal; a repeat of it returns this order.</summary>
    public string? ClientKey;
}
