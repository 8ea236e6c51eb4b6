// The reward policy on the server's own clock: packet cool-down and daily cap, spins per day, the day
// boundary, deterministic wheel results, and the requests the server will not serve at all.
using System.Net;
using System.Text.Json;

namespace Rebound.Server.Tests;

/// <summary>
/// Sets a reward policy for each test, moves the fixture's clock by hand and reads the results from
/// the JSON or "TIPS:" replies. No test waits in real time: a cool-down or a new day passes through
/// Clock.Advance. Most of the tests log in first and then repeat one request until a limit shows.
/// The last one sends requests that must be refused and checks that they leave no player behind.
/// </summary>
public class PolicyTests
{
    /// <summary>
    /// The device and package arguments are separate from the body, so a test can make the two
    /// disagree.
    /// </summary>
    private static Task<(HttpStatusCode status, string text)> Post(ServerFixture s, string path, string body,
        string udid = "dev-A", string package = Wire.Package) => Wire.Post(s.BaseUrl, path, body, udid, package);

    private static Task<(HttpStatusCode, string)> Login(ServerFixture s, string udid = "dev-A", string package = Wire.Package) =>
        Wire.Login(s.BaseUrl, udid, package);

    private static JsonElement Json(string text) => Wire.Json(text);

    [Fact]
    public async Task PacketsComeNoMoreOftenThanTheCooldownAndTheDailyCap()
    {
        // Amounts are in cents and are used in order: the first packet pays 5, the second 2.
        await using var s = ServerFixture.Start(o => { o.PacketCooldownSeconds = 10; o.MaxPacketsPerDay = 2; o.PacketAmountsCents = [500, 200]; });
        await Login(s);
        // Offer only asks whether a packet is waiting; Open takes it and returns its amount.
        // Asking twice therefore uses up nothing.
        async Task<bool> Offer() => Json((await Post(s, "look/ad/v2", "{\"currentPassedID\":-1}")).Item2).GetProperty("hasRedPacket").GetBoolean();
        async Task<float> Open() => Json((await Post(s, "cash/v2", "{}")).Item2).GetProperty("redMoney").GetSingle();

        Assert.True(await Offer());
        Assert.True(await Offer());              // still the same waiting packet
        Assert.Equal(5f, await Open());
        Assert.StartsWith("TIPS:", (await Post(s, "cash/v2", "{}")).Item2);   // nothing waiting any more
        // Nine seconds are still inside the cool-down of 10; the next step makes it exactly 10,
        // which is enough.
        s.Clock.Advance(TimeSpan.FromSeconds(9));
        Assert.False(await Offer());
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await Offer());
        Assert.Equal(2f, await Open());
        // Five minutes are far beyond the cool-down, so only the daily cap can be the cause of the
        // refusal.
        s.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.False(await Offer());             // daily cap of 2 reached
        s.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(await Offer());
    }

    [Fact]
    public async Task AScheduleFromTheSettingsReplacesTheDefaultOne()
    {
        // These arguments replace the fixture's own, so the address with port 0 has to be given
        // again.
        await using var s = ServerFixture.StartWith(["--urls", "http://127.0.0.1:0", "--Rewards:PacketAmountsCents:0=300",
            "--Rewards:PacketCooldownSeconds=0"]);
        await Login(s);
        // The one configured amount must pay 3 both times; if the default amounts were still in
        // the schedule, they could show up here. The zero cool-down allows the second round
        // without moving the clock.
        foreach (var expected in new[] { 3f, 3f })
        {
            await Post(s, "look/ad/v2", "{}");
            Assert.Equal(expected, Json((await Post(s, "cash/v2", "{}")).Item2).GetProperty("redMoney").GetSingle());
        }
    }

    [Fact]
    public async Task SpinsAreCountedPerDayAndStartOverAtTheDayBoundary()
    {
        await using var s = ServerFixture.Start(o => { o.DailySpins = 2; o.DayOffsetHours = 8; });
        s.Clock.Now = new DateTimeOffset(2026, 3, 1, 15, 59, 0, TimeSpan.Zero);   // 23:59 at UTC+8
        await Login(s);
        Assert.Equal(1, Json((await Post(s, "turntable/trigger/v2", "{}")).Item2).GetProperty("surplusTurntableNum").GetInt32());
        Assert.Equal(0, Json((await Post(s, "turntable/trigger/v2", "{}")).Item2).GetProperty("surplusTurntableNum").GetInt32());
        Assert.Equal("TIPS:今日转盘次数已用尽", (await Post(s, "turntable/trigger/v2", "{}")).Item2);
        // This reaches 16:00 UTC, which is midnight at UTC+8, while the UTC date is still 1 March.
        // A count kept by UTC days would not start over here.
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        // The login reports the spins left without using one, so the full 2 are back.
        Assert.Equal(2, Json((await Login(s)).Item2).GetProperty("surplusTurntableNum").GetInt32());
    }

    [Fact]
    public async Task TheSameHistoryGivesTheSameWheelAndCashSectorsPay()
    {
        // Each call plays six spins on a new server with the same device and the same starting
        // time, so the two runs share their whole history.
        async Task<(int[] areas, float cash)> Spins()
        {
            await using var s = ServerFixture.Start(o =>
            {
                o.DailySpins = 6;
                // Weights are by sector index from 0, while areaID counts from 1. The zeros at
                // indexes 0 and 2 rule out areas 1 and 3, and cash sector 7 below is area 8.
                o.WheelWeights = [0, 1, 0, 1, 1, 1, 1, 1];
                o.WheelTablePath = WheelTables.Write(cashSector: 7, cashYuan: 0.3f);
            });
            await Login(s);
            var areas = new List<int>();
            float cash = 0;
            for (int i = 0; i < 6; i++)
            {
                var reply = Json((await Post(s, "turntable/trigger/v2", "{}")).Item2);
                areas.Add(reply.GetProperty("areaID").GetInt32());
                // sumCash is the running balance, so the value kept from the last reply is the
                // total of all six spins.
                cash = reply.GetProperty("sumCash").GetSingle();
            }
            return (areas.ToArray(), cash);
        }
        var first = await Spins();
        var second = await Spins();
        Assert.Equal(first.areas, second.areas);
        Assert.All(first.areas, a => Assert.Contains(a, new[] { 2, 4, 5, 6, 7, 8 }));
        // Two hits on area 8, for example, must give 0.6. Comparing to three decimals absorbs the
        // rounding of float sums.
        Assert.Equal(first.areas.Count(a => a == 8) * 0.3f, first.cash, 3);
    }

    public static TheoryData<string, string, string, string, HttpStatusCode> Unserved => new()
    {
        // path, body, device header, package header, status
        { "cash/v2", "{}", "", "com.rebound.test", HttpStatusCode.BadRequest },
        { "cash/v2", "{}", "dev-A", "", HttpStatusCode.BadRequest },
        { "cash/v2", "{}", "dev\u0001A", "com.rebound.test", HttpStatusCode.BadRequest },
        { "cash/v2", "{}", new string('d', 129), "com.rebound.test", HttpStatusCode.BadRequest },
        { "cash/v2", "{}", "dev-A", "com.rebound.test;drop", HttpStatusCode.BadRequest },
        { "cash/v2", "{}", "dev-A", "com.other.game", HttpStatusCode.Forbidden },
        { "cash/trigger/v2", "{\"cashNum\":\"lots\"", "dev-A", "com.rebound.test", HttpStatusCode.BadRequest },
        { "login/v2", "{\"deviceudid\":\"dev-B\",\"gamePackage\":\"com.rebound.test\"}", "dev-A", "com.rebound.test", HttpStatusCode.BadRequest },
        { "look/ad/v2", "{\"x\":\"" + new string('x', 17000) + "\"}", "dev-A", "com.rebound.test", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory, MemberData(nameof(Unserved))]
    public async Task RequestsThatNameNoKnownDeviceOrCarryBadDataAreRefused(string path, string body, string udid, string package, HttpStatusCode status)
    {
        await using var s = ServerFixture.Start();
        // Registers dev-A first, so the count of 1 at the end proves that the refused request
        // added no second player.
        await Login(s);
        Assert.Equal(status, (await Post(s, path, body, udid, package)).status);
        Assert.Equal(1, await s.Store.CountPlayersAsync());
    }
}
