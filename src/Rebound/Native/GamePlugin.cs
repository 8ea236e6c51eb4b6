// Desktop stand-in for the maker's native game plugin: device identifiers and manifest meta-data. A desktop
// has no Android id, IMEI, advertising id or manifest, so each read is empty unless a launcher or a test
// supplies a value; an empty text means "unknown" to every caller.
using Rebound.Engine;

namespace tavo
{
    public static class GamePlugin
    {
        private static readonly WorldLocal<Dictionary<string, string>> metaDataSlot = new(static () => new(StringComparer.Ordinal));
        private static Dictionary<string, string> metaData => metaDataSlot.Value;

        /// <summary>Supplies the device id that stands in for the Android id; null means none.</summary>
        private static readonly WorldLocal<Func<string?>?> androidIdSourceSlot = new();
        public static Func<string?>? AndroidIdSource { get => androidIdSourceSlot.Value; set => androidIdSourceSlot.Value = value; }

        /// <summary>Sets (or, with null, removes) a meta-data value that <see cref="getAndroidMetaData"/> answers.</summary>
        public static void SetMetaData(string key, string? value)
        {
            if (value == null) metaData.Remove(key); else metaData[key] = value;
        }

        public static string GetAndroidID()
        {
            try
            {
                var id = AndroidIdSource?.Invoke() ?? "";
                Log.Info("GetAndroidID:" + id);
                return id;
            }
            catch (Exception e)
            {
                Log.Info("GetAndroidID error:" + e.Message);
                return "";
            }
        }

        public static string GetIMEI() => "";

        public static string GetOAID() => "";

        public static string getAndroidMetaData(string key) =>
            key != null && metaData.TryGetValue(key, out var value) ? value : "";

        /// <summary>Forgets supplied values (tests).</summary>
        public static void Reset()
        {
            metaData.Clear();
            AndroidIdSource = null;
        }
    }
}
