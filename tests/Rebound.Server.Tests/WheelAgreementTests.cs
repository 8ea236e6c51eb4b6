// The sector the game turns to and pays is the sector the server credits: for every winning area, the cash
// the server adds equals the cash entry (if any) of the sector the game shows for that area, on the table the
// game ships and on a table with cash sectors, each read by the game's own reader and by the server.
using Rebound.Engine.Platform;
using TavoGames.Config;

namespace Rebound.Server.Tests;

public class WheelAgreementTests
{
    public static TheoryData<string> Tables => new()
    {
        "shipped",
        "cash on sectors 2 and 8",
    };

    private static string TablePath(string which)
    {
        if (which == "shipped") return Path.Combine(AppContext.BaseDirectory, "assets", "other_configuration.json");
        var path = WheelTables.Write(cashSector: 7, cashYuan: 0.3f);
        var text = File.ReadAllText(path).Replace("{\"rewardType\":6,\"rewardNum\":20,\"rewardDesc\":\"x20\"}",
            "{\"rewardType\":7,\"rewardNum\":1.5,\"rewardDesc\":\"¥1.5\"}");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory, MemberData(nameof(Tables))]
    public async Task EveryAreaCreditsTheCashOfTheSectorTheGameShows(string which)
    {
        var path = TablePath(which);
        var game = JsonRecords.FromJson<OtherConfiguration>(File.ReadAllText(path)).WheelRewards;
        Assert.Equal(WheelTable.SectorCount, game.Count);
        bool anyCash = false;
        for (int area = 1; area <= WheelTable.SectorCount; area++)
        {
            int sector = WheelTable.SectorOfArea(area);
            var shown = game[sector];
            float gameCash = shown.rewardType == WheelTable.CashType ? shown.rewardNum : 0;
            anyCash |= gameCash > 0;

            var weights = new int[8];
            weights[area - 1] = 1;
            await using var s = ServerFixture.Start(o => { o.WheelTablePath = path; o.WheelWeights = weights; });
            await Wire.Login(s.BaseUrl);
            var spin = Wire.Json((await Wire.Post(s.BaseUrl, "turntable/trigger/v2", "{}")).text);
            Assert.Equal(area, spin.GetProperty("areaID").GetInt32());
            Assert.True(gameCash == spin.GetProperty("sumCash").GetSingle(),
                $"area {area}: the game shows sector {sector} ({shown.rewardType} x{shown.rewardNum}), the server credited {spin.GetProperty("sumCash").GetSingle()}");
        }
        Assert.Equal(which != "shipped", anyCash);
    }
}
