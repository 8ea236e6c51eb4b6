// The JSON translation files and the opt-in LangText component.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using TavoGames.i18n;

namespace Rebound.Tests.I18n;

public sealed class LangTests : LocalizationFixture
{
    /// <summary>
    /// The Chinese file has no entry for "Quit", no font path and no names file, so each fallback
    /// can be seen. The font files are empty because the tests look only at their paths.
    /// </summary>
    public LangTests()
    {
        WriteAsset("Lang/en.json", """{"fontPath":"fonts/latin","items":[{"key":"开始","value":"Start"},{"key":"退出","value":"Quit"}]}""");
        WriteAsset("Lang/cn.json", """{"items":[{"key":"Start","value":"开始"}]}""");
        WriteAsset("Lang/name/en.json", """{"names":["English","中文"]}""");
        WriteAsset("fonts/latin.ttf", "");
        WriteAsset("new.ttf", "");
    }

    [Fact]
    public void The_file_of_the_language_gives_translations_font_and_names_with_english_names_as_fallback()
    {
        // Set before Instance is read, since the instance is kept and returned again on later
        // reads.
        Lang.LanguageSource = () => "cn";
        var lang = Lang.Instance;

        Assert.Same(lang, Lang.Instance);
        Assert.Equal("cn", lang.Language);
        Assert.Equal("开始", lang.translate("Start"));
        // A key without an entry comes back unchanged.
        Assert.Equal("Quit", lang.translate("Quit"));
        Assert.Null(lang.Font);
        Assert.Equal(["English", "中文"], lang.LangNames.names);
    }

    [Fact]
    public void The_default_language_follows_the_device_and_a_missing_file_leaves_keys_untranslated()
    {
        // Replaces the detected device language: Traditional Chinese maps to "cn", while Korean,
        // which has no file here, gets "en".
        DeviceLanguage.Override = SystemLanguage.ChineseTraditional;
        Assert.Equal("cn", Lang.DefaultLanguage());
        DeviceLanguage.Override = SystemLanguage.Korean;
        Assert.Equal("en", Lang.DefaultLanguage());

        Lang.LanguageSource = () => "xx";
        Assert.Equal("Start", Lang.Instance.translate("Start"));
        Assert.Equal(["English", "中文"], Lang.Instance.LangNames.names);
    }

    /// <summary>
    /// Builds the label asleep and wakes it last, so LangText finds the content and configs in
    /// place when it starts. Activated earlier, it would run before they were set.
    /// </summary>
    private static (Text text, LangText langText) Make(string content, params LangTextConfig[] configs)
    {
        var so = UIObject.Create("label", null, new Vector2(300, 80));
        so.SetActive(false);
        var text = so.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 30;
        var lt = so.AddComponent<LangText>();
        lt.langConfigs.AddRange(configs);
        so.SetActive(true);
        return (text, lt);
    }

    [Fact]
    public void LangText_translates_its_content_and_applies_the_first_config_of_its_language()
    {
        Lang.LanguageSource = () => "en";
        // The first config is for another language and is skipped; the second applies; the third
        // also matches but comes too late, so size 12 is not used. A fontSize of 0 keeps the 30
        // already set, and height 120 changes 300 by 80 into 300 by 120.
        var (text, lt) = Make("开始",
            new LangTextConfig { langName = "cn", bestFit = false, fontSize = 99, height = 999 },
            new LangTextConfig { langName = "en", bestFit = true, fontSize = 0, height = 120 },
            new LangTextConfig { langName = "en", fontSize = 12 });

        Assert.Equal("Start", text.Content);
        Assert.True(text.BestFit);
        Assert.Equal(30, text.FontSize);
        Assert.Equal(new Vector2(300, 120), text.RectTransform!.SizeDelta);
        // The applied font is new.ttf, named without its extension, and not the fonts/latin that
        // en.json gives.
        Assert.Equal("new", lt.AppliedFont?.Path);
    }

    [Fact]
    public void Under_chinese_no_default_font_is_loaded_and_a_text_without_config_keeps_its_size()
    {
        Lang.LanguageSource = () => "cn";
        // The only config is for English, so under "cn" the content is translated while font size
        // and box stay as made.
        var (text, lt) = Make("Start", new LangTextConfig { langName = "en", fontSize = 12 });

        Assert.Equal("开始", text.Content);
        Assert.Equal(30, text.FontSize);
        Assert.Equal(new Vector2(300, 80), text.RectTransform!.SizeDelta);
        Assert.Null(lt.AppliedFont);
        Assert.Null(LangText.defaultFont);
    }
}
