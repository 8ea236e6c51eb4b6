// The one adapter the ad manager talks to: every configured network in configuration order, each request
// routed to the networks that have that ad kind enabled. A request nobody qualifies for does nothing at all.
using Rebound.Engine;
using TavoGames.Config;
using TavoGames.Utils;

namespace TavoGames.ad
{
    /// <summary>
    /// Builds one adapter per usable config in init(AdConfig[]) and answers later ad calls from
    /// that list, which holds the only state here. Preloads and hideBanner go to all adapters whose
    /// config enables the kind; shows, hideNative and the readiness queries go through First, which
    /// stops at the first match, so list order is priority. Until init has filled the list, the
    /// queries return false and the other calls reach nobody.
    /// </summary>
    public class CompositeAdAdapter : IAdAdapter
    {
        public readonly List<IAdAdapter> _adAdapters = new();

        public void init(AdConfig[]? adConfigs)
        {
            if (adConfigs == null) return;
            foreach (var config in adConfigs)
            {
                if (config == null) continue;
                Log.Info("Initialize Ad:" + config.adID);
                // The registry key is derived from adID, so a network works only if an adapter is
                // registered under that name; an unknown one is logged and the rest still load.
                var adapter = AdAdapterRegistry.Create(GameUtils.Capitialize(config.adID) + "AdAdapter");
                if (adapter == null)
                {
                    Log.Error("AdAdapter is Null![adID=" + config.adID + "]");
                    continue;
                }
                adapter.init(config.appID, config.appKey, config);
                _adAdapters.Add(adapter);
            }
        }

        public void init(string appID, string appKey, AdConfig config) { }

        public AdConfig? getConfig() => null;

        /// <summary>
        /// An adapter whose getConfig() returns null counts as disabled for every kind.
        /// </summary>
        private static bool Enabled(IAdAdapter a, Func<AdConfig, bool> flag) => a.getConfig() is { } c && flag(c);

        private IAdAdapter? First(Func<IAdAdapter, bool> qualifies)
        {
            foreach (var a in _adAdapters)
                if (qualifies(a)) return a;
            return null;
        }

        public void preloadRewardVideoAd(bool vertical, AdLoadListener? listener, bool isIgnoreReady)
        {
            // The same listener goes to each enabled network, so with two of them it can hear two
            // outcomes for one preload.
            foreach (var a in _adAdapters)
                if (Enabled(a, c => c.enableReward)) a.preloadRewardVideoAd(vertical, listener, isIgnoreReady);
        }

        public void preloadInterstitialAd(int width, int height, bool vertical, AdLoadListener? listener, bool isIgnoreReady)
        {
            foreach (var a in _adAdapters)
                if (Enabled(a, c => c.enableInterstitial)) a.preloadInterstitialAd(width, height, vertical, listener, isIgnoreReady);
        }

        public void hideBanner()
        {
            foreach (var a in _adAdapters)
                if (Enabled(a, c => c.enableBanner)) a.hideBanner();
        }

        public void showBannerAd(int width, int height, bool showAtTop, AdShowListener? listener) =>
            First(a => Enabled(a, c => c.enableBanner))?.showBannerAd(width, height, showAtTop, listener);

        public void showInterstitialAd(AdShowListener? listener, string position) =>
            First(a => Enabled(a, c => c.enableInterstitial) && a.canShowInterstitialAd())?.showInterstitialAd(listener, position);

        /// <summary>
        /// Readiness is tested again at show time: if the first network is enabled but not ready
        /// and the second is ready, the second plays.
        /// </summary>
        public void showRewardVideo(AdShowListener? listener, string position) =>
            First(a => Enabled(a, c => c.enableReward) && a.canShowRewardAd())?.showRewardVideo(listener, position);

        public bool canShowRewardAd() => First(a => Enabled(a, c => c.enableReward) && a.canShowRewardAd()) != null;

        public bool canShowInterstitialAd() =>
            First(a => Enabled(a, c => c.enableInterstitial) && a.canShowInterstitialAd()) != null;

        public void showNative(float x, float y, float width, float height, string position) =>
            First(a => Enabled(a, c => c.enableNative))?.showNative(x, y, width, height, position);

        /// <summary>
        /// Uses the same test as showNative, so both reach the same adapter while the list and the
        /// flags stay unchanged.
        /// </summary>
        public void hideNative() => First(a => Enabled(a, c => c.enableNative))?.hideNative();

        public void showSplash() => First(a => Enabled(a, c => c.enableSplash))?.showSplash();
    }
}
