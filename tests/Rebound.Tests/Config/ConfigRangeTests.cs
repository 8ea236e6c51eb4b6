// Every number of a configuration document is range-checked on load: out of range → logged, default kept.
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

/// <summary>
/// Feeds small JSON documents to the range check and asserts that a number outside its range ends
/// up as the field's default while its neighbours stay as written. Two tests call
/// ConfigRanges.Apply through Checked and read the count of replacements along with the candidate;
/// the last goes through ConfigManager's own load, which needs the frames that the base class
/// pumps. Warnings are read from the log that the base class captures.
/// </summary>
public class ConfigRangeTests : ConfigTestBase
{
    /// <summary>
    /// Apply works on the group in place, so the candidate returned is the one already checked. The
    /// fields are spliced in after userLabel and a comma, so they must be JSON members with no
    /// leading comma.
    /// </summary>
    private static BrickConfig Checked(string candidateFields, out int replaced)
    {
        var group = JsonRecords.FromJson<GameConfigGroup<BrickConfig>>("{\"configs\":[{\"userLabel\":\"UserA\"," + candidateFields + "}]}");
        replaced = ConfigRanges.Apply(group);
        return group.configs[0];
    }

    [Theory]
    [InlineData("\"startExtraBall\": 100000", "startExtraBall", 15.0)]
    [InlineData("\"startExtraBall\": -3", "startExtraBall", 15.0)]
    [InlineData("\"blockLifeRecent\": 0", "blockLifeRecent", 0.8)]
    [InlineData("\"blockLifeRecent\": -1.5", "blockLifeRecent", 0.8)]
    [InlineData("\"blockLifeRecent\": \"NaN\"", "blockLifeRecent", 0.8)]
    [InlineData("\"blockLifeRecent\": \"-Infinity\"", "blockLifeRecent", 0.8)]
    [InlineData("\"labelRatio\": 150", "labelRatio", 100.0)]
    [InlineData("\"adLoadInterval\": 0", "adLoadInterval", 4.0)]
    [InlineData("\"noAdTipsNum\": 2147483647", "noAdTipsNum", 15.0)]
    public void A_value_out_of_range_is_logged_and_the_default_kept(string fields, string name, double expected)
    {
        var c = Checked(fields, out int replaced);
        Assert.Equal(1, replaced);
        var value = Convert.ToDouble(typeof(BrickConfig).GetField(name)!.GetValue(c));
        // Four decimals absorb the widening of a float: 0.8f becomes about 0.80000001 as a double.
        Assert.Equal(expected, value, 4);
        Assert.Contains(Logs, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Config value config.configs[0]." + name));
    }

    [Fact]
    public void Nested_records_are_checked_and_values_in_range_are_kept()
    {
        var c = Checked("\"startExtraBall\": 20, \"blockLifeRecent\": 1.25, " +
                        "\"adConfigs\": [ {\"loadTimeout\": -5, \"reportInterval\": 30} ], " +
                        "\"redPacketConfig\": {\"getRedPacketFailInterval\": 0, \"redPacketOpenEventNum\": 4}", out int replaced);
        // The two are loadTimeout -5, back to 0, and getRedPacketFailInterval 0, back to 30.
        Assert.Equal(2, replaced);
        Assert.Equal((20, 1.25f), (c.startExtraBall, c.blockLifeRecent));
        Assert.Equal((0, 30), (c.adConfigs![0].loadTimeout, c.adConfigs[0].reportInterval));
        Assert.Equal((30f, 4), (c.redPacketConfig!.getRedPacketFailInterval, c.redPacketConfig.redPacketOpenEventNum));
    }

    [Fact]
    public void The_loader_checks_the_document_it_hands_to_the_game()
    {
        WriteLocalConfig("{\"configs\":[{\"userLabel\":\"UserA\",\"labelRatio\":100,\"startExtraBall\":100000,\"blockLifeRecent\":-2}]}");
        ConfigManager<BrickConfig>.Instance.Init(RoutineHost, "", null, null, null);
        // Loading advances only as frames run; a load that never finishes makes Pump return false
        // and fails here.
        Assert.True(Pump(() => !ConfigManager<BrickConfig>.Instance.IsLoading));
        var config = ConfigManager<BrickConfig>.Instance.GetConfig();
        Assert.Equal((15, 0.8f), (config.startExtraBall, config.blockLifeRecent));
    }
}
