/*
 * Covers the splash shown when the application regains focus, and the stored time that limits how
 * often this happens. Focus changes reach the registered StateListener, which compares the wall
 * clock with the time kept in PreferenceStore and asks the ad network for a splash. Tests set
 * WallClock by hand and must run frames after a notice before they count splashes.
 */
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.ad;

namespace Rebound.Tests.Ads;

public class ReenterAdTests
{
    private static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Ad manager with a splash network that asks for re-entry splashes, the listener registered.</summary>
    private static (AdFixture F, FakeAdAdapter Fake) Setup()
    {
        var f = new AdFixture();
        WallClock.Set(Start);
        f.Ads.InitAd([AdFixture.Net("fake", splash: true, reenter: true)], AdFixture.Game());
        f.Host.RunFrames(2);
        return (f, f.Fakes.Single());
    }

    [Fact]
    public void Returning_to_the_foreground_shows_a_splash_at_most_once_per_three_minutes()
    {
        var (f, fake) = Setup();
        using var _ = f;
        Assert.Equal(1, fake.Count("showSplash")); // the start splash
        Assert.NotNull(DesktopApplicationState.StateListener);

        // The window's first focus at start-up is not a return to the foreground.
        DesktopApplicationState.NotifyFocusChanged(true);
        f.Host.RunFrames(2);
        Assert.Equal(1, fake.Count("showSplash"));

        var shown = new List<int>();
        // The 2.5 minute return must leave the stored time alone: were it updated there, the
        // return at 3.5 minutes would be only one minute later and show nothing.
        foreach (var minutes in new[] { 0.0, 2.5, 3.5 })
        {
            WallClock.Set(Start.AddMinutes(minutes));
            DesktopApplicationState.NotifyFocusChanged(false);
            DesktopApplicationState.NotifyFocusChanged(true);
            f.Host.RunFrames(2);
            shown.Add(fake.Count("showSplash"));
        }
        // First return (no stored time): splash; 2.5 min later: none; 3.5 min after the first: splash.
        Assert.Equal(new[] { 2, 2, 3 }, shown);
        Assert.True(PreferenceStore.Current.HasKey(SplashApplicationStateListener.REENTER_AD_TIME));
        // Three returns give two log lines, matching the two that led to a splash.
        Assert.Equal(2, f.CountLogs("SplashApplicationStateListener onForeground"));
    }

    [Fact]
    public void A_stored_time_that_does_not_parse_still_shows_the_splash_and_reports_the_error()
    {
        var (f, fake) = Setup();
        using var _ = f;
        PreferenceStore.Current.SetString(SplashApplicationStateListener.REENTER_AD_TIME, "yesterday-ish");

        // The parse error reaches the caller, yet the splash is still requested and the bad value
        // replaced, so the next return does not meet the same text.
        Assert.ThrowsAny<FormatException>(() => DesktopApplicationState.StateListener!.onForeground());
        f.Host.RunFrames(2);

        Assert.True(f.Logged("onForeground Error"));
        Assert.Equal(2, fake.Count("showSplash"));
        Assert.NotEqual("yesterday-ish", PreferenceStore.Current.GetString(SplashApplicationStateListener.REENTER_AD_TIME));
    }

    [Fact]
    public void A_notice_from_another_thread_is_handled_on_the_main_thread()
    {
        var (f, fake) = Setup();
        using var _ = f;
        var listener = DesktopApplicationState.StateListener!;

        var worker = new Thread(listener.onForeground);
        worker.Start();
        worker.Join();
        // The worker has already finished here, so the missing key shows that its notice was
        // queued; the frames below carry it out.
        Assert.False(PreferenceStore.Current.HasKey(SplashApplicationStateListener.REENTER_AD_TIME));

        f.Host.RunFrames(2);
        Assert.True(PreferenceStore.Current.HasKey(SplashApplicationStateListener.REENTER_AD_TIME));
        Assert.Equal(2, fake.Count("showSplash"));
    }
}
