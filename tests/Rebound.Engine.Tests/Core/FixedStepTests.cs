using Rebound.Engine;
using Rebound.Engine.Hosting;

namespace Rebound.Engine.Tests.Core;

/// <summary>What the fixed step decides must not depend on how many steps a frame happens to hold.</summary>
public class FixedStepTests
{
    private sealed class Spawner : Component
    {
        public List<string> Log = null!;
        public int SpawnAtStep = 1;
        protected internal override void OnFixedUpdate()
        {
            long step = World.FixedStepCount;
            if (step == SpawnAtStep) new SceneObject("child").AddComponent(new Child { Log = Log });
            World.AfterStep(() => Log.Add($"after {step} in-step={World.Clock.InFixedStep}"));
        }
    }

    private sealed class Child : Component
    {
        public List<string> Log = null!;
        protected internal override void OnFixedUpdate() => Log.Add($"child {World.FixedStepCount}");
    }

    private static List<string> Run(float frameTime, float seconds)
    {
        var log = new List<string>();
        using var host = new HeadlessHost(frameTime);
        new SceneObject("spawner").AddComponent(new Spawner { Log = log });
        host.World.StepDelay(0.05f, () => log.Add($"delay {host.World.FixedStepCount}"));
        host.RunSeconds(seconds);
        return log.Take(12).ToList();
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    [InlineData(0.1f)]
    public void Spawns_delays_and_after_step_calls_land_on_the_same_steps_at_any_frame_time(float frameTime)
    {
        // One step a frame is the reference: a component made in step 1 updates from step 2, calls queued in a
        // step run right after it and outside it, a 0.05 s delay is due after the third 0.02 s step.
        var reference = Run(0.02f, 0.2f);
        Assert.Equal(["after 1 in-step=False", "child 2", "after 2 in-step=False", "child 3", "after 3 in-step=False", "delay 3"],
            reference.Take(6));
        Assert.Equal(reference, Run(frameTime, 0.2f));
    }
}
