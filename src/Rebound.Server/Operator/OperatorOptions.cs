// Settings of the operator's side (configuration section "Operator"): the console's password hash (there is
// no built-in password: without one the console refuses every login), where the console may be reached from,
// and the bounds of the collectors.
namespace Rebound.Server.Operator;

public sealed class OperatorOptions
{
    public const string Section = "Operator";

    /// <summary>"pbkdf2-sha256$iterations$salt$hash" (base64), made by <c>Rebound.Server --hash-password</c>.</summary>
    public string PasswordHash { get; set; } = "";

    /// <summary>Serve the console to other machines than this one.</summary>
    public bool ConsoleAllowRemote { get; set; }

    public int SessionHours { get; set; } = 12;

    /// <summary>Largest error or event report body.</summary>
    public int MaxReportBytes { get; set; } = 64 * 1024;

    /// <summary>Largest batch of events from the game's backend tracker.</summary>
    public int MaxBatchBytes { get; set; } = 512 * 1024;

    /// <summary>Reports (errors, events, batches) per client address and minute; 0 = none.</summary>
    public int ReportsPerAddressPerMinute { get; set; } = 1200;
}
