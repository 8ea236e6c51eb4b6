/*
 * Runs transform tweens through the world's frame loop at 0.1 s a frame, to check which clock
 * moves them and that they end with their object.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Core;

public class WorldTweenTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Transform_tween_runs_in_the_frame_loop_and_unscaled_ones_ignore_a_frozen_clock()
    {
        var so = new SceneObject("mover");
        so.Transform.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        var frozen = new SceneObject("ui");
        // SetUpdate(true) puts the tween on unscaled time, so five frames finish its 0.5 s
        // although TimeScale is 0.
        frozen.Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        host.World.Clock.TimeScale = 0;
        host.RunFrames(5);
        Assert.Equal(0f, so.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, frozen.Transform.LocalScale.X, 4);
        host.World.Clock.TimeScale = 1;
        host.RunFrames(5);
        // Five frames at 10 units a second give about 5; the range allows one frame either way.
        Assert.InRange(so.Transform.LocalPosition.X, 4f, 6f);
    }

    [Fact]
    public void Destroying_an_object_kills_its_tweens_without_completing_them()
    {
        var so = new SceneObject("doomed");
        bool completed = false;
        so.Transform.LocalMoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        host.RunFrames(2);
        so.Destroy();
        // Two more seconds, well past the tween's 1 s, so a surviving tween would have completed.
        host.RunFrames(20);
        Assert.False(completed);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }
}
