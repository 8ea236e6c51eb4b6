// The app configuration shipped with the build ("Configs/AppConfig"): tracker keys, the channel, and one
// entry per language with that language's configuration server address. Keys are the field names.
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Platform;

namespace TavoGames.Config
{
    public class AppConfig
    {
        public const string ResourcePath = "Configs/AppConfig";
        public const string CHANNEL_ID_KEY = "__CHANNEL_ID__";
        public const string CHANNEL_META_KEY = "TVChannelID";

        private static readonly WorldLocal<AppConfig?> instanceSlot = new();
        private static AppConfig? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

        public string applicationID = "";
        public string fakeApplicationID = "";
        public string applicationName = "";
        public string version = "";
        public string buildNumber = "";
        public string channelID = "default";
        public LocalizedConfig[]? localizedConfigs;
        public string[] ads = [];
        public string[] subAds = [];
        public string[] libs = [];
        public string target = "";
        public bool showAdWhenAvailable;
        public string appFlyersKey = "";
        public string trackingIOKey = "";
        public string thinkingdataKey = "";
        public string thinkingdataAppcode = "";
        public string thinkingdataUrl = "";
        public string RangersAppLogId = "";
        public string adjustKey = "";
        public string admobAppID = "";
        public string facebookID = "";
        public string talkingDataAdTrackingKey = "";
        public string appleAppID = "";
        public string logo = "";
        public string umengKey = "";
        public string[] libraries = [];
        public string[] needRemoveLib = [];
        public string predefinedSymbols = "";
        public string iosFrameworks = "";
        public bool trackingIOManualInit;
        public string wxAppId = "";
        public KeyValuePair[] iosInfoPlist = [];
        public bool isRequestPermission = true;
        public bool isGooglePlay;
        public string[] trackingIOEvent = [];
        public string[] thinkingdatEvent = [];

        [NonSerialized] public Dictionary<string, string> trackingIOEventDict = new(StringComparer.Ordinal);
        [NonSerialized] public Dictionary<string, string> thinkingdatEventDict = new(StringComparer.Ordinal);

        /// <summary>The parsed "Configs/AppConfig", read on first access; null while it is missing or unreadable.</summary>
        public static AppConfig? Instance
        {
            get
            {
                if (instance != null) return instance;
                var text = Resources.LoadText(ResourcePath);
                if (string.IsNullOrEmpty(text))
                {
                    Log.Warning("App config resource is missing: " + ResourcePath);
                    return null;
                }
                AppConfig parsed;
                try { parsed = JsonRecords.FromJson<AppConfig>(text); }
                catch (ArgumentException e)
                {
                    Log.Error("App config parse error: " + e.Message);
                    return null;
                }
                instance = parsed;
                parsed.init();
                return parsed;
            }
        }

        /// <summary>Forgets the parsed app config (tests).</summary>
        public static void Reset() => instance = null;

        /// <summary>"cn" for a Chinese system language, "en" otherwise.</summary>
        public static string lang => tavo.AppInfo.IsSystemLanguageChinese ? "cn" : "en";

        public LocalizedConfig? GetLocalizedConfig() => GetLocalizedConfig(lang);

        /// <summary>The entry for <paramref name="langName"/>, else the first entry; null when there are none.</summary>
        public LocalizedConfig? GetLocalizedConfig(string langName)
        {
            if (localizedConfigs == null || localizedConfigs.Length == 0) return null;
            foreach (var c in localizedConfigs)
                if (c != null && c.lang == langName) return c;
            return localizedConfigs[0];
        }

        /// <summary>
        /// The channel id: the manifest value when there is one replaces <see cref="channelID"/>, but the first
        /// channel id ever stored stays in force.
        /// </summary>
        public string GetChannelID()
        {
            var meta = tavo.GamePlugin.getAndroidMetaData(CHANNEL_META_KEY);
            if (!string.IsNullOrEmpty(meta)) channelID = meta;
            var id = PreferenceStore.Current.GetString(CHANNEL_ID_KEY, channelID);
            PreferenceStore.Current.SetString(CHANNEL_ID_KEY, id);
            return id;
        }

        public string? GetTrackingIOEvent(string eventName) =>
            eventName != null && trackingIOEventDict.TryGetValue(eventName, out var v) ? v : null;

        public string? GetThinkingdatEvent(string eventName) =>
            eventName != null && thinkingdatEventDict.TryGetValue(eventName, out var v) ? v : null;

        public void init()
        {
            if (!FillPairs(trackingIOEvent, trackingIOEventDict)) return;
            if (!FillPairs(thinkingdatEvent, thinkingdatEventDict)) return;
            Log.Info("channelID is " + GetChannelID());
        }

        // Entries alternate name, mapped name; a later pair replaces an earlier one with the same name.
        private static bool FillPairs(string[]? entries, Dictionary<string, string> into)
        {
            entries ??= [];
            if (entries.Length % 2 != 0)
            {
                Log.Error("热云事件配置长度必须是偶数!");
                return false;
            }
            for (int i = 0; i + 1 < entries.Length; i += 2) into[entries[i] ?? ""] = entries[i + 1] ?? "";
            return true;
        }

        /// <summary>A key and a value of the iOS property list settings.</summary>
        public class KeyValuePair
        {
            public string key = "";
            public string value = "";
        }
    }

    /// <summary>The settings of one language.</summary>
    public class LocalizedConfig
    {
        public string lang = "";
        public string configURL = "";
        public string talkingDataKey = "";
        public string logo = "";
        public string iosLangName = "";
        public string applicationName = "";
    }
}
