using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace Rebound.Tests.Screens;

/// <summary>
/// The in-game screen's layout: the field keeps its world edges and shape at every window shape, the camera
/// frames it between the bands, and a resize (mid-shot included) refits bands, field and prop row at once.
/// </summary>
public class FieldLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(600, 900)]
    [InlineData(200, 300)]
    [InlineData(540, 1200)]
    [InlineData(1080, 2400)]
    [InlineData(768, 1024)]
    [InlineData(1920, 1080)]
    public void Opening_the_game_screen_fixes_the_field_and_fits_it_between_the_bands(int width, int height)
    {
        using var f = new GameFixture(width, height);
        Assert.False(f.Brick.mapInitOver);
        f.Brick.gameMode = GameMode.Infinite;
        f.Brick.StartGame();
        f.Host.RunFrame();
        Assert.False(f.Brick.mapInitOver); // the routine waits two frames
        f.Host.RunFrames(3);
        Assert.True(f.Brick.mapInitOver);

        var field = ScreenFit.WorldField;
        Assert.Equal(field.X, GameSetting.GetLeftBound(), 4);
        Assert.Equal(field.XMax, GameSetting.GetRightBound(), 4);
        Assert.Equal(field.YMax, GameSetting.GetTopBound(), 4);
        Assert.Equal(field.Y, GameSetting.GetBottomBound(), 4);
        Assert.Equal(14f / 11f, field.Height / field.Width, 4);
        AssertFieldFitsWindow(new Vector2(width, height));

        // The walls and the cell geometry follow the edges, and the game could start on them.
        Assert.Equal(field.YMax + BoundManager.Instance!.width / 2, BoundManager.Instance.TopBoundObj!.Transform.Position.Y, 3);
        Assert.Equal(field.Y - BoundManager.Instance.width / 2, BoundManager.Instance.BottomBoundObj!.Transform.Position.Y, 3);
        Assert.Equal((field.Width - 0.5f) / 11, MapManager.Instance.blockWidth, 3);
        Assert.True(f.Host.RunUntil(() => f.Launcher.isInit, 1f));
        Assert.Equal(field.Y + GameSetting.BallRadius, f.Launcher.ballStartPos.Y, 3);
        Assert.False(GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl.childMask.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960, 600, 900)]
    [InlineData(1080, 1920, 1920, 1080)]
    [InlineData(768, 1024, 1080, 2400)]
    public void Resizing_mid_shot_refits_the_field_and_the_bands_on_the_next_frame(int w0, int h0, int w1, int h1)
    {
        using var f = new GameFixture(w0, h0);
        f.StartGame(GameMode.Infinite);
        var walls = BoundManager.Instance!.TopBoundObj!.Transform.Position;
        var start = f.Launcher.ballStartPos;
        var aim = start + new Vector2(1.5f, 4f);
        f.Host.Drag(GameFixture.Screen(start + new Vector2(0.2f, 2f)), GameFixture.Screen(aim), frames: 4);
        Assert.False(f.Launcher.isBallFlyOver);

        Screen.Resize(new Vector2(w1, h1));
        f.Host.RunFrame();
        AssertFieldFitsWindow(new Vector2(w1, h1));
        Assert.Equal(walls, BoundManager.Instance.TopBoundObj.Transform.Position);
        Assert.False(f.Launcher.isBallFlyOver);

        // The shot plays out in the unchanged world and the next one starts on the floor.
        Assert.True(f.Host.RunUntil(() => f.Launcher.isBallFlyOver, 30f));
        Assert.Equal(ScreenFit.WorldField.Y + GameSetting.BallRadius, f.Launcher.ballStartPos.Y, 3);
    }

    [Fact]
    public void A_later_game_screen_keeps_the_edges_and_sets_the_board_geometry_up_only_once()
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

    /// <summary>
    /// The field lies inside the window at its designed shape, the bands meet its edges, the prop row sits inside
    /// the bottom band at full size, and the title inside the top band.
    /// </summary>
    private static void AssertFieldFitsWindow(Vector2 screen)
    {
        const float px = 1.5f;
        var ctrl = GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl;
        var world = ScreenFit.WorldField;
        var min = GameFixture.Screen(world.Min);
        var max = GameFixture.Screen(world.Max);
        var expected = ScreenFit.Field(screen).Field;
        Assert.Equal(expected.X, min.X, px);
        Assert.Equal(expected.Y, min.Y, px);
        Assert.Equal(expected.XMax, max.X, px);
        Assert.Equal(expected.YMax, max.Y, px);
        Assert.True(min.X >= -px && max.X <= screen.X + px, $"columns cut: {min.X}..{max.X} of {screen.X}");
        Assert.True(min.Y >= -px && max.Y <= screen.Y + px);
        Assert.Equal(14f / 11f, (max.Y - min.Y) / (max.X - min.X), 2);

        var top = ctrl.topBand.WorldBounds;
        var bottom = ctrl.bottomBand.WorldBounds;
        Assert.Equal(max.Y, top.Y, px);
        Assert.Equal(screen.Y, top.YMax, px);
        Assert.Equal(min.Y, bottom.YMax, px);
        Assert.Equal(0, bottom.Y, px);

        var props = ((RectTransform)ctrl.PropsList).WorldBounds;
        Assert.True(props.Y >= bottom.Y - px && props.YMax <= bottom.YMax + px, $"prop row {props} outside band {bottom}");
        Assert.True(props.X >= -px && props.XMax <= screen.X + px);
        Assert.Equal(1f, ctrl.PropsList.LocalScale.X);
        var title = ctrl.levelTitle.Rect().WorldBounds;
        Assert.True(title.Y >= top.Y - px && title.YMax <= screen.Y + px, $"title {title} outside band {top}");
    }
}
