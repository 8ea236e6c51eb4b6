/*
 * Reports memory in units of 1024 × 1024 bytes, trying the kernel's status file first and the
 * Process counters when that yields null.
 */
using System.Diagnostics;

namespace Rebound.Engine.Platform;

/// <summary>The process's resident memory, now and at its peak (Linux reads /proc; elsewhere the runtime's figures).</summary>
public static class ProcessMemory
{
    public static double ResidentMb() => Read("VmRSS:") ?? Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);

    public static double PeakResidentMb() => Read("VmHWM:") ?? Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);

    private static double? Read(string key)
    {
        try
        {
            // "VmRSS:   20480 kB" loses its key and padding, splits to "20480", and returns 20.0.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(key.Length).Trim().ToString().Split(' ')[0]) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Reached when the file can't be read or no line has the key.
        return null;
    }
}
