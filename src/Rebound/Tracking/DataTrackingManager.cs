// The one entry point for analytics events: starts the analytics SDKs with the app configuration, keeps the
// registry of trackers and forwards every event to each tracker and to the SDKs. Events sent in by the native
// side as JSON text arrive here too. No call ever raises an error to its caller.
using System.Globalization;
using System.Text.Json;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using TavoGames.Config;
using TavoGames.Tracking.Sdk;
using TavoGames.Utils;

namespace TavoGames.Tracking
{
    /// <summary>
    /// Init and the two native JSON handlers feed trackEvent, which serves the registered trackers
    /// first, then TalkingData, then AppsFlyer if its key is set. userSet and trackLevel reach the
    /// registered trackers only. Nothing is replayed, so a tracker registered after Init does not
    /// get the EnterGame event from here.
    /// </summary>
    public sealed class DataTrackingManager : TavoGames.Singleton.SingletonBehaviour<DataTrackingManager>
    {
        public const string AppsFlyerCallbackObject = "AppsFlyerTrackerCallbacks";

        /// <summary>The registry, in registration order, keyed by each tracker's concrete type.</summary>
        public readonly OrderedDictionary<Type, DataTracker> dataTrackers = new();
        /// <summary>
        /// Null until Init(AppConfig) has run; InitAppsFlyer then passes an empty app id.
        /// </summary>
        public AppConfig? appConfig;
        /// <summary>Set once AppsFlyer is started; empty means it is off.</summary>
        public string appFlyersKey = "";

        public void RegisterTracker(DataTracker tracker)
        {
            if (tracker == null) return;
            var type = tracker.GetType();
            // The first instance of a type wins: a second BackendTracker is logged as an error and
            // dropped, and the first keeps receiving events.
            if (!dataTrackers.TryAdd(type, tracker))
                Log.Error("Tracker [" + type.FullName + "] has been registered!");
        }

        public void Init(AppConfig appConfig)
        {
            try
            {
                // Stored before the SDKs start because InitAppsFlyer reads applicationID from the
                // field. A null argument throws before the assignment, so the field keeps its old
                // value and the catch below turns the failure into a log line.
                this.appConfig = appConfig ?? throw new ArgumentNullException(nameof(appConfig));
                // A language without a localized entry gives an empty key, and the session is
                // still started.
                var talkingDataKey = appConfig.GetLocalizedConfig(AppConfig.lang)?.talkingDataKey ?? "";
                var channel = appConfig.GetChannelID();
                Init(talkingDataKey, channel, appConfig.appFlyersKey);
                // Runs after the other SDKs, so an exception from the steps above skips it, while
                // whatever they had already started stays started.
                if (!string.IsNullOrEmpty(appConfig.RangersAppLogId))
                {
                    tavo.RangersAppLogPlugin.Init(appConfig.RangersAppLogId, "default");
                    tavo.RangersAppLogPlugin.setEnableLog(true);
                    tavo.RangersAppLogPlugin.setEnablePlay(true);
                }
            }
            catch (Exception e)
            {
                Log.Error("DataTrackingManager Init failed: " + e.Message);
            }
        }

        public void Init(string talkingDataKey, string channelID, string appFlyersKey)
        {
            TalkingData.SetLogEnabled(true);
            TalkingData.SessionStarted(talkingDataKey ?? "", channelID ?? "");
            TalkingData.SetExceptionReportEnabled(true);
            // The session is opened before this first event. On a first start the appFlyersKey
            // field is still empty here, so EnterGame goes to the trackers and TalkingData but not
            // to AppsFlyer.
            trackEvent("EnterGame", new Dictionary<string, string>
            {
                ["ScreenWidth"] = Screen.Width.ToString(CultureInfo.InvariantCulture),
                ["ScreenHeight"] = Screen.Height.ToString(CultureInfo.InvariantCulture),
            }, null);
            TavoDataTracker.trackBase("Base_StartGame", null);
            if (!string.IsNullOrEmpty(appFlyersKey)) InitAppsFlyer(appFlyersKey);
        }

        public void InitAppsFlyer(string key)
        {
            // Filling this field is what lets trackEvent forward to AppsFlyer; the parameter of
            // the same name in Init does not do that by itself.
            appFlyersKey = key ?? "";
            AppsFlyer.setAppsFlyerKey(appFlyersKey);
            AppsFlyer.setAppID(appConfig?.applicationID ?? "");
            AppsFlyer.init(appFlyersKey, AppsFlyerCallbackObject);
        }

        /// <summary>Sends one event to every tracker and to the SDKs. Either map may be absent.</summary>
        public void trackEvent(string eventName, Dictionary<string, string>? parameters, Dictionary<string, string>? atadInfoParameters)
        {
            try
            {
                string? jsonParams = null;
                Dictionary<string, object>? copy = null;
                if (parameters != null)
                {
                    // The JSON text serves only the log line; trackers receive the dictionary
                    // itself.
                    jsonParams = GameUtils.DictionaryToJson(parameters);
                    // TalkingData takes object values, so it gets its own map, with null values
                    // turned into empty text. It is filled before the trackers run, so a tracker
                    // that changes the shared dictionary affects later trackers and AppsFlyer but
                    // not this copy.
                    copy = new Dictionary<string, object>(parameters.Count);
                    foreach (var (key, value) in parameters) copy[key] = value ?? "";
                }
                Log.Info("+++++++++++++++++++++trackEvent:" + eventName + ", jsonParams:" + jsonParams);
                var label = GameUtils.GetUserLabel() ?? "";

                // Loops over a snapshot, so a tracker that registers another one during the call
                // does not break the enumeration; the newcomer starts with the next event.
                foreach (var tracker in dataTrackers.Values.ToArray())
                {
                    // Caught per tracker, so one that fails does not keep the event from the rest
                    // or from the SDKs.
                    try { tracker.trackEvent(eventName, label, parameters, atadInfoParameters); }
                    catch (Exception e) { Log.Error("Tracker " + tracker.GetType().Name + " failed on " + eventName + ": " + e.Message); }
                }

                // An empty map still takes the first branch; only a null one takes the second,
                // which carries no label.
                if (copy != null) TalkingData.TrackEventWithParameters(eventName, label, copy);
                else TalkingData.TrackEvent(eventName);
                if (!string.IsNullOrEmpty(appFlyersKey)) AppsFlyer.trackRichEvent(eventName, parameters);
            }
            catch (Exception e)
            {
                Log.Error("trackEvent " + eventName + " failed: " + e.Message);
            }
        }

        /// <summary>An event from the native side: {"eventName": …, "parameters": {…}, "atadInfoParameters": {…}}.</summary>
        public void NativeTrackEvent(string json)
        {
            if (string.IsNullOrEmpty(json)) return;
            string eventName;
            Dictionary<string, string> parameters, atadInfo;
            try
            {
                using var doc = JsonDocument.Parse(json);
                var root = doc.RootElement;
                // Valid JSON of the wrong shape, such as [] or {"position":"top"}, is dropped
                // without a log line; malformed text such as { throws and is logged as a warning.
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("eventName", out var name)) return;
                // Values are turned into strings here because the JSON elements cannot be read
                // once doc is disposed at the end of the try block.
                eventName = Text(name);
                parameters = MembersOf(root, "parameters");
                atadInfo = MembersOf(root, "atadInfoParameters");
            }
            catch (Exception)
            {
                Log.Warning("JavaTrackEvent Error");
                return;
            }
            // MembersOf returns an empty map for an absent member, so native events reach
            // TalkingData in the form with parameters.
            trackEvent(eventName, parameters, atadInfo);
        }

        /// <summary>The iOS form: only "position" becomes a parameter and only "callbackInfo" ad info.</summary>
        public void IOSNativeTrackEvent(string json)
        {
            if (string.IsNullOrEmpty(json)) return;
            string eventName;
            var parameters = new Dictionary<string, string>();
            var atadInfo = new Dictionary<string, string>();
            try
            {
                using var doc = JsonDocument.Parse(json);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("eventName", out var name)) return;
                eventName = Text(name);
                // A missing position leaves the map empty, and the event is still sent.
                if (root.TryGetProperty("position", out var position)) parameters["position"] = Text(position);
                if (root.TryGetProperty(TavoDataTracker.AtadInfoKey, out var callback)) atadInfo[TavoDataTracker.AtadInfoKey] = Text(callback);
            }
            catch (Exception)
            {
                Log.Warning("IOSrackEvent Error");
                return;
            }
            trackEvent(eventName, parameters, atadInfo);
        }

        public void userSet(Dictionary<string, string>? parameters)
        {
            // Serialised once, so every tracker gets the same text.
            var jsonParams = GameUtils.DictionaryToJson(parameters);
            Log.Info("+++++++++++++++++++++userSet, jsonParams:" + jsonParams);
            foreach (var tracker in dataTrackers.Values.ToArray())
            {
                try { tracker.userSet(jsonParams); }
                catch (Exception e) { Log.Error("Tracker " + tracker.GetType().Name + " failed on userSet: " + e.Message); }
            }
        }

        public void trackLevel(string type, string level)
        {
            foreach (var tracker in dataTrackers.Values.ToArray())
            {
                try { tracker.trackLevel(type, level); }
                catch (Exception e) { Log.Error("Tracker " + tracker.GetType().Name + " failed on trackLevel: " + e.Message); }
            }
        }

        /// <summary>
        /// Writes the account to the log and nothing more; no tracker or SDK is called.
        /// </summary>
        public void trackingRegister() => Log.Info("tracking Register:" + GameUtils.GetAccount());

        /// <summary>The host's focus change (the desktop window activated or deactivated).</summary>
        public void OnApplicationFocus(bool hasFocus) =>
            TavoDataTracker.trackBase(hasFocus ? "Base_Reception" : "Base_Backstage", null);

        protected override void OnDestroy()
        {
            // Ends the session opened in Init; the registered trackers are not told.
            TalkingData.SessionStoped();
            Log.Info("onDestroy");
        }

        /// <summary>
        /// A JSON string gives its unescaped value and anything else its raw text: 3 becomes "3",
        /// {"x":1} stays JSON text, and null becomes the word "null", not empty text.
        /// </summary>
        private static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();

        private static Dictionary<string, string> MembersOf(JsonElement root, string member)
        {
            var map = new Dictionary<string, string>();
            // A member that is not an object counts as absent. If a name occurs twice, the last
            // value wins.
            if (root.TryGetProperty(member, out var obj) && obj.ValueKind == JsonValueKind.Object)
                foreach (var p in obj.EnumerateObject()) map[p.Name] = Text(p.Value);
            return map;
        }
    }
}
