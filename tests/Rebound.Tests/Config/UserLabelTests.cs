// Choosing a candidate per user label: the stored label wins, otherwise a draw by unnormalised ratios,
// and the choice is stored so later starts keep the device in its group.
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Config;
using TavoGames.Utils;

namespace Rebound.Tests.Configuration;

[Collection(ConfigLoaderCollection.Name)]
public class UserLabelTests : ConfigTestBase
{
    private static GameConfigGroup<BrickConfig> Group(params int[] ratios) => new()
    {
        configs = ratios.Select((r, i) => new BrickConfig { userLabel = "L" + i, labelRatio = r }).ToList(),
    };

    [Theory]
    [InlineData(new[] { 30, 70 }, new[] { 0.30, 0.70 })]
    [InlineData(new[] { 0, 0 }, new[] { 1.0, 0.0 })]      // all ratios 0: the first candidate
    [InlineData(new[] { 20, 30 }, new[] { 0.70, 0.30 })]  // the unassigned half goes to the first
    [InlineData(new[] { 100, 50 }, new[] { 1.0, 0.0 })]   // past 100 a later candidate is unreachable
    [InlineData(new[] { 60, 60, 60 }, new[] { 0.60, 0.40, 0.0 })]
    [InlineData(new[] { 0, 100 }, new[] { 0.0, 1.0 })]
    public void Draws_follow_the_ratios_as_written(int[] ratios, double[] shares)
    {
        var group = Group(ratios);
        const int draws = 20000;
        var counts = new int[ratios.Length];
        for (int i = 0; i < draws; i++) counts[group.configs.IndexOf(group.GetConfigByLabel(""))]++;
        for (int i = 0; i < ratios.Length; i++)
        {
            // Shares of none or all are exact; the others are statistical.
            double tolerance = shares[i] is 0.0 or 1.0 ? 0 : 0.02;
            Assert.InRange(counts[i] / (double)draws, shares[i] - tolerance, shares[i] + tolerance);
        }
    }

    [Fact]
    public void A_matching_label_is_taken_without_a_draw_and_matching_is_exact()
    {
        var group = Group(100, 0);
        for (int i = 0; i < 50; i++) Assert.Same(group.configs[1], group.GetConfigByLabel("L1"));
        Assert.Same(group.configs[0], group.GetConfigByLabel("l1")); // case matters: "l1" is not "L1", so the draw decides
    }

    [Fact]
    public void The_drawn_label_is_stored_and_later_starts_keep_it_whatever_the_draw()
    {
        WriteLocalConfig(Document(("UserA", 30, 1), ("UserB", 70, 2)));
        var first = Load(seed: 1);
        Assert.Equal(first.userLabel, GameUtils.GetUserLabel());

        for (int seed = 2; seed < 12; seed++)
            Assert.Equal(first.userLabel, Load(seed).userLabel);
    }

    [Fact]
    public void A_stored_label_the_document_lacks_is_replaced_by_a_new_draw()
    {
        WriteLocalConfig(Document(("UserA", 30, 1), ("UserB", 70, 2)));
        PreferenceStore.Current.SetString("userLabel", "UserC");

        var chosen = Load(seed: 4);

        Assert.Contains(chosen.userLabel, new[] { "UserA", "UserB" });
        Assert.Equal(chosen.userLabel, PreferenceStore.Current.GetString("userLabel"));
    }

    [Fact]
    public void A_candidate_without_label_or_ratio_gets_UserA_and_100()
    {
        WriteLocalConfig("{\"configs\":[{\"startExtraBall\":9}]}");
        var chosen = Load(seed: 1);
        Assert.Equal(("UserA", 100, 9), (chosen.userLabel, chosen.labelRatio, chosen.startExtraBall));
    }

    private BrickConfig Load(int seed)
    {
        ConfigManager<BrickConfig>.Reset();
        Rng.Shared = new Rng(seed);
        BrickConfig? loaded = null;
        ConfigManager<BrickConfig>.Instance.Init(RoutineHost, "", c => loaded = c, null, null);
        Assert.True(Pump(() => loaded != null));
        return loaded!;
    }
}
