// Where the ad layer's analytics events go. The ad code only names events; the game wires the two sinks to
// its tracking dispatcher and to the event tracker's direct entry. Until then events are logged, so nothing
// is lost silently and the ad layer needs no tracker to run.
using Rebound.Engine;
using TavoGames.Utils;

namespace TavoGames.ad
{
    public static class AdTracking
    {
        /// <summary>The dispatcher's entry: (eventName, parameters or null, ad-info parameters or null).</summary>
        private static readonly WorldLocal<Action<string, Dictionary<string, string>?, Dictionary<string, string>?>?> eventSinkSlot = new();
        public static Action<string, Dictionary<string, string>?, Dictionary<string, string>?>? EventSink { get => eventSinkSlot.Value; set => eventSinkSlot.Value = value; }

        /// <summary>The event tracker's direct entry, used by the debug adapter: (eventName, parameters or null).</summary>
        private static readonly WorldLocal<Action<string, Dictionary<string, string>?>?> directSinkSlot = new();
        public static Action<string, Dictionary<string, string>?>? DirectSink { get => directSinkSlot.Value; set => directSinkSlot.Value = value; }

        public static void trackEvent(string eventName, Dictionary<string, string>? parameters)
        {
            if (EventSink != null) EventSink(eventName, parameters, null);
            else Log.Info("Ad event (no tracker wired): " + eventName + " " + GameUtils.DictionaryToJson(parameters));
        }

        public static void trackDirect(string eventName)
        {
            if (DirectSink != null) DirectSink(eventName, null);
            else Log.Info("Ad event (no tracker wired): " + eventName);
        }

        public static void Reset()
        {
            EventSink = null;
            DirectSink = null;
        }
    }
}
