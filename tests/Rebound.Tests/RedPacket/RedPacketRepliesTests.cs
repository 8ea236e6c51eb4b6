using tavo;

namespace Rebound.Tests.RedPacket;

public class RedPacketRepliesTests
{
    [Theory]
    [InlineData("TIPS:余额不足", true, "余额不足")]
    [InlineData("TIPS", true, "")]
    [InlineData("TIPS:", true, "")]
    [InlineData("xTIPSabcdef", true, "abcdef")]
    [InlineData("{\"hasRedPacket\":true}", false, "")]
    public void Tips_are_everything_after_the_first_five_characters(string text, bool isTip, string tip)
    {
        Assert.Equal(isTip, RedPacketReplies.TryGetTip(text, out var got));
        Assert.Equal(tip, got);
    }

    [Fact]
    public void Reply_json_fills_the_named_class_and_absent_keys_keep_defaults()
    {
        var login = Assert.IsType<GCLogin>(RedPacketReplies.Parse(typeof(GCLogin).FullName!, "{\"id\":42,\"sumCash\":1.5,\"extra\":9}"));
        Assert.Equal(42, login.id);
        Assert.Equal(1.5f, login.sumCash);
        Assert.False(login.hasRedPacket);
        Assert.Equal(0, login.cashLimit);

        // A reply framed like the requests, with trailing zero bytes, still reads.
        var wheel = Assert.IsType<GCTurnTableTrigger>(RedPacketReplies.Parse(nameof(GCTurnTableTrigger), "{\"areaID\":3}\0\0\0\0"));
        Assert.Equal(3, wheel.areaID);
    }

    [Theory]
    [InlineData("tavo.GCNothing", "{}")]
    [InlineData("System.Object", "{}")]
    [InlineData("tavo.GCLogin", "{\"id\":")]
    [InlineData("tavo.GCLogin", "[1,2]")]
    public void Unknown_classes_and_bad_json_are_refused(string type, string text) =>
        Assert.ThrowsAny<Exception>(() => RedPacketReplies.Parse(type, text));
}
