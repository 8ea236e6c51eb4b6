// The game screens' gate to ads: shows a rewarded video (or an interstitial) when one is ready and runs the
// caller's continuation when it closes; when none is ready it tells the player why, escalating the advice
// after many failures in a row.
using Rebound.Engine;
using TavoGames.ad;
using TavoGames.Config;

public class BrickADManager
{
    private static readonly WorldLocal<BrickADManager?> instanceSlot = new();
    private static BrickADManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static BrickADManager Instance => instance ??= new BrickADManager();

    /// <summary>Requests in a row that found no ad.</summary>
    public int noAdTipsCount;

    /// <summary>
    /// Shows a rewarded video for <paramref name="position"/> ("freeBorn", "Wheel", "GetRedPacket") and runs
    /// <paramref name="callback"/> when the video closes. A dismissal, an error or "no video ready" runs nothing.
    /// </summary>
    public void ShowRewardVideo(string position, Action? callback) => ShowRewardVideo(position, callback, null);

    /// <summary>
    /// The same, telling the caller whether a video was asked for (false: none was ready and the tip is shown);
    /// <paramref name="noReward"/> runs instead of <paramref name="callback"/> when the video errs or is taken away.
    /// </summary>
    public bool ShowRewardVideo(string position, Action? callback, Action? noReward)
    {
        var ads = AdManager.Instance;
        if (ads != null && ads.canShowRewardAd(true))
        {
            noAdTipsCount = 0;
            var listener = CloseListener(callback);
            if (noReward != null)
            {
                listener.onErrorListener = (_, _) => noReward();
                listener.onDissmissListener = _ => noReward();
            }
            ads.ShowRewardBasedVideoWithKey(listener, position);
            return true;
        }
        TipsManager.ShowTips(NoAdTip());
        noAdTipsCount += 1;
        return false;
    }

    public void ShowInterstitialWithKey(string position, bool needTips, Action? callback)
    {
        var ads = AdManager.Instance;
        if (ads != null && ads.canShowInterstitialAd())
        {
            noAdTipsCount = 0;
            ads.ShowInterstitialWithKey(CloseListener(callback), position);
            return;
        }
        if (needTips) TipsManager.ShowTips(NoAdTip());
        noAdTipsCount += 1;
    }

    private static AdShowListener CloseListener(Action? callback)
    {
        var listener = new AdShowListener();
        if (callback != null) listener.onCloseListener = _ => callback();
        return listener;
    }

    /// <summary>The advice for a request that found no ad, from the failures before this one.</summary>
    public string NoAdTip()
    {
        if (!tavo.LanguageLocalizationManager.IsChinese) return Loc.T("shipinshibai");
        int limit = ConfigManager<BrickConfig>.Instance.GetConfig().noAdTipsNum;
        if (noAdTipsCount >= limit) return Loc.T("ad_video_restart");
        return Loc.T(AdNetworkStatus.IsReachable ? "shipinshibai" : "ad_no_network");
    }

    /// <summary>Forgets the failure count (a fresh scene in tests).</summary>
    public static void Reset() => instance = null;
}
