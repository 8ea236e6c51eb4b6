// The game's localized texts: a comma-separated table with the key in column 0 and one column per supported
// language, loaded on the first lookup with the column of the device language and kept for the whole run.
using System.Text.RegularExpressions;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Platform;

namespace tavo
{
    public class LanguageLocalizationManager : GlobalObject<LanguageLocalizationManager>
    {
        public const string ResourcePath = "Localization";
        public const string CurrentLanguageKey = "currentLanguage";
        public const string NotFound = "String not found!";
        /// <summary>The key <see cref="MyLangUtil.paipai"/> is scrambled with.</summary>
        public const string StarKey = "Rb7q";

        // Fields: empty between two commas; a quoted field (may hold commas, a doubled quote stays doubled); a plain run.
        private static readonly Regex CsvField = new(
            "(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)",
            RegexOptions.ExplicitCapture | RegexOptions.CultureInvariant);

        /// <summary>The loaded column, key to text; null until the first lookup has loaded the table.</summary>
        public Dictionary<string, string>? localization;

        /// <summary>The language number chosen at load; the table column read is this plus one.</summary>
        public int currentLanguage;

        public int GetCurrentLanguage() => currentLanguage;

        /// <summary>The text of <paramref name="key"/> with every "*" replaced by the unscrambled <see cref="MyLangUtil.paipai"/>.</summary>
        public string GetString(string key)
        {
            if (!TryLookUp(key, out var text)) return NotFound;
            return text.Replace("*", MyLangUtil.Decrypt(MyLangUtil.paipai, StarKey), StringComparison.Ordinal);
        }

        /// <summary>The text of <paramref name="key"/> with every "XXX" replaced by <paramref name="XXX"/>; stars stay.</summary>
        public string GetString(string key, string XXX)
        {
            if (!TryLookUp(key, out var text)) return NotFound;
            return text.Replace("XXX", XXX ?? "", StringComparison.Ordinal);
        }

        /// <summary>As the two-argument form, then every "YYY" replaced by <paramref name="YYY"/>.</summary>
        public string GetString(string key, string XXX, string YYY)
        {
            if (!TryLookUp(key, out var text)) return NotFound;
            return text.Replace("XXX", XXX ?? "", StringComparison.Ordinal).Replace("YYY", YYY ?? "", StringComparison.Ordinal);
        }

        private bool TryLookUp(string key, out string text)
        {
            if (localization == null) LoadLocalization();
            if (localization != null && key != null && localization.TryGetValue(key, out var found))
            {
                text = found;
                return true;
            }
            text = "";
            return false;
        }

        /// <summary>
        /// Reads the table. Without the resource nothing changes (an error is logged) and the next lookup tries again.
        /// A line that cannot be added (a repeated key, or too few columns) is logged by its first field and skipped;
        /// the first entry of a repeated key is kept.
        /// </summary>
        public void LoadLocalization()
        {
            var table = Resources.LoadText(ResourcePath);
            if (table == null)
            {
                Log.Error("Localization table '" + ResourcePath + "' is missing.");
                return;
            }
            var lines = table.Split('\n');
            localization = new Dictionary<string, string>(StringComparer.Ordinal);
            currentLanguage = LanguageNumberOf(DeviceLanguage.Current);
            PreferenceStore.Current.SetInt(CurrentLanguageKey, currentLanguage);
            int column = currentLanguage + 1;
            foreach (var raw in lines)
            {
                var line = raw.EndsWith('\r') ? raw[..^1] : raw;
                if (line.Length == 0) continue;
                var fields = SplitCsvLine(line);
                if (fields.Length <= column || !localization.TryAdd(fields[0], fields[column]))
                    Log.Error(fields.Length > 0 ? fields[0] : "");
            }
        }

        /// <summary>The language number of a device language: 1 Chinese (any variant), 2 Japanese, 3 Portuguese, 4 Korean, else 0.</summary>
        public static int LanguageNumberOf(SystemLanguage language) => language switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => 1,
            SystemLanguage.Japanese => 2,
            SystemLanguage.Portuguese => 3,
            SystemLanguage.Korean => 4,
            _ => 0,
        };

        /// <summary>
        /// The fields of one table line. A quoted field keeps its commas and its doubled quotes as they are; an empty
        /// field between commas (or before a first comma) is ""; nothing follows a final comma.
        /// </summary>
        public static string[] SplitCsvLine(string line)
        {
            ArgumentNullException.ThrowIfNull(line);
            var matches = CsvField.Matches(line);
            var fields = new string[matches.Count];
            for (int i = 0; i < fields.Length; i++) fields[i] = matches[i].Groups["x"].Value;
            return fields;
        }
    }
}
