// The server decides withdrawals on its own checks: amount, balance and the form's fields. Inputs that look
// like SQL are data: stored and read back exactly, without reaching another device's rows.
using Rebound.Engine.Platform;
using tavo;

namespace Rebound.Server.Tests;

public class WithdrawalTests
{
    private const string Account = "lilei@example.com", Phone = "13800001111", Name = "李雷";

    public static TheoryData<int, float, string, string, string, string> Refusals => new()
    {
        // balance cents, amount, account, phone, name, part of the tip
        { 3000, 30.01f, Account, Phone, Name, "超过余额" },
        { 3000, 30.004f, Account, Phone, Name, "金额不正确" },
        { 3000, float.NaN, Account, Phone, Name, "金额不正确" },
        { 3000, 30f, "not an account", Phone, Name, "支付宝账号" },
        { 3000, 30f, "", Phone, Name, "支付宝账号" },
        { 3000, 30f, Account, "1380000111", Name, "手机号" },
        { 3000, 30f, Account, "１３８００００１１１１", Name, "手机号" },
        { 3000, 30f, Account, Phone, "", "姓名" },
        { 3000, 30f, Account, Phone, "Robert'); DROP TABLE players;--", "姓名" },
        { 2999, 30f, Account, Phone, Name, "红包金额达到30.00元方可提现" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task TheServerRefusesWhatTheFormShouldHaveStopped(int balanceCents, float amount, string account, string phone, string name, string tip)
    {
        await using var server = ServerFixture.Start(o => o.PacketAmountsCents = [balanceCents]);
        using var client = new ClientHarness(server.BaseUrl);
        int id = client.Exchange<GCLogin>(new CGLogin()).id;
        client.Exchange<GCLookAd>(new CGLookAd());
        client.Exchange<GCCash>(new CGCash());

        var reply = client.Exchange<GCCashTrigger>(new CGCashTrigger(account, phone, name) { cashNum = amount });

        Assert.False(reply.isCash);
        Assert.Contains(tip, reply.TIP);
        Assert.Equal(balanceCents / 100f, reply.surplusCash);
        Assert.Equal("", reply.uuid);
        Assert.Null(await server.Store.LastWithdrawalAsync(id));
    }

    public static TheoryData<int, int, float, bool, float> Amounts => new()
    {
        // limit (yuan), balance cents, amount asked, accepted, balance after
        { 50, 6000, 30f, true, 30f },      // an older game always asks for 30: the limit is a threshold, not a minimum
        { 50, 6000, 50f, true, 10f },      // this game asks for the limit
        { 50, 4999, 30f, false, 49.99f },  // the balance has not reached the limit
        { 50, 6000, 60.01f, false, 60f },  // more than the balance
    };

    [Theory, MemberData(nameof(Amounts))]
    public async Task TheLimitIsTheBalanceNeededAndTheAmountIsAtMostTheBalance(int limit, int balanceCents, float amount, bool accepted, float after)
    {
        await using var server = ServerFixture.Start(o => { o.PacketAmountsCents = [balanceCents]; o.CashLimit = limit; });
        using var client = new ClientHarness(server.BaseUrl);
        client.Exchange<GCLogin>(new CGLogin());
        client.Exchange<GCLookAd>(new CGLookAd());
        client.Exchange<GCCash>(new CGCash());
        var reply = client.Exchange<GCCashTrigger>(new CGCashTrigger(Account, Phone, Name) { cashNum = amount });
        Assert.Equal((accepted, after), (reply.isCash, reply.surplusCash));
        // The game's own form asks for what the shared rule says: the limit.
        Assert.Equal(limit * 100L, Rebound.Protocol.WithdrawalRule.RequestedCents(limit * 100L));
    }

    [Fact]
    public async Task SqlLookingInputsAreStoredLiterallyAndStayWithTheirDevice()
    {
        await using var server = ServerFixture.Start(o => o.PacketAmountsCents = [3000]);
        using var client = new ClientHarness(server.BaseUrl);
        const string plainDevice = "device-1";
        const string trickDevice = "device-1' OR '1'='1";
        const string trickName = "O'Brien";
        const string trickAccount = "x';DROP/**/TABLE/**/withdrawals;--@example.com";

        PreferenceStore.Current.SetString(NetworkManager.CommonUtils_UDID, plainDevice);
        int plainId = client.Exchange<GCLogin>(new CGLogin()).id;
        PreferenceStore.Current.SetString(NetworkManager.CommonUtils_UDID, trickDevice);
        int trickId = client.Exchange<GCLogin>(new CGLogin()).id;
        Assert.NotEqual(plainId, trickId);

        client.Exchange<GCLookAd>(new CGLookAd());
        client.Exchange<GCCash>(new CGCash());
        var reply = client.Exchange<GCCashTrigger>(new CGCashTrigger(trickAccount, Phone, trickName));
        Assert.True(reply.isCash, reply.TIP);

        var stored = await server.Store.LastWithdrawalAsync(trickId);
        Assert.NotNull(stored);
        Assert.Equal((trickName, trickAccount, Phone, reply.uuid), (stored.RealName, stored.Account, stored.Phone, stored.OrderId));
        Assert.Equal(trickDevice, (await server.Store.FindPlayerAsync(trickDevice))?.Udid);
        Assert.Equal(2, await server.Store.CountPlayersAsync());

        // The other device has no withdrawal and its balance was never touched.
        PreferenceStore.Current.SetString(NetworkManager.CommonUtils_UDID, plainDevice);
        Assert.Null(await server.Store.LastWithdrawalAsync(plainId));
        Assert.Equal(0f, client.Exchange<GCLogin>(new CGLogin()).sumCash);

        // The log names the withdrawal without the account, phone or name in the clear.
        Assert.Contains(server.LogLines, l => l.Contains(reply.uuid) && l.Contains("x'****@example.com"));
        Assert.DoesNotContain(server.LogLines, l => l.Contains(trickAccount) || l.Contains(Phone) || l.Contains(trickName));
    }

    [Fact]
    public async Task TwoWithdrawalsNeedTwiceTheLimitAndTheRecordIsTheLatest()
    {
        await using var server = ServerFixture.Start(o => o.PacketAmountsCents = [4500]);
        using var client = new ClientHarness(server.BaseUrl);
        client.Exchange<GCLogin>(new CGLogin());
        client.Exchange<GCLookAd>(new CGLookAd());
        client.Exchange<GCCash>(new CGCash());

        var first = client.Exchange<GCCashTrigger>(new CGCashTrigger(Account, Phone, Name));
        var second = client.Exchange<GCCashTrigger>(new CGCashTrigger(Account, Phone, Name));

        Assert.Equal((true, 15f), (first.isCash, first.surplusCash));
        Assert.Equal((false, 15f), (second.isCash, second.surplusCash));
        Assert.Equal(first.uuid, client.Exchange<GCCashRecord>(new CGCashRecord()).uuid);
    }
}
