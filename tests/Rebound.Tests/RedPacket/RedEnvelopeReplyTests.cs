using Rebound.Engine;
using tavo;

namespace Rebound.Tests.RedPacket;

public class RedEnvelopeReplyTests
{
    [Fact]
    public void A_tip_reply_is_shown_and_the_handler_is_not_called()
    {
        using var f = new RedPacketFixture();
        f.Start();
        int called = 0;
        f.Manager.AddMessageEvent(typeof(GCLookAd).FullName!, _ => called++);
        f.Reply<GCLookAd>("TIPS:今日红包已领完");
        Assert.Equal("今日红包已领完", TipsManager.LastTip);
        Assert.Equal(0, called);
    }

    [Fact]
    public void Replies_are_taken_one_per_frame_in_order()
    {
        using var f = new RedPacketFixture();
        f.Start();
        var order = new List<bool>();
        f.Manager.AddMessageEvent(typeof(GCLookAd).FullName!, r => order.Add(((GCLookAd)r).hasRedPacket));
        RedPacketFixture.Enqueue(typeof(GCLookAd).FullName!, "{\"hasRedPacket\":true}");
        RedPacketFixture.Enqueue(typeof(GCLookAd).FullName!, "{\"hasRedPacket\":false}");
        f.Host.RunFrame();
        Assert.Equal([true], order);
        f.Host.RunFrame();
        Assert.Equal([true, false], order);
    }

    [Theory]
    [InlineData("tavo.GCUnknown", "{}")]
    [InlineData("tavo.GCLookAd", "{not json")]
    public void Bad_replies_log_the_error_line_and_processing_goes_on(string type, string body)
    {
        using var f = new RedPacketFixture();
        f.Start();
        f.Reply(type, body);
        Assert.Contains(f.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("捕获到消息错误,类型为:" + type, StringComparison.Ordinal));
        f.Offer();
        Assert.True(f.Manager.waitOpen!.ActiveSelf);
    }

    [Fact]
    public void An_error_inside_a_handler_is_caught_and_logged()
    {
        using var f = new RedPacketFixture();
        f.Start();
        f.Manager.AddMessageEvent(typeof(GCLookAd).FullName!, _ => throw new InvalidOperationException("boom"));
        f.Reply<GCLookAd>("{}");
        Assert.Contains(f.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void Removing_an_unknown_handler_logs_an_error()
    {
        using var f = new RedPacketFixture();
        f.Manager.RemoveMessageEvent("tavo.GCNothing");
        Assert.Contains(f.Logs, l => l.Level == LogLevel.Error && l.Message == "找不到key");
    }

    [Fact]
    public void A_transport_failure_shows_the_network_tip()
    {
        using var f = new RedPacketFixture();
        f.Start();
        NetworkManager.ErrorCallBack();
        Assert.Equal(Loc.T(RedEnvelopeManager.NetworkErrorTip), TipsManager.LastTip);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Debug_lines_follow_the_setting(bool debugOn, int receivedLines)
    {
        using var f = new RedPacketFixture();
        f.Start(config: RedPacketFixture.Config(c => c.debugOn = debugOn));
        f.Logs.Clear();
        f.Reply<GCLookAd>("{}");
        Assert.Equal(receivedLines, f.Logs.Count(l => l.Message.StartsWith("收到服务器消息", StringComparison.Ordinal)));
    }
}
