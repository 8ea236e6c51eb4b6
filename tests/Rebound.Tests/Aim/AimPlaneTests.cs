/*
 * Tests the super aim countdown, both its time text and the panel that shows it. The panel test
 * wires an AimPlane to hand-built UI objects, then changes SuperAimTime on the launcher and lets
 * simulated time run. World.Current has to be set before the launcher is created.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.UI;

namespace Rebound.Tests.Aim;

public sealed class AimPlaneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public AimPlaneTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// 59.9996 stays at 00:59 because seconds are cut off, not rounded. 3665 s is 61 min 5 s and
    /// reads 01:05, since whole hours are dropped.
    /// </summary>
    [Theory]
    [InlineData(300f, "05:00")]
    [InlineData(299.5f, "04:59")]
    [InlineData(59.9996f, "00:59")]
    [InlineData(3665f, "01:05")]
    [InlineData(0f, "00:00")]
    public void The_count_down_reads_minutes_and_truncated_seconds(float seconds, string text) =>
        Assert.Equal(text, AimPlane.FormatTime(seconds));

    [Fact]
    public void The_panel_shows_while_super_aim_runs_and_counts_down_with_the_launcher()
    {
        World.Current = host.World;
        var launcher = BallTemplates.CreateLauncher();
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var planeObj = UIObject.Create("AimPlane", canvas.Transform, new Vector2(200, 80));
        var child = UIObject.Create("allChild", planeObj.Transform);
        var text = UIObject.Create("countTimer", child.Transform).AddComponent<Text>();
        var plane = planeObj.AddComponent<AimPlane>();
        plane.allChild = child;
        plane.countTimer = text;
        host.RunFrame();
        Assert.False(child.ActiveSelf);

        launcher.SuperAimTime = 300f;
        // No frame has run since the assignment, so setting the time must update the panel
        // directly.
        Assert.True(child.ActiveSelf);
        Assert.Equal("05:00", text.Content);
        host.RunSeconds(1.5f);
        // 300 - 1.5 = 298.5 s, cut to 4 min 58 s.
        Assert.Equal("04:58", text.Content);

        launcher.SuperAimTime = 0.05f;
        host.RunSeconds(0.2f);
        Assert.False(child.ActiveSelf);
    }
}
