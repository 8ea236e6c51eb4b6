// The game's localized texts: a comma-separated table with the key in column 0 and one column per supported
// language, loaded on the first lookup with the column of the device language and kept for the whole run.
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
        /// <summary>The language the player picked in settings (a language number), kept across runs.</summary>
        public const string ChosenLanguageKey = "chosenLanguage";

        /// <summary>Short codes of the language numbers, in number order (the <c>--lang</c> switch takes these).</summary>
        public static readonly string[] Codes = ["en", "zh", "ja", "pt", "ko"];

        /// <summary>Each language's own name, in number order, as the settings switch shows it.</summary>
        public static readonly string[] NativeNames = ["English", "中文", "日本語", "Português", "한국어"];

        /// <summary>The settings switch's short label of each language, in number order.</summary>
        public static readonly string[] ShortNames = ["EN", "中文", "日本語", "PT", "한국어"];

        /// <summary>The language after <paramref name="number"/> in the settings switch's order.</summary>
        public static int NextInMenu(int number) => MenuOrder[(Array.IndexOf(MenuOrder, number) + 1) % MenuOrder.Length];

        /// <summary>The order the settings switch offers the languages in (language numbers).</summary>
        public static readonly int[] MenuOrder = [1, 0, 2, 3, 4];

        /// <summary>A language number that wins over the stored choice and the device for this run (<c>--lang</c>).</summary>
        private static readonly WorldLocal<int?> runOverrideSlot = new();
        public static int? RunOverride { get => runOverrideSlot.Value; set => runOverrideSlot.Value = value; }

        /// <summary>Raised after <see cref="SetLanguage"/> changed the column; open windows refill their texts.</summary>
        private static readonly WorldLocal<Action?> languageChangedHandlers = new();
        public static event Action? LanguageChanged
        {
            add => languageChangedHandlers.Value += value;
            remove => languageChangedHandlers.Value -= value;
        }

        /// <summary>The language number of a short code ("zh", "en", "ja", "pt", "ko"), or -1.</summary>
        public static int NumberOfCode(string? code) =>
            code == null ? -1 : Array.IndexOf(Codes, code.Trim().ToLowerInvariant());

        /// <summary>The language the game speaks: the loaded column, loading the table first if needed.</summary>
        public static int Current
        {
            get
            {
                var manager = GetInstance();
                if (manager == null) return RunOverride ?? LanguageNumberOf(DeviceLanguage.Current);
                if (manager.localization == null) manager.LoadLocalization();
                return manager.currentLanguage;
            }
        }

        /// <summary>The game speaks Chinese: the money is in yuan and the Chinese-only panels show.</summary>
        public static bool IsChinese => Current == 1;

        /// <summary>The text of <paramref name="key"/> in the game's language ("String not found!" when missing).</summary>
        public static string Text(string key) => GetInstance()?.GetString(key) ?? NotFound;

        /// <summary>The text of <paramref name="key"/> with {0}, {1}... filled in order.</summary>
        public static string Format(string key, params object[] args)
        {
            var text = Text(key);
            for (int i = 0; i < args.Length; i++)
                text = text.Replace("{" + i + "}", Convert.ToString(args[i], System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            return text;
        }

        /// <summary>
        /// Switches the game to language <paramref name="number"/> now: the table is read again in that column, the
        /// choice is stored for later runs, and every open window is told to refill its texts.
        /// </summary>
        public void SetLanguage(int number)
        {
            if (number < 0 || number >= Codes.Length) throw new ArgumentOutOfRangeException(nameof(number));
            PreferenceStore.Current.SetInt(ChosenLanguageKey, number);
            RunOverride = null;
            bool changed = localization == null || number != currentLanguage;
            localization = null;
            LoadLocalization(number);
            if (changed) languageChangedHandlers.Value?.Invoke();
        }

        /// <summary>The language a load picks: the run's override, else the stored choice, else the device's.</summary>
        public static int ChooseLanguage()
        {
            if (RunOverride is int forced && forced >= 0 && forced < Codes.Length) return forced;
            int stored = PreferenceStore.Current.GetInt(ChosenLanguageKey, -1);
            if (stored >= 0 && stored < Codes.Length) return stored;
            return LanguageNumberOf(DeviceLanguage.Current);
        }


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
        public void LoadLocalization() => LoadLocalization(ChooseLanguage());

        private void LoadLocalization(int language)
        {
            var table = Resources.LoadText(ResourcePath);
            if (table == null)
            {
                Log.Error("Localization table '" + ResourcePath + "' is missing.");
                return;
            }
            var lines = table.Split('\n');
            localization = new Dictionary<string, string>(StringComparer.Ordinal);
            currentLanguage = language;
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
        /// <remarks>
        /// One pass, each character looked at a bounded number of times, no memory beyond the fields: a line of any
        /// length (a run of millions of commas included) splits in linear time. At each position: a comma or line
        /// break gives an empty field (a comma is taken with it); a quote starts a quoted field when a closing quote
        /// follows (the longest such field; without a lone closing quote, the last doubled quote closes it); anything
        /// else is a plain run up to the next comma or line break. A comma after a field is taken with it.
        /// </remarks>
        public static string[] SplitCsvLine(string line)
        {
            ArgumentNullException.ThrowIfNull(line);
            var fields = new List<string>();
            int n = line.Length, i = 0;
            while (i < n)
            {
                char c = line[i];
                if (c is ',' or '\r' or '\n')
                {
                    fields.Add("");
                    i++; // a comma is taken with the empty field; a line break is stepped over
                    continue;
                }
                int end = -1;
                if (c == '"' && TryQuoted(line, i, out int close))
                {
                    fields.Add(line.Substring(i + 1, close - i - 1));
                    end = close + 1;
                }
                else
                {
                    end = i;
                    while (end < n && line[end] is not (',' or '\r' or '\n')) end++;
                    fields.Add(line.Substring(i, end - i));
                }
                i = end < n && line[end] == ',' ? end + 1 : end;
            }
            return fields.ToArray();
        }

        /// <summary>The closing quote of a quoted field opening at <paramref name="open"/>: at least one character inside, doubled quotes kept.</summary>
        private static bool TryQuoted(string line, int open, out int close)
        {
            int n = line.Length, j = open + 1, lastPair = -1;
            while (j < n)
            {
                if (line[j] != '"') { j++; continue; }
                if (j + 1 < n && line[j + 1] == '"') { lastPair = j; j += 2; continue; }
                break; // a lone quote
            }
            if (j < n) { close = j; return j > open + 1; }
            // No lone quote before the end: the first quote of the last doubled pair closes the field.
            close = lastPair;
            return lastPair > open + 1;
        }
    }
}
