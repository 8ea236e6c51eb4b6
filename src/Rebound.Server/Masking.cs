// Forms of personal data that may appear in the server's log: enough to tell two entries apart, never the
// value itself.
namespace Rebound.Server;

public static class Masking
{
    /// <summary>"ab****@example.com" for an e-mail address, "138****5678" for a number, "***" for anything short.</summary>
    public static string Account(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        int at = value.IndexOf('@');
        if (at > 0) return Keep(value[..at], 2, 0) + value[at..];
        return Keep(value, 3, 4);
    }

    /// <summary>The first character of a name and stars.</summary>
    public static string Name(string? value) => string.IsNullOrEmpty(value) ? "" : Keep(value, 1, 0);

    private static string Keep(string s, int head, int tail)
    {
        if (s.Length <= head + tail + 2) return "***";
        // A fixed run of stars: the mask does not tell the length either.
        return s[..head] + "****" + s[^tail..];
    }
}
