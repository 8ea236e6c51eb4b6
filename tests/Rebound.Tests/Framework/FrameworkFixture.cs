// A running headless world for framework tests (its frame loop also runs the tweens), with the log captured.
// The framework's singletons belong to each test's world, so these tests run beside the others.
using Rebound.Engine;
using Rebound.Engine.Hosting;

namespace Rebound.Tests.Framework;

[CollectionDefinition(Name)]
public sealed class FrameworkCollection
{
    public const string Name = "UI framework";
}

public abstract class FrameworkTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    private readonly List<LogEntry> logs = new();

    protected FrameworkTestBase()
    {
        Log.Message += Capture;
    }

    protected World World => Host.World;

    private void Capture(LogEntry e)
    {
        lock (logs) logs.Add(e);
    }

    protected int CountLogs(LogLevel level, string text)
    {
        lock (logs) return logs.Count(e => e.Level == level && e.Message == text);
    }

    protected virtual void TearDown() { }

    public void Dispose()
    {
        TearDown();
        Log.Message -= Capture;
        Host.Dispose();
    }
}
