// Shared set-up for tracking and report tests: a headless world, a fresh in-memory preference store, a
// captured log, the event log in a private file, a local collector behind both report hosts, and a published
// configuration whose switches each test sets. Every class-level state of the trackers and reports is reset
// on both ends.
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using Rebound.Tests.Reports;
using TavoGames.Config;
using TavoGames.Net;
using TavoGames.Tracking;
using TavoGames.Tracking.Sdk;

namespace Rebound.Tests.Tracking;

public sealed class TrackingFixture : IDisposable
{
    private readonly PreferenceStore oldPrefs = PreferenceStore.Current;
    private readonly bool oldEcho = Log.EchoToConsole;
    private readonly object logGate = new();
    private readonly List<LogEntry> logs = new();

    public HeadlessHost Host { get; } = new(screenWidth: 720, screenHeight: 1280);
    public LocalCollector Collector { get; } = new();
    public string EventLogPath { get; } = Path.Combine(Path.GetTempPath(), "trk-" + Guid.NewGuid().ToString("N"), "events.log");
    public BrickConfig Config { get; } = new();

    public TrackingFixture()
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        Log.EchoToConsole = false;
        ResetAll();
        TrackingEventLog.PathOverride = EventLogPath;
        ReportSettings.Override = new ReportSettings.Document { errorReportHost = Collector.Host, eventReportHost = Collector.Host };
        World.Current = Host.World;
        Log.Message += Capture;
    }

    /// <summary>Publishes <see cref="Config"/> as the remote configuration.</summary>
    public void Publish() => GameConfigHelper.SetGameConfig(Config);

    public List<string> Lines(LogLevel? level = null)
    {
        lock (logGate) return logs.Where(e => level == null || e.Level == level).Select(e => e.Message).ToList();
    }

    public List<string> LinesStartingWith(string prefix) => Lines().Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>The event log's lines, each parsed as JSON.</summary>
    public List<System.Text.Json.JsonElement> EventLog() =>
        File.Exists(EventLogPath)
            ? File.ReadAllLines(EventLogPath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new();

    public List<System.Text.Json.JsonElement> SdkCalls(string sdk, string call) =>
        EventLog().Where(e => e.GetProperty("sdk").GetString() == sdk && e.GetProperty("call").GetString() == call).ToList();

    private void Capture(LogEntry e)
    {
        lock (logGate) logs.Add(e);
    }

    private static void ResetAll()
    {
        ErrorReport.Shutdown();
        EventReport.Reset();
        ReportSettings.Reset();
        TavoDataTracker.Reset();
        GameConfigHelper.Reset();
        AppConfig.Reset();
        TalkingData.Reset();
        AppsFlyer.Reset();
        tavo.RangersAppLogPlugin.Reset();
        tavo.GamePlugin.Reset();
        tavo.TrackingDeviceInfo.Reset();
        TrackingEventLog.PathOverride = null;
        TrackingEventLog.MaxBytes = 1024 * 1024;
        WallClock.Set((Func<DateTime>?)null);
    }

    public void Dispose()
    {
        Log.Message -= Capture;
        Host.Dispose();
        Collector.Dispose();
        ResetAll();
        PreferenceStore.Current = oldPrefs;
        Log.EchoToConsole = oldEcho;
        try { Directory.Delete(Path.GetDirectoryName(EventLogPath)!, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
