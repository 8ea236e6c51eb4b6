// The JSON bodies the game sends and receives; property names are the wire's keys, spelled exactly.
// Absent keys keep their defaults, unknown keys are ignored.
namespace Rebound.Server;

public sealed class LoginRequest
{
    public string? device { get; set; }
    public string? deviceidfa { get; set; }
    public string? appversion { get; set; }
    public string? deviceudid { get; set; }
    public string? gamePackage { get; set; }
    public string? realGamePackage { get; set; }
    public string? channelId { get; set; }
    public string? IMEI { get; set; }
}

public sealed class LookAdRequest
{
    public int currentPassedID { get; set; } = -1;
}

public sealed class CashTriggerRequest
{
    public double cashNum { get; set; }
    public string? aliPayAccount { get; set; }
    public string? phoneNumber { get; set; }
    public string? realName { get; set; }
    /// <summary>Chosen by the client; a repeat of the same key returns the first order and makes no second one.</summary>
    public string? cashKey { get; set; }
}

public sealed class CashRequest
{
    /// <summary>The ticket of the rewarded video watched for this packet (see video/start/v2).</summary>
    public string? videoTicket { get; set; }
}

/// <summary>
/// deviceSecret: base64, sent until the device has signed a request with it; serverTime: the server's clock in
/// Unix ms, by which the device times its signatures (older games ignore both).
/// </summary>
public sealed record LoginReply(int id, bool hasRedPacket, float sumCash, int surplusTurntableNum, int cashLimit, string deviceSecret, long serverTime);

public sealed record LookAdReply(bool hasRedPacket);

public sealed record VideoStartReply(string ticket, int seconds);

public sealed record CashReply(float redMoney, float sumCash, bool hasRedPacket, bool isIndulge);

public sealed record CashTriggerReply(bool isCash, float surplusCash, string uuid, string TIP);

/// <param name="status">Where the operator has the order: pending, approved, refused or paid (older games ignore it).</param>
public sealed record CashRecordReply(string uuid, int cashNum, string createTime, string status);

public sealed record TurnTableReply(int areaID, int currentGold, int surplusTurntableNum, float sumCash);
