namespace Rebound.Engine.Platform;

/// <summary>
/// Where the game writes: the preference store, the log, the event log, screenshots. Default is the XDG data
/// home ("~/.local/share/Rebound"); the command line (--data-dir) or REBOUND_DATA_DIR override it.
/// </summary>
public static class DataPaths
{
    private static string? dataDir;

    public static string DataDirectory
    {
        get => dataDir ??= Default();
        set => dataDir = Path.GetFullPath(value);
    }

    /// <summary>A path in the data folder, made if it can be; a folder that cannot be made is the writer's problem, not a crash here.</summary>
    public static string Combine(string name)
    {
        try { Directory.CreateDirectory(DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        return Path.Combine(DataDirectory, name);
    }

    private static string Default()
    {
        var env = Environment.GetEnvironmentVariable("REBOUND_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "Rebound");
    }
}
