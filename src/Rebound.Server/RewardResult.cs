// What an operation answers: a reply record as JSON, a text for the player ("TIPS:" + message, which the
// game shows as a tip), or a refusal status for a request the server will not serve.
namespace Rebound.Server;

public sealed class RewardResult
{
    public const string TipsPrefix = "TIPS:";

    public int Status { get; private init; } = 200;
    public object? Body { get; private init; }
    public string? Text { get; private init; }

    public static RewardResult Json(object body) => new() { Body = body };
    public static RewardResult Empty() => new() { Text = "" };
    public static RewardResult Tip(string message) => new() { Text = TipsPrefix + message };
    public static RewardResult Refuse(int status, string reason) => new() { Status = status, Text = reason };
}
