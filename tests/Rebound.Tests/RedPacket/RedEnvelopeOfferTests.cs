/*
 * Follows a red packet from the check that asks the server for one, through the offer and its
 * opening, to the credited balance and the events raised on the listener. The fixture plays the
 * server and the clock: Sent records outgoing requests, Reply, Offer and Credit feed in answers,
 * Advance moves the time that intervals are measured by, and Host runs the frames that panels need
 * to open and close. Tests set up the manager and its balance before anything else. Open and close
 * counts live in PreferenceStore, so they carry over to a new manager.
 */
using Rebound.Engine;
using Rebound.Engine.Platform;
using tavo;

namespace Rebound.Tests.RedPacket;

public class RedEnvelopeOfferTests
{
    [Theory]
    // balance, server grants?, seconds after which the next check asks again
    [InlineData(0f, false, 15)]
    [InlineData(0f, true, 15)]
    [InlineData(2f, false, 30)]
    [InlineData(2f, true, 50)]
    public void Checks_ask_the_server_once_per_interval(float balance, bool granted, int interval)
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: balance);

        f.Manager.CheckRedPacket();
        Assert.Equal(1, f.SentOf<CGLookAd>());
        f.Reply<GCLookAd>($"{{\"hasRedPacket\":{RedPacketFixture.Json(granted)}}}");
        if (granted)
        {
            // A waiting packet is never asked for again; clear it as the open would.
            f.Credit(0.3f, balance);
            f.Manager.CloseRedEnvelope();
        }
        // Earlier requests are dropped so that the counts below cover the later checks alone.
        f.Sent.Clear();

        // The checks fall one second before the interval and one second after it, for example at
        // 49 and 51 for a balance of 2 with a granted packet. The early one must send nothing.
        f.Advance(interval - 1);
        f.Manager.CheckRedPacket();
        Assert.Equal(0, f.SentOf<CGLookAd>());
        f.Advance(2);
        f.Manager.CheckRedPacket();
        Assert.Equal(1, f.SentOf<CGLookAd>());
    }

    [Fact]
    public void A_granted_packet_opens_the_offer_behind_the_backdrop()
    {
        using var f = new RedPacketFixture();
        f.Start();
        f.Offer();
        Assert.True(f.Manager.waitOpen!.ActiveSelf);
        Assert.True(f.Manager.isShowingRedEnvelope());
        Assert.Equal(RedPacketTexts.ChineseFirstOffer, f.Manager.waitOpenDesc!.Content);
        Assert.Equal(1, f.Listener.ShowWaitOpen);
        // The close button holds back two seconds so the offer is seen first.
        Assert.False(f.Manager.waitOpenClose!.ActiveSelf);
        f.Host.RunSeconds(2.1f);
        Assert.True(f.Manager.waitOpenClose.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void A_waiting_packet_is_announced_again_after_the_wait_interval(bool force, bool offerShown, bool flyingPacket)
    {
        using var f = new RedPacketFixture();
        f.Start(config: RedPacketFixture.Config(c => c.isForceOpenRed = force));
        f.Offer();
        f.Manager.CloseRedEnvelope();
        // Gives the panel time to finish closing, so that a visible offer later is a new
        // announcement.
        f.Host.RunSeconds(0.5f);
        Assert.False(f.Manager.waitOpen!.ActiveSelf);
        f.Sent.Clear();

        // 19 seconds is too early and 21 is late enough. The packet is already held, so announcing
        // it again needs no request to the server.
        f.Advance(19);
        f.Manager.CheckRedPacket();
        Assert.False(f.Manager.waitOpen.ActiveSelf);
        f.Advance(2);
        f.Manager.CheckRedPacket();
        Assert.Equal(offerShown, f.Manager.waitOpen.ActiveSelf);
        Assert.Equal(flyingPacket, f.Manager.haveOne!.ActiveSelf);
        Assert.Empty(f.Sent);
        if (flyingPacket)
        {
            // The flying packet goes away by itself within 1.7 seconds, after which nothing counts
            // as showing.
            f.Host.RunSeconds(1.7f);
            Assert.False(f.Manager.haveOne.ActiveSelf);
            Assert.False(f.Manager.isShowingRedEnvelope());
        }
    }

    [Fact]
    public void Opening_credits_the_packet_and_shows_it()
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: 1f);
        f.Offer();
        f.Credit(0.3f, 1.3f);

        Assert.Equal(1.3f, f.Manager.GetPlayerMoney());
        Assert.Equal("1.3元", f.Manager.cashNum!.Content);
        Assert.True(f.Manager.haveOpen!.ActiveSelf);
        Assert.Equal("0.3元", f.Manager.currRedNum!.Content);
        Assert.Contains("1.3", f.Manager.allRedNum!.Content);
        // The credit uses up the waiting packet, and the number of packets opened is stored for
        // later sessions.
        Assert.False(f.Manager.IsHaveRedCash);
        Assert.Equal(1, PreferenceStore.Current.GetInt("RedPacketOpenAllCount"));
        f.Host.RunSeconds(0.6f);
        Assert.False(f.Manager.waitOpen!.ActiveSelf);

        f.Manager.CloseRedEnvelope();
        f.Host.RunSeconds(0.5f);
        Assert.False(f.Manager.haveOpen.ActiveSelf);
        Assert.False(f.Manager.isShowingRedEnvelope());
        Assert.True(f.Manager.getCash!.ActiveSelf);
    }

    [Fact]
    public void The_balance_view_shows_the_balance_and_a_later_packet_gets_its_own_title_back()
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: 12.5f);
        f.Manager.GetCashHandler();
        Assert.True(f.Manager.haveOpen!.ActiveSelf);
        Assert.False(f.Manager.currRedNum!.SceneObject.ActiveSelf);
        Assert.Equal("红包余额", f.Manager.haveOpenTitle!.Content);
        Assert.Equal("<color=#A05614><size=120>12.5</size></color>", f.Manager.allRedNum!.Content);
        f.Manager.CloseRedEnvelope();
        f.Host.RunSeconds(0.3f);
        // Closing the balance view raises no CloseWaitOpen, because no offer was declined.
        Assert.Equal(0, f.Listener.CloseWaitOpen);

        f.Offer();
        // With a packet waiting, the balance button leads to the offer instead.
        f.Manager.CloseRedEnvelope();
        f.Host.RunSeconds(0.3f);
        f.Manager.GetCashHandler();
        Assert.True(f.Manager.waitOpen!.ActiveSelf);
        f.Credit(0.3f, 12.8f);
        // The panel is shared with the balance view, so a credit must restore the title and the
        // amount line that view had changed.
        Assert.Equal("恭喜获得", f.Manager.haveOpenTitle.Content);
        Assert.True(f.Manager.haveOpenGetCashTitle!.SceneObject.ActiveSelf);
        Assert.True(f.Manager.currRedNum.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_the_effect_the_balance_counts_up_only_after_the_panel_closes()
    {
        using var f = new RedPacketFixture();
        f.Start(config: RedPacketFixture.Config(c => c.showGetEffect = true), sumCash: 1f);
        f.Offer();
        f.Credit(0.5f, 1.5f);
        // The shown balance is held at 1 until the effect has run, although the credit of 0.5 has
        // already arrived.
        Assert.Equal(1f, f.Manager.GetPlayerMoney());

        f.Manager.CloseRedEnvelope();
        f.Host.RunSeconds(0.4f);
        Assert.True(f.Manager.getPacketEffectObj!.ActiveSelf);
        Assert.Equal("0.50", f.Manager.getPacketEffectText!.Content);
        Assert.Equal(1f, f.Manager.GetPlayerMoney());

        // Scale 0.5 s, spin 0.5 s more, fly 0.8 s, then count for 0.5 s.
        var seen = new HashSet<string>();
        // The text is collected on every frame because the count passes through its values
        // briefly. A text starting with ¥1.2 proves that it climbed from 1 to 1.5 in steps.
        for (int i = 0; i < 150; i++) { f.Host.RunFrame(); seen.Add(f.Manager.cashNum!.Content); }
        Assert.Equal(1.5f, f.Manager.GetPlayerMoney());
        Assert.Equal("¥1.5", f.Manager.cashNum!.Content);
        Assert.Contains(seen, s => s.StartsWith("¥1.2", StringComparison.Ordinal));
        Assert.False(f.Manager.getPacketEffectObj.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(0.49f, 0, 1)]
    [InlineData(0.5f, 1, 0)]
    public void The_first_packet_needs_no_video(float balance, int videos, int cashRequests)
    {
        using var f = new RedPacketFixture();
        // Uses the game's own listener with its video replaced by a recorder, so the test decides
        // when the video has finished.
        var listener = new BrickRedPacketListener();
        var shown = new List<(string Position, Action Then)>();
        listener.ShowRewardVideo = (position, then) => shown.Add((position, then));
        f.Manager.Init(RedPacketFixture.Config(), listener);
        f.Reply<GCLogin>($"{{\"id\":7,\"sumCash\":{RedPacketFixture.Json(balance)}}}");
        f.Offer();
        f.Sent.Clear();

        f.Manager.WaitOpenHandler();
        Assert.Equal(videos, shown.Count);
        // Below 0.5 the cash request goes out at once; at 0.5 it waits for the video.
        Assert.Equal(cashRequests, f.SentOf<CGCash>());
        if (videos == 0) return;
        Assert.Equal("GetRedPacket", shown[0].Position);
        // Acts as the finished video: the cash request goes out from this callback.
        shown[0].Then();
        Assert.Equal(1, f.SentOf<CGCash>());
    }

    [Fact]
    public void An_unanswered_cash_request_is_sent_again_without_a_video()
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: 2f);
        f.Offer();
        f.Manager.OpenRedPacket();
        // No cash reply is given. After six seconds the next press repeats the request itself
        // instead of going through the listener, so Open stays at 0.
        f.Advance(6);
        f.Sent.Clear();
        f.Manager.WaitOpenHandler();
        Assert.Equal(0, f.Listener.Open);
        Assert.Equal(1, f.SentOf<CGCash>());

        // Once a cash reply has come, the next packet goes through the listener (and its video) again.
        f.Reply<GCCash>("{\"redMoney\":0.1,\"sumCash\":2.1,\"hasRedPacket\":true}");
        f.Advance(1);
        f.Sent.Clear();
        f.Manager.WaitOpenHandler();
        Assert.Equal(1, f.Listener.Open);
        Assert.Equal(0, f.SentOf<CGCash>());
    }

    [Fact]
    public void The_open_count_event_fires_once_per_installation()
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: 1f);
        for (int i = 1; i <= 6; i++)
        {
            f.Credit(0.1f, 1f + i);
            // The event comes with the fifth opening and is not raised again by the sixth.
            // Afterwards the stored counter reads -1.
            Assert.Equal(i >= 5 ? 1 : 0, f.Listener.OpenCount);
        }
        Assert.Equal(-1, PreferenceStore.Current.GetInt("RedPacketOpenCount"));

        var restarted = new RecordingListener();
        // A new manager reads the same preferences, as after a restart. Its opening brings the
        // total to 7 but raises no event, since the earlier one is remembered.
        f.CreateManager().Init(RedPacketFixture.Config(), restarted);
        f.Reply<GCLogin>("{\"id\":7}");
        f.Credit(0.1f, 9f);
        Assert.Equal(0, restarted.OpenCount);
        Assert.Equal(7, PreferenceStore.Current.GetInt("RedPacketOpenAllCount"));
    }

    [Fact]
    public void Three_declines_in_a_row_raise_the_close_event_and_an_open_restarts_the_count()
    {
        using var f = new RedPacketFixture();
        f.Start(sumCash: 1f);

        // A decline is an offer shown and closed unopened; the 0.3 seconds let the panel close
        // before the next step.
        void Decline()
        {
            f.Manager.ShowWaitOpen();
            f.Manager.CloseRedEnvelope();
            f.Host.RunSeconds(0.3f);
        }

        Decline(); Decline();
        // Opening a packet after two declines clears the run, so the next two count as 1 and 2 and
        // the third raises the event.
        f.Credit(0.1f, 1.1f);
        f.Manager.CloseRedEnvelope();
        f.Host.RunSeconds(0.3f);
        Decline(); Decline();
        Assert.Equal(0, f.Listener.CloseCount);
        Decline();
        Assert.Equal(1, f.Listener.CloseCount);
        // The stored count returns to 0 with the event, while CloseWaitOpen has been raised for
        // each of the five declines.
        Assert.Equal(0, PreferenceStore.Current.GetInt("RedPacketCloseCount"));
        Assert.Equal(5, f.Listener.CloseWaitOpen);
        // Closing the opened panel is not a decline.
        Decline(); Decline();
        // The run restarted at 0, so two more declines stop short of the three needed for a second
        // event.
        Assert.Equal(1, f.Listener.CloseCount);
    }
}
