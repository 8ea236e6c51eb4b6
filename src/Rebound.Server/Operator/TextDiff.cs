// A line diff for the console's "what will change" view: the longest common subsequence of lines, shown as
// kept, removed and added lines. Configuration documents are a few hundred lines.
namespace Rebound.Server.Operator;

public static class TextDiff
{
    public enum Kind { Same, Removed, Added }

    public const int MaxLines = 5000;

    public static List<(Kind kind, string line)> Lines(string before, string after)
    {
        var a = before.Replace("\r\n", "\n").Split('\n');
        var b = after.Replace("\r\n", "\n").Split('\n');
        if (a.Length > MaxLines || b.Length > MaxLines)
            return [.. a.Select(l => (Kind.Removed, l)), .. b.Select(l => (Kind.Added, l))];
        var lcs = new int[a.Length + 1, b.Length + 1];
        for (int i = a.Length - 1; i >= 0; i--)
            for (int j = b.Length - 1; j >= 0; j--)
                lcs[i, j] = a[i] == b[j] ? lcs[i + 1, j + 1] + 1 : Math.Max(lcs[i + 1, j], lcs[i, j + 1]);
        var result = new List<(Kind, string)>();
        int x = 0, y = 0;
        while (x < a.Length && y < b.Length)
        {
            if (a[x] == b[y]) { result.Add((Kind.Same, a[x])); x++; y++; }
            else if (lcs[x + 1, y] >= lcs[x, y + 1]) result.Add((Kind.Removed, a[x++]));
            else result.Add((Kind.Added, b[y++]));
        }
        while (x < a.Length) result.Add((Kind.Removed, a[x++]));
        while (y < b.Length) result.Add((Kind.Added, b[y++]));
        return result;
    }
}
