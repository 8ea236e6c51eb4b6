using System.Diagnostics;
using System.Globalization;

namespace Rebound.Benchmarks;

/// <summary>
/// A child process's resident memory grouped by what is mapped (/proc/PID/smaps, Linux only), read every 250 ms
/// while it runs and until it prints the line a run ends with (the window logs its peak there; shutting down is
/// not counted); the groups at its highest total are kept.
/// </summary>
internal static class MemoryMap
{
    /// <summary>The groups in the order they are printed.</summary>
    public static readonly string[] Groups =
    [
        "LLVM (Mesa's shader compiler)", "Mesa and GL libraries", ".NET runtime (native)", "managed assemblies",
        "compiled code (JIT)", "C heap (brk)", "anonymous: GC heap, malloc arenas, GL buffers", "other libraries", "other",
    ];

    public sealed record Sample(double TotalMb, Dictionary<string, double> Mb);

    /// <summary>Runs the command, sampling it; its output and the sample at its highest resident total (null off Linux).</summary>
    public static (string Output, Sample? Peak) Run(string file, string[] args, string endLine = "peak resident")
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        bool ended = false;
        void Line(string? line)
        {
            if (line == null) return;
            lock (output) output.AppendLine(line);
            if (line.Contains(endLine, StringComparison.Ordinal)) Volatile.Write(ref ended, true);
        }
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Sample? peak = null;
        while (!p.WaitForExit(250))
            if (!Volatile.Read(ref ended) && Read(p.Id) is { } s && (peak == null || s.TotalMb > peak.TotalMb)) peak = s;
        p.WaitForExit();
        lock (output) return (output.ToString(), peak);
    }

    public static Sample? Read(int pid)
    {
        var mb = Groups.ToDictionary(g => g, _ => 0.0);
        string group = "other";
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (IsHeader(line))
                    group = Classify(MappingName(line));
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    mb[group] += double.Parse(line.AsSpan(4).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return new Sample(mb.Values.Sum(), mb);
    }

    // "start-end perms offset dev inode   name": the sixth field, when there is one, names the mapping.
    private static bool IsHeader(string line)
    {
        int dash = line.IndexOf('-', StringComparison.Ordinal), space = line.IndexOf(' ', StringComparison.Ordinal);
        return dash > 0 && space > dash && line.AsSpan(0, dash).ToString().All(char.IsAsciiHexDigit);
    }

    private static string MappingName(string header)
    {
        var parts = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 6 ? parts[5].Trim() : "";
    }

    private static string Classify(string name)
    {
        if (name.Length == 0) return Groups[6];
        if (name.Contains("libLLVM", StringComparison.Ordinal)) return Groups[0];
        if (name.Contains("/dri/", StringComparison.Ordinal) || name.Contains("gallium", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal) ||
            name.Contains("libglapi", StringComparison.Ordinal) || name.Contains("libEGL", StringComparison.Ordinal)) return Groups[1];
        if (name.Contains("libcoreclr", StringComparison.Ordinal) || name.Contains("libclrjit", StringComparison.Ordinal) || name.Contains("libhostfxr", StringComparison.Ordinal) ||
            name.Contains("libhostpolicy", StringComparison.Ordinal) || name.Contains("/libSystem.", StringComparison.Ordinal)) return Groups[2];
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return Groups[3];
        if (name.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)) return Groups[4];
        if (name == "[heap]") return Groups[5];
        if (name.Contains(".so", StringComparison.Ordinal)) return Groups[7];
        return Groups[8];
    }

    /// <summary>Prints the samples side by side, one column each.</summary>
    public static void Print(IReadOnlyList<(string Name, Sample? Sample)> columns)
    {
        var shown = columns.Where(c => c.Sample != null).ToList();
        if (shown.Count == 0) return;
        Console.WriteLine("  resident memory by mapping at each run's peak, MB:");
        Console.WriteLine($"    {"",-46}" + string.Concat(shown.Select(c => $" | {c.Name,14}")));
        foreach (var g in Groups)
            Console.WriteLine($"    {g,-46}" + string.Concat(shown.Select(c => $" | {c.Sample!.Mb[g],14:F1}")));
        Console.WriteLine($"    {"total",-46}" + string.Concat(shown.Select(c => $" | {c.Sample!.TotalMb,14:F1}")));
    }
}
