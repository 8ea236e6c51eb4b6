// Small helpers shared by tracking, configuration and ads: the time in milliseconds, a flat map-to-JSON text
// for log lines, the stored user label, the per-device account id and a capitalizer.
using System.Text;
using Rebound.Engine;
using Rebound.Engine.Platform;

namespace TavoGames.Utils
{
    public static class GameUtils
    {
        public const long DAY_IN_MILLIS = 86400000;
        public const long HOUR_IN_MILLIS = 3600000;
        public const long MINUTE_IN_MILLIS = 60000;
        public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>Preference key of the user label the config loader chose last.</summary>
        public const string USER_LABEL = "userLabel";
        /// <summary>Preference key of the account id generated on a device without an id of its own.</summary>
        public const string TAVO_ACCOUNT = "tavo_account";

        /// <summary>Whole milliseconds since the Unix epoch, UTC.</summary>
        public static long CurrentTimeMillis() =>
            (DateTime.SpecifyKind(WallClock.UtcNow, DateTimeKind.Utc) - Epoch).Ticks / TimeSpan.TicksPerMillisecond;

        /// <summary>
        /// {"k": "v","k2": "v2"} in enumeration order. Keys and values are copied without escaping, so the text
        /// is only meant for log lines; a value holding a quote does not give valid JSON.
        /// </summary>
        public static string DictionaryToJson(IEnumerable<KeyValuePair<string, string>>? dict)
        {
            var sb = new StringBuilder("{");
            bool first = true;
            if (dict != null)
            {
                foreach (var pair in dict)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append('"').Append(pair.Key).Append("\": \"").Append(pair.Value).Append('"');
                }
            }
            return sb.Append('}').ToString();
        }

        public static string GetUserLabel() => PreferenceStore.Current.GetString(USER_LABEL, "");

        /// <summary>The device id; without one, an id generated once and kept in the preference store.</summary>
        public static string GetAccount()
        {
            var id = DeviceUtils.getDeviceIdfa();
            if (string.IsNullOrEmpty(id)) id = PreferenceStore.Current.GetString(TAVO_ACCOUNT, "");
            if (string.IsNullOrEmpty(id))
            {
                id = Guid.NewGuid().ToString("N");
                PreferenceStore.Current.SetString(TAVO_ACCOUNT, id);
            }
            return id;
        }

        public static string Capitialize(string? s) =>
            string.IsNullOrEmpty(s) ? "" : char.ToUpperInvariant(s[0]) + s[1..];
    }
}
