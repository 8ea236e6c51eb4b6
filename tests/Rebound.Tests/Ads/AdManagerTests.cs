/*
 * Checks how AdManager drives an ad network: preload timers, availability answers, show requests,
 * the stored configuration and the start splash. Each test makes an AdFixture, gives InitAd a
 * network and a game configuration, and then reads the fake adapter's calls, the events, the log
 * and the preferences. The preload timers move on only while the test runs the host. Nothing
 * closes an ad by itself, so the test calls the callbacks of the listener that the adapter
 * received.
 */
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.ad;
using TavoGames.Config;

namespace Rebound.Tests.Ads;

public class AdManagerTests
{
    /// <summary>
    /// With an interval of 4, preloads fall at about 0, 4 and 8 seconds, which makes three within
    /// 8.5 seconds. An interval of 0 gives a single preload.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(0, 1)]
    public void Preloads_repeat_every_load_interval_or_run_once(int interval, int expected)
    {
        using var f = new AdFixture();
        f.Ads.InitAd([AdFixture.Net("fake")], AdFixture.Game(interval));
        // The extra half second keeps the preload due at 8 seconds clear of the end of the run.
        f.Host.RunSeconds(8.5f);

        var fake = f.Fakes.Single();
        Assert.Equal(expected, fake.Count("preloadReward:False"));
        Assert.Equal(expected, fake.Count("preloadInterstitial:1080x1920:False"));
        // Repeating preloads are detail: nothing of them reaches the normal log.
        Assert.DoesNotContain(f.Logs, l => l.Message.StartsWith("preload", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_configuration_replaces_the_networks_without_doubling_the_preload_timers()
    {
        using var f = new AdFixture();
        f.Ads.InitAd([AdFixture.Net("fake")], AdFixture.Game(4));
        // These frames let the first configuration's timers make their first preload before they
        // are replaced.
        f.Host.RunFrames(2);
        f.Ads.InitAd([AdFixture.Net("fake")], AdFixture.Game(4));
        f.Host.RunSeconds(8.5f);

        // The first adapter stays at its one early preload, and the second gets those at about 0,
        // 4 and 8 seconds. Timers left over from the first InitAd would push one of these counts
        // up.
        Assert.Equal(1, f.Fakes[0].Count("preloadReward"));
        Assert.Equal(3, f.Fakes[1].Count("preloadReward"));
        Assert.DoesNotContain(f.Logs, l => l.Message.StartsWith("preload", StringComparison.Ordinal));
    }

    [Fact]
    public void Availability_checks_count_runs_of_equal_answers_and_report_them()
    {
        using var f = new AdFixture();
        f.Ads.InitAd([AdFixture.Net("fake")], AdFixture.Game(beforeCheck: true));
        var fake = f.Fakes.Single();
        // Preloads made by InitAd itself are counted here, so that the checks below measure only
        // what the availability calls add.
        int preloadsAtStart = fake.Count("preloadReward");

        // numCount is the length of the current run of equal answers. No, no, yes, yes gives 1, 2,
        // 1, 2, because the change of answer starts the count again.
        var counts = new List<string>();
        foreach (var ready in new[] { false, false, true, true })
        {
            fake.RewardReady = ready;
            Assert.Equal(ready, f.Ads.canShowRewardAd(true));
            var e = f.Events.Last();
            Assert.Equal("CanShowReward", e.Name);
            Assert.Equal(ready ? "True" : "False", e.Parameters!["canShow"]);
            counts.Add(e.Parameters["numCount"]);
        }
        Assert.Equal(new[] { "1", "2", "1", "2" }, counts);
        // Only the two "no" answers asked for a preload.
        Assert.Equal(preloadsAtStart + 2, fake.Count("preloadReward"));

        // Without tracking: the run still counts, but nothing is reported or preloaded.
        int events = f.Events.Count, preloads = fake.Count("preloadReward");
        // The last two answers were "yes", so this "no" starts a new run and rewardShowCount goes
        // from 2 to 1.
        fake.RewardReady = false;
        Assert.False(f.Ads.canShowRewardAd(false));
        Assert.Equal(1, f.Ads.rewardShowCount);
        Assert.Equal(events, f.Events.Count);
        Assert.Equal(preloads, fake.Count("preloadReward"));

        // Interstitials keep a run of their own: this is their first answer, so it reports 1
        // whatever the reward checks counted before.
        fake.InterstitialReady = true;
        Assert.True(f.Ads.canShowInterstitialAd());
        Assert.Equal(("CanShowInterstitial", "True", "1"), (f.Events[^1].Name, f.Events[^1].Parameters!["canShow"], f.Events[^1].Parameters!["numCount"]));
    }

    [Fact]
    public void Before_InitAd_nothing_is_available()
    {
        using var f = new AdFixture();
        // Tracking is asked for here, yet no event is recorded, because there is no network to
        // ask.
        Assert.False(f.Ads.canShowRewardAd(true));
        Assert.False(f.Ads.canShowInterstitialAd());
        Assert.Empty(f.Events);
    }

    [Fact]
    public void Closing_a_video_runs_the_callers_handler_first_then_preloads_even_when_the_handler_throws()
    {
        using var f = new AdFixture();
        f.Ads.InitAd([AdFixture.Net("fake")], AdFixture.Game(afterClose: true));
        var fake = f.Fakes.Single();
        fake.RewardReady = true;
        // The close handler notes how many preloads exist at the moment it runs. Finding the old
        // count in its entry proves that the preload came after it.
        var order = new List<string>();
        var listener = new AdShowListener
        {
            onCloseListener = _ => { order.Add("close:" + fake.Count("preloadReward")); },
            onDissmissListener = _ => throw new InvalidOperationException("boom"),
        };
        int before = fake.Count("preloadReward");

        // The listener that reaches the adapter does more than the caller's own: its callbacks run
        // the caller's handler and then preload.
        f.Ads.ShowRewardBasedVideoWithKey(listener, "freeBorn");
        var shown = fake.ShownListeners.Single()!;
        shown.onClose("r");
        Assert.Equal(new[] { "close:" + before }, order);
        Assert.Equal(before + 1, fake.Count("preloadReward"));

        // This handler throws. The exception must end up in the error log instead of reaching the
        // network, and the preload must still follow, giving before + 2.
        shown.onDissmiss("r");
        Assert.True(f.Logged("boom", LogLevel.Error));
        Assert.Equal(before + 2, fake.Count("preloadReward"));
        Assert.Contains(f.Events, e => e.Name == "RewardVideo_ReqeustShow");
        Assert.Equal(1, PreferenceStore.Current.GetInt("RewardShowCount"));
    }

    [Fact]
    public void Without_preload_after_close_a_listenerless_reward_request_passes_no_listener_but_an_interstitial_gets_one()
    {
        using var f = new AdFixture();
        f.Ads.InitAd([AdFixture.Net("fake")], AdFixture.Game());
        var fake = f.Fakes.Single();
        fake.RewardReady = fake.InterstitialReady = true;

        f.Ads.ShowRewardBasedVideoWithKey(null, "Wheel");
        f.Ads.ShowInterstitialWithKey(null, "Pause");
        f.Ads.ShowInterstitialWithKey(null, "Pause");

        // Index 0 is the reward video and index 1 the first interstitial. A network therefore has
        // to accept a null listener for reward videos.
        Assert.Null(fake.ShownListeners[0]);
        Assert.NotNull(fake.ShownListeners[1]);
        // The show counts are kept in the preference store, one for each kind of ad.
        Assert.Equal(1, PreferenceStore.Current.GetInt("RewardShowCount"));
        Assert.Equal(2, PreferenceStore.Current.GetInt("InterstitialShowCount"));
        Assert.Equal(2, f.Events.Count(e => e.Name == "Interstitial_RequestShow"));
        Assert.True(f.Logged("shouldPreloadAfterClose:False"));
        Assert.False(f.Logged("preload after close!"));
    }

    [Fact]
    public void The_primary_network_is_stored_and_read_back_at_the_next_start()
    {
        using var f = new AdFixture();
        var primary = AdFixture.Net("fake");
        // Net leaves appID unset, so this value marks the entry and can be recognised when it is
        // read back.
        primary.appID = "app-1";
        // The first entry in the list is the primary one; "debug" is there to show that a later
        // entry does not replace it in the store.
        f.Ads.InitAd([primary, AdFixture.Net("debug")], AdFixture.Game());

        var stored = f.Ads.LoadStoredConfig();
        Assert.Equal(("fake", "app-1", "fake-r"), (stored!.adID, stored.appID, stored.rewardID));

        // A fresh manager (next start) picks it up before any configuration.
        f.Ads.adAdapterInstance = null;
        // Only the manager's fields are cleared. The preference store keeps its content, so
        // "app-1" below can have come only from there.
        f.Ads.firstAdConfig = null;
        f.Ads.PreProcess();
        Assert.Equal("app-1", f.Ads.firstAdConfig!.appID);
    }

    /// <summary>
    /// Both rows make LoadStoredConfig return null and PreProcess fall back to the "Desktop"
    /// network. They differ in the log: only text that cannot be parsed reports an error.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("{not json", true)]
    public void A_missing_or_broken_stored_config_falls_back_to_the_shipped_one(string stored, bool logsParseError)
    {
        using var f = new AdFixture();
        PreferenceStore.Current.SetString(AdManager.SAVE_CONFIG_NAME, stored);

        Assert.Null(f.Ads.LoadStoredConfig());
        Assert.Equal(logsParseError, f.Logged("解析本地广告配置出错"));
        f.Ads.PreProcess();
        Assert.Equal("Desktop", f.Ads.firstAdConfig!.adID);
    }

    [Fact]
    public void Manual_preload_runs_only_when_the_configuration_opens_it()
    {
        using var f = new AdFixture();
        var config = AdFixture.Game();
        f.Ads.InitAd([AdFixture.Net("fake")], config);
        var fake = f.Fakes.Single();

        f.Ads.preloadADIngoreReady();
        Assert.Equal(0, fake.Count("preloadReward:True"));
        // The configuration is changed after InitAd and still takes effect, so the manager must
        // read the flag from this same object at each call and not keep an early copy.
        config.openManualADLoad = true;
        f.Ads.preloadADIngoreReady();
        // The "True" at the end is isIgnoreReady: a manual preload is requested even if an ad is
        // already loaded.
        Assert.Equal(1, fake.Count("preloadReward:True"));
        Assert.Equal(1, fake.Count("preloadInterstitial:1080x1920:True"));
        Assert.True(f.Logged("doPreloadReward isIgnoreReady"));
    }

    [Fact]
    public void The_start_splash_is_shown_once_per_run()
    {
        using var f = new AdFixture();
        f.Ads.InitAd([AdFixture.Net("fake", splash: true)], AdFixture.Game());
        // The second InitAd creates a new adapter, so the rule of one splash per run has to be
        // kept by the manager and not by the network.
        f.Ads.InitAd([AdFixture.Net("fake", splash: true)], AdFixture.Game());

        // The flag is true once the splash has been shown, and a later InitAd leaves it so.
        Assert.True(f.Ads.isFirstShowSplash);
        Assert.Equal(1, f.Fakes[0].Count("showSplash"));
        Assert.Equal(0, f.Fakes[1].Count("showSplash"));
    }
}
