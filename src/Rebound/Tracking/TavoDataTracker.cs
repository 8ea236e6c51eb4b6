// The game's own tracker: turns each event into one JSON record (event, parameters, selected ad-revenue
// members and a device block) and hands it to the event report. It sends only once its start-up hook has run
// and a published configuration switches it on; earlier events are dropped, not queued.
using System.Globalization;
using System.Text.Json;
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Config;
using TavoGames.Net;
using TavoGames.Utils;

namespace TavoGames.Tracking
{
    /// <summary>
    /// Collects device facts at start-up and sends tracking events with them as JSON text. StartUp
    /// fills two shared blocks, then obtains the instance, whose constructor opens the IsRegister
    /// gate. From then on OnUpdate polls the configuration until it allows tracking and sends one
    /// init event with the larger block, allUserInfo. Later events enter through trackEvent or
    /// trackBase, which check their own switch and pass the smaller userInfo. All three paths meet
    /// in track, which stamps the block it is given, adds the selected ad values, serialises
    /// through TrackData and hands the text to EventReport.
    /// </summary>
    public sealed class TavoDataTracker : TavoGames.Singleton.SingletonBehaviour<TavoDataTracker>, DataTracker
    {
        public const string AtadInfoKey = "callbackInfo";
        public const string UserTypeKey = "Red_User_Type";
        public const string InitEventName = "TavoDataTracker_Init";

        /// <summary>
        /// Order matters, because Take stops at the first name the callback lacks. If
        /// publisher_revenue is missing, adsource_index and adsource_price are still sent, but
        /// adunit_format, channel and the configured extras are not.
        /// </summary>
        public static readonly IReadOnlyList<string> defaultAtadInfoParameters =
            ["adsource_index", "adsource_price", "publisher_revenue", "adunit_format", "channel"];

        /// <summary>
        /// Gate read by track: the constructor sets it, Reset clears it, and while it is false
        /// nothing is sent.
        /// </summary>
        private static readonly WorldLocal<bool> isRegisterSlot = new();
        public static bool IsRegister { get => isRegisterSlot.Value; private set => isRegisterSlot.Value = value; }
        /// <summary>
        /// Guards only the init event; trackEvent and trackBase ask the configuration themselves
        /// and do not look at this flag.
        /// </summary>
        private static readonly WorldLocal<bool> isTrackInitSlot = new();
        public static bool IsTrackInit { get => isTrackInitSlot.Value; private set => isTrackInitSlot.Value = value; }

        /// <summary>
        /// Shared and mutable: track writes userType and currentTimeMillis into whichever block it
        /// is given, so those entries stay for later events.
        /// </summary>
        private static readonly WorldLocal<Dictionary<string, string>> userInfoSlot = new(static () => new(StringComparer.Ordinal));
        public static Dictionary<string, string> userInfo { get => userInfoSlot.Value; set => userInfoSlot.Value = value; }
        private static readonly WorldLocal<Dictionary<string, string>> allUserInfoSlot = new(static () => new(StringComparer.Ordinal));
        public static Dictionary<string, string> allUserInfo { get => allUserInfoSlot.Value; set => allUserInfoSlot.Value = value; }

        public TavoDataTracker() => IsRegister = true;

        /// <summary>
        /// The start-up hook: fills both device blocks, then registers the tracker with the dispatcher (creating
        /// either component if needed). Needs a running world.
        /// </summary>
        public static void StartUp()
        {
            // Filled before the instance exists, so the first record the tracker sends already
            // carries the device facts.
            FillDeviceBlocks();
            var tracker = Instance;
            var manager = DataTrackingManager.Instance;
            if (tracker != null && manager != null) manager.RegisterTracker(tracker);
        }

        /// <summary>Forgets the class-level state (tests, a rebuilt host).</summary>
        public static void Reset()
        {
            IsRegister = false;
            IsTrackInit = false;
            userInfo = new Dictionary<string, string>(StringComparer.Ordinal);
            allUserInfo = new Dictionary<string, string>(StringComparer.Ordinal);
        }

        private static void FillDeviceBlocks()
        {
            string idfa;
            try { idfa = DeviceUtils.getDeviceIdfa(); }
            catch (Exception e)
            {
                // A failed read is an unknown id; it must not cost the run its tracking.
                Log.Info("Device id read failed: " + e.Message);
                idfa = "";
            }
            // TrackingStartUp.Run assigns the package id source before it calls StartUp; keep that
            // order when moving this read.
            var identifier = tavo.TrackingDeviceInfo.PackageId;
            var udid = tavo.TrackingDeviceInfo.DeviceUniqueIdentifier;
            var channel = AppConfig.Instance?.channelID ?? "";
            var androidId = tavo.GamePlugin.GetAndroidID();
            var imei = tavo.GamePlugin.GetIMEI();
            var oaid = tavo.GamePlugin.GetOAID();

            // A snapshot: connectivity and the ids keep their start-up values for every later
            // record, and only currentTimeMillis is renewed on sending. Assigning a new dictionary
            // also drops a userType cached in the old one.
            allUserInfo = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["device"] = "android",
                ["deviceModel"] = tavo.TrackingDeviceInfo.DeviceModel,
                ["operatingSystem"] = tavo.TrackingDeviceInfo.OperatingSystem,
                ["version"] = tavo.AppInfo.Version,
                ["idfa"] = idfa,
                ["internet"] = tavo.TrackingDeviceInfo.InternetReachability,
                ["currentTimeMillis"] = NowText(),
                ["identifier"] = identifier,
                ["udid"] = udid,
                ["channelID"] = channel,
                ["AndroidID"] = androidId,
                ["IMEI"] = imei,
                ["OAID"] = oaid,
            };
            // The subset sent with ordinary events. It has no time entry because track adds one
            // before serialising.
            userInfo = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["identifier"] = identifier,
                ["udid"] = udid,
                ["idfa"] = idfa,
                ["channelID"] = channel,
                ["AndroidID"] = androidId,
                ["IMEI"] = imei,
                ["OAID"] = oaid,
            };
        }

        protected override void OnUpdate()
        {
            if (IsTrackInit) return;
            var config = GameConfigHelper.Instance;
            if (config == null || !config.shouldOpenDataTracker()) return;
            // Set before sending, so an exception inside track cannot make the init event repeat
            // on every update.
            IsTrackInit = true;
            track(InitEventName, null, allUserInfo, null);
        }

        public void init(string parameters) { }

        public void trackEvent(string eventName, string label, Dictionary<string, string>? parameters,
            Dictionary<string, string>? atadInfoParameters)
        {
            // Asked again on each call, so a configuration that appears or changes during the run
            // takes effect with the next event.
            var config = GameConfigHelper.Instance;
            if (config == null || !config.shouldOpenDataTracker()) return;
            track(eventName, parameters, userInfo, atadInfoParameters);
        }

        /// <summary>
        /// Has its own configuration switch, so these events can flow while trackEvent is off, or
        /// the reverse. It is static, yet track still requires that an instance has registered.
        /// </summary>
        public static void trackBase(string eventName, Dictionary<string, string>? parameters)
        {
            var config = GameConfigHelper.Instance;
            if (config == null || !config.shouldOpenDataTrackerBase()) return;
            track(eventName, parameters, userInfo, null);
        }

        public void trackLevel(string type, string level) { }

        public void userSet(string parameters) { }

        private static void track(string eventName, Dictionary<string, string>? parameters, Dictionary<string, string> userinfo,
            Dictionary<string, string>? atadInfoParameters)
        {
            if (!IsRegister) return;
            Log.Info("####Tavo DataTracker: eventId:" + eventName);
            parameters ??= new Dictionary<string, string>();
            var adInfo = SelectAdInfo(atadInfoParameters);

            // The preference is read only when the block has no userType yet; a later change to it
            // stays unseen until the block is replaced.
            if (!userinfo.ContainsKey("userType")) userinfo["userType"] = PreferenceStore.Current.GetString(UserTypeKey, "");
            // Overwrites the previous stamp, so the record carries its sending time rather than
            // the time the block was filled.
            userinfo["currentTimeMillis"] = NowText();

            var text = new TrackData
            {
                eventName = eventName ?? "",
                userInfo = userinfo,
                parameters = parameters,
                atadInfoParameters = adInfo,
            }.ToJson();
            EventReport.GetInstance().SendEvent(text);
            Log.Info("Tavo DataTracker: eventId:" + eventName + ", params:" + text);
        }

        // The default names, then the configured ones, each once. A listed name the callback lacks stops the
        // selection there; what was taken before it still goes out.
        private static Dictionary<string, string> SelectAdInfo(Dictionary<string, string>? atadInfoParameters)
        {
            var adInfo = new Dictionary<string, string>(StringComparer.Ordinal);
            if (atadInfoParameters == null || !atadInfoParameters.TryGetValue(AtadInfoKey, out var callbackJson)) return adInfo;
            try
            {
                var config = GameConfigHelper.Instance ?? throw new InvalidOperationException("no published configuration");
                if (!config.getShowAtadInfoParameters()) return adInfo;
                // The document is disposed on leaving the try block; the result stays valid
                // because Take stores strings, not JsonElement values.
                using var doc = JsonDocument.Parse(callbackJson ?? "");
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new FormatException("ad callback info is not a JSON object");
                Take(root, defaultAtadInfoParameters, adInfo);
                // Checked after the defaults are taken, so a missing list costs only the extras.
                var extra = config.getAtadInfoParameters() ?? throw new InvalidOperationException("no ad info parameter list");
                Take(root, extra, adInfo);
            }
            catch (Exception e)
            {
                Log.Info("Error:" + e.Message);
            }
            return adInfo;
        }

        private static void Take(JsonElement root, IEnumerable<string> names, Dictionary<string, string> into)
        {
            foreach (var name in names)
            {
                if (name == null) continue;
                if (!root.TryGetProperty(name, out var value)) throw new KeyNotFoundException("JSONObject[\"" + name + "\"] not found.");
                // A JSON null is left out without ending the selection, unlike an absent name. A
                // name already taken is skipped, so a configured name may repeat a default.
                if (value.ValueKind == JsonValueKind.Null || into.ContainsKey(name)) continue;
                // Strings lose their quotes and other kinds keep their JSON spelling: "abc"
                // becomes abc, 1.50 stays 1.50 and true becomes true.
                into[name] = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();
            }
        }

        private static string NowText() => GameUtils.CurrentTimeMillis().ToString(CultureInfo.InvariantCulture);
    }
}
