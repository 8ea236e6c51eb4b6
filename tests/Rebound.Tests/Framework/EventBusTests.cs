// The typed events: order, duplicates, removal by equality, broadcast snapshots, failures and auto-release.
using Rebound.Engine;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

/// <summary>
/// Exercises FEvent with zero to four arguments, and the tokens that Subscribe returns. Most tests
/// attach handlers that write to a shared list, broadcast, and compare the list, so both order and
/// count are checked. The last two add a component that owns tokens: its handlers leave the event
/// when its destruction completes, which takes a frame of the host. HandlerCount shows what is
/// still attached where the calls alone would not.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class EventBusTests : FrameworkTestBase
{
    /// <summary>
    /// Delegates made from the same method on the same object are equal, so a.Handle written twice
    /// gives two equal handlers, while another Recorder with the same name gives an unequal one.
    /// </summary>
    private sealed class Recorder(List<string> calls, string name)
    {
        public void Handle() => calls.Add(name);
        public void HandleValue(int v) => calls.Add($"{name}{v}");
    }

    [Fact]
    public void Broadcast_follows_attachment_order_and_removal_takes_every_equal_entry()
    {
        var calls = new List<string>();
        var a = new Recorder(calls, "A");
        var b = new Recorder(calls, "B");
        var ev = new FEvent();
        ev.AddEventHandler(a.Handle);
        ev.AddEventHandler(b.Handle);
        ev.AddEventHandler(a.Handle);

        ev.BroadCastEvent();
        Assert.Equal(new[] { "A", "B", "A" }, calls);

        // One call removes both A entries, the first and the third, which leaves only B.
        ev.RemoveEventHandler(a.Handle);
        ev.RemoveEventHandler(new Recorder(calls, "A").Handle); // equal name, other object: not attached
        calls.Clear();
        ev.BroadCastEvent();
        Assert.Equal(new[] { "B" }, calls);
    }

    [Fact]
    public void Releasing_one_token_detaches_every_equal_handler_and_can_be_repeated()
    {
        var calls = new List<string>();
        var shared = new Recorder(calls, "S");
        var other = new Recorder(calls, "O");
        var ev = new FEvent<int>();
        var first = ev.Subscribe(shared.HandleValue);
        var second = ev.Subscribe(shared.HandleValue);
        ev.AddEventHandler(shared.HandleValue);
        ev.Subscribe(other.HandleValue);

        // Three equal handlers are attached by now, two through Subscribe and one through
        // AddEventHandler. Releasing the first token removes them all, because removal goes by
        // handler equality and not by token.
        first.Release();
        ev.BroadCastEvent(7);
        Assert.Equal(new[] { "O7" }, calls);

        first.Release();
        // The second token finds its handler already gone, and releasing it must not disturb the
        // remaining one.
        second.Release();
        Assert.Equal(1, ev.HandlerCount);
    }

    [Fact]
    public void A_broadcast_walks_the_handlers_attached_when_it_began()
    {
        var calls = new List<string>();
        var ev = new FEvent();
        Action late = () => calls.Add("late");
        Action added = () => calls.Add("added");
        ev.AddEventHandler(() =>
        {
            calls.Add("first");
            // The count is 1 only when this handler is the first to log since the list was
            // emptied, so the change happens in the middle of both broadcasts.
            if (calls.Count == 1) { ev.AddEventHandler(added); ev.RemoveEventHandler(late); }
        });
        ev.AddEventHandler(late);

        ev.BroadCastEvent();
        // The walk uses the handlers present at its start: late still runs although it was just
        // removed, and added waits for the next broadcast.
        Assert.Equal(new[] { "first", "late" }, calls);

        calls.Clear();
        ev.BroadCastEvent();
        // This broadcast attaches added a second time, but it appears once here because the new
        // entry is outside the current walk.
        Assert.Equal(new[] { "first", "added" }, calls);
    }

    [Fact]
    public void A_nested_broadcast_runs_to_the_end_before_the_outer_one_continues()
    {
        var calls = new List<string>();
        var outer = new FEvent<string>();
        var inner = new FEvent<int, string, float, bool>();
        inner.AddEventHandler((i, s, f, b) => calls.Add($"inner {i} {s} {f} {b}"));
        // The inner broadcast is an ordinary synchronous call, so its line lands between the two
        // outer handlers.
        outer.AddEventHandler(s => { calls.Add("outer1 " + s); inner.BroadCastEvent(3, s, 0.5f, true); });
        outer.AddEventHandler(s => calls.Add("outer2 " + s));

        outer.BroadCastEvent("x");

        Assert.Equal(new[] { "outer1 x", "inner 3 x 0.5 True", "outer2 x" }, calls);
    }

    [Fact]
    public void A_failing_handler_ends_that_broadcast_and_reaches_the_broadcaster()
    {
        var calls = new List<string>();
        var ev = new FEvent<int, int>();
        bool fail = true;
        ev.AddEventHandler((a, b) => calls.Add("before"));
        // The handler reads the captured variable at each call, so clearing fail later changes its
        // behaviour without attaching it again.
        ev.AddEventHandler((a, b) => { if (fail) throw new InvalidOperationException("boom"); calls.Add("middle"); });
        ev.AddEventHandler((a, b) => calls.Add("after"));

        var e = Assert.Throws<InvalidOperationException>(() => ev.BroadCastEvent(1, 2));
        Assert.Equal("boom", e.Message);
        // The exception leaves the loop at the second handler, so after is not reached in this
        // broadcast.
        Assert.Equal(new[] { "before" }, calls);

        fail = false;
        calls.Clear();
        ev.BroadCastEvent(1, 2);
        // All three handlers are still attached after the failure and keep their order.
        Assert.Equal(new[] { "before", "middle", "after" }, calls);
    }

    [Fact]
    public void Null_handlers_change_nothing_and_an_empty_broadcast_does_nothing()
    {
        var ev = new FEvent<int, int, int>();
        ev.BroadCastEvent(1, 2, 3);
        ev.AddEventHandler(null);
        // Subscribing null still yields a token, so callers can release it without a check of
        // their own.
        var token = ev.Subscribe(null);
        int hits = 0;
        ev.AddEventHandler((a, b, c) => hits += a + b + c);
        ev.RemoveEventHandler(null);
        token.Release();

        ev.BroadCastEvent(1, 2, 3);
        Assert.Equal(1, ev.HandlerCount);
        // The one real handler ran once and added 1 + 2 + 3 = 6. The broadcast before it was
        // attached left no trace.
        Assert.Equal(6, hits);
    }

    private sealed class Listener : UIFEventAutoRelease
    {
        public int Hits;
        public void OnEvent() => Hits++;
    }

    [Fact]
    public void Destroying_an_auto_release_component_detaches_its_handlers_at_the_end_of_the_frame()
    {
        var ev = new FEvent();
        var so = new SceneObject("Listener");
        var listener = so.AddComponent<Listener>();
        listener.AutoRelease(ev.Subscribe(listener.OnEvent));
        // The lambda adds 10 and OnEvent adds 1, so a single broadcast that reaches both gives 11,
        // and a missing handler would be visible in the number.
        listener.AutoRelease(ev.Subscribe(() => listener.Hits += 10));
        int bystander = 0;
        ev.AddEventHandler(() => bystander++);

        so.Destroy();
        ev.BroadCastEvent(); // destruction is deferred: still attached this frame
        Assert.Equal(11, listener.Hits);

        Host.RunFrame();
        ev.BroadCastEvent();
        Assert.Equal(11, listener.Hits);
        Assert.Equal(2, bystander);
        // Only the bystander remains. It was attached directly and not handed to AutoRelease, so
        // it counted both broadcasts.
        Assert.Equal(1, ev.HandlerCount);

        foreach (var t in listener.releaseIDList) t.Release(); // a second release is harmless
        Assert.Equal(1, ev.HandlerCount);
    }

    [Fact]
    public void A_token_handed_to_an_already_destroyed_component_is_released_at_once()
    {
        var ev = new FEvent();
        var so = new SceneObject("Gone");
        var listener = so.AddComponent<Listener>();
        so.Destroy();
        // The frame completes the destruction, so the component is already dead when the token
        // reaches it. With no later destruction to trigger the release, AutoRelease has to do it
        // itself.
        Host.RunFrame();

        listener.AutoRelease(ev.Subscribe(listener.OnEvent));

        Assert.Equal(0, ev.HandlerCount);
    }
}
