// Watches the engine's log and posts each error and exception to the error collector with a block of app and
// device details: at most one every 0.1 s, and each message or stack trace once per run. Nothing is sent, or
// remembered, until a published configuration switches the report on. Log lines may arrive from any thread,
// so the class-level state is taken under one lock.
using System.Globalization;
using System.Text;
using Rebound.Engine;
using TavoGames.Config;

namespace TavoGames.Net
{
    public static class ErrorReport
    {
        private static readonly WorldLocal<float> messageUpdateSendIntervalSlot = new(static () => 0.1f);
        public static float messageUpdateSendInterval { get => messageUpdateSendIntervalSlot.Value; set => messageUpdateSendIntervalSlot.Value = value; }
        private static readonly WorldLocal<int> timeOutSlot = new(static () => 5000);
        public static int timeOut { get => timeOutSlot.Value; set => timeOutSlot.Value = value; }

        private static readonly object gate = new();
        private static readonly WorldLocal<DateTime> lastPostTimeSlot = new(static () => DateTime.MinValue);
        private static DateTime lastPostTime { get => lastPostTimeSlot.Value; set => lastPostTimeSlot.Value = value; }
        private static readonly WorldLocal<Dictionary<string, string>> errDicSlot = new(static () => new(StringComparer.Ordinal));
        private static Dictionary<string, string> errDic { get => errDicSlot.Value; set => errDicSlot.Value = value; }
        private static readonly WorldLocal<string> userInfoSlot = new(static () => "");
        private static string userInfo { get => userInfoSlot.Value; set => userInfoSlot.Value = value; }
        private static readonly WorldLocal<bool> subscribedSlot = new();
        private static bool subscribed { get => subscribedSlot.Value; set => subscribedSlot.Value = value; }

        public static string UserInfo { get { lock (gate) return userInfo; } }

        /// <summary>The start-up hook: builds the device block, starts a fresh record of sent errors and subscribes to the log.</summary>
        public static void StartUp()
        {
            var block = BuildUserInfo();
            lock (gate)
            {
                userInfo = block;
                errDic = new Dictionary<string, string>(StringComparer.Ordinal);
                lastPostTime = DateTime.MinValue;
                if (!subscribed)
                {
                    Log.Message += OnLogMessage;
                    subscribed = true;
                }
            }
            Log.Info("错误日志汇报系统初始化");
        }

        /// <summary>Unsubscribes from the log and forgets the state (tests, shutdown).</summary>
        public static void Shutdown()
        {
            lock (gate)
            {
                if (subscribed) Log.Message -= OnLogMessage;
                subscribed = false;
                errDic = new Dictionary<string, string>(StringComparer.Ordinal);
                lastPostTime = DateTime.MinValue;
                userInfo = "";
            }
        }

        private static void OnLogMessage(LogEntry entry) => CSLogErrorHandler(entry.Message, entry.StackTrace, entry.Level);

        /// <summary>Errors (the engine logs exceptions at error level too) are handled; other levels are ignored.</summary>
        public static void CSLogErrorHandler(string condition, string stackTrace, LogLevel type)
        {
            if (type != LogLevel.Error) return;
            var config = GameConfigHelper.Instance;
            if (config == null || !config.shouldOpenErrorReport()) return;
            AddError(condition ?? "", stackTrace ?? "");
        }

        public static void AddError(string condition, string stackTrace)
        {
            string text;
            lock (gate)
            {
                var now = WallClock.UtcNow;
                double elapsed = (now - lastPostTime).TotalSeconds;
                bool repeat = errDic.ContainsKey(condition) || errDic.ContainsValue(stackTrace);
                lastPostTime = now;
                if (elapsed < messageUpdateSendInterval || repeat) return;
                text = ReportText(condition, stackTrace);
                errDic.TryAdd(condition, stackTrace);
            }
            // Both lines run outside the lock: the info line comes back through the log handler (and is ignored).
            Log.Info("错误日志汇报:" + text);
            HttpReport.HttpPost(ReportSettings.ErrorReportUrl, Encoding.UTF8.GetBytes(text), timeOut);
        }

        private static string ReportText(string condition, string stackTrace) =>
            userInfo + "\nTime:" + WallClock.Now.ToString(CultureInfo.CurrentCulture) + "\nErrorCondition:" + condition +
            "\nErrorStackTrace" + stackTrace + "\n";

        private static string BuildUserInfo()
        {
            string idfa;
            try { idfa = TavoGames.Utils.DeviceUtils.getDeviceIdfa(); }
            catch (Exception e)
            {
                // An unreadable device id leaves that member empty rather than disabling the report.
                Log.Info("Device id read failed: " + e.Message);
                idfa = "";
            }
            return "APPIdentifier:" + tavo.TrackingDeviceInfo.PackageId + "\nAppVersion:" + tavo.AppInfo.Version +
                   "\nUDID:" + tavo.TrackingDeviceInfo.DeviceUniqueIdentifier + "\nIDFA:" + idfa +
                   "\nIMEI:" + tavo.GamePlugin.GetIMEI();
        }
    }
}
