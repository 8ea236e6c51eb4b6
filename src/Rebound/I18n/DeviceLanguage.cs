// Desktop stand-in for the phone's "system language". The projects run with invariant globalization, so
// CultureInfo only knows the invariant culture; the POSIX locale variables are read first, in the order
// gettext uses for message texts, and the UI culture's name is the last resort.
using Rebound.Engine;
using System.Globalization;

public static class DeviceLanguage
{
    /// <summary>When set, <see cref="Current"/> returns it instead of detecting (tests, a command-line switch).</summary>
    private static readonly WorldLocal<SystemLanguage?> overrideSlot = new();
    public static SystemLanguage? Override { get => overrideSlot.Value; set => overrideSlot.Value = value; }

    public static SystemLanguage Current =>
        Override ?? Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    /// <summary>Chinese, Simplified Chinese or Traditional Chinese: the rule the cash-reward and ad texts use.</summary>
    public static bool IsChinese => IsChineseLanguage(Current);

    public static bool IsChineseLanguage(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    /// <summary>
    /// LC_ALL, then LC_MESSAGES, then LANG name the locale; unless that locale is "C"/"POSIX", the first entry of
    /// the LANGUAGE priority list wins over it. Without any of them, the UI culture's name decides.
    /// </summary>
    public static SystemLanguage Detect(Func<string, string?> environment, string? uiCultureName)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var locale = FirstSet(environment, "LC_ALL", "LC_MESSAGES", "LANG");
        if (locale == null || !IsPlainCLocale(locale))
        {
            var list = environment("LANGUAGE");
            if (!string.IsNullOrEmpty(list))
            {
                foreach (var entry in list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    var fromList = FromLocaleName(entry);
                    if (fromList != SystemLanguage.Unknown) return fromList;
                }
            }
        }
        if (locale != null) return FromLocaleName(locale);
        return FromLocaleName(uiCultureName);
    }

    private static string? FirstSet(Func<string, string?> environment, params string[] names)
    {
        foreach (var name in names)
        {
            var value = environment(name);
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
        }
        return null;
    }

    private static bool IsPlainCLocale(string locale)
    {
        var head = StripCodesetAndModifier(locale);
        return head.Equals("C", StringComparison.OrdinalIgnoreCase) || head.Equals("POSIX", StringComparison.OrdinalIgnoreCase);
    }

    private static string StripCodesetAndModifier(string locale)
    {
        int cut = locale.IndexOfAny(['.', '@']);
        return cut >= 0 ? locale[..cut] : locale;
    }

    /// <summary>
    /// A POSIX locale ("zh_TW.UTF-8", "pt_BR@euro") or a culture name ("zh-Hans-CN", "ko") to a language;
    /// "C", "POSIX", empty and unknown codes give <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromLocaleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        var parts = StripCodesetAndModifier(name.Trim()).Split('_', '-');
        var code = parts[0].ToLowerInvariant();
        if (code == "zh") return ChineseVariant(parts);
        return code switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "ru" => SystemLanguage.Russian,
            "nl" => SystemLanguage.Dutch,
            "pl" => SystemLanguage.Polish,
            "tr" => SystemLanguage.Turkish,
            "ar" => SystemLanguage.Arabic,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            _ => SystemLanguage.Unknown,
        };
    }

    private static SystemLanguage ChineseVariant(string[] parts)
    {
        foreach (var raw in parts.Skip(1))
        {
            switch (raw.ToUpperInvariant())
            {
                case "HANS": case "CN": case "SG": return SystemLanguage.ChineseSimplified;
                case "HANT": case "TW": case "HK": case "MO": return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }
}
