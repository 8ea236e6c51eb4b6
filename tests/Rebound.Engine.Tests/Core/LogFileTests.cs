/*
 * Checks the process-wide log when it writes to a file: rotation by size, the debug switch, and
 * what happens when the file cannot be opened. The tests change static settings of Log, so the
 * class sits in a collection that does not run in parallel. Each test puts the console echo back
 * itself, and Dispose resets the rest.
 */
namespace Rebound.Engine.Tests.Core;

/// <summary>Tests that point the process-wide log at a file run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogFileCollection { public const string Name = "log file"; }

[Collection(LogFileCollection.Name)]
public class LogFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rebound-log-").FullName;
    private readonly long savedMax = Log.MaxFileBytes;
    public void Dispose()
    {
        // Closing comes before the deletion, because an open log file can block removal of the
        // folder on Windows.
        Log.CloseFile();
        Log.MaxFileBytes = savedMax;
        Log.DebugEnabled = false;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_log_file_is_rotated_by_size_and_keeps_two_older_files()
    {
        var path = Path.Combine(dir, "rebound.log");
        File.WriteAllText(path, new string('o', 5000)); // an old, oversized file is rotated at once
        Log.MaxFileBytes = 4096;
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            Assert.True(Log.OpenFile(path));
            // This sends about 19,500 characters, more than three files of roughly 4096 bytes can
            // hold, so older output must be dropped for three files to remain.
            for (int i = 0; i < 400; i++) Log.Info($"line {i} " + new string('x', 40));
        }
        finally { Log.EchoToConsole = echo; Log.CloseFile(); }
        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "rebound.log", "rebound.log.1", "rebound.log.2" }, files);
        foreach (var f in files) Assert.InRange(new FileInfo(Path.Combine(dir, f!)).Length, 1, 4096 + 200);
        Assert.Contains("line 399", File.ReadAllText(path));
    }

    [Fact]
    public void Debug_lines_are_written_only_when_asked_for_and_a_log_folder_that_is_a_file_is_no_crash()
    {
        var seen = new List<LogEntry>();
        void On(LogEntry e) => seen.Add(e);
        Log.Message += On;
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            Log.Debug("hidden dump");
            Log.DebugEnabled = true;
            Log.Debug(() => "shown dump");
            // A path below a regular file can never be created, so OpenFile has to return false
            // and log a warning instead of throwing.
            var asFile = Path.Combine(dir, "file");
            File.WriteAllText(asFile, "x");
            Assert.False(Log.OpenFile(Path.Combine(asFile, "rebound.log")));
        }
        finally { Log.Message -= On; Log.EchoToConsole = echo; }
        Assert.DoesNotContain(seen, e => e.Message == "hidden dump");
        Assert.Contains(seen, e => e.Message == "shown dump" && e.Level == LogLevel.Debug);
        Assert.Contains(seen, e => e.Level == LogLevel.Warning && e.Message.Contains("console only"));
    }
}
