/*
 * Checks BrickADManager, which asks AdManager for an ad and then either shows it or gives the
 * player a tip. Setup builds the fixture with a chosen language and network state and one fake
 * network, which has no ad ready until a test says so. The tests read the last tip and the count
 * of failures in a row, and call the listener's callbacks by hand to see when the caller's
 * continuation runs.
 */
using Rebound.Engine.UI;
using TavoGames.ad;

namespace Rebound.Tests.Ads;

public class BrickADManagerTests
{
    /// <summary>
    /// The fixture is returned undisposed and belongs to the caller, which must dispose it; that
    /// also clears the two overrides set here.
    /// </summary>
    private static (AdFixture F, FakeAdAdapter Fake) Setup(SystemLanguage language, bool network = true)
    {
        var f = new AdFixture();
        LocalizationTemplates.Register();
        DeviceLanguage.Override = language;
        AdNetworkStatus.ReachableOverride = () => network;
        f.Ads.InitAd([AdFixture.Net("fake")], AdFixture.Game());
        return (f, f.Fakes.Single());
    }

    [Fact]
    public void Repeated_failures_escalate_the_advice_and_a_success_resets_it()
    {
        var (f, fake) = Setup(SystemLanguage.ChineseSimplified);
        using var _ = f;
        var tips = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            // With no ad ready the continuation must not run, and this one fails the test if it
            // does.
            BrickADManager.Instance.ShowRewardVideo("freeBorn", () => Assert.Fail("no ad, no continuation"));
            tips.Add(TipsManager.LastTip);
        }
        // Failures 1 to 15 advise trying again later; the 16th advises restarting the game.
        Assert.All(tips.Take(15), t => Assert.Equal("视频还没准备好，请稍后再试", t));
        Assert.Equal("视频还没准备好，请尝试重启游戏", tips[15]);
        Assert.Equal(16, BrickADManager.Instance.noAdTipsCount);
        // Each attempt makes one tracked availability check, so 16 attempts leave 16 events.
        Assert.Equal(16, f.Events.Count(e => e.Name == "CanShowReward"));

        fake.RewardReady = true;
        BrickADManager.Instance.ShowRewardVideo("freeBorn", null);
        Assert.Equal(0, BrickADManager.Instance.noAdTipsCount);
        Assert.Equal(1, fake.Count("showReward:freeBorn"));
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, false, "连接失败，请检查您的网络")]
    [InlineData(SystemLanguage.Chinese, true, "视频还没准备好，请稍后再试")]
    [InlineData(SystemLanguage.English, false, "The video isn't ready yet, please try again later")]
    public void The_advice_depends_on_language_and_network(SystemLanguage language, bool network, string expected)
    {
        var (f, _) = Setup(language, network);
        using var __ = f;
        // The English row starts at 40 failures, far past the 16 that change the Chinese advice,
        // and has no network. It still expects the plain tip, so neither condition affects
        // English.
        BrickADManager.Instance.noAdTipsCount = language == SystemLanguage.English ? 40 : 0;
        BrickADManager.Instance.ShowRewardVideo("Wheel", null);
        Assert.Equal(expected, TipsManager.LastTip);
    }

    [Fact]
    public void The_continuation_runs_on_close_only()
    {
        var (f, fake) = Setup(SystemLanguage.English);
        using var _ = f;
        fake.RewardReady = true;
        int runs = 0;
        BrickADManager.Instance.ShowRewardVideo("Wheel", () => runs++);
        var listener = fake.ShownListeners.Single()!;

        // The other callbacks come first, so that a continuation run by any of them shows up
        // before the close.
        listener.onComplete("r");
        listener.onDissmiss("r");
        listener.onError("r", "oops");
        Assert.Equal(0, runs);
        listener.onClose("r");
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_failed_interstitial_counts_but_shows_a_tip_only_when_asked()
    {
        var (f, fake) = Setup(SystemLanguage.Chinese);
        using var _ = f;
        // A known tip is set first, so that the silent failure can be seen to leave it alone.
        TipsManager.ShowTips("before");
        // The false argument suppresses only the tip. This failure is still counted, which is why
        // the total below is 2.
        BrickADManager.Instance.ShowInterstitialWithKey("Pause", false, null);
        Assert.Equal("before", TipsManager.LastTip);
        BrickADManager.Instance.ShowInterstitialWithKey("Pause", true, null);
        Assert.Equal("视频还没准备好，请稍后再试", TipsManager.LastTip);
        Assert.Equal(2, BrickADManager.Instance.noAdTipsCount);

        fake.InterstitialReady = true;
        bool closed = false;
        BrickADManager.Instance.ShowInterstitialWithKey("Pause", true, () => closed = true);
        // Single also proves that the two failed requests never reached the network's show call.
        fake.ShownListeners.Single()!.onClose("i");
        Assert.True(closed);
        Assert.Equal(0, BrickADManager.Instance.noAdTipsCount);
    }
}
