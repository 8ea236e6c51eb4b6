namespace Rebound.Engine;

public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>One log line as subscribers see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime Utc);

/// <summary>
/// The process-wide log: three levels and a debug level (off unless <see cref="DebugEnabled"/>), the current
/// world's subscribers (the error reporter, tests) and an optional file. The file is rotated by size: past <see cref="MaxFileBytes"/>
/// it becomes "name.1" (the older "name.1" becomes "name.2", and so on up to <see cref="KeptFiles"/>).
/// A failing subscriber or a file that cannot be written never breaks logging.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;

    /// <summary>Size at which the log file is rotated.</summary>
    public static long MaxFileBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Rotated files kept beside the current one.</summary>
    public static int KeptFiles { get; set; } = 2;

    /// <summary>Whether <see cref="Debug"/> lines are written (board dumps and other detail).</summary>
    public static bool DebugEnabled { get; set; }

    private static readonly WorldLocal<Action<LogEntry>?> listeners = new();

    /// <summary>Lines written while the current world runs (or, before any world, in the same flow) reach its listeners only.</summary>
    public static event Action<LogEntry>? Message
    {
        add => listeners.Value += value;
        remove => listeners.Value -= value;
    }

    /// <summary>Echo to the console (on by default; tests may turn it off).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Debug(string message) { if (DebugEnabled) Write(LogLevel.Debug, message, ""); }
    public static void Debug(Func<string> message) { if (DebugEnabled) Write(LogLevel.Debug, message(), ""); }
    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, Environment.StackTrace);

    public static void Exception(Exception e, string context = "") =>
        Write(LogLevel.Error, string.IsNullOrEmpty(context) ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    /// <summary>
    /// Appends every line to <paramref name="path"/> from now on. Never throws: when the file cannot be opened
    /// (the folder is a file, read-only, the disk is full) the reason is written to the console and the log goes
    /// on without a file; the return value says which.
    /// </summary>
    public static bool OpenFile(string path)
    {
        string? failure = null;
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                filePath = full;
                if (File.Exists(full) && new FileInfo(full).Length >= MaxFileBytes) RotateLocked();
                else OpenLocked();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                CloseFileLocked();
                failure = e.Message;
            }
        }
        if (failure == null) return true;
        Warning($"The log file '{path}' cannot be written ({failure}); the log goes to the console only.");
        return false;
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        try { file?.Dispose(); } catch (IOException) { }
        file = null;
        filePath = null;
    }

    private static void OpenLocked()
    {
        var stream = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileBytes = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>name.(n-1) → name.n, …, name → name.1, and a fresh name. A step that fails is skipped.</summary>
    private static void RotateLocked()
    {
        var path = filePath!;
        try { file?.Dispose(); } catch (IOException) { }
        file = null;
        try
        {
            if (KeptFiles <= 0) File.Delete(path);
            else
            {
                for (int n = KeptFiles; n >= 1; n--)
                {
                    var from = n == 1 ? path : path + "." + (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    if (File.Exists(from)) File.Move(from, path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        OpenLocked();
    }

    private static void Write(LogLevel level, string message, string stack)
    {
        var entry = new LogEntry(level, message, stack, DateTime.UtcNow);
        lock (gate)
        {
            var line = $"{entry.Utc:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
            if (EchoToConsole)
            {
                if (level is LogLevel.Info or LogLevel.Debug) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            }
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                    fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                    if (fileBytes >= MaxFileBytes) RotateLocked();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        var handlers = listeners.Value;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<LogEntry>)d)(entry); }
            catch (Exception ex) { Console.Error.WriteLine($"log subscriber failed: {ex.Message}"); }
        }
    }
}
