/*
 * Sets up and clears away the surroundings in which the ad tests run. The constructor puts
 * in-memory or recording replacements into the static hooks of the engine and the ad layer; a test
 * then passes configurations from Net and Game to InitAd on Ads. The ad layer gets its networks
 * from the factory registered here, and each FakeAdAdapter answers from two readiness fields and
 * writes its calls down as text for the test to count. The replaced state is static, so two live
 * fixtures would overwrite each other, and each one must be disposed.
 */
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using TavoGames.ad;
using TavoGames.Config;

namespace Rebound.Tests.Ads;

/// <summary>
/// A bare headless world with an in-memory store, the log and the ad events recorded, and a recording
/// network registered as "FakeAdAdapter" (adID "fake"). No game scene: the ad layer needs none.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public List<LogEntry> Logs { get; } = new();
    public List<(string Name, Dictionary<string, string>? Parameters)> Events { get; } = new();
    public List<string> DirectEvents { get; } = new();
    /// <summary>
    /// Holds the adapters in the order they were created, so after a second InitAd the new one is
    /// at index 1.
    /// </summary>
    public List<FakeAdAdapter> Fakes { get; } = new();

    public AdFixture()
    {
        // The new store comes first, so nothing set up below can pick up preferences from an
        // earlier test.
        PreferenceStore.Current = PreferenceStore.InMemory();
        Log.EchoToConsole = false;
        Log.Message += Record;
        Host = new HeadlessHost();
        World.Current = Host.World;
        AdAdapterRegistry.Reset();
        // Each adapter is added to Fakes before it is handed over, so the test holds the same
        // instance as the ad layer and can change its readiness later.
        AdAdapterRegistry.Register("FakeAdAdapter", () => { var f = new FakeAdAdapter(); Fakes.Add(f); return f; });
        AdTracking.EventSink = (name, p, _) => Events.Add((name, p));
        AdTracking.DirectSink = (name, _) => DirectEvents.Add(name);
        DesktopAdSettings.Reset();
        DesktopApplicationState.Reset();
        BrickADManager.Reset();
        ConfigManager<BrickConfig>.Reset();
        ConfigManager<DefaultGameConfig>.Reset();
        GameConfigHelper.Reset();
    }

    private void Record(LogEntry e) { lock (Logs) Logs.Add(e); }

    /// <summary>
    /// Matches a part of the message, at any level when level is null; CountLogs needs the whole
    /// message to be equal.
    /// </summary>
    public bool Logged(string text, LogLevel? level = null) =>
        Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal) && (level == null || l.Level == level));

    public int CountLogs(string exact) => Logs.Count(l => l.Message == exact);

    public AdManager Ads => AdManager.Instance!;

    /// <summary>
    /// The unit ids are derived from adID: Net("fake") gets "fake-r" and "fake-i". Only reward and
    /// interstitial ads are on by default.
    /// </summary>
    public static AdConfig Net(string adID, bool reward = true, bool interstitial = true, bool native = false, bool splash = false,
        bool reenter = false) => new()
    {
        adID = adID, enableReward = reward, enableInterstitial = interstitial, enableNative = native,
        enableSplash = splash, enableReenterAd = reenter, rewardID = adID + "-r", interstitialID = adID + "-i",
    };

    /// <summary>
    /// Every option is off by default, so a test switches on just the behaviour it checks.
    /// </summary>
    public static DefaultGameConfig Game(int interval = 0, bool afterClose = false, bool beforeCheck = false, bool beforeShow = false) => new()
    {
        adLoadInterval = interval, preloadAdAfterClose = afterClose, preloadBeforeCheck = beforeCheck, preloadAdBeforeShow = beforeShow,
    };

    public void Dispose()
    {
        // Log.Message is static: without this the fixture would stay referenced and go on
        // recording the messages of later tests.
        Log.Message -= Record;
        AdAdapterRegistry.Reset();
        AdTracking.Reset();
        DesktopAdSettings.Reset();
        DesktopApplicationState.Reset();
        // The constructor does not set this override or the network one below. Tests set them, so
        // they are cleared here before the next test.
        DeviceLanguage.Override = null;
        AdNetworkStatus.ReachableOverride = null;
        BrickADManager.Reset();
        WallClock.Set((Func<DateTime>?)null);
        Host.Dispose();
        Log.EchoToConsole = true;
    }
}

/// <summary>A network whose readiness the test sets and which records every call it receives.</summary>
public sealed class FakeAdAdapter : IAdAdapter
{
    public AdConfig? Config;
    /// <summary>
    /// Both start false, so a new network has no ad to show. Showing an ad does not change them;
    /// only the test does.
    /// </summary>
    public bool RewardReady, InterstitialReady;
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Reward and interstitial listeners share this list in the order shown. A null listener is
    /// added too, so indexes always match the order of the show calls.
    /// </summary>
    public List<AdShowListener?> ShownListeners { get; } = new();

    public void init(string appID, string appKey, AdConfig config) { Config = config; Calls.Add("init"); }
    /// <summary>
    /// The flag is written as "True" or "False", so Count("preloadReward:True") finds the forced
    /// preloads and Count("preloadReward") finds both kinds.
    /// </summary>
    public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener, bool isIgnoreReady) => Calls.Add("preloadReward:" + isIgnoreReady);
    public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener, bool isIgnoreReady) =>
        Calls.Add($"preloadInterstitial:{width}x{height}:{isIgnoreReady}");
    public void hideBanner() => Calls.Add("hideBanner");
    public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) => Calls.Add("showBanner");
    public void showInterstitialAd(AdShowListener? listener, string position) { Calls.Add("showInterstitial:" + position); ShownListeners.Add(listener); }
    public void showRewardVideo(AdShowListener? listener, string position) { Calls.Add("showReward:" + position); ShownListeners.Add(listener); }
    public bool canShowRewardAd() => RewardReady;
    public bool canShowInterstitialAd() => InterstitialReady;
    public void showNative(float x, float y, float width, float height, string position) => Calls.Add($"showNative:{x},{y},{width},{height}:{position}");
    public void hideNative() => Calls.Add("hideNative");
    public void showSplash() => Calls.Add("showSplash");
    public AdConfig? getConfig() => Config;

    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
}
