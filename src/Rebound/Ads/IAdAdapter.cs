// The one interface between the ad manager and an ad network. Calls arrive on the main thread and listener
// operations must be called there too; sizes and rectangles are screen pixels.
using TavoGames.Config;

namespace TavoGames.ad
{
    public interface IAdAdapter
    {
        void init(string appID, string appKey, AdConfig config);
        void preloadRewardVideoAd(bool vertical, AdLoadListener? listener, bool isIgnoreReady);
        void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener, bool isIgnoreReady);
        void hideBanner();
        void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener);
        void showInterstitialAd(AdShowListener? listener, string position);
        void showRewardVideo(AdShowListener? listener, string position);
        bool canShowRewardAd();
        bool canShowInterstitialAd();
        /// <summary>Lays a native ad over the rectangle whose top-left corner is (x, y), y measured down from the top.</summary>
        void showNative(float x, float y, float width, float height, string position);
        void hideNative();
        void showSplash();
        AdConfig? getConfig();
    }
}
