// The app configuration: event-name pairs, per-language entries and the channel id that sticks.
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

/// <summary>
/// Each test writes its own configuration resource or builds an AppConfig by hand, then reads it
/// through the public lookups.
/// </summary>
public class AppConfigTests : ConfigTestBase
{
    /// <summary>
    /// Logged when an event list has an odd number of entries; it must stay in step with the
    /// message in the code under test.
    /// </summary>
    private const string OddError = "热云事件配置长度必须是偶数!";

    private void WriteAppConfig(string json) => WriteAsset("Configs/AppConfig.json", json);

    /// <summary>
    /// A list holds names and their mapped names in turn. In the first case "a" occurs twice and
    /// the later value, A2, wins.
    /// </summary>
    [Theory]
    [InlineData("[\"a\",\"A\",\"b\",\"B\",\"a\",\"A2\"]", "[\"x\",\"X\"]", "A2", "X", false)]
    [InlineData("[\"a\",\"A\",\"b\"]", "[\"x\",\"X\"]", null, null, true)]  // first list odd: neither map filled
    [InlineData("[\"a\",\"A\"]", "[\"x\",\"X\",\"y\"]", "A", null, true)]    // second list odd: only the first filled
    public void Event_lists_map_pairs_and_an_odd_list_stops_init(string trackingIO, string thinking,
        string? mappedA, string? mappedX, bool odd)
    {
        WriteAppConfig($"{{\"trackingIOEvent\":{trackingIO},\"thinkingdatEvent\":{thinking}}}");
        var app = AppConfig.Instance!;

        Assert.Equal(mappedA, app.GetTrackingIOEvent("a"));
        Assert.Equal(mappedX, app.GetThinkingdatEvent("x"));
        Assert.Null(app.GetTrackingIOEvent("missing"));
        Assert.Equal(odd, Logged(LogLevel.Error, OddError));
        // This line is logged after both lists have been read, so its absence shows that an odd
        // list ended the setup early.
        Assert.Equal(!odd, Logged(LogLevel.Info, "channelID is default"));
    }

    [Fact]
    public void Instance_is_null_while_the_resource_is_missing_or_bad_and_is_kept_once_read()
    {
        // A failed read is not remembered: the same property gives null for a missing file, null
        // for a broken one and an object once the file is good.
        Assert.Null(AppConfig.Instance);
        WriteAppConfig("{\"channelID\": ");
        Assert.Null(AppConfig.Instance);
        Assert.Contains(Logs, e => e.Level == LogLevel.Error && e.Message.StartsWith("App config parse error"));

        WriteAppConfig("{\"channelID\":\"c1\"}");
        var first = AppConfig.Instance;
        Assert.NotNull(first);
        Assert.Same(first, AppConfig.Instance);
    }

    /// <summary>
    /// Only Chinese maps to "cn". The "zu_ZA" case makes sure that a shared first letter is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "cn")]
    [InlineData("zh-TW", "cn")]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("", "en")]
    [InlineData("zu_ZA", "en")]
    public void The_language_entry_falls_back_to_the_first(string systemLanguage, string lang)
    {
        tavo.AppInfo.SystemLanguage = systemLanguage;
        Assert.Equal(lang, AppConfig.lang);

        var onlyCn = new AppConfig { localizedConfigs = [new LocalizedConfig { lang = "cn", configURL = "u-cn" }] };
        Assert.Equal("u-cn", onlyCn.GetLocalizedConfig()!.configURL);
        // The Chinese entry comes first, so getting "u-en" proves a match by language and not the
        // fallback to the first entry.
        var both = new AppConfig { localizedConfigs = [new LocalizedConfig { lang = "cn" }, new LocalizedConfig { lang = "en", configURL = "u-en" }] };
        Assert.Equal(lang == "en" ? "u-en" : "", both.GetLocalizedConfig()!.configURL);
        Assert.Null(new AppConfig().GetLocalizedConfig());
    }

    [Fact]
    public void The_first_stored_channel_id_stays_in_force_while_channelID_follows_the_manifest()
    {
        var app = new AppConfig { channelID = "build" };
        // This first call also stores "build", and the stored value wins from then on.
        Assert.Equal("build", app.GetChannelID());

        tavo.GamePlugin.SetMetaData("TVChannelID", "store");
        Assert.Equal("build", app.GetChannelID());
        Assert.Equal("store", app.channelID);
        Assert.Equal("build", PreferenceStore.Current.GetString("__CHANNEL_ID__"));

        // With the stored value gone, a new object takes the id from the manifest.
        PreferenceStore.Current.DeleteKey("__CHANNEL_ID__");
        Assert.Equal("store", new AppConfig().GetChannelID());
    }
}
