// Shared set-up for configuration tests: a headless world with a routine host, a fresh in-memory preference
// store, a private asset root for the shipped documents, a captured log, and a pump that runs frames until a
// condition holds (HTTP replies arrive in real time while the world runs on a virtual clock).
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

public abstract class ConfigTestBase : IDisposable
{
    private sealed class Host : Component { }

    private readonly string oldRoot = Resources.Root;
    private readonly PreferenceStore oldPrefs = PreferenceStore.Current;
    private readonly Rng oldRng = Rng.Shared;
    private readonly bool oldEcho = Log.EchoToConsole;
    private readonly List<LogEntry> logs = new();

    protected readonly HeadlessHost Headless = new();
    protected readonly string AssetRoot = Path.Combine(Path.GetTempPath(), "cfgtest-" + Guid.NewGuid().ToString("N"));
    protected readonly Component RoutineHost;

    protected ConfigTestBase()
    {
        Directory.CreateDirectory(AssetRoot);
        Resources.Root = AssetRoot;
        PreferenceStore.Current = PreferenceStore.InMemory();
        ConfigManager<BrickConfig>.Reset();
        AppConfig.Reset();
        tavo.GamePlugin.Reset();
        tavo.AppInfo.Version = "1.2.3";
        Rng.Shared = new Rng(7);
        Log.EchoToConsole = false;
        Log.Message += Capture;
        World.Current = Headless.World;
        // The first load's grace is counted in frames of play, which a pumped test runs far faster than real time:
        // a loaded machine's loopback server could miss it. Tests wait for the server's answer unless they test the grace.
        ConfigManager<BrickConfig>.LocalGraceSeconds = 600f;
        RoutineHost = new SceneObject("ConfigHost").AddComponent<Host>();
    }

    private void Capture(LogEntry e)
    {
        lock (logs) logs.Add(e);
    }

    protected List<LogEntry> Logs
    {
        get { lock (logs) return logs.ToList(); }
    }

    protected bool Logged(LogLevel level, string message) => Logs.Any(e => e.Level == level && e.Message == message);

    protected void WriteLocalConfig(string text)
    {
        var path = Path.Combine(AssetRoot, "Configs", "GameConfig", "GameConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    protected void WriteAsset(string relativePath, string text)
    {
        var path = Path.Combine(AssetRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or a real-time limit passes.</summary>
    protected bool Pump(Func<bool> condition, double realSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Headless.RunFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>A document with one candidate per (label, ratio), each marked by its startExtraBall.</summary>
    protected static string Document(params (string label, int ratio, int mark)[] candidates) =>
        "{\"configs\":[" + string.Join(",", candidates.Select(c =>
            $"{{\"userLabel\":\"{c.label}\",\"labelRatio\":{c.ratio},\"startExtraBall\":{c.mark}}}")) + "]}";

    public void Dispose()
    {
        Log.Message -= Capture;
        ConfigManager<BrickConfig>.Reset();
        AppConfig.Reset();
        tavo.GamePlugin.Reset();
        tavo.AppInfo.Reset();
        WallClock.Set((Func<DateTime>?)null);
        Headless.Dispose();
        PreferenceStore.Current = oldPrefs;
        Rng.Shared = oldRng;
        Log.EchoToConsole = oldEcho;
        Resources.Root = oldRoot;
        try { Directory.Delete(AssetRoot, true); } catch (IOException) { }
    }
}
