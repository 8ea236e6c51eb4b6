// A running headless world with its own asset folder, a chosen device language, a fresh preference store and
// the log captured; everything class-level is put back afterwards.
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using TavoGames.i18n;

namespace Rebound.Tests.I18n;

/// <summary>
/// xUnit builds a new instance for each test, so a derived class starts from this constructor's
/// state and ends in Dispose. The state swapped here is static, and tests running beside these
/// would see it too.
/// </summary>
public abstract class LocalizationFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly string AssetRoot = Directory.CreateTempSubdirectory("rebound-i18n-").FullName;
    protected readonly PreferenceStore Prefs = PreferenceStore.InMemory();
    /// <summary>
    /// Field initializers run before the constructor body, so this and savedPrefs hold the earlier
    /// values, not the ones set below.
    /// </summary>
    private readonly string savedRoot = Resources.Root;
    private readonly PreferenceStore savedPrefs = PreferenceStore.Current;
    private readonly List<LogEntry> logs = new();

    protected LocalizationFixture()
    {
        Resources.Root = AssetRoot;
        PreferenceStore.Current = Prefs;
        DeviceLanguage.Override = SystemLanguage.English;
        LocalizationTemplates.Register();
        Lang.Reset();
        LangText.defaultFont = null;
        Log.Message += Capture;
    }

    private void Capture(LogEntry e)
    {
        // Capture and Errors take the same lock, so an entry logged from another thread cannot
        // disturb a read.
        lock (logs) logs.Add(e);
    }

    protected IReadOnlyList<string> Errors
    {
        // ToList copies inside the lock; the caller gets a snapshot that later messages do not
        // change.
        get { lock (logs) return logs.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList(); }
    }

    protected void WriteAsset(string path, string text)
    {
        var full = Path.Combine(AssetRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Asks for the instance on each use and turns a null into an exception that names the cause.
    /// </summary>
    protected static tavo.LanguageLocalizationManager Manager =>
        tavo.LanguageLocalizationManager.GetInstance() ?? throw new InvalidOperationException("manager template missing");

    public void Dispose()
    {
        Log.Message -= Capture;
        Lang.Reset();
        Lang.LanguageSource = Lang.DefaultLanguage;
        LangText.defaultFont = null;
        DeviceLanguage.Override = null;
        PreferenceStore.Current = savedPrefs;
        Resources.Root = savedRoot;
        Host.Dispose();
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(AssetRoot, true); } catch (IOException) { }
    }
}
