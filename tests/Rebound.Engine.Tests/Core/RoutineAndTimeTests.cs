/*
 * Steps an engine world by hand and checks in which frame, and in what order, routines, delayed
 * calls, queued actions and fixed steps run; the last test covers the ranges of the random
 * generator. xUnit builds a new instance for each test, so the clock starts at frame 0 with an
 * empty log. Routines start on a component of the owner object and write to the log, which is then
 * compared entry by entry. Time moves with RunFrame and RunFrames, not with the real clock.
 */
using System.Collections;
using Rebound.Engine;
using Rebound.Engine.Hosting;

namespace Rebound.Engine.Tests.Core;

public class RoutineAndTimeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host's world exists by the time
    /// the constructor makes the owner object.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly List<string> log = new();
    private readonly Host owner;

    private sealed class Host : Component { }

    public RoutineAndTimeTests()
    {
        owner = new SceneObject("owner").AddComponent<Host>();
    }

    public void Dispose() => host.Dispose();

    private string Stamp(string what) => $"{what}@{host.World.Clock.FrameCount}";

    [Fact]
    public void Body_runs_to_first_yield_synchronously_then_resumes_next_frame()
    {
        IEnumerator Body() { log.Add(Stamp("a")); yield return null; log.Add(Stamp("b")); }
        owner.StartRoutine(Body());
        // No frame has run yet, so this entry can only have been written inside StartRoutine.
        Assert.Equal(["a@0"], log);
        host.RunFrame();
        Assert.Equal(["a@0", "b@1"], log);
    }

    [Fact]
    public void Scaled_wait_never_resumes_in_its_own_frame_nor_while_time_is_frozen_but_real_wait_does()
    {
        IEnumerator Scaled() { yield return Wait.Seconds(0.15f); log.Add(Stamp("scaled")); }
        IEnumerator Real() { yield return Wait.RealSeconds(0.15f); log.Add(Stamp("real")); }
        host.World.Clock.TimeScale = 0;
        owner.StartRoutine(Scaled());
        owner.StartRoutine(Real());
        host.RunFrames(5);
        // Real time reaches 0.1 s in frame 1 and 0.2 s in frame 2, the first value past 0.15 s.
        Assert.Equal(["real@2"], log);
        host.World.Clock.TimeScale = 1;
        host.RunFrames(2);
        // Scaled time starts to count in frame 6 (0.1 s) and passes 0.15 s in frame 7 (0.2 s).
        Assert.Equal(["real@2", "scaled@7"], log);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_in_the_same_frame()
    {
        var so = new SceneObject("late");
        so.AddComponent(new LateMarker(log));
        // Without the plain yield, "before" would be logged by StartRoutine, outside the frame
        // whose order is being checked.
        IEnumerator Body() { yield return null; log.Add("before"); yield return Wait.EndOfFrame; log.Add("eof"); }
        so.GetComponent<LateMarker>()!.StartRoutine(Body());
        host.RunFrame();
        Assert.Equal(["before", "late", "eof"], log);
    }

    private sealed class LateMarker(List<string> log) : Component
    {
        protected internal override void OnLateUpdate() => log.Add("late");
    }

    [Fact]
    public void Nested_routine_resumes_parent_in_the_frame_it_ends_and_until_waits_for_condition()
    {
        bool flag = false;
        IEnumerator Child() { yield return null; log.Add(Stamp("child")); }
        IEnumerator Parent()
        {
            // The child reaches its own yield at frame 0 and ends in frame 1, and the parent goes
            // on without losing a frame.
            yield return Child();
            log.Add(Stamp("parent"));
            yield return Wait.Until(() => flag);
            log.Add(Stamp("flag"));
        }
        owner.StartRoutine(Parent());
        host.RunFrames(3);
        Assert.Equal(["child@1", "parent@1"], log);
        flag = true;
        host.RunFrame();
        Assert.Equal("flag@4", log[^1]);
    }

    [Fact]
    public void Fixed_step_wait_and_stopping_by_handle_deactivation_and_destroy()
    {
        int fixedResumes = 0;
        IEnumerator Fixed() { while (true) { yield return Wait.FixedStep; fixedResumes++; } }
        IEnumerator Forever() { while (true) { yield return null; log.Add("tick"); } }
        var r = owner.StartRoutine(Fixed());
        host.RunFrame(); // 0.1 s at a 0.02 s fixed step
        Assert.Equal(5, fixedResumes);
        owner.StopRoutine(r);
        host.RunFrame();
        Assert.Equal(5, fixedResumes);

        owner.StartRoutine(Forever());
        host.RunFrame();
        owner.SceneObject.SetActive(false);
        // Deactivation ended the routine for good: switching the object on again adds no tick to
        // the one already logged.
        owner.SceneObject.SetActive(true);
        host.RunFrames(2);
        Assert.Single(log);

        owner.StartRoutine(Forever());
        // Destruction is not immediate here: the routine still ticks once in the next frame, which
        // makes the second log entry.
        owner.SceneObject.Destroy();
        host.RunFrames(2);
        Assert.Equal(2, log.Count);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_with_accumulator_and_clamped_delta()
    {
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        host.FrameTime = 0.05f;
        // The first frame takes 2 steps and carries 0.01 s over; the second has 0.06 s to spend
        // and takes 3.
        host.RunFrames(2); // 0.1 s → 5 steps
        Assert.Equal(5, counter.Steps);
        host.World.Clock.TimeScale = 0;
        host.RunFrames(3);
        Assert.Equal(5, counter.Steps);
        host.World.Clock.TimeScale = 1;
        host.FrameTime = 2f; // clamped to 1/3 s → 16 steps
        host.RunFrame();
        Assert.Equal(5 + 16, counter.Steps);
        Assert.Equal(0.02f, counter.DeltaSeenInFixed, 6);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        /// <summary>
        /// Time.DeltaTime as read in the latest fixed step, where it is the 0.02 s step and not the
        /// frame's length.
        /// </summary>
        public float DeltaSeenInFixed;
        protected internal override void OnFixedUpdate() { Steps++; DeltaSeenInFixed = Time.DeltaTime; }
    }

    [Fact]
    public void Delayed_calls_on_scaled_and_unscaled_time_and_main_thread_queue_order()
    {
        host.World.Clock.TimeScale = 0;
        host.World.Delay(0.25f, () => log.Add("scaled"));
        host.World.Delay(0.25f, () => log.Add("unscaled"), unscaled: true);
        host.RunFrames(3);
        Assert.Equal(["unscaled"], log);

        var q = host.World.MainThread;
        var t = new Thread(() => { for (int i = 0; i < 100; i++) q.Enqueue(() => log.Add("w")); });
        // Join makes sure all 100 worker actions are queued before "first", which fixes the order.
        t.Start(); t.Join();
        q.Enqueue(() => { log.Add("first"); q.Enqueue(() => log.Add("nested")); });
        host.RunFrame();
        Assert.Equal(100, log.Count(x => x == "w"));
        // Skips "unscaled" and the 100 worker entries. An action queued by a running action still
        // runs in the same frame.
        Assert.Equal(["first", "nested"], log.Skip(101));
    }

    [Fact]
    public void Random_ranges_follow_integer_exclusive_and_float_inclusive_rules()
    {
        var rng = new Rng(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(rng.Range(0, 10));
        Assert.Equal(Enumerable.Range(0, 10), seen.Order());
        Assert.Equal(5, rng.Range(5, 5));
        // Reversed bounds act as 3 to 10 with 10 excluded, hence 9 as the top.
        for (int i = 0; i < 500; i++) { var v = rng.Range(10, 3); Assert.InRange(v, 3, 9); }
        for (int i = 0; i < 500; i++) Assert.InRange(rng.Range(1f, -1f), -1f, 1f);
        for (int i = 0; i < 200; i++) Assert.True(rng.InsideUnitSphere().LengthSquared() <= 1f);
        var a = new Rng(7); var b = new Rng(7);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.NextUInt()), Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
    }
}
