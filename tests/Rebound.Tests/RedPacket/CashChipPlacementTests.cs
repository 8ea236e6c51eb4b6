// The cash-reward chip and panels on the real screens: one spot per screen whatever screen came before, under
// the dimming of any window opened over it, and one panel at a time.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using Rebound.Tests.Screens;
using tavo;

namespace Rebound.Tests.RedPacket;

/// <summary>
/// The tests open real game screens, log the cash layer in through StartCash and compare world
/// bounds or active panels. Frames are run between steps so that layout and panel transitions can
/// settle before they are read.
/// </summary>
public class CashChipPlacementTests
{
    /// <summary>
    /// Logs in without a network: the login reply is queued by hand and the following frames
    /// deliver it. The reply sets a cash limit of 30, so a balance such as 12.5 is too small to
    /// withdraw.
    /// </summary>
    private static RedEnvelopeManager StartCash(GameFixture f, float balance = 0)
    {
        var cash = RedEnvelopeManager.Instance!;
        // Registers the reply handler and sends nothing, so the queued message finds its receiver.
        // It is in place before Init and Show, so a request made by either goes through it.
        cash.RequestSender = (request, handler) => cash.AddMessageEvent(request.GetReceiveType(), handler);
        cash.Init(RedPacketFixture.Config(), new RecordingListener());
        cash.Show();
        RedPacketFixture.Enqueue(typeof(GCLogin).FullName!,
            $"{{\"id\":7,\"hasRedPacket\":false,\"sumCash\":{RedPacketFixture.Json(balance)},\"surplusTurntableNum\":3,\"cashLimit\":30}}");
        f.Host.RunFrames(3);
        Assert.True(cash.IsLoginSuccess);
        return cash;
    }

    /// <summary>
    /// Bounds are taken anew on each call, since the chip moves with the screen and the window
    /// size.
    /// </summary>
    private static RectF ChipBox(RedEnvelopeManager cash) => cash.getCash!.Rect().WorldBounds;

    [Fact]
    public void The_chip_has_one_spot_per_screen_inside_the_window_and_follows_a_resize()
    {
        using var f = new GameFixture(540, 960);
        var cash = StartCash(f);
        f.Host.RunFrame();
        // Kept as the reference for level select: the same box must come back after a game.
        var home = ChipBox(cash);
        Assert.Empty(LayoutCheck.Problems(f.Host.World, "home"));

        f.StartGame(GameMode.Infinite);
        var inGame = ChipBox(cash);
        var hud = GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl;
        // In a game it sits in the top band, clear of the field.
        Assert.True(inGame.Y >= hud.topBand.WorldBounds.Y, $"chip {inGame} reaches into the field");
        Assert.Empty(LayoutCheck.Problems(f.Host.World, "play"));

        f.Brick.OpenChoseLevel();
        f.Host.RunFrames(3);
        Assert.Equal(home, ChipBox(cash));

        // The spot is anchored, so a new window size keeps it inside and clear of the screen's controls.
        Screen.Resize(new Vector2(1080, 2400));
        f.Host.RunFrame();
        var tall = ChipBox(cash);
        // On level select it sits in the footer, between the two mode buttons.
        var select = GameFixture.UI.GetUI<ChoseLevelWindow>()!.choseLevelCtrl;
        var left = select.unLimitedModelBtn.Rect().WorldBounds;
        var right = select.hundredBallModelBtn.Rect().WorldBounds;
        // The chip must fit between the buttons horizontally and may reach at most 40 units above
        // the top of the left one.
        Assert.True(tall.X >= left.XMax && tall.XMax <= right.X && tall.Y >= 0 && tall.YMax <= left.YMax + 40, $"chip {tall}");
        Assert.Empty(LayoutCheck.Problems(f.Host.World, "home-tall"));
    }

    [Fact]
    public void A_window_opened_over_the_screen_dims_the_chip_too()
    {
        using var f = new GameFixture(540, 960);
        var cash = StartCash(f);
        GameFixture.UI.OpenUI<WheelWindow>();
        f.Host.RunFrames(30);

        // The filter keeps problems that name the chip; others reported under the wheel do not
        // fail this test.
        Assert.DoesNotContain(LayoutCheck.Problems(f.Host.World, "wheel"), p => p.Contains("getCash"));
        var chipCanvas = cash.getCash!.GetComponentInParent<Canvas>()!;
        var wheelCanvas = GameFixture.UI.GetUI<WheelWindow>()!.mCtrlBase.ctrlCanvas!;
        // A lower sorting layer value is drawn first, so the wheel window's canvas covers the
        // chip.
        Assert.True(SortingLayers.ValueOf(chipCanvas.SortingLayerId) < SortingLayers.ValueOf(wheelCanvas.SortingLayerId));
    }

    [Fact]
    public void A_withdrawal_panel_replaces_the_balance_panel_and_gives_it_back_when_closed()
    {
        using var f = new GameFixture(540, 960);
        var cash = StartCash(f, balance: 12.5f);
        cash.GetCashHandler();
        f.Host.RunFrames(40);
        Assert.True(cash.haveOpen!.ActiveSelf);

        cash.OpenCashTips(); // 12.5 of 30: the not-enough notice
        f.Host.RunFrames(40);
        Assert.True(cash.cashTips!.ActiveSelf);
        // The notice hides the balance panel instead of covering it, and closing the notice must
        // bring it back with the backdrop still on.
        Assert.False(cash.haveOpen.ActiveSelf);
        Assert.Empty(LayoutCheck.Problems(f.Host.World, "notice"));

        cash.CloseCashTips();
        f.Host.RunFrames(40);
        Assert.False(cash.cashTips.ActiveSelf);
        Assert.True(cash.haveOpen.ActiveSelf);
        Assert.True(cash.mask!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_offer_while_the_opened_panel_comes_up_keeps_the_backdrop()
    {
        using var f = new GameFixture(540, 960);
        var cash = StartCash(f);
        cash.ShowWaitOpen();
        f.Host.RunFrames(40);
        cash.CloseRedEnvelope();
        // Called straight after the close with no frame run between, so the closing offer must not
        // take down the backdrop that the new panel needs.
        cash.ShowHaveOpen(0.3f);
        f.Host.RunFrames(40);
        Assert.True(cash.haveOpen!.ActiveSelf);
        Assert.True(cash.mask!.ActiveSelf);
    }
}
