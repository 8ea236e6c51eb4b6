// Both main-thread dispatchers: work queued from any thread runs on the main thread, in order, once.
using System.Collections;
using Rebound.Engine;

namespace Rebound.Tests.Framework;

/// <summary>
/// Runs the same three checks against two dispatcher classes, each wrapped in a Kind so that a test
/// needs only an enqueue delegate for actions and one for routines. A test makes its dispatcher,
/// runs one frame so that it has updated once, queues work, then steps the host and looks at what
/// ran. The queue is drained by the host's frame, so nothing queued is expected to run before the
/// next RunFrame.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class DispatcherTests : FrameworkTestBase
{
    /// <summary>The two dispatchers behind one shape: enqueue an action, enqueue a routine.</summary>
    public sealed record Kind(string Name, Func<(Action<Action> action, Action<IEnumerator> routine)> Make)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Make is a delegate rather than a ready dispatcher because it has to run inside the test,
    /// once the base class has built a host and its world.
    /// </summary>
    public static TheoryData<Kind> Kinds => new()
    {
        new Kind("tavo", () =>
        {
            // A component placed in the scene is the one Instance hands out.
            var d = new SceneObject("tavo dispatcher").AddComponent<tavo.MainThreadDispatcher>();
            Assert.Same(d, tavo.MainThreadDispatcher.Instance);
            // The same method group appears twice: the tuple's target type picks the Action
            // overload first and the IEnumerator overload second.
            return (d.Enqueue, d.Enqueue);
        }),
        new Kind("TavoGames", () =>
        {
            var d = TavoGames.Thread.MainThreadDispatcher.Instance!;
            return (d.Enqueue, d.Enqueue);
        }),
    };

    [Theory, MemberData(nameof(Kinds))]
    public void Work_from_many_threads_runs_on_the_main_thread_exactly_once_in_each_threads_order(Kind kind)
    {
        var (enqueue, _) = kind.Make();
        Host.RunFrame(); // the dispatcher's first update
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int worker, int seq, int thread)>();

        var workers = Enumerable.Range(0, 8).Select(w => new System.Threading.Thread(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // The copy is needed because the lambda captures variables, not values: all
                // closures of one worker would share i and could see it after it had moved on.
                int seq = i;
                enqueue(() => seen.Add((w, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var t in workers) t.Start();
        foreach (var t in workers) t.Join();
        // The workers have finished, so an action run directly by Enqueue would already show here.
        // The list has no lock and relies on the actions running on one thread.
        Assert.Empty(seen);

        Host.RunFrame();

        Assert.Equal(8 * 200, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.thread));
        // GroupBy keeps the order of elements inside a group, so each worker must show 0 to 199 in
        // sequence. How the workers interleave is left open.
        foreach (var g in seen.GroupBy(s => s.worker))
            Assert.Equal(Enumerable.Range(0, 200), g.Select(s => s.seq));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Work_queued_by_a_running_action_runs_in_the_same_drain_and_a_failure_does_not_stop_it(Kind kind)
    {
        var (enqueue, _) = kind.Make();
        Host.RunFrame();
        var calls = new List<string>();
        enqueue(() => { calls.Add("first"); enqueue(() => calls.Add("queued by first")); });
        enqueue(() => throw new InvalidOperationException("failing action"));
        enqueue(() => calls.Add("after failure"));

        Host.RunFrame();

        // The nested action joins the queue behind the two already waiting, so it comes last, yet
        // one RunFrame is enough for all of them.
        Assert.Equal(new[] { "first", "after failure", "queued by first" }, calls);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_queued_routine_starts_in_the_drain_and_continues_in_later_frames(Kind kind)
    {
        var (_, enqueueRoutine) = kind.Make();
        Host.RunFrame();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(World.Clock.FrameCount);
            yield return null;
            steps.Add(World.Clock.FrameCount);
        }
        enqueueRoutine(Body());

        Host.RunFrame();
        int started = World.Clock.FrameCount;
        Host.RunFrame();

        // The body records the frame of the drain, say 2, and after yield return null the next
        // one, 3.
        Assert.Equal(new[] { started, started + 1 }, steps);
    }
}
