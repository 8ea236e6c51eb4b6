// A network that answers every request at once: always ready, and a show closes before the call returns.
// Selected by the adID "debug"; useful to exercise the ad paths without any waiting.
using Rebound.Engine;
using TavoGames.Config;

namespace TavoGames.ad
{
    /// <summary>
    /// Answers ad calls with a log line and keeps no load or display state, only the config given
    /// to init. The two full-screen shows also send a tracking event and then call onClose on the
    /// caller's stack, so a continuation hung on the close has run by the time the show returns.
    /// Preloads and banners leave their listener uncalled.
    /// </summary>
    public class DebugAdAdapter : IAdAdapter
    {
        public AdConfig? _adConfig;

        public void init(string appID, string appKey, AdConfig config)
        {
            Log.Info("init debug ad!");
            _adConfig = config;
        }

        public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener, bool isIgnoreReady) => Log.Info("preload debug reward ad!");

        public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener, bool isIgnoreReady) =>
            Log.Info("preload debug interstitial ad!");

        public void hideBanner() => Log.Info("hide debug banner!");

        public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) => Log.Info("show debug banner!");

        public void showInterstitialAd(AdShowListener? listener, string position)
        {
            Log.Info("show debug interstitial ad!");
            AdTracking.trackDirect("DebugInterstitial");
            // Only onClose is raised, with no onAdShow or onComplete before it. Without a config
            // or an id, the code passed is an empty string.
            listener?.onClose(_adConfig?.interstitialID ?? "");
        }

        public void showRewardVideo(AdShowListener? listener, string position)
        {
            Log.Info("show debug reward ad!");
            AdTracking.trackDirect("DebugReward");
            listener?.onClose(_adConfig?.rewardID ?? "");
        }

        public bool canShowRewardAd()
        {
            // Readiness does not depend on a preload or on init having run.
            Log.Info("canShowRewardAd debug!");
            return true;
        }

        public bool canShowInterstitialAd()
        {
            Log.Info("canShowInterstitialAd debug!");
            return true;
        }

        public void showNative(float x, float y, float width, float height, string position) => Log.Info("show debug native");

        public void hideNative() => Log.Info("hide debug native");

        public void showSplash() => Log.Info("show debug splash");

        public AdConfig? getConfig() => _adConfig;
    }
}
