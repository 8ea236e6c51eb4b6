// Reading a cash-reward server reply: either a text for the player marked "TIPS", or the JSON record of the
// reply class the request named. Only the known reply classes are ever built from a server's text.
using Rebound.Engine.Platform;
using tavo;

public static class RedPacketReplies
{
    private const string TipMarker = "TIPS";
    private const int TipPrefixLength = 5;

    private static readonly Dictionary<string, Type> ReplyTypes = new[]
    {
        typeof(GCLogin), typeof(GCLookAd), typeof(GCCash), typeof(GCCashTrigger), typeof(GCCashRecord), typeof(GCTurnTableTrigger),
        typeof(GCVideoStart),
    }.ToDictionary(t => t.FullName!, t => t);

    /// <summary>
    /// True when <paramref name="text"/> is a message for the player; <paramref name="tip"/> is everything after
    /// its first five characters (empty when it has no more).
    /// </summary>
    public static bool TryGetTip(string text, out string tip)
    {
        tip = "";
        if (!text.Contains(TipMarker, StringComparison.Ordinal)) return false;
        tip = text.Length > TipPrefixLength ? text[TipPrefixLength..].TrimEnd('\0') : "";
        return true;
    }

    /// <summary>The reply record of class <paramref name="typeName"/>; throws for an unknown class or bad JSON.</summary>
    public static GCBase Parse(string typeName, string text)
    {
        if (!ReplyTypes.TryGetValue(typeName, out var type)) throw new ArgumentException("unknown reply class " + typeName);
        // A body framed like the requests (trailing zero bytes) still reads as its JSON object.
        return (GCBase)JsonRecords.FromJson(text.TrimEnd('\0'), type);
    }
}
