/*
 * Extension methods on ILogger whose bodies the logging source generator writes from the
 * attributes, matching each placeholder to a parameter by name, so the two must be renamed
 * together.
 */
using Microsoft.Extensions.Logging;

namespace Rebound.Server;

/// <summary>The server's log lines, each compiled once (no argument array or parsing per call).</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Critical, Message = "Refusing to serve on {Url}: bind to 127.0.0.1 or set Rewards:AllowRemote=true.")]
    public static partial void RefusingRemoteAddress(this ILogger logger, string url);

    [LoggerMessage(Level = LogLevel.Information, Message = "Withdrawal {Order} of {Amount} cents for player {Id} to account {Account} ({Name}, phone {Phone})")]
    public static partial void Withdrawal(this ILogger logger, string order, long amount, long id, string account, string name, string phone);

    /// <summary>
    /// Debug lies below the default minimum level, Information, so this line appears only where
    /// configuration lowers it.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "Registered player {Id} ({Package})")]
    public static partial void RegisteredPlayer(this ILogger logger, long id, string package);
}
