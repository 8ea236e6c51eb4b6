/*
 * Drives a real endless game with scripted pointer input and checks what the launcher and the aim
 * line make of it. The constructor starts the game and moves the launch point; Press, DragTo and
 * Release then turn world points into screen pixels and run a frame after each pointer step, so
 * that the game sees every one. Results are read from the recorded input events, the first flying
 * ball's direction and the dots held by DrawRay. Angles count from straight up, so anything beyond
 * 90 degrees lies below the launch point.
 */
using System.Numerics;
using Rebound.Tests.Screens;

namespace Rebound.Tests.Aim;

/// <summary>
/// Aiming through the real pointer path: scripted presses, drags and releases in screen pixels reach the
/// catcher, become typed events and drive the launcher and the aim line of an endless game.
/// </summary>
public sealed class AimInputTests : IDisposable
{
    private readonly GameFixture f = new();

    public AimInputTests()
    {
        f.StartGame(GameMode.Infinite);
        // Off the centre line, so that "toward the origin" is a direction of its own.
        var start = f.Launcher.ballStartPos with { X = 1f };
        f.Launcher.ballStartPos = start;
        // The balls already in the list hold their own x, so they have to follow the moved launch
        // point.
        foreach (var b in f.Launcher.AllBallList!) b.x = start.X;
    }

    public void Dispose() => f.Dispose();

    private void Press(Vector2 world) { f.Host.PointerDown(GameFixture.Screen(world)); f.Host.RunFrame(); }
    /// <summary>
    /// Moves in equal steps from the current pointer position, one frame each, so the points in
    /// between reach the game as drags too.
    /// </summary>
    private void DragTo(Vector2 world, int steps = 4)
    {
        var from = f.Host.World.Input.PointerPosition;
        var to = GameFixture.Screen(world);
        for (int i = 1; i <= steps; i++) { f.Host.PointerDrag(Vector2.Lerp(from, to, i / (float)steps)); f.Host.RunFrame(); }
    }
    private void Release(Vector2 world) { f.Host.PointerUp(GameFixture.Screen(world)); f.Host.RunFrame(); }

    /// <summary>
    /// Null stands for "nothing was fired", which AssertDirection reports as a failure.
    /// </summary>
    private Vector2? FiredDirection() => f.Launcher.flyBallList.Count > 0 ? f.Launcher.flyBallList[0].speedDir : null;

    private static void AssertDirection(Vector2 expected, Vector2? actual)
    {
        Assert.NotNull(actual);
        // Only the expected vector is normalised, so the fired direction must have unit length as
        // well as the right heading.
        Assert.True(Vector2.Distance(Vector2.Normalize(expected), actual!.Value) < 1e-3f, $"fired {actual}, expected {Vector2.Normalize(expected)}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-45f)]
    [InlineData(60f)]
    [InlineData(74f)]
    public void A_drag_under_75_degrees_aims_and_the_release_fires_there(float degrees)
    {
        var target = f.AtAngle(degrees, 2.5f);
        Press(f.AtAngle(degrees, 1f));
        DragTo(target);
        Assert.NotEmpty(DrawRay.Instance.showRayObj!);
        Release(target);

        // Distinct folds the repeated drag events into one, so the check is on the order of kinds
        // and not on how many steps were taken.
        Assert.Equal([InputType.Down, InputType.Drag, InputType.Up], f.Events.Distinct());
        AssertDirection(target - f.Launcher.ballStartPos, FiredDirection());
        Assert.Null(DrawRay.Instance.showRayObj);
    }

    [Theory]
    // Just past the limit: the pointer passes through whole screen pixels, so exactly 75 is not reachable.
    [InlineData(75.1f)]
    [InlineData(80f)]
    [InlineData(-89f)]
    public void Drags_at_75_degrees_or_more_are_refused_and_the_release_fires_toward_the_origin(float degrees)
    {
        var target = f.AtAngle(degrees, 2.5f);
        Press(f.AtAngle(degrees, 1f));
        DragTo(target);
        Assert.True(DrawRay.Instance.showRayObj is null or { Count: 0 }, "a refused drag drew a line");
        Release(target);

        // With no accepted drag, the shot runs from the launch point to (0, 0), which is the
        // launch point negated. Having x at 1 keeps this apart from a shot straight up.
        AssertDirection(-f.Launcher.ballStartPos, FiredDirection());
    }

    [Fact]
    public void A_refused_drag_keeps_the_last_line_and_the_shot_goes_to_the_last_accepted_point()
    {
        var aimed = f.AtAngle(60f, 2.5f);
        Press(f.AtAngle(60f, 1f));
        DragTo(aimed);
        // The positions are copied out here, so the later comparison is against values from before
        // the refused drag.
        var line = DrawRay.Instance.showRayObj!.Select(d => d.Transform.Position).ToArray();
        Assert.True(line.Length > 3);
        // The dots run from the launch point along the aimed direction.
        var dir = Vector2.Normalize(aimed - f.Launcher.ballStartPos);
        // The first dot sits on the launch point and gives no direction, so the second one is
        // used.
        var second = new Vector2(line[1].X, line[1].Y) - f.Launcher.ballStartPos;
        Assert.True(Vector2.Dot(Vector2.Normalize(second), dir) > 0.9999f, $"start {f.Launcher.ballStartPos} dots {string.Join(" ", line.Take(4))} dir {dir}");

        // One step jumps straight from 60 to 80 degrees. Steps in between, such as 65 or 70, would
        // be accepted and would change the line and the aimed point.
        DragTo(f.AtAngle(80f, 2.5f), steps: 1);
        Assert.Equal(line, DrawRay.Instance.showRayObj!.Select(d => d.Transform.Position).ToArray());
        Release(f.AtAngle(80f, 2.5f));
        AssertDirection(aimed - f.Launcher.ballStartPos, FiredDirection());
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(-135f)]
    [InlineData(180f)]
    public void A_release_below_the_launch_horizon_hides_the_line_and_fires_nothing(float releaseDegrees)
    {
        Press(f.AtAngle(30f, 1f));
        DragTo(f.AtAngle(30f, 2.5f));
        Assert.NotEmpty(DrawRay.Instance.showRayObj!);
        Release(f.AtAngle(releaseDegrees, 0.5f));

        Assert.Contains(InputType.Up, f.Events);
        Assert.Null(DrawRay.Instance.showRayObj);
        Assert.Empty(f.Launcher.flyBallList);
        Assert.Equal(Vector2.Zero, f.Launcher.inputPos);
    }

    public enum Gesture { Tap, HoldStill, Wiggle }

    [Theory]
    [InlineData(Gesture.Tap)]
    [InlineData(Gesture.HoldStill)]
    [InlineData(Gesture.Wiggle)]
    public void A_tap_on_the_field_never_shoots(Gesture gesture)
    {
        var p = GameFixture.Screen(f.AtAngle(20f, 2f));
        f.Host.PointerDown(p); f.Host.RunFrame();
        if (gesture == Gesture.HoldStill) for (int i = 0; i < 5; i++) { f.Host.PointerDrag(p); f.Host.RunFrame(); }
        // Each wiggle stays sqrt(4² + 3²) = 5 pixels from the press point, which is too little to
        // raise a drag event.
        if (gesture == Gesture.Wiggle) for (int i = 0; i < 5; i++) { f.Host.PointerDrag(p + new Vector2(i % 2 == 0 ? 4 : -4, 3)); f.Host.RunFrame(); }
        f.Host.PointerUp(p); f.Host.RunFrame();

        // Without a drag not even the release is passed on, so Down stands alone.
        Assert.Equal([InputType.Down], f.Events);
        // Extra frames let a delayed shot appear before the list is checked.
        f.Host.RunFrames(5);
        Assert.Empty(f.Launcher.flyBallList);
    }

    [Fact]
    public void A_press_on_a_control_is_not_passed_on_until_the_next_press_on_the_field()
    {
        var hud = GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl;
        f.Host.PointerDown(GameFixture.CentreOf(hud.pauseBtn)); f.Host.RunFrame();
        DragTo(f.AtAngle(30f, 2.5f), steps: 8);
        // The release lands on the field, away from the button, so the pause window does not open
        // either.
        Release(f.AtAngle(30f, 2.5f));

        Assert.Empty(f.Events);
        Assert.Empty(f.Launcher.flyBallList);
        Assert.Null(GameFixture.UI.GetUI<PauseWindow>());

        Press(f.AtAngle(30f, 1f));
        // The earlier refusal lasts only for its own press.
        Assert.Equal([InputType.Down], f.Events);
    }
}
