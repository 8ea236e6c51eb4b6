// The desktop's ad network (adID "Desktop"): ads "load" after a short real-time delay, rewarded videos and
// interstitials play in an in-window overlay, the native ad is a card drawn in its rectangle and the splash
// is a short full-screen card. Every listener call happens on the main thread, from the frame loop.
using Rebound.Engine;
using TavoGames.Config;

namespace TavoGames.ad
{
    /// <summary>
    /// Simulates a network with two load slots, one for rewarded videos and one for interstitials.
    /// A preload goes through Load and FinishLater, which marks the slot ready after a delay; Show
    /// then spends that readiness and opens an overlay. Rewarded videos, interstitials and splashes
    /// share the showing field, so one on screen blocks the others. Native ads and banners are
    /// separate cards, at most one of each, and are not held back by an overlay.
    /// </summary>
    public class DesktopAdAdapter : IAdAdapter
    {
        public AdConfig? _adConfig;

        private readonly AdSlot reward = new();
        private readonly AdSlot interstitial = new();
        /// <summary>
        /// Set when an overlay opens and cleared by its onGone callback, which runs before the
        /// listener's close or dismissal, so a listener can already show the next ad from there.
        /// </summary>
        private DesktopAdOverlay? showing;
        private DesktopNativeCard? nativeCard;
        private DesktopNativeCard? banner;

        /// <summary>Load state of one ad kind.</summary>
        private sealed class AdSlot
        {
            public bool ready, loading;
            // Every request made while a load runs hears its outcome, not only the one that started it.
            public readonly List<AdLoadListener> waiting = new();
        }

        public void init(string appID, string appKey, AdConfig config)
        {
            Log.Info("init desktop ad!");
            _adConfig = config;
        }

        public AdConfig? getConfig() => _adConfig;

        public bool IsShowing => showing != null && showing.IsAlive;

        private string RewardCode => Code(_adConfig?.rewardID, "desktop_reward");
        private string InterstitialCode => Code(_adConfig?.interstitialID, "desktop_interstitial");
        /// <summary>
        /// A null or empty configured id is replaced by the fallback, so listeners get a usable
        /// code even before init.
        /// </summary>
        private static string Code(string? id, string fallback) => string.IsNullOrEmpty(id) ? fallback : id;

        public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener, bool isIgnoreReady) =>
            Load(reward, RewardCode, listener, isIgnoreReady);

        public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener, bool isIgnoreReady) =>
            Load(interstitial, InterstitialCode, listener, isIgnoreReady);

        private static void Load(AdSlot slot, string code, AdLoadListener? listener, bool isIgnoreReady)
        {
            // A request during a load joins it, even with isIgnoreReady, so one slot never has two
            // timers. With a 1.5 s load, a request made 1 s in hears its outcome 0.5 s later.
            if (slot.loading)
            {
                if (listener != null) slot.waiting.Add(listener);
                return;
            }
            // An ad already in hand ends the request here without calling the listener;
            // isIgnoreReady forces a new load instead.
            if (slot.ready && !isIgnoreReady) return;
            var world = World.Current;
            // The delay belongs to the current world and its loop thread; elsewhere the request is
            // dropped before the slot changes, so a later one can still start a load.
            if (world == null || !world.IsLoopThread)
            {
                Log.Warning("Desktop ad load outside the main thread ignored.");
                return;
            }
            slot.loading = true;
            if (listener != null) slot.waiting.Add(listener);
            FinishLater(world, slot, code);
        }

        // Apart from Load: the callback's capture is made only when a load starts, not on every request for a ready ad.
        private static void FinishLater(World world, AdSlot slot, string code)
        {
            world.Delay(DesktopAdSettings.LoadSeconds, () =>
            {
                // The slot is released, and the waiting list copied and emptied, before any
                // listener runs. A listener that asks for another load from its callback then
                // starts a new one and does not disturb this loop.
                slot.loading = false;
                // The switch is read when the load ends, not when it starts. A failure leaves
                // ready as it was, so an ad kept from an earlier load can still be shown.
                bool failed = DesktopAdSettings.FailLoads;
                if (!failed) slot.ready = true;
                var listeners = slot.waiting.ToArray();
                slot.waiting.Clear();
                foreach (var l in listeners)
                {
                    if (failed) l.onError(code, "no fill");
                    else l.onSuccess(code);
                }
            }, unscaled: true);
        }

        public bool canShowRewardAd() => reward.ready && !IsShowing;

        public bool canShowInterstitialAd() => interstitial.ready && !IsShowing;

        public void showRewardVideo(AdShowListener? listener, string position) =>
            Show(reward, DesktopAdKind.Reward, RewardCode, listener, position, DesktopAdSettings.RewardSeconds);

        public void showInterstitialAd(AdShowListener? listener, string position) =>
            Show(interstitial, DesktopAdKind.Interstitial, InterstitialCode, listener, position, DesktopAdSettings.InterstitialSeconds);

        private void Show(AdSlot slot, DesktopAdKind kind, string code, AdShowListener? listener, string position, float seconds)
        {
            if (!slot.ready || IsShowing)
            {
                listener?.onError(code, IsShowing ? "another ad is on screen" : "no ad loaded");
                return;
            }
            // One load pays for one show: readiness is spent on opening, even if the ad is later
            // dismissed, and a new preload is needed.
            slot.ready = false;
            Log.Info("show desktop " + kind + " ad at " + position);
            showing = DesktopAdOverlay.Open(kind, code, seconds, listener, () => showing = null);
        }

        public void showSplash()
        {
            if (IsShowing) return;
            Log.Info("show desktop splash");
            showing = DesktopAdOverlay.Open(DesktopAdKind.Splash, Code(_adConfig?.splashID, "desktop_splash"),
                DesktopAdSettings.SplashSeconds, null, () => showing = null);
        }

        public void showNative(float x, float y, float width, float height, string position)
        {
            // Closing the previous card first keeps the field pointing at the only open one;
            // otherwise the old card could no longer be closed from here.
            hideNative();
            nativeCard = DesktopNativeCard.Open(DesktopNativeCard.Style.Native, x, y, width, height,
                Code(_adConfig?.nativeID, "desktop_native"), null);
        }

        public void hideNative()
        {
            nativeCard?.Close();
            nativeCard = null;
        }

        public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener)
        {
            hideBanner();
            var screen = Rebound.Engine.Rendering.Screen.Size;
            // Scales the requested shape to the full screen width, then limits the height to
            // between 60 pixels and a quarter of the screen. On a 1080 x 1920 screen, a 320 x 80
            // request gives 1080 * 80 / 320 = 270, under the limit of 480. A zero or negative size
            // starts from 160.
            float h = Math.Clamp(height > 0 && width > 0 ? screen.X * height / width : 160f, 60f, screen.Y / 4f);
            banner = DesktopNativeCard.Open(DesktopNativeCard.Style.Banner, 0, showAtTop ? 0 : screen.Y - h, screen.X, h,
                Code(_adConfig?.bannerID, "desktop_banner"), listener);
        }

        public void hideBanner()
        {
            banner?.Close();
            banner = null;
        }
    }
}
