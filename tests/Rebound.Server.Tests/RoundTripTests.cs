// Each operation from the game's request objects through the real server to a reply on the main-thread
// queue, and the device identifier that ties the requests together.
using System.Text.RegularExpressions;
using Rebound.Engine.Platform;
using tavo;

namespace Rebound.Server.Tests;

/// <summary>
/// Plays the game's side with its real request and reply classes against a running server, through
/// ClientHarness. Exchange sends a request and hands back the typed reply, while SendMessage only
/// sends, leaving the test to collect what arrives. The first test is one continuous story in which
/// each balance follows from the step before. The others cover the login sent ahead of a request
/// while disconnected, and the stored device id.
/// </summary>
public class RoundTripTests
{
    [Fact]
    public async Task EveryOperationRoundTripsAndTheWithdrawalIsRecorded()
    {
        // One packet of 3000 cents reaches the limit of 30 exactly, and a wheel without a cash
        // sector keeps the spin from changing the balance.
        await using var server = ServerFixture.Start(o => { o.PacketAmountsCents = [3000]; o.WheelTablePath = WheelTables.Write(cashSector: null, cashYuan: 0); });
        using var client = new ClientHarness(server.BaseUrl);

        var login = client.Exchange<GCLogin>(new CGLogin());
        Assert.True(login.id > 0);
        Assert.Equal((false, 0f, 5, 30), (login.hasRedPacket, login.sumCash, login.surplusTurntableNum, login.cashLimit));

        // No withdrawal yet: the record request is answered with an empty body, which is never queued.
        new CGCashRecord().SendMessage(5000);

        Assert.True(client.Exchange<GCLookAd>(new CGLookAd()).hasRedPacket);
        var cash = client.Exchange<GCCash>(new CGCash());
        Assert.Equal((30f, 30f, false), (cash.redMoney, cash.sumCash, cash.hasRedPacket));

        var spin = client.Exchange<GCTurnTableTrigger>(new CGTurnTableTrigger());
        Assert.InRange(spin.areaID, 1, 8);
        Assert.Equal((4, 30f), (spin.surplusTurntableNum, spin.sumCash));

        var withdrawal = client.Exchange<GCCashTrigger>(new CGCashTrigger("lilei@example.com", "13800001111", "李雷"));
        Assert.True(withdrawal.isCash, withdrawal.TIP);
        // The whole 30 is taken when the order is placed, not when it is paid.
        Assert.Equal(0f, withdrawal.surplusCash);
        Assert.Matches("^[0-9a-f]{32}$", withdrawal.uuid);

        var record = client.Exchange<GCCashRecord>(new CGCashRecord());
        Assert.Equal(withdrawal.uuid, record.uuid);
        Assert.Equal(30, record.cashNum);
        // The clock stands still unless advanced, so the creation time can be compared to the
        // millisecond.
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(), record.createTime);

        // The same stored device id logs in as the same player, with the balance the withdrawal left.
        var again = client.Exchange<GCLogin>(new CGLogin());
        Assert.Equal((login.id, 0f), (again.id, again.sumCash));
        // Gives late replies time to arrive before the queue is checked, among them one to the
        // unanswered record request above.
        client.RunFor(0.3);
        Assert.False(NetworkManager.HasBufferedMessage());
        Assert.Equal(0, client.NetworkErrors);
    }

    [Fact]
    public async Task ARequestWhileDisconnectedSendsALoginFirstButALoginDoesNot()
    {
        await using var server = ServerFixture.Start();
        using var client = new ClientHarness(server.BaseUrl);
        client.Session.Connected = false;

        new CGLogin().SendMessage(5000);
        // A login must not set off another login, or it would repeat without end while
        // disconnected.
        Assert.Equal(0, client.Session.Logins);
        Assert.Equal(typeof(GCLogin).FullName, client.NextReply()?.Type);

        new CGLookAd().SendMessage(5000);
        Assert.Equal(1, client.Session.Logins);
        // The login and the look are separate exchanges whose replies may arrive in either order,
        // so both are collected before either type is checked.
        var types = new[] { client.NextReply()?.Type, client.NextReply()?.Type };
        Assert.Contains(typeof(GCLogin).FullName, types);
        Assert.Contains(typeof(GCLookAd).FullName, types);
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndAStoredOneIsKept()
    {
        // The store is a static shared by the whole process. Starting with an empty one forces a
        // new id, which the second call must read back instead of making another.
        PreferenceStore.Current = PreferenceStore.InMemory();
        var first = NetworkManager.GetUDID();
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}-[0-9]{13,}$"), first);
        Assert.Equal(first, NetworkManager.GetUDID());

        PreferenceStore.Current = PreferenceStore.InMemory();
        // This value does not fit the pattern above: a stored id is returned as it is, without a
        // check of its form.
        PreferenceStore.Current.SetString(NetworkManager.CommonUtils_UDID, "kept-from-an-earlier-run");
        Assert.Equal("kept-from-an-earlier-run", NetworkManager.GetUDID());
    }
}
