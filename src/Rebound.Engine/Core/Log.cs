namespace Rebound.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log line as subscribers see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime Utc);

/// <summary>
/// The process-wide log: three levels, subscribers (the error reporter, tests) and an optional file.
/// A failing subscriber never breaks logging.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    public static event Action<LogEntry>? Message;

    /// <summary>Echo to the console (on by default; tests may turn it off).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, Environment.StackTrace);

    public static void Exception(Exception e, string context = "") =>
        Write(LogLevel.Error, string.IsNullOrEmpty(context) ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    /// <summary>Appends every line to <paramref name="path"/> from now on.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    private static void Write(LogLevel level, string message, string stack)
    {
        var entry = new LogEntry(level, message, stack, DateTime.UtcNow);
        lock (gate)
        {
            var line = $"{entry.Utc:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
            if (EchoToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            }
            try { file?.WriteLine(line); } catch (IOException) { }
        }
        var handlers = Message;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<LogEntry>)d)(entry); }
            catch (Exception ex) { Console.Error.WriteLine($"log subscriber failed: {ex.Message}"); }
        }
    }
}
