// Escape, the mouse wheel and the scrolling keys on the real screens.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;

namespace Rebound.Tests.Screens;

public class DesktopKeysTests
{
    [Fact]
    public void Escape_steps_back_from_every_screen()
    {
        using var f = new GameFixture(540, 960);
        var ui = GameFixture.UI;

        // Level select asks before leaving; a second Escape stays; the quit button asks the host to end.
        f.Host.PressKey(Key.Escape);
        Assert.NotNull(ui.GetUI<QuitConfirmWindow>());
        f.Host.PressKey(Key.Escape);
        f.Host.RunFrames(30);
        Assert.Null(ui.GetUI<QuitConfirmWindow>());
        int exits = 0;
        AppExit.Handler = () => exits++;
        try
        {
            f.Host.PressKey(Key.Escape);
            ui.GetUI<QuitConfirmWindow>()!.quitCtrl.quitBtn.OnClick.Invoke();
            Assert.Equal(1, exits);
        }
        finally { AppExit.Handler = null; }
        ui.CloseUI<QuitConfirmWindow>();
        f.Host.RunFrames(30);

        // A window over level select closes as its close button would.
        ui.OpenUI<BallShopWindow>();
        f.Host.RunFrames(30);
        f.Host.PressKey(Key.Escape);
        f.Host.RunFrames(30);
        Assert.Null(ui.GetUI<BallShopWindow>());
        Assert.NotNull(ui.GetUI<ChoseLevelWindow>());

        // While a full-screen ad plays, Escape leaves the window under it alone.
        ui.OpenUI<BallShopWindow>();
        f.Host.RunFrames(30);
        var ad = TavoGames.ad.DesktopAdOverlay.Open(TavoGames.ad.DesktopAdKind.Reward, "test", 5f, null, null);
        f.Host.PressKey(Key.Escape);
        f.Host.RunFrames(30);
        Assert.NotNull(ui.GetUI<BallShopWindow>());
        f.Host.World.DestroyNow(ad.SceneObject);
        ui.CloseUI<BallShopWindow>();
        f.Host.RunFrames(30);

        // In a game Escape pauses; on the pause window it resumes.
        f.StartGame(GameMode.Infinite);
        f.Host.PressKey(Key.Escape);
        Assert.NotNull(ui.GetUI<PauseWindow>());
        f.Host.PressKey(Key.Escape);
        f.Host.RunFrames(30);
        Assert.Null(ui.GetUI<PauseWindow>());
        Assert.NotNull(ui.GetUI<MainGameWindow>());
    }

    [Fact]
    public void The_wheel_and_the_keys_scroll_level_select_and_the_shop()
    {
        using var f = new GameFixture(540, 960);
        var level = GameFixture.UI.GetUI<ChoseLevelWindow>()!;
        var list = level.choseLevelCtrl.LevelListScrollRect;
        var content = list.Content!;
        var centre = list.Rect().WorldBounds.Center;
        float start = content.AnchoredPosition.Y;

        // Up on a list that grows upwards shows higher levels: the content moves down.
        f.Host.Scroll(3, centre);
        f.Host.RunFrame();
        float afterWheel = content.AnchoredPosition.Y;
        Assert.Equal(start - 3 * DesktopKeys.Step, afterWheel, 1);
        Assert.True(level._sameItemSizeListManager.currFirstItemIndex > 0, "the recycling list did not follow the scroll");

        // The wheel over something that does not scroll moves nothing.
        f.Host.Scroll(3, new Vector2(5, 955));
        Assert.Equal(afterWheel, content.AnchoredPosition.Y, 1);

        f.Host.PressKey(Key.Down);
        Assert.Equal(afterWheel + DesktopKeys.Step, content.AnchoredPosition.Y, 1);
        f.Host.PressKey(Key.Home);
        f.Host.RunFrame();
        Assert.Equal(0, level._sameItemSizeListManager.currFirstItemIndex);
        // Past the start the list is held at its edge.
        float atStart = content.AnchoredPosition.Y;
        f.Host.Scroll(-5, centre);
        Assert.Equal(atStart, content.AnchoredPosition.Y, 1);

        // With the shop on top, the keys scroll the shop's list, not the one underneath.
        var shop = GameFixture.UI.OpenUI<BallShopWindow>();
        f.Host.RunFrames(30);
        var shopContent = shop.mCtrlBase.SceneObject.GetComponentInChildren<ScrollRect>()!.Content!;
        float shopStart = shopContent.AnchoredPosition.Y;
        float levelAt = content.AnchoredPosition.Y;
        f.Host.PressKey(Key.PageDown);
        Assert.True(shopContent.AnchoredPosition.Y > shopStart, "the shop did not scroll");
        Assert.Equal(levelAt, content.AnchoredPosition.Y, 1);
    }
}
