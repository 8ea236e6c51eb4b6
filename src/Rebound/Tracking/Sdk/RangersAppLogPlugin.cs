// Desktop stand-in for the maker's RangersAppLog plugin: the three start-up calls are written to the local
// event log instead of going through the Java bridge.
using Rebound.Engine;
using TavoGames.Tracking.Sdk;

namespace tavo
{
    /// <summary>
    /// Each start-up call updates its property first and then appends to TrackingEventLog, so the
    /// state changes even while that log is disabled. DataTrackingManager.Init makes the three
    /// calls in the order Init, setEnableLog, setEnablePlay, and only when the configuration has a
    /// RangersAppLogId.
    /// </summary>
    public static class RangersAppLogPlugin
    {
        private const string Sdk = "RangersAppLog";

        private static readonly WorldLocal<string> appIdSlot = new(static () => "");
        public static string AppId { get => appIdSlot.Value; private set => appIdSlot.Value = value; }
        private static readonly WorldLocal<bool> logEnabledSlot = new();
        public static bool LogEnabled { get => logEnabledSlot.Value; private set => logEnabledSlot.Value = value; }
        private static readonly WorldLocal<bool> playEnabledSlot = new();
        public static bool PlayEnabled { get => playEnabledSlot.Value; private set => playEnabledSlot.Value = value; }

        public static void Init(string appId, string channel)
        {
            // A null id is stored and logged as empty text, whereas a null channel is logged as a
            // JSON null.
            AppId = appId ?? "";
            TrackingEventLog.Append(Sdk, nameof(Init), ("appId", AppId), ("channel", channel));
        }

        public static void setEnableLog(bool enabled)
        {
            // The flag is only remembered: setEnableLog(false) does not stop this class from
            // writing its calls to the event log.
            LogEnabled = enabled;
            TrackingEventLog.Append(Sdk, nameof(setEnableLog), ("enabled", enabled));
        }

        public static void setEnablePlay(bool enabled)
        {
            PlayEnabled = enabled;
            TrackingEventLog.Append(Sdk, nameof(setEnablePlay), ("enabled", enabled));
        }

        /// <summary>Forgets everything (tests).</summary>
        public static void Reset()
        {
            AppId = "";
            LogEnabled = PlayEnabled = false;
        }
    }
}
