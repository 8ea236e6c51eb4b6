// The JSON translation system: one file per language code with key/value items and an optional font, read
// once on first use. Text controls opt in by carrying a LangText.
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Platform;

namespace TavoGames.i18n
{
    public sealed class Lang
    {
        private static readonly WorldLocal<Lang?> instanceSlot = new();
        private static Lang? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
        private static readonly object gate = new();
        private readonly Dictionary<string, string> map = new(StringComparer.Ordinal);

        /// <summary>
        /// Where the language code comes from; by default "cn" for a Chinese device language, else "en" (the app
        /// configuration's rule). The game may point it at the app configuration before first use.
        /// </summary>
        private static readonly WorldLocal<Func<string>> languageSourceSlot = new(static () => DefaultLanguage);
        public static Func<string> LanguageSource { get => languageSourceSlot.Value; set => languageSourceSlot.Value = value; }

        public static string DefaultLanguage() => DeviceLanguage.IsChinese ? "cn" : "en";

        public static Lang Instance
        {
            get
            {
                lock (gate) return instance ??= Create();
            }
        }

        public string Language { get; private set; } = "en";
        public LangNames LangNames { get; private set; } = new();
        public LangFont? Font { get; private set; }

        private Lang() { }

        /// <summary>Drops the loaded instance so the next access reads the files again (tests).</summary>
        internal static void Reset()
        {
            lock (gate) instance = null;
        }

        private static Lang Create()
        {
            var lang = new Lang { Language = LanguageSource() ?? "en" };
            var data = Read<LocalizationData>("Lang/" + lang.Language);
            if (data != null)
            {
                foreach (var item in data.items)
                    if (item?.key != null) lang.map[item.key] = item.value ?? "";
                lang.Font = LangFont.Load(data.fontPath);
            }
            var namesPath = Resources.Exists("Lang/name/" + lang.Language) ? "Lang/name/" + lang.Language : "Lang/name/en";
            lang.LangNames = Read<LangNames>(namesPath) ?? new LangNames();
            return lang;
        }

        private static T? Read<T>(string path) where T : class, new()
        {
            var json = Resources.LoadText(path);
            if (json == null)
            {
                Log.Warning("Language file '" + path + "' is missing.");
                return null;
            }
            if (JsonRecords.TryFromJson<T>(json, out var record)) return record;
            Log.Error("Language file '" + path + "' is not valid JSON.");
            return null;
        }

        /// <summary>The translation of <paramref name="key"/>, or the key itself when there is none.</summary>
        public string translate(string key) => key != null && map.TryGetValue(key, out var value) ? value : key ?? "";
    }
}
