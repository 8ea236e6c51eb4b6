// The debug window restarts the game one level down or up, wrapping at both ends of the level range.
namespace Rebound.Tests.Screens;

public class DebugWindowTests
{
    [Theory]
    [InlineData(5, true, 6)]
    [InlineData(5, false, 4)]
    [InlineData(1, false, 4000)]
    [InlineData(4000, true, 1)]
    public void The_level_buttons_step_the_level_with_wrap_and_restart(int level, bool next, int expected)
    {
        using var f = new GameFixture();
        f.Brick.StartLevel(level);
        f.Host.RunFrames(5);
        var w = GameFixture.UI.OpenUI<DebugWindow>();
        f.Host.RunFrames(2);

        f.Host.Tap(GameFixture.CentreOf(next ? w.debugCtrl.nextLevelBtn : w.debugCtrl.lastLevelBtn));
        Assert.Equal(expected, LevelManager.Instance!.currLevel);
        Assert.True(f.Host.RunUntil(() => f.Launcher.isInit, 2f));
        Assert.Equal($"第 {expected} 关", GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl.levelTitle.Content);
    }
}
