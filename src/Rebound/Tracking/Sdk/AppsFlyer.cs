// Desktop stand-in for the install-attribution SDK: it keeps the key and app id it was given and writes every
// call to the local event log. Rich events before init are still recorded, marked as such.
using Rebound.Engine;
namespace TavoGames.Tracking.Sdk
{
    public static class AppsFlyer
    {
        private const string Sdk = "AppsFlyer";

        private static readonly WorldLocal<string> devKeySlot = new(static () => "");
        public static string DevKey { get => devKeySlot.Value; private set => devKeySlot.Value = value; }
        private static readonly WorldLocal<string> appIDSlot = new(static () => "");
        public static string AppID { get => appIDSlot.Value; private set => appIDSlot.Value = value; }
        private static readonly WorldLocal<bool> initializedSlot = new();
        public static bool Initialized { get => initializedSlot.Value; private set => initializedSlot.Value = value; }
        /// <summary>How many rich events were tracked this run.</summary>
        private static readonly WorldLocal<int> richEventCountSlot = new();
        public static int RichEventCount { get => richEventCountSlot.Value; private set => richEventCountSlot.Value = value; }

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
