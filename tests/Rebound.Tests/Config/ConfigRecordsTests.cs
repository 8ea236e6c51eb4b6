// The records' JSON form: exact keys, defaults kept for absent keys, the interface slots, and the
// shipped documents of the build.
using Rebound.Engine.Assets;
using Rebound.Engine.Platform;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

/// <summary>
/// Parses JSON into the configuration records and checks what each field holds afterwards, first
/// with inline text and then with the documents the build ships. Parsing is tested alone, without
/// the range check that the loader applies. The class has no shared set-up, so the test of the
/// shipped documents points Resources.Root at the repository's assets itself and puts it back when
/// done.
/// </summary>
public class ConfigRecordsTests
{
    [Fact]
    public void A_candidate_reads_its_keys_exactly_and_keeps_defaults_for_the_rest()
    {
        var c = JsonRecords.FromJson<BrickConfig>(
            "{\"adLoadInterval\":0,\"openErrorReport\":true,\"OpenDataTracker\":true,\"ReenterAdTime\":7,\"unknown\":1," +
            "\"atadInfoParameters\":[\"a\"],\"redPacketConfig\":{\"isOpenRedEnvelope\":true,\"redPacketServerUrl\":[\"http://x\"]}," +
            "\"adConfigs\":[{\"adID\":\"Desktop\"}]}");

        var g = c;
        // Zero is kept because FromJson does no range checking; ConfigRanges.Apply would put this
        // field back to 4.
        Assert.Equal(0, g.getAdLoadInterval());
        Assert.True(g.shouldOpenErrorReport());
        Assert.False(g.shouldOpenDataTracker()); // keys are case-sensitive
        Assert.Equal(7, g.getReenterAdTime());
        Assert.Equal(new[] { "a" }, g.getAtadInfoParameters());
        Assert.Equal(("UserA", 100), (g.getUserLabel(), g.getLabelRatio()));
        Assert.Equal((15, true, 0.8f, 15), (c.noAdTipsNum, c.isOpenWheel, c.blockLifeRecent, c.startExtraBall));

        var rp = c.redPacketConfig!;
        Assert.True(rp.isOpenRedEnvelope);
        // A nested object that is present but partial gets its own defaults: only two keys were
        // given, and these eight values come from the record.
        Assert.Equal((true, 50f, 30f, 20f, 15f, 3, 5, 1), (rp.isForceOpenRed, rp.getRedPacketSuccessInterval,
            rp.getRedPacketFailInterval, rp.getRedPacketWaitInterval, rp.firstRedPacketInterval,
            rp.redPacketCloseEventNum, rp.redPacketOpenEventNum, rp.abroadCloseRedCpInterval));

        var ad = Assert.Single(c.adConfigs!);
        Assert.Equal(("Desktop", true, 60, "", false), (ad.adID, ad.enableReenterAd, ad.reportInterval, ad.appID, ad.checkLoadTimeout()));
        // An absent nested object stays null instead of becoming a record full of defaults, so
        // readers must test for null.
        Assert.Null(JsonRecords.FromJson<BrickConfig>("{}").redPacketConfig);
    }

    /// <summary>
    /// An empty string yields one empty piece, not an empty array, and ",a," yields three pieces,
    /// so the count is always the number of commas plus one.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("a", new[] { "a" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData(",a,", new[] { "", "a", "" })]
    public void Placement_ids_split_at_every_comma_keeping_empty_pieces(string ids, string[] expected)
    {
        var ad = new AdConfig { rewardID = ids, interstitialID = ids };
        Assert.Equal(expected, ad.getRewardIDs());
        Assert.Equal(expected, ad.getInterstitialIDs());
    }

    [Fact]
    public void The_shipped_documents_parse_and_keep_the_build_safe()
    {
        // Resources.Root is static and shared with other tests, hence the restore in finally even
        // when an assertion throws.
        var root = Resources.Root;
        try
        {
            Resources.Root = FindRepoAssets();
            var app = JsonRecords.FromJson<AppConfig>(Resources.LoadText(AppConfig.ResourcePath)!);
            Assert.NotNull(app.localizedConfigs);
            // An address may be empty or must mention the loopback host, so a shipped document
            // naming an outside server fails.
            Assert.All(app.localizedConfigs!, l => Assert.True(string.IsNullOrEmpty(l.configURL) || l.configURL.Contains("127.0.0.1")));
            Assert.Equal(new[] { "cn", "en" }, app.localizedConfigs!.Select(l => l.lang));
            Assert.True(app.trackingIOEvent.Length % 2 == 0 && app.thinkingdatEvent.Length % 2 == 0);

            var group = JsonRecords.FromJson<GameConfigGroup<BrickConfig>>(Resources.LoadText("Configs/GameConfig/GameConfig")!);
            // Assert.All passes on an empty collection; this line guarantees at least one
            // candidate for the checks that follow.
            Assert.Contains(group.configs, c => c.userLabel == "UserA");
            Assert.All(group.configs, c =>
            {
                // A missing redPacketConfig counts as switched off.
                Assert.False(c.redPacketConfig?.isOpenRedEnvelope ?? false);
                Assert.Equal("Desktop", c.adConfigs?.FirstOrDefault()?.adID);
                // The joined text is empty only if all four fields are null or empty, so one
                // filled-in identifier fails the check.
                Assert.All(c.adConfigs!, a => Assert.Equal("", a.appID + a.appKey + a.rewardID + a.interstitialID));
            });
        }
        finally { Resources.Root = root; }
    }

    /// <summary>
    /// The environment variable wins and is returned without checking that the folder exists.
    /// Otherwise the search climbs from the test binaries' folder until a parent holds
    /// assets/Configs/AppConfig.json; past the drive's root Parent is null, the loop ends and the
    /// method throws.
    /// </summary>
    private static string FindRepoAssets()
    {
        var env = Environment.GetEnvironmentVariable("REBOUND_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "Configs", "AppConfig.json"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("The repository's assets folder was not found.");
    }
}
