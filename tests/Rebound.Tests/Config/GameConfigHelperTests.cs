// The published configuration holder and the shipped default's ad settings read before any load.
using Rebound.Engine;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

/// <summary>
/// Covers two separate sources held by GameConfigHelper: the ad settings read from the local
/// default document, and the configuration object published with SetGameConfig. The local side
/// keeps the text it has read until Reset, so the order of writing files, calling and resetting
/// matters in these tests.
/// </summary>
public class GameConfigHelperTests : ConfigTestBase
{
    /// <summary>
    /// The rows remove the ad entry one level at a time: no adConfigs key, an empty list, no
    /// candidates, no configs key.
    /// </summary>
    [Theory]
    [InlineData("{\"configs\":[{\"userLabel\":\"UserA\"}]}")]  // no adConfigs
    [InlineData("{\"configs\":[{\"adConfigs\":[]}]}")]
    [InlineData("{\"configs\":[]}")]
    [InlineData("{}")]
    public void Without_an_ad_entry_the_local_ad_config_is_null_and_nothing_is_logged(string document)
    {
        WriteLocalConfig(document);
        Assert.Null(GameConfigHelper.GetLocalAdConfig());
        Assert.Empty(Logs);
    }

    [Fact]
    public void Unreadable_or_missing_defaults_give_null_and_a_later_call_reads_the_file_once_it_exists()
    {
        Assert.Equal("", GameConfigHelper.GetLocalAdConfigJson());
        Assert.Null(GameConfigHelper.GetLocalAdConfig());

        // The document breaks off in the middle of a value, so parsing fails; the caller gets
        // null, not an exception.
        WriteLocalConfig("{\"configs\": [ {\"adConfigs\": [ {\"adID\": ");
        Assert.Null(GameConfigHelper.GetLocalAdConfig());

        // Drops the kept text so that the next call reads the document written below.
        GameConfigHelper.Reset();
        WriteLocalConfig("{\"configs\":[{\"adConfigs\":[{\"adID\":\"First\",\"rewardID\":\"a,b\"},{\"adID\":\"Second\"}]},{\"adConfigs\":[{\"adID\":\"Other\"}]}]}");
        var ad = GameConfigHelper.GetLocalAdConfig();
        // The first ad entry of the first candidate wins over both "Second" and "Other".
        Assert.Equal("First", ad?.adID);
        Assert.Equal(new[] { "a", "b" }, ad!.getRewardIDs());

        // The text is kept: a changed file is not read again.
        WriteLocalConfig("{\"configs\":[{\"adConfigs\":[{\"adID\":\"Changed\"}]}]}");
        Assert.Equal("First", GameConfigHelper.GetLocalAdConfig()?.adID);
    }

    [Fact]
    public void The_published_config_is_seen_through_every_view()
    {
        Assert.False(GameConfigHelper.IsRemoteConfigLoaded());
        Assert.Null(GameConfigHelper.GetRemoteConfig<IGameConfig>());

        var config = new BrickConfig { openErrorReport = true };
        GameConfigHelper.SetGameConfig(config);

        Assert.True(GameConfigHelper.IsRemoteConfigLoaded());
        // Both type arguments return the very object that was published, not a copy.
        Assert.Same(config, GameConfigHelper.GetRemoteConfig<IGameConfig>());
        Assert.Same(config, GameConfigHelper.GetRemoteConfig<BrickConfig>());
        Assert.True(GameConfigHelper.GetRemoteConfig<IGameConfig>()!.shouldOpenErrorReport());
        Assert.Equal(15, GameConfigHelper.GetConfig<BrickConfig>().startExtraBall); // the loader's defaults until it loads
    }
}
