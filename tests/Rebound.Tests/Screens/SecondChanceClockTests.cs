using tavo.uiframework;

namespace Rebound.Tests.Screens;

/// <summary>The second chance's count-down ends the game on the same fixed step at every display rate.</summary>
public class SecondChanceClockTests
{
    private static long StepsUntilTheRunIsOver(float fps)
    {
        using var f = new GameFixture();
        f.StartGame(GameMode.Normal, 1);
        f.Host.FrameTime = 1f / fps;
        var world = f.Host.World;
        GameFixture.UI.OpenUI<LoseChanceWindow>();
        Assert.NotNull(GameFixture.UI.GetUI<LoseChanceWindow>());
        long opened = world.FixedStepCount, over = -1;
        // Looked at between steps: the step after which the run-over window is up, whatever the frame around it.
        void Look() { if (over < 0 && GameFixture.UI.GetUI<GameLoseWindow>() != null) over = world.FixedStepCount; }
        world.BeforeFixedStep += Look;
        int frames = 0;
        while (over < 0 && frames++ < (int)(15 * fps)) f.Host.RunFrame();
        world.BeforeFixedStep -= Look;
        Assert.Null(GameFixture.UI.GetUI<LoseChanceWindow>());
        Assert.True(over > 0, "the count-down never gave up");
        return over - opened;
    }

    [Fact]
    public void The_count_down_gives_up_after_the_same_number_of_steps_at_30_75_and_144_fps()
    {
        var steps = new[] { 30f, 75f, 144f }.Select(StepsUntilTheRunIsOver).ToList();
        Assert.InRange(steps[0], 500, 502); // ten seconds of 0.02 s steps
        Assert.All(steps, s => Assert.Equal(steps[0], s));
    }
}
