// The configuration records of the game configuration document: what every candidate offers, the ad network
// and cash-reward settings inside a candidate, and the game's own candidate record. Keys are the field names.
namespace TavoGames.Config
{
    /// <summary>What every candidate configuration offers, in slot order.</summary>
    public interface IGameConfig
    {
        string getUserLabel();
        int getLabelRatio();
        int getAdLoadInterval();
        bool shouldPreloadAdBeforeShow();
        bool shouldPreloadAdAfterClose();
        bool shouldPreLoadBeforeCheck();
        bool shouldOpenErrorReport();
        bool shouldOpenDataTracker();
        bool shouldOpenDataTrackerBase();
        bool shouldOpenThinkingDataTracker();
        bool shouldOpenADManualLoad();
        bool getShowAtadInfoParameters();
        string[]? getAtadInfoParameters();
        int getReenterAdTime();
    }

    /// <summary>The fields every candidate configuration carries, with their defaults.</summary>
    public class DefaultGameConfig : IGameConfig
    {
        /// <summary>
        /// ConfigRanges.Apply finds these by reflection over public instance fields, so a setting
        /// turned into a property or made private would drop out of the range check. The
        /// initialiser doubles as the fallback, read from a freshly created record of the same
        /// runtime type.
        /// </summary>
        public string userLabel = "UserA";
        /// <summary>
        /// Kept within 0 to 100, both ends included; 101 or -1 goes back to 100.
        /// </summary>
        public int labelRatio = 100;
        /// <summary>
        /// Must be at least 1, so a configured 0 is replaced by 4.
        /// </summary>
        public int adLoadInterval = 4;
        public bool preloadAdBeforeShow;
        public bool preloadAdAfterClose;
        public bool preloadBeforeCheck;
        public bool openErrorReport;
        public bool openDataTracker;
        public bool openDataTrackerBase;
        public bool openThinkingDataTracker;
        public bool openManualADLoad;
        public string[]? atadInfoParameters;
        public bool showAtadInfoParameters;
        /// <summary>
        /// The range table is matched by exact, case-sensitive name, so the capital R must stay the
        /// same in both places; otherwise the limit of 86400 gives way to the broad 0 to 1,000,000.
        /// Zero is accepted here.
        /// </summary>
        public int ReenterAdTime = 3;

        public string getUserLabel() => userLabel;
        /// <summary>
        /// Returns the field as it stands, so a read before ConfigRanges.Apply has run can still
        /// give an out-of-range number.
        /// </summary>
        public int getLabelRatio() => labelRatio;
        public int getAdLoadInterval() => adLoadInterval;
        public bool shouldPreloadAdBeforeShow() => preloadAdBeforeShow;
        public bool shouldPreloadAdAfterClose() => preloadAdAfterClose;
        public bool shouldPreLoadBeforeCheck() => preloadBeforeCheck;
        public bool shouldOpenErrorReport() => openErrorReport;
        public bool shouldOpenDataTracker() => openDataTracker;
        public bool shouldOpenDataTrackerBase() => openDataTrackerBase;
        public bool shouldOpenThinkingDataTracker() => openThinkingDataTracker;
        public bool shouldOpenADManualLoad() => openManualADLoad;
        public bool getShowAtadInfoParameters() => showAtadInfoParameters;
        /// <summary>
        /// Hands out the record's own array, or null when none was set; writing to its elements
        /// changes the record.
        /// </summary>
        public string[]? getAtadInfoParameters() => atadInfoParameters;
        public int getReenterAdTime() => ReenterAdTime;
    }

    public class RedPacketGameConfig : DefaultGameConfig
    {
        /// <summary>
        /// Null unless set, and the range check then skips it. When present, its numbers are
        /// checked under paths such as config.redPacketConfig.firstRedPacketInterval.
        /// </summary>
        public RedPacketConfig? redPacketConfig;
    }

    /// <summary>Cash-reward settings; intervals in seconds.</summary>
    public class RedPacketConfig
    {
        public bool isOpenRedEnvelope;
        public string[]? redPacketServerUrl;
        public bool debugOn;
        public bool isForceOpenRed = true;
        public bool isADSuccessCountTime;
        /// <summary>
        /// The three intervals from here accept 1 to 86400, fractions included; 0 or NaN brings
        /// back the default of that field alone.
        /// </summary>
        public float getRedPacketSuccessInterval = 50;
        public float getRedPacketFailInterval = 30;
        public float getRedPacketWaitInterval = 20;
        /// <summary>
        /// Unlike the three intervals above, this one may be 0.
        /// </summary>
        public float firstRedPacketInterval = 15;
        public int redPacketCloseEventNum = 3;
        public int redPacketOpenEventNum = 5;
        public bool isAbroad;
        public string fakerPacketName = "";
        public bool showGetEffect;
        public bool isOpenPhoneWheel;
        public string winnersUrl = "";
        public int abroadCloseRedCpInterval = 1;
        public bool red2_isOpenRedRain;
        public bool red2_isOpenSign;
        public bool red2_isOpenLottery;
    }

    /// <summary>One ad network's settings.</summary>
    public class AdConfig
    {
        public string? adID;
        public bool enableInterstitial;
        public bool enableReward;
        public bool enableBanner;
        public bool enableNative;
        public bool enableSplash;
        public bool enableReenterAd = true;
        public string appID = "";
        public string rewardID = "";
        public string interstitialID = "";
        public string bannerID = "";
        public string nativeID = "";
        public string splashID = "";
        public string appKey = "";
        public string testDevices = "";
        public string extraInfo = "";
        public bool debug;
        /// <summary>
        /// Zero, the default, means no timeout, as checkLoadTimeout tests for above zero. A value
        /// outside 0 to 600,000 also falls back to 0, so -5 switches the timeout off.
        /// </summary>
        public int loadTimeout;
        public bool enableErrorReport;
        public int reportInterval = 60;
        public bool isIgnoreReady;
        public bool isIgnoreBusy;
        public string[]? atadInfoParameters;
        public bool showAtadInfoParameters;
        public bool trackingRevenue;
        public bool trackingInterstitialRevenue;
        public string? app_id;
        public string? slot_id;
        public string? adsourceId;

        public bool checkLoadTimeout() => loadTimeout > 0;
        // Empty pieces are kept: adapters index placements by position.
        public string[] getInterstitialIDs() => (interstitialID ?? "").Split(',');
        public string[] getRewardIDs() => (rewardID ?? "").Split(',');
    }
}

/// <summary>The game's candidate configuration record.</summary>
public class BrickConfig : TavoGames.Config.RedPacketGameConfig
{
    /// <summary>
    /// Apply walks the array and skips null entries but still counts them, so the index in a logged
    /// path is the real position.
    /// </summary>
    public TavoGames.Config.AdConfig[]? adConfigs;
    public int noAdTipsNum = 15;
    public bool isOpenWheel = true;
    /// <summary>
    /// Accepted from 0.1 to 5; a configured 0 becomes 0.8.
    /// </summary>
    public float blockLifeRecent = 0.8f;
    /// <summary>
    /// Accepted from 0 to 100, so -1 or 101 becomes 15.
    /// </summary>
    public int startExtraBall = 15;
}
