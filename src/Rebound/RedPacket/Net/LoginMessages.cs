// The login exchange: the device and app facts the server keys the player on, and the player's state it
// answers with.
using Rebound.Engine;

namespace tavo
{
    public class CGLogin : CGBase
    {
        public const string Path = "login/v2";
        private static readonly WorldLocal<string?> deviceIdfaSlot = new();
        private static string? deviceIdfa { get => deviceIdfaSlot.Value; set => deviceIdfaSlot.Value = value; }

        public string device = "android";
        public string deviceidfa = "";
        public string appversion = "";
        public string deviceudid = "";
        public string gamePackage = "";
        public string realGamePackage = "";
        public string channelId = "";
        public string IMEI = "";

        public CGLogin() : base(Path)
        {
            deviceidfa = DeviceIdfa();
            appversion = AppInfo.Version;
            deviceudid = NetworkManager.GetUDID();
            gamePackage = NetworkManager.GetGamePackage();
            realGamePackage = TrackingDeviceInfo.PackageId;
            channelId = TavoGames.Config.AppConfig.Instance?.GetChannelID() ?? "";
            IMEI = GamePlugin.GetIMEI();
        }

        // Read once per run. The device read does not catch, and a login must still go out without it.
        private static string DeviceIdfa()
        {
            if (deviceIdfa != null) return deviceIdfa;
            try { deviceIdfa = TavoGames.Utils.DeviceUtils.getDeviceIdfa() ?? ""; }
            catch (Exception e)
            {
                Log.Warning("Device id unavailable for login: " + e.Message);
                deviceIdfa = "";
            }
            return deviceIdfa;
        }

        /// <summary>Reads the device id again on the next login (tests).</summary>
        public static void ResetDeviceIdfa() => deviceIdfa = null;
    }

    public class GCLogin : GCBase
    {
        /// <summary>The player id; 0 means not logged in.</summary>
        public int id;
        public bool hasRedPacket;
        public float sumCash;
        public int surplusTurntableNum;
        /// <summary>Balance needed to withdraw; 0 keeps the current value.</summary>
        public int cashLimit;
        /// <summary>The device's signing secret (base64), sent until the device has used it; kept by <see cref="DeviceCredentials"/>.</summary>
        public string deviceSecret = "";
        /// <summary>The server's clock (Unix ms) when it answered; signatures are timed by it.</summary>
        public long serverTime;
    }
}
