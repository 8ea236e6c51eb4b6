// Desktop stand-in for the install-attribution SDK: it keeps the key and app id it was given and writes every
// call to the local event log. Rich events before init are still recorded, marked as such.
namespace TavoGames.Tracking.Sdk
{
    public static class AppsFlyer
    {
        private const string Sdk = "AppsFlyer";

        public static string DevKey { get; private set; } = "";
        public static string AppID { get; private set; } = "";
        public static bool Initialized { get; private set; }
        /// <summary>How many rich events were tracked this run.</summary>
        public static int RichEventCount { get; private set; }

        // The key is a credential: the log records only whether one was set.
        public static void setAppsFlyerKey(string key)
        {
            DevKey = key ?? "";
            TrackingEventLog.Append(Sdk, nameof(setAppsFlyerKey), ("keySet", DevKey.Length > 0));
        }

        public static void setAppID(string packageName)
        {
            AppID = packageName ?? "";
            TrackingEventLog.Append(Sdk, nameof(setAppID), ("appId", AppID));
        }

        public static void init(string key, string callbackObject)
        {
            Initialized = true;
            TrackingEventLog.Append(Sdk, nameof(init), ("keySet", !string.IsNullOrEmpty(key)), ("callbackObject", callbackObject));
        }

        public static void trackRichEvent(string eventName, Dictionary<string, string>? eventValues)
        {
            RichEventCount++;
            TrackingEventLog.Append(Sdk, nameof(trackRichEvent), ("eventName", eventName), ("eventValues", eventValues),
                ("initialized", Initialized));
        }

        /// <summary>Forgets everything (tests).</summary>
        public static void Reset()
        {
            DevKey = AppID = "";
            Initialized = false;
            RichEventCount = 0;
        }
    }
}
