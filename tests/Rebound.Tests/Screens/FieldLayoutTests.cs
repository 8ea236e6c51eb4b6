using System.Numerics;

namespace Rebound.Tests.Screens;

/// <summary>The in-game screen's layout routine: the field's four edges, the walls and the board set-up it unlocks.</summary>
public class FieldLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1920, 1080)]
    public void Opening_the_game_screen_writes_the_four_field_edges_and_then_allows_the_board(int width, int height)
    {
        using var f = new GameFixture(width, height);
        Assert.False(f.Brick.mapInitOver);
        f.Brick.gameMode = GameMode.Infinite;
        f.Brick.StartGame();
        f.Host.RunFrame();
        Assert.False(f.Brick.mapInitOver); // the routine waits two frames
        f.Host.RunFrames(3);
        Assert.True(f.Brick.mapInitOver);

        var ctrl = GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl;
        float screenRight = FieldSpace.ToWorld(new Vector2(width, 0)).X;
        bool wide = height / (float)width < 1.35f;
        float right = GameSetting.GetRightBound(), left = GameSetting.GetLeftBound();
        float top = GameSetting.GetTopBound(), bottom = GameSetting.GetBottomBound();
        Assert.Equal(wide ? 0.7f * screenRight : screenRight, right, 3);
        Assert.Equal(-right, left, 3);
        Assert.Equal(FieldSpace.WorldOf(ctrl.topBound).Y, top, 3);
        Assert.Equal(FieldSpace.WorldOf(ctrl.bottomBound).Y, bottom, 3);
        Assert.True(top > bottom);
        // A tall screen grows the field to 14/11 of its width.
        if (!wide) Assert.Equal((right - left) / 11 * 14, top - bottom, 2);

        // The walls and the cell geometry follow the new edges, and the game could start on them.
        Assert.Equal(top + BoundManager.Instance!.width / 2, BoundManager.Instance.TopBoundObj!.Transform.Position.Y, 3);
        Assert.Equal(bottom - BoundManager.Instance.width / 2, BoundManager.Instance.BottomBoundObj!.Transform.Position.Y, 3);
        Assert.Equal((right - left - 0.5f) / 11, MapManager.Instance.blockWidth, 3);
        Assert.True(f.Host.RunUntil(() => f.Launcher.isInit, 1f));
        Assert.Equal(bottom + GameSetting.BallRadius, f.Launcher.ballStartPos.Y, 3);
        Assert.False(ctrl.childMask.ActiveSelf);
    }

    [Fact]
    public void A_later_game_screen_rewrites_the_edges_but_sets_the_board_geometry_up_only_once()
    {
        using var f = new GameFixture();
        f.StartGame(GameMode.Infinite);
        float top = GameSetting.GetTopBound();
        var geometry = MapManager.Instance;
        geometry.blockWidth = 123f; // a second set-up would recompute it
        f.Brick.OpenChoseLevel();
        f.Host.RunFrames(2);
        f.StartGame(GameMode.Hundred);
        Assert.Equal(top, GameSetting.GetTopBound(), 4);
        Assert.Equal(123f, MapManager.Instance.blockWidth);
        Assert.Equal("百球模式", GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl.levelTitle.Content);
    }
}
