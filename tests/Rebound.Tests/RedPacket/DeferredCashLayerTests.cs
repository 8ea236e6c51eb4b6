using Rebound.Engine.UI;
using Rebound.Tests.Screens;
using TavoGames.Config;

namespace Rebound.Tests.RedPacket;

/// <summary>The window's start leaves the cash-reward layer until after its first frame: it must still arrive, placed as the open screen asked.</summary>
public class DeferredCashLayerTests
{
    private static RectTransform Chip(RedEnvelopeManager cash) => cash.getCash!.Rect();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_layer_is_built_after_start_and_takes_the_spot_of_the_screen_that_is_open(bool startAGameFirst)
    {
        using var f = new GameFixture(540, 960, cashLayerLater: true);
        Assert.Null(RedEnvelopeManager.Instance);
        Assert.NotNull(GameFixture.UI.GetUI<ChoseLevelWindow>());
        // Opening a game before the layer exists: its spot is the one the layer takes.
        if (startAGameFirst) f.StartGame(GameMode.Infinite);
        Assert.True(f.Host.RunUntil(() => RedEnvelopeManager.Instance != null, GameScene.CashLayerDelay + 2f), "the layer was never built");
        var cash = RedEnvelopeManager.Instance!;
        f.Host.RunFrame();

        var chip = Chip(cash);
        if (startAGameFirst)
        {
            var marker = (RectTransform)GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl.redPacketIconPos;
            Assert.Equal((marker.AnchorMin, marker.AnchorMax, marker.Pivot, marker.AnchoredPosition), (chip.AnchorMin, chip.AnchorMax, chip.Pivot, chip.AnchoredPosition));
        }
        else Assert.Equal((RedEnvelopeLayout.ChipHomeAnchor, RedEnvelopeLayout.ChipHome), (chip.AnchorMin, chip.AnchoredPosition));

        // Later screens reach the built layer at once.
        f.Brick.OpenChoseLevel();
        f.Host.RunFrames(3);
        Assert.Equal((RedEnvelopeLayout.ChipHomeAnchor, RedEnvelopeLayout.ChipHome), (Chip(cash).AnchorMin, Chip(cash).AnchoredPosition));
        Assert.Same(cash, RedEnvelopeManager.Instance);
    }

    [Fact]
    public void A_configuration_that_turns_the_feature_on_builds_the_waiting_layer_at_once()
    {
        using var f = new GameFixture(540, 960, cashLayerLater: true);
        Assert.Null(RedEnvelopeManager.Instance);
        var config = ConfigManager<BrickConfig>.Instance.GetConfig();
        config.redPacketConfig ??= new RedPacketConfig();
        config.redPacketConfig.isOpenRedEnvelope = true;
        Config.GameConfigManager.Instance!.InitRedPacket(config);

        var cash = RedEnvelopeManager.Instance;
        Assert.NotNull(cash);
        Assert.Same(config.redPacketConfig, cash.Config);
        Assert.True(cash.RedEnvelope!.ActiveSelf);
        // The delay that was waiting builds nothing more.
        f.Host.RunSeconds(GameScene.CashLayerDelay + 0.5f);
        Assert.Same(cash, RedEnvelopeManager.Instance);
    }
}
