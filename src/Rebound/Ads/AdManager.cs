// The game's single entry to advertising: keeps interstitials and rewarded videos preloaded on a timer,
// answers (and reports) whether an ad can be shown, shows ads with an optional preload after they close,
// shows the start splash, and remembers the primary network's settings for the next start.
using System.Collections;
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Config;

namespace TavoGames.ad
{
    public partial class AdManager : TavoGames.Singleton.SingletonBehaviour<AdManager>
    {
        /// <summary>
        /// Preference keys under which this class keeps its values between runs. With a changed
        /// string the old config and counts are no longer found, so the config falls back to the
        /// shipped one and the counts restart from zero.
        /// </summary>
        public const string SAVE_CONFIG_NAME = "ADManagerConfig";
        public const string INTERSTITIAL_SHOW_COUNT = "InterstitialShowCount";
        public const string REWARD_SHOW_COUNT = "RewardShowCount";

        /// <summary>
        /// Null until InitAd has run. The show and check methods treat null as not configured and
        /// return early, while the preload helpers simply do nothing.
        /// </summary>
        public IAdAdapter? adAdapterInstance;
        public IGameConfig? gameConfig;
        public bool isLastRewardCanShow;
        /// <summary>
        /// Length of the current run of equal answers from canShowRewardAd, meaningful only
        /// together with isLastRewardCanShow.
        /// </summary>
        public int rewardShowCount;
        public bool isLastInterstitialCanShow;
        public int interstitialShowCount;
        /// <summary>
        /// Turned true by showSplash and tested in InitAd, so a second configuration does not bring
        /// the splash up again.
        /// </summary>
        public bool isFirstShowSplash;
        public AdConfig? firstAdConfig;

        /// <summary>
        /// Handles of the two running timers, kept so that the next InitAd can stop them before it
        /// starts new ones.
        /// </summary>
        private Routine? rewardPreloadRoutine, interstitialPreloadRoutine;

        /// <summary>Before any configuration: the primary network's settings from the last run, else the shipped ones.</summary>
        public void PreProcess()
        {
            // Once InitAd has installed an adapter, firstAdConfig belongs to the live
            // configuration and must not be overwritten with stored settings.
            if (adAdapterInstance != null) return;
            firstAdConfig = LoadStoredConfig() ?? GameConfigHelper.GetLocalAdConfig();
        }

        /// <summary>
        /// Gives null both when nothing is stored and when the stored text cannot be parsed, so
        /// PreProcess falls through to the shipped settings and a damaged preference does not stop
        /// the start.
        /// </summary>
        public AdConfig? LoadStoredConfig()
        {
            var text = PreferenceStore.Current.GetString(SAVE_CONFIG_NAME, "");
            if (string.IsNullOrEmpty(text)) return null;
            try
            {
                return JsonRecords.FromJson<AdConfig>(text);
            }
            catch (Exception e)
            {
                Log.Info("解析本地广告配置出错" + e.Message);
                return null;
            }
        }

        public void SaveConfig(AdConfig config) => PreferenceStore.Current.SetString(SAVE_CONFIG_NAME, JsonRecords.ToJson(config));

        public void InitAd(AdConfig[]? adConfigs, IGameConfig gameConfig)
        {
            ArgumentNullException.ThrowIfNull(gameConfig);
            this.gameConfig = gameConfig;
            // A second configuration (the server's after the shipped one) replaces the networks; the old
            // timers must stop, or every further configuration would add another pair of preloads.
            if (rewardPreloadRoutine != null) StopRoutine(rewardPreloadRoutine);
            if (interstitialPreloadRoutine != null) StopRoutine(interstitialPreloadRoutine);
            // Has to happen before the adapter is swapped: afterwards hideNative would reach the
            // new composite, and a native ad laid by the old one would stay on screen.
            adAdapterInstance?.hideNative();

            var composite = new CompositeAdAdapter();
            composite.init(adConfigs);
            // Only the first entry counts as the primary network and is stored; the composite
            // receives the whole array.
            if (adConfigs is { Length: > 0 } && adConfigs[0] != null)
            {
                firstAdConfig = adConfigs[0];
                SaveConfig(firstAdConfig);
            }
            else
            {
                Log.Error("InitAd without any ad network: no ads will be shown.");
            }
            // Assigned before the splash and the timers, because both reach the networks through
            // this field and would silently do nothing while it is null. It is set even without
            // networks, so later calls count as configured.
            adAdapterInstance = composite;

            // The array is tested again because firstAdConfig may still hold settings from
            // PreProcess. With an empty array and a stored enableSplash of true, no splash is
            // asked for.
            if (firstAdConfig is { enableSplash: true } && adConfigs is { Length: > 0 })
            {
                if (!isFirstShowSplash) showSplash();
                if (firstAdConfig.enableReenterAd)
                {
                    var reenter = ReenterAd.Instance;
                    if (reenter != null) reenter.StateListener = new SplashApplicationStateListener();
                }
            }

            rewardPreloadRoutine = StartRoutine(_preloadRewardVideoAd());
            interstitialPreloadRoutine = StartRoutine(_preloadInterstitialAd());
        }

        public void showSplash()
        {
            isFirstShowSplash = true;
            adAdapterInstance?.showSplash();
        }

        // Unscaled waits: a paused game (time scale 0) must not stop ads from loading in the background. The wait is
        // made again only when the interval changes, so the timer allocates nothing while a game runs.
        private IEnumerator _preloadRewardVideoAd()
        {
            WaitSeconds? wait = null;
            while (true)
            {
                Log.Debug("preload reward video!");
                // Preloads before the first wait, so an ad is requested when the timer starts and
                // not one interval later.
                doPreloadReward(false);
                // Read anew in each round, so a changed interval takes effect after the current
                // wait. Zero, a negative value or a missing config ends the timer after this one
                // preload.
                var interval = gameConfig?.getAdLoadInterval() ?? 0;
                if (interval <= 0) yield break;
                yield return wait = Every(wait, interval);
            }
        }

        private IEnumerator _preloadInterstitialAd()
        {
            WaitSeconds? wait = null;
            while (true)
            {
                Log.Debug("preload Interstitial video!");
                doPreloadInterstitial(false);
                var interval = gameConfig?.getAdLoadInterval() ?? 0;
                if (interval <= 0) yield break;
                yield return wait = Every(wait, interval);
            }
        }

        /// <summary>
        /// With an interval of 30 in each round the same wait object comes back; a change from 30
        /// to 60 creates a new one, which the caller then keeps.
        /// </summary>
        private static WaitSeconds Every(WaitSeconds? last, int seconds) =>
            last != null && last.Seconds == seconds ? last : Wait.RealSeconds(seconds);

        // A preload's listener has no callbacks of its own (it only logs the outcome), so one serves every preload.
        private readonly AdLoadListener preloadListener = new();

        public void doPreloadReward(bool isIgnoreReady)
        {
            if (isIgnoreReady) Log.Info("doPreloadReward isIgnoreReady");
            adAdapterInstance?.preloadRewardVideoAd(true, preloadListener, isIgnoreReady);
        }

        public void doPreloadInterstitial(bool isIgnoreReady)
        {
            if (isIgnoreReady) Log.Info("doPreloadInterstitial isIgnoreReady");
            adAdapterInstance?.preloadInterstitialAd(1080, 1920, true, preloadListener, isIgnoreReady);
        }

        /// <summary>
        /// The manual switch in the config governs only this path; the timers and the show methods
        /// call the two helpers directly and are not held back by it.
        /// </summary>
        public void preloadAd(bool ignoreReady)
        {
            if (adAdapterInstance == null || gameConfig == null || !gameConfig.shouldOpenADManualLoad()) return;
            doPreloadReward(ignoreReady);
            doPreloadInterstitial(ignoreReady);
        }

        public void preloadADIngoreReady() => preloadAd(true);

        public bool canShowRewardAd(bool trackingEvent)
        {
            if (adAdapterInstance == null) return false;
            bool c = adAdapterInstance.canShowRewardAd();
            // Counts equal answers in a row, untracked checks included: true, true, false, false,
            // false gives 1, 2, 1, 2, 3.
            rewardShowCount = c == isLastRewardCanShow ? rewardShowCount + 1 : 1;
            isLastRewardCanShow = c;
            if (!trackingEvent) return c;
            // InitAd sets gameConfig before the adapter, so the null check on the adapter covers
            // it too. The preload serves a later check; the answer in c is already fixed.
            if (gameConfig!.shouldPreLoadBeforeCheck() && !c) doPreloadReward(false);
            AdTracking.trackEvent("CanShowReward", CheckParameters(c, rewardShowCount));
            return c;
        }

        public bool canShowInterstitialAd()
        {
            if (adAdapterInstance == null) return false;
            bool c = adAdapterInstance.canShowInterstitialAd();
            interstitialShowCount = c == isLastInterstitialCanShow ? interstitialShowCount + 1 : 1;
            isLastInterstitialCanShow = c;
            AdTracking.trackEvent("CanShowInterstitial", CheckParameters(c, interstitialShowCount));
            if (gameConfig!.shouldPreLoadBeforeCheck() && !c) doPreloadInterstitial(false);
            return c;
        }

        private static Dictionary<string, string> CheckParameters(bool canShow, int count) => new()
        {
            ["canShow"] = canShow ? "True" : "False",
            ["numCount"] = count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

        /// <summary>
        /// Expects InitAd to have run; otherwise the request is dropped with a warning and the
        /// listener gets no callback.
        /// </summary>
        public void ShowInterstitialWithKey(AdShowListener? listener, string position)
        {
            if (adAdapterInstance == null || gameConfig == null)
            {
                Log.Warning("ShowInterstitialWithKey before InitAd: ignored.");
                return;
            }
            if (gameConfig.shouldPreloadAdBeforeShow())
            {
                doPreloadInterstitial(false);
                doPreloadReward(false);
            }
            // Created even when no wrapping follows, so the adapter is handed a listener in each
            // case.
            listener ??= new AdShowListener();
            bool after = gameConfig.shouldPreloadAdAfterClose();
            Log.Info("shouldPreloadAfterClose:" + (after ? "True" : "False"));
            if (after)
            {
                Log.Info("preload after close!");
                WrapClose(listener, () => doPreloadInterstitial(false));
            }
            AdTracking.trackEvent("Interstitial_RequestShow", null);
            adAdapterInstance.showInterstitialAd(listener, position);
            // Counts requests passed to the adapter, not ads seen; an exception from the adapter
            // leaves the count unchanged.
            AddCount(INTERSTITIAL_SHOW_COUNT);
        }

        public void ShowRewardBasedVideoWithKey(AdShowListener? listener, string position)
        {
            if (adAdapterInstance == null || gameConfig == null)
            {
                Log.Warning("ShowRewardBasedVideoWithKey before InitAd: ignored.");
                return;
            }
            if (gameConfig.shouldPreloadAdBeforeShow())
            {
                doPreloadInterstitial(false);
                doPreloadReward(false);
            }
            bool after = gameConfig.shouldPreloadAdAfterClose();
            Log.Info("shouldPreloadAfterClose:" + (after ? "True" : "False"));
            if (after)
            {
                // Needed only to carry the preload after closing; without that setting a null
                // listener goes to the adapter as it is.
                listener ??= new AdShowListener();
                WrapClose(listener, () => doPreloadReward(false));
            }
            AdTracking.trackEvent("RewardVideo_ReqeustShow", null);
            adAdapterInstance.showRewardVideo(listener, position);
            AddCount(REWARD_SHOW_COUNT);
        }

        /// <summary>The caller's close and dismiss handlers run first; a failing one must not cost the next ad its preload.</summary>
        private static void WrapClose(AdShowListener listener, Action preload)
        {
            // The handlers are read into locals first, since a lambda that read the property later
            // would find itself there and call itself without end. The listener passed in is
            // changed, so handlers must be set before the show call: one assigned later replaces
            // the wrapper and its preload.
            var close = listener.onCloseListener;
            var dismiss = listener.onDissmissListener;
            // Close and dismiss each start the preload, so it happens whichever of them the
            // adapter reports.
            listener.onCloseListener = codeID => { RunGuarded(close, codeID); preload(); };
            listener.onDissmissListener = codeID => { RunGuarded(dismiss, codeID); preload(); };
        }

        /// <summary>
        /// Logs the handler's exception instead of passing it on, which lets the wrapper go on to
        /// its preload.
        /// </summary>
        private static void RunGuarded(Action<string>? handler, string codeID)
        {
            if (handler == null) return;
            try { handler(codeID); }
            catch (Exception e) { Log.Error(e.ToString()); }
        }

        /// <summary>
        /// A missing key reads as 0, so the first request stores 1. A plain + would by default wrap
        /// to a negative count at int.MaxValue.
        /// </summary>
        private static void AddCount(string key) => PreferenceStore.Current.SetInt(key, Saturating.Add(PreferenceStore.Current.GetInt(key, 0), 1));
    }
}
