/*
 * Exercises CompositeAdAdapter, which turns a list of network configurations into a list of
 * adapters and routes each request to them in list order. Each test builds an AdFixture first,
 * calls init with its networks, then issues requests and reads back either the log or the calls
 * recorded by the fake adapters. The debug adapter is recognised by its log lines and events, the
 * fakes by their Calls list. Order in the init array matters, because it decides which ready
 * network wins a show.
 */
using Rebound.Engine;
using TavoGames.ad;
using TavoGames.Config;

namespace Rebound.Tests.Ads;

public class CompositeAdAdapterTests
{
    /// <summary>
    /// "debug" and "Debug" both pick DebugAdAdapter, while "debuG" does not, so only the first
    /// letter is free in its case.
    /// </summary>
    [Theory]
    [InlineData("debug", true)]
    [InlineData("Debug", true)]
    [InlineData("debuG", false)]
    [InlineData("DEBUG", false)]
    [InlineData("", false)]
    [InlineData("Pangle", false)]
    public void Network_names_select_adapter_classes_by_exact_name_after_the_first_letter(string adID, bool selected)
    {
        using var f = new AdFixture();
        var composite = new CompositeAdAdapter();
        composite.init([AdFixture.Net(adID), AdFixture.Net("fake")]);

        // An unmatched name adds no entry instead of a null one, so the fake network moves up to
        // index 0 and the count drops to 1.
        Assert.Equal(selected ? 2 : 1, composite._adAdapters.Count);
        Assert.Equal(selected, composite._adAdapters[0] is DebugAdAdapter);
        Assert.Equal(!selected, f.Logged("AdAdapter is Null![adID=" + adID + "]", LogLevel.Error));
        Assert.True(f.Logged("Initialize Ad:" + adID));
        // The network after a missing one still works.
        Assert.Equal("fake", composite._adAdapters[^1].getConfig()!.adID);
    }

    [Fact]
    public void Shows_go_to_the_first_ready_network_while_preloads_reach_every_enabled_one()
    {
        using var f = new AdFixture();
        var composite = new CompositeAdAdapter();
        composite.init([AdFixture.Net("debug"), AdFixture.Net("fake"), AdFixture.Net("fake", reward: false, interstitial: false)]);
        // Fakes holds only the fake adapters, so index 0 here is the second network of the init
        // list.
        var fake = f.Fakes[0];
        fake.RewardReady = true;

        composite.showRewardVideo(new AdShowListener(), "freeBorn");
        composite.preloadRewardVideoAd(true, null, false);
        composite.preloadInterstitialAd(1080, 1920, true, null, true);

        Assert.True(f.Logged("show debug reward ad!"));
        Assert.Equal(0, fake.Count("showReward"));
        Assert.True(f.Logged("preload debug reward ad!"));
        // The recorded False is the last argument of the preload call, since the first one was
        // true.
        Assert.Equal(1, fake.Count("preloadReward:False"));
        Assert.Equal(1, fake.Count("preloadInterstitial:1080x1920:True"));
        Assert.DoesNotContain(f.Fakes[1].Calls, c => c.StartsWith("preload"));
    }

    [Fact]
    public void A_network_that_is_not_ready_or_has_the_kind_disabled_is_passed_over()
    {
        using var f = new AdFixture();
        var composite = new CompositeAdAdapter();
        composite.init([AdFixture.Net("fake", native: false), AdFixture.Net("fake", native: true)]);
        var (first, second) = (f.Fakes[0], f.Fakes[1]);
        second.RewardReady = true;

        Assert.True(composite.canShowRewardAd());
        Assert.False(composite.canShowInterstitialAd());
        composite.showRewardVideo(null, "Wheel");
        composite.showInterstitialAd(null, "x");
        composite.showNative(1, 2, 3, 4, "GameWin");
        composite.showSplash();

        Assert.Equal(0, first.Count("showReward"));
        // The exact list also proves that showSplash left no entry on this network, which was set
        // up without splash.
        Assert.Equal(new[] { "init", "showReward:Wheel", "showNative:1,2,3,4:GameWin" }, second.Calls);
        Assert.DoesNotContain("showInterstitial:x", first.Calls.Concat(second.Calls));
    }

    [Fact]
    public void The_debug_network_closes_a_reward_before_the_show_call_returns()
    {
        using var f = new AdFixture();
        var composite = new CompositeAdAdapter();
        composite.init([AdFixture.Net("debug")]);
        var closed = new List<string>();
        var listener = new AdShowListener { onCloseListener = closed.Add };

        composite.showRewardVideo(listener, "freeBorn");
        // No frame has run since the show call, so the close callback must have come from inside
        // it.
        Assert.Equal(new[] { "debug-r" }, closed);
        composite.showInterstitialAd(listener, "x");
        Assert.Equal(new[] { "debug-r", "debug-i" }, closed);
        Assert.Equal(new[] { "DebugReward", "DebugInterstitial" }, f.DirectEvents);
        Assert.True(f.Logged("AdShowListener onClose onClose codeID:debug-r"));
    }

    [Fact]
    public void Without_networks_nothing_is_available_and_requests_are_ignored()
    {
        using var f = new AdFixture();
        var composite = new CompositeAdAdapter();
        composite.init([]);
        bool called = false;
        // Both callbacks set the same flag, so a close or an error would each fail the test.
        var listener = new AdShowListener { onCloseListener = _ => called = true, onErrorListener = (_, _) => called = true };

        Assert.False(composite.canShowRewardAd());
        Assert.False(composite.canShowInterstitialAd());
        composite.showRewardVideo(listener, "freeBorn");
        composite.showInterstitialAd(listener, "x");
        composite.showNative(0, 0, 10, 10, "GameWin");
        composite.hideNative();
        composite.showSplash();
        Assert.False(called);
        Assert.Null(composite.getConfig());
    }
}
