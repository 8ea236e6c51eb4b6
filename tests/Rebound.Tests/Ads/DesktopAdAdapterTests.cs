using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using TavoGames.ad;

namespace Rebound.Tests.Ads;

public class DesktopAdAdapterTests
{
    /// <summary>
    /// The cast and Single make setup itself fail if "Desktop" does not resolve to exactly one
    /// DesktopAdAdapter. The interval of 4 is what the reload wait in the rewarded video test
    /// relies on.
    /// </summary>
    private static (AdFixture F, DesktopAdAdapter Desktop) Setup()
    {
        var f = new AdFixture();
        tavo.uiframework.UILayers.EnsureDefined();
        f.Ads.InitAd([AdFixture.Net("Desktop", native: true)], AdFixture.Game(interval: 4));
        return (f, (DesktopAdAdapter)((CompositeAdAdapter)f.Ads.adAdapterInstance!)._adAdapters.Single());
    }

    /// <summary>
    /// Returns null when no overlay exists, which the tests use as proof that an ad has gone from
    /// the screen.
    /// </summary>
    private static DesktopAdOverlay? Overlay(World w) => w.FindComponent<DesktopAdOverlay>();

    [Fact]
    public void A_rewarded_video_grants_its_close_only_after_playing_to_the_end()
    {
        var (f, desktop) = Setup();
        using var _ = f;
        Assert.False(desktop.canShowRewardAd());
        // No test code asks for a load here: initialisation has started it, and the extra 0.1 s
        // steps safely over the end of the load time.
        f.Host.RunSeconds(DesktopAdSettings.LoadSeconds + 0.1f);
        Assert.True(f.Ads.canShowRewardAd(true));

        int rewarded = 0;
        BrickADManager.Instance.ShowRewardVideo("freeBorn", () => rewarded++);
        f.Host.RunFrames(2);
        var overlay = Overlay(f.Host.World)!;
        Assert.True(f.Logged("AdShowListener onAdShow onAdShow codeID:Desktop-r"));
        // Showing uses up the loaded video, so availability drops at once and returns only after
        // another load.
        Assert.False(desktop.canShowRewardAd());
        Assert.False(overlay.CloseButton.SceneObject.ActiveInHierarchy);

        overlay.Close(); // not yet allowed
        // This stops one second short of the end; the following 1.2 s carries playback 0.2 s past
        // it, so completion must fall in that window.
        f.Host.RunSeconds(DesktopAdSettings.RewardSeconds - 1f);
        Assert.Equal(0, rewarded);
        Assert.False(f.Logged("onComplete"));

        f.Host.RunSeconds(1.2f);
        Assert.True(f.Logged("AdShowListener onComplete onComplete codeID:Desktop-r"));
        Assert.True(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, rewarded);

        f.Host.Tap(overlay.CloseButton.Rect().WorldBounds.Center);
        f.Host.RunFrames(2);
        Assert.Equal(1, rewarded);
        Assert.Null(Overlay(f.Host.World));
        // Preload after close is off here; the timer reloads the next video.
        f.Host.RunSeconds(4f + DesktopAdSettings.LoadSeconds);
        // The wait was the 4 s interval from Setup plus one load time.
        Assert.True(desktop.canShowRewardAd());
    }

    [Fact]
    public void A_video_taken_away_early_is_a_dismissal_without_reward()
    {
        var (f, desktop) = Setup();
        using var _ = f;
        f.Host.RunSeconds(DesktopAdSettings.LoadSeconds + 0.1f);
        var events = new List<string>();
        // All three callbacks write to one list, so the single "dismiss" expected below also rules
        // out a close or a completion.
        desktop.showRewardVideo(new AdShowListener { onCloseListener = _ => events.Add("close"), onDissmissListener = _ => events.Add("dismiss"),
            onCompleteListener = _ => events.Add("complete") }, "Wheel");
        f.Host.RunSeconds(1f);
        Overlay(f.Host.World)!.Dismiss();
        // Running a full video length after the dismissal gives a late completion the chance to
        // show up.
        f.Host.RunSeconds(DesktopAdSettings.RewardSeconds);
        Assert.Equal(new[] { "dismiss" }, events);
    }

    [Fact]
    public void Failing_loads_leave_nothing_to_show_and_report_an_error()
    {
        var (f, desktop) = Setup();
        using var _ = f;
        DesktopAdSettings.FailLoads = true;
        var errors = new List<string>();
        desktop.preloadInterstitialAd(1080, 1920, true, new AdLoadListener { onErrorListener = (_, m) => errors.Add(m) }, true);
        f.Host.RunSeconds(DesktopAdSettings.LoadSeconds + 0.1f);
        Assert.Equal(new[] { "no fill" }, errors);

        var shown = new List<string>();
        // The error message and the shown code ID share one list, so a lone "no ad loaded" also
        // proves that onAdShow did not fire.
        desktop.showInterstitialAd(new AdShowListener { onErrorListener = (_, m) => shown.Add(m), onAdShowListener = shown.Add }, "x");
        Assert.Equal(new[] { "no ad loaded" }, shown);
        Assert.Null(Overlay(f.Host.World));
    }

    [Fact]
    public void The_native_card_covers_the_pixel_rectangle_it_is_given()
    {
        var (f, desktop) = Setup();
        using var _ = f;
        // The top edge lies at 1920 - 810 = 1110 from the bottom, and the bottom edge 300 lower at
        // 810.
        desktop.showNative(240, 810, 600, 300, "GameWin");
        f.Host.RunFrames(1);
        var card = f.Host.World.FindComponent<DesktopNativeCard>()!;
        var bounds = card.Card.WorldBounds;
        // Top-left (240, 810) from the top of a 1920 screen is (240, 810) .. (840, 1110) from the bottom.
        Assert.Equal(new Vector2(240, 810), bounds.Min, new Vector2Comparer(0.5f));
        Assert.Equal(new Vector2(840, 1110), bounds.Max, new Vector2Comparer(0.5f));

        desktop.hideNative();
        f.Host.RunFrames(1);
        Assert.Null(f.Host.World.FindComponent<DesktopNativeCard>());
    }

    [Theory]
    [InlineData(760, 200)]
    [InlineData(380, 100)]
    [InlineData(600, 300)]
    public void The_native_card_keeps_its_icon_clear_of_its_texts_badge_and_button(float width, float height)
    {
        var (f, desktop) = Setup();
        using var _ = f;
        desktop.showNative(100, 400, width, height, "GameLose");
        f.Host.RunFrames(1);
        var card = f.Host.World.FindComponent<DesktopNativeCard>()!;
        // Looks a graphic up by its object name; First throws when the card lacks a part with that
        // name.
        RectF Of(string name) => card.Card.SceneObject.GetComponentsInChildren<Graphic>().First(g => g.SceneObject.Name == name).Rect().WorldBounds;
        var icon = Of("Icon");
        Assert.True(card.Card.WorldBounds.X < icon.X, "the icon leaves the card");
        foreach (var other in new[] { "Title", "Body", "AdBadge", "Action" })
        {
            var r = Of(other);
            // The comparisons are strict, so rectangles that only share an edge do not count as
            // overlapping.
            bool overlap = icon.X < r.XMax && r.X < icon.XMax && icon.Y < r.YMax && r.Y < icon.YMax;
            Assert.False(overlap, $"the icon {icon} covers {other} {r}");
        }
    }

    [Fact]
    public void A_splash_can_be_skipped_at_once_and_otherwise_closes_itself()
    {
        var (f, desktop) = Setup();
        using var _ = f;
        desktop.showSplash();
        f.Host.RunFrames(1);
        // Unlike the rewarded video, a splash offers its close button from the first frame.
        Assert.True(Overlay(f.Host.World)!.CloseButton.SceneObject.ActiveInHierarchy);
        f.Host.RunSeconds(DesktopAdSettings.SplashSeconds + 0.2f);
        Assert.Null(Overlay(f.Host.World));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// A constant hash keeps the contract with the tolerant Equals: two vectors that compare
        /// equal must not hash differently.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
