// The books on either engine: identical concurrent requests credit once, a device's first requests (of any
// kind, in any order) make one player, a database of the first release is adopted by the migrations, and
// three instances on one PostgreSQL give the answers one would.
using System.Net;
using Microsoft.Data.Sqlite;

namespace Rebound.Server.Tests;

public class StorageTests
{
    [Fact]
    public async Task IdenticalConcurrentRequestsCreditOnceAndFirstRequestsMakeOnePlayer()
    {
        await using var s = ServerFixture.Start(o => o.PacketAmountsCents = [500]);
        // A new device's offer, open and login race each other: whichever arrives first registers it.
        var first = await Task.WhenAll(
            Wire.Post(s.BaseUrl, "look/ad/v2", "{\"currentPassedID\":-1}"), Wire.Login(s.BaseUrl), Wire.Post(s.BaseUrl, "cash/record/v2", "{}"));
        Assert.All(first, r => Assert.Equal(HttpStatusCode.OK, r.status));
        Assert.Equal(1, await s.Store.CountPlayersAsync());

        var opens = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Wire.Post(s.BaseUrl, "cash/v2", "{}")));
        Assert.Single(opens, r => r.text.StartsWith('{'));
        Assert.Equal(49, opens.Count(r => r.text.StartsWith("TIPS:")));
        Assert.Equal(500, await s.Store.SumBalancesAsync());
    }

    [Fact]
    public async Task TheFirstReleasesDatabaseIsAdoptedWithItsBalances()
    {
        var dir = Directory.CreateTempSubdirectory("rewards-old-").FullName;
        var path = Path.Combine(dir, "rewards.db");
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = Migrations.Sqlite[0] + """
                INSERT INTO players (udid, game_package, created_ms, balance_cents) VALUES ('old-device', 'com.rebound.test', 1, 4200);
                INSERT INTO withdrawals VALUES ('order-1', 1, 3000, 'n', 'a@b.cn', '13800001111', 5, 'pending');
                """;
            cmd.ExecuteNonQuery();
        }
        await using var s = ServerFixture.Start(o => { o.DatabasePath = path; o.Postgres = ""; });   // a SQLite file, whatever the run tests
        var login = Wire.Json((await Wire.Login(s.BaseUrl, "old-device")).text);
        Assert.Equal((1, 42f), (login.GetProperty("id").GetInt32(), login.GetProperty("sumCash").GetSingle()));
        Assert.Equal("order-1", Wire.Json((await Wire.Post(s.BaseUrl, "cash/record/v2", "{}", "old-device")).text).GetProperty("uuid").GetString());
        Assert.Equal(Migrations.Sqlite.Length, ((SqliteRewardStore)s.Store).SchemaVersion);
    }

    [PostgresFact]
    public async Task ThreeInstancesOnOnePostgresCreditEachPacketOnce()
    {
        await using var db = TestDatabase.Create();
        var clock = new ManualClock();
        void Policy(RewardOptions o) { o.PacketAmountsCents = [300]; o.PacketCooldownSeconds = 0; o.DailySpins = 3; }
        // Instances that start together apply each migration once.
        var instances = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => ServerFixture.Join(db, clock, Policy))));
        try
        {
            var devices = Enumerable.Range(0, 20).Select(i => "dev-" + i).ToArray();
            string At(int i) => instances[i % 3].BaseUrl;
            await Task.WhenAll(devices.Select((d, i) => Wire.Login(At(i), d)));
            for (int round = 0; round < 3; round++)
            {
                await Task.WhenAll(devices.Select((d, i) => Wire.Post(At(i + round), "look/ad/v2", "{}", d)));
                // Ten identical opens per device, spread over the three instances.
                var opens = await Task.WhenAll(devices.SelectMany(d => Enumerable.Range(0, 10).Select(k => Wire.Post(At(k), "cash/v2", "{}", d))));
                Assert.Equal(devices.Length, opens.Count(r => r.text.StartsWith('{')));
                Assert.All(opens, r => Assert.Equal(HttpStatusCode.OK, r.status));
            }
            var spins = await Task.WhenAll(devices.SelectMany(d => Enumerable.Range(0, 6).Select(k => Wire.Post(At(k), "turntable/trigger/v2", "{}", d))));
            Assert.Equal(devices.Length * 3, spins.Count(r => r.text.StartsWith('{')));
            Assert.Equal(devices.Length * 900L, await instances[2].Store.SumBalancesAsync());
            Assert.Equal(devices.Length, await instances[1].Store.CountPlayersAsync());
            Assert.Equal(Migrations.Postgres.Length, ((PostgresRewardStore)instances[0].Store).SchemaVersion);
        }
        finally
        {
            foreach (var i in instances) await i.DisposeAsync();
        }
    }
}
