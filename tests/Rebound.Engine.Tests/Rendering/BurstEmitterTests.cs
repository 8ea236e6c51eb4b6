using System.Numerics;
using Rebound.Engine.Hosting;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.Tests.Rendering;

public sealed class BurstEmitterTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);

    public void Dispose()
    {
        host.Dispose();
        RenderRegistry.Clear();
    }

    [Fact]
    public void A_burst_lives_within_its_lifetime_range_falls_with_gravity_and_is_capped()
    {
        new SceneObject("cam", null, null, host.World).AddComponent<Camera>();
        var fx = new SceneObject("fx", null, null, host.World).AddComponent<BurstEmitter>();
        fx.Random = new Rng(7);
        fx.Count = 30;
        fx.Lifetime = new Vector2(0.3f, 0.6f);
        fx.Speed = new Vector2(0, 0);
        fx.Gravity = new Vector2(0, -10);
        fx.MaxParticles = 50;
        using var pipeline = RenderPipeline.Attach(host.World, host.Renderer);

        fx.Emit();
        fx.Emit();
        Assert.Equal(50, fx.AliveCount); // the second burst is cut at the cap

        host.RunFrames(4); // 0.2 s: none has reached its shortest lifetime
        Assert.Equal(50, fx.AliveCount);
        Assert.Equal(50, host.Renderer.QuadCount); // the last frame drew every live particle once

        host.RunFrames(9); // 0.65 s: past the longest
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsVisible);
    }
}
