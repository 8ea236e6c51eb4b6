// Desktop stand-in for the session-and-event analytics SDK: it keeps whether a session is running and writes
// every call to the local event log instead of a vendor server.
using Rebound.Engine;
namespace TavoGames.Tracking.Sdk
{
    public static class TalkingData
    {
        private const string Sdk = "TalkingData";

        private static readonly WorldLocal<bool> logEnabledSlot = new();
        public static bool LogEnabled { get => logEnabledSlot.Value; private set => logEnabledSlot.Value = value; }
        private static readonly WorldLocal<bool> exceptionReportEnabledSlot = new();
        public static bool ExceptionReportEnabled { get => exceptionReportEnabledSlot.Value; private set => exceptionReportEnabledSlot.Value = value; }
        private static readonly WorldLocal<bool> sessionRunningSlot = new();
        public static bool SessionRunning { get => sessionRunningSlot.Value; private set => sessionRunningSlot.Value = value; }

        public static void SetLogEnabled(bool enabled)
        {
            LogEnabled = enabled;
            TrackingEventLog.Append(Sdk, nameof(SetLogEnabled), ("enabled", enabled));
        }

        public static void SessionStarted(string appKey, string channelId)
        {
            SessionRunning = true;
            // The app key identifies the account at the vendor; the log records only whether one was given.
            TrackingEventLog.Append(Sdk, nameof(SessionStarted), ("appKeySet", !string.IsNullOrEmpty(appKey)), ("channelId", channelId));
        }

        public static void SetExceptionReportEnabled(bool enabled)
        {
            ExceptionReportEnabled = enabled;
            TrackingEventLog.Append(Sdk, nameof(SetExceptionReportEnabled), ("enabled", enabled));
        }

        public static void TrackEvent(string eventId) =>
            TrackingEventLog.Append(Sdk, nameof(TrackEvent), ("eventId", eventId));

        public static void TrackEventWithParameters(string eventId, string eventLabel, Dictionary<string, object> parameters) =>
            TrackingEventLog.Append(Sdk, nameof(TrackEventWithParameters), ("eventId", eventId), ("eventLabel", eventLabel),
                ("parameters", parameters));

        public static void SessionStoped()
        {
            SessionRunning = false;
            TrackingEventLog.Append(Sdk, nameof(SessionStoped));
        }

        /// <summary>Forgets the session state (tests).</summary>
        public static void Reset()
        {
            LogEnabled = ExceptionReportEnabled = SessionRunning = false;
        }
    }
}
