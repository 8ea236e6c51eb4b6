using Rebound.Engine;
using Rebound.Engine.Platform;
using tavo;

namespace Rebound.Tests.RedPacket;

public class RedEnvelopeStartTests
{
    [Fact]
    public void A_switched_off_feature_sends_nothing_and_ignores_checks()
    {
        using var f = new RedPacketFixture();
        f.Manager.Init(RedPacketFixture.Config(c => c.isOpenRedEnvelope = false), f.Listener);
        f.Manager.CheckRedPacket();
        Assert.False(f.Manager.IsInit);
        Assert.Empty(f.Sent);

        // Switched on but without any server address: stays off instead of posting to a bare path.
        f.Manager.Init(RedPacketFixture.Config(c => c.redPacketServerUrl = []), f.Listener);
        Assert.False(f.Manager.IsInit);
        Assert.Empty(f.Sent);
    }

    [Fact]
    public void Login_reply_sets_the_player_and_moves_the_balance_under_its_id()
    {
        using var f = new RedPacketFixture();
        f.Manager.Init(RedPacketFixture.Config(), f.Listener);
        var login = Assert.Single(f.Sent);
        Assert.IsType<CGLogin>(login);
        Assert.False(f.Manager.isConnectServer());

        f.Reply<GCLogin>("{\"id\":7,\"hasRedPacket\":true,\"sumCash\":2.5,\"surplusTurntableNum\":4,\"cashLimit\":30}");

        Assert.True(f.Manager.isConnectServer());
        Assert.Equal("7", PreferenceStore.Current.GetString("PlayerId"));
        Assert.Equal(2.5f, PreferenceStore.Current.GetFloat("7PlayerMoney"));
        Assert.Equal(2.5f, f.Manager.GetPlayerMoney());
        Assert.Equal(30, f.Manager.CashLimit);
        Assert.True(f.Manager.IsHaveRedCash);
        Assert.Equal(4, f.Listener.Login!.surplusTurntableNum);
        Assert.IsType<CGCashRecord>(f.Sent[^1]);
        // A waiting packet shows the packet button instead of the balance button.
        Assert.True(f.Manager.getAD!.ActiveSelf);
        Assert.False(f.Manager.getCash!.ActiveSelf);
    }

    [Fact]
    public void Before_any_login_the_balance_lives_under_the_zero_id()
    {
        using var f = new RedPacketFixture();
        f.Manager.SetPlayerMoney(1.25f, false);
        Assert.Equal(1.25f, PreferenceStore.Current.GetFloat("0PlayerMoney"));
    }

    [Fact]
    public void A_second_init_switches_to_overseas_mode_without_a_second_login_or_listener()
    {
        using var f = new RedPacketFixture();
        f.Start();
        var second = new RecordingListener();
        f.Manager.Init(RedPacketFixture.Config(c => c.isAbroad = true), second);

        Assert.True(f.Manager.IsAbroad);
        Assert.Equal(0, f.SentOf<CGLogin>());
        f.Offer();
        Assert.Equal(1, f.Listener.ShowWaitOpen);
        Assert.Equal(0, second.ShowWaitOpen);
        Assert.Equal(RedPacketTexts.Localized("cashLimit", "100"), f.Manager.fillInfoCashTips!.Content);
    }

    [Theory]
    [InlineData(12.5f, -1f, 12.5f, "12.5")]
    [InlineData(3f, 0f, 3f, "3")]
    [InlineData(3f, 4.5f, 4.5f, "4.50")]
    public void Zero_or_negative_amounts_never_lower_the_balance(float before, float set, float after, string shown)
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: before);
        f.Manager.SetPlayerMoney(set, false);
        Assert.Equal(after, f.Manager.GetPlayerMoney());
        Assert.Equal(RedPacketTexts.Localized("多少钱", shown), f.Manager.cashNum!.Content);
    }

    [Fact]
    public void The_newest_layout_replaces_the_earlier_manager()
    {
        using var f = new RedPacketFixture();
        var first = f.Manager;
        var second = f.CreateManager();
        Assert.Same(second, RedEnvelopeManager.Instance);
        Assert.False(first.IsAlive);
    }
}
