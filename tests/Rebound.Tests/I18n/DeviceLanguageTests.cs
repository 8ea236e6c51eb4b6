// Reading the device language from the POSIX locale variables and the UI culture name.
namespace Rebound.Tests.I18n;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// The rows fix the precedence. LC_ALL and LC_MESSAGES beat LANG; LANGUAGE is a list whose
    /// unknown entries are skipped, so "xx:de" gives German, but it is ignored when LANG is C.
    /// LC_ALL=POSIX ends in Unknown without asking the culture, whereas a blank LANG counts as
    /// unset and lets "ko" decide.
    /// </summary>
    public static TheoryData<string, string?, SystemLanguage> Cases => new()
    {
        // environment as NAME=value;NAME=value, then the UI culture name
        { "LANG=ko_KR.UTF-8", null, SystemLanguage.Korean },
        { "LANG=zh_CN.UTF-8", null, SystemLanguage.ChineseSimplified },
        { "LANG=zh_TW.Big5", null, SystemLanguage.ChineseTraditional },
        { "LANG=zh", null, SystemLanguage.Chinese },
        { "LANG=pt_BR@euro", null, SystemLanguage.Portuguese },
        { "LANG=en_US.UTF-8;LC_ALL=ja_JP.UTF-8", null, SystemLanguage.Japanese },
        { "LANG=en_US.UTF-8;LC_MESSAGES=fr_FR", null, SystemLanguage.French },
        { "LANG=en_US.UTF-8;LANGUAGE=ko:en", null, SystemLanguage.Korean },
        { "LANG=en_US.UTF-8;LANGUAGE=xx:de", null, SystemLanguage.German },
        { "LANG=C;LANGUAGE=ko", null, SystemLanguage.Unknown },
        { "LC_ALL=POSIX", "ja-JP", SystemLanguage.Unknown },
        { "", "zh-Hant-HK", SystemLanguage.ChineseTraditional },
        { "", "", SystemLanguage.Unknown },
        { "LANG=  ", "ko", SystemLanguage.Korean },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_locale_variables_take_precedence_over_the_culture(string environment, string? culture, SystemLanguage expected)
    {
        // Empty entries are removed because an empty environment would otherwise give one part
        // without a value, and p[1] would throw. Variables not listed read as null.
        var vars = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, DeviceLanguage.Detect(n => vars.GetValueOrDefault(n), culture));
    }
}
