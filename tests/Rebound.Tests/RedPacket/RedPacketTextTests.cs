using tavo;

namespace Rebound.Tests.RedPacket;

public sealed class RedPacketTextTests : IDisposable
{
    // The panel texts are worded from the game's text table, which lives in a running world.
    private readonly Rebound.Engine.Hosting.HeadlessHost host = new();

    public RedPacketTextTests() => LocalizationTemplates.Register();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0.3f, "0.3", "0.30")]
    [InlineData(12f, "12", "12.00")]
    [InlineData(12.5f, "12.5", "12.50")]
    [InlineData(1.1f * 3f, "3.3", "3.30")] // 3.3000002 in single precision
    public void Number_formats(float value, string general, string f2)
    {
        Assert.Equal(general, RedPacketTexts.General(value));
        Assert.Equal(f2, RedPacketTexts.F2(value));
    }

    [Theory]
    [InlineData(12.5f, 30, "再赚17.50元即可以提现")]
    [InlineData(30f, 30, "当前可提现")]
    [InlineData(31f, 30, "当前可提现")]
    [InlineData(0f, 100, "再赚100.00元即可以提现")]
    public void Progress_tip_counts_what_is_left_to_the_limit(float balance, int limit, string expected) =>
        Assert.Equal(expected, RedPacketTexts.ProgressTip(false, limit, balance));

    [Fact]
    public void Overseas_progress_tip_is_the_localized_format_with_the_limit()
    {
        using var f = new RedPacketFixture(chinese: false);
        string format = LanguageLocalizationManager.GetInstance()!.GetString("cashnum");
        Assert.Contains("{0}", format);
        Assert.Equal(format.Replace("{0}", "30"), RedPacketTexts.ProgressTip(true, 30, 12.5f));
    }

    [Theory]
    [InlineData(true, 0, RedPacketTexts.ChineseFirstOffer)]
    [InlineData(true, 3, RedPacketTexts.ChineseLaterOffer)]
    public void Offer_text_depends_on_language_and_packets_opened(bool chinese, int opened, string expected) =>
        Assert.Equal(expected, RedPacketTexts.OfferText(chinese, opened));

    [Fact]
    public void The_overseas_offer_speaks_the_game_language()
    {
        LanguageLocalizationManager.GetInstance()!.SetLanguage(3);
        try
        {
            Assert.Equal("<size=70><color=#F2740E><b>Parabéns!</b></color></size>\n\n<size=40>Você ganhou uma recompensa em dinheiro!\nAssista ao vídeo para resgatar</size>",
                RedPacketTexts.OfferText(false, 0));
        }
        finally { Rebound.Engine.Platform.PreferenceStore.Current.DeleteKey(LanguageLocalizationManager.ChosenLanguageKey); }
    }

    [Theory]
    [InlineData("13812345678", "*******5678")]
    [InlineData("zhangsan@example.com", "zh******@example.com")]
    [InlineData("ab@x.cn", "a*@x.cn")]
    [InlineData("a@x.cn", "*@x.cn")]
    [InlineData("abc", "***")]
    [InlineData("", "")]
    public void Mask_keeps_only_what_the_player_needs_to_recognise(string value, string expected) =>
        Assert.Equal(expected, RedPacketTexts.Mask(value));
}
