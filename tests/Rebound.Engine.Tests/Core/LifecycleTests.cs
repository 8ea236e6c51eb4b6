/*
 * Pins down the order in which the engine calls component hooks, and how scene objects are
 * activated, parented, destroyed and carried across scenes. Most tests attach a Probe, which
 * writes each hook as "id.hook" into one static journal, then run frames on a HeadlessHost and
 * compare the entries. Objects are created without naming a world, and the tests find them in the
 * host's world. The constructor clears the journal, and some tests clear it again so that only the
 * later entries count.
 */
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;

namespace Rebound.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Static, so the probes of one test write into a single ordered list. It also outlives the
    /// test, which is why the constructor of LifecycleTests empties it.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Id = "";
    /// <summary>
    /// Off by default, so that the per-frame hooks do not flood a journal in which only creation,
    /// start and destruction matter.
    /// </summary>
    public bool LogFrames;
    private void Add(string what) => Journal.Add($"{Id}.{what}");
    protected internal override void OnAwake() => Add("awake");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() { if (LogFrames) Add("update"); }
    protected internal override void OnFixedUpdate() { if (LogFrames) Add("fixed"); }
    protected internal override void OnLateUpdate() { if (LogFrames) Add("late"); }
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnDestroy() => Add("destroy");
}

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// One frame is as long as one 0.02 s fixed step, so each frame is expected to log a single
    /// "fixed".
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The id and flag are set before AddComponent, because awake and enable can run inside that
    /// call and already write the id.
    /// </summary>
    private static Probe Add(SceneObject so, string id, bool frames = false)
    {
        var p = new Probe { Id = id, LogFrames = frames };
        return so.AddComponent(p);
    }

    [Fact]
    public void Scene_created_component_awakes_at_once_starts_before_first_fixed_and_frame_update()
    {
        var so = new SceneObject("a");
        Add(so, "a", frames: true);
        Assert.Equal(["a.awake", "a.enable"], Probe.Journal);
        // The frame order is start, fixed, update, late. Start must precede the fixed step, not
        // just the first update.
        host.RunFrame();
        Assert.Equal(["a.awake", "a.enable", "a.start", "a.fixed", "a.update", "a.late"], Probe.Journal);
    }

    [Fact]
    public void Objects_parked_before_their_start_wait_outside_the_start_queue_and_start_once_when_shown()
    {
        var parked = new List<SceneObject>();
        for (int i = 0; i < 50; i++)
        {
            var so = new SceneObject("parked" + i);
            Add(so, "p" + i, frames: i == 0);
            // The probe has already awoken and been enabled, so this disables it while its start
            // is still outstanding.
            so.SetActive(false); // as a pool parks what it fills up front
            parked.Add(so);
        }
        host.RunFrames(3);
        // A parked component must leave the queue, or a large pool would be looked at again each
        // frame.
        Assert.Equal(0, host.World.PendingStarts);
        Assert.DoesNotContain(Probe.Journal, e => e.EndsWith(".start"));

        Probe.Journal.Clear();
        parked[0].SetActive(true);
        host.RunFrames(2);
        // There is no second awake, and start comes once although two frames run. Only p0 logs its
        // frames, so any entry from another object would break the match.
        Assert.Equal(["p0.enable", "p0.start", "p0.fixed", "p0.update", "p0.late", "p0.fixed", "p0.update", "p0.late"], Probe.Journal);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activation_and_deactivation_disables_subtree()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.SetActive(false);
        // The child is active itself but its parent is not, so adding the component must not wake
        // it yet.
        Add(child, "c");
        Assert.Empty(Probe.Journal);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["c.awake", "c.enable"], Probe.Journal);
        parent.SetActive(false);
        Assert.Equal("c.disable", Probe.Journal[^1]);
        // Deactivating the parent changes the child's ActiveInHierarchy, not its own flag, so the
        // child comes back with the parent.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Template_instance_awakes_whole_tree_inside_the_call_and_starts_next_frame()
    {
        Probe? rootProbe = null;
        // The builder ignores the parent it is handed; Instantiate itself puts the result under
        // the holder and adds "(Clone)" to the name.
        var template = new Template("Prefabs/Thing", parent =>
        {
            var root = new SceneObject("Thing");
            rootProbe = Add(root, "root");
            var child = new SceneObject("Child", root.Transform);
            Add(child, "child");
            // Nothing has awoken while the tree is being built.
            Assert.Empty(Probe.Journal);
            return root;
        });
        var holder = new SceneObject("holder");
        var made = template.Instantiate(holder.Transform);
        Assert.Equal("Thing(Clone)", made.Name);
        Assert.Same(holder.Transform, made.Transform.Parent);
        // Each object is awoken and enabled before the next one, parent first, rather than all
        // awakes before all enables.
        Assert.Equal(["root.awake", "root.enable", "child.awake", "child.enable"], Probe.Journal);
        host.RunFrame();
        // Skips the four awake and enable entries checked above.
        Assert.Equal(["root.start", "child.start"], Probe.Journal.Skip(4));
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        var so = new SceneObject("s");
        var spawner = so.AddComponent(new Spawner());
        host.RunFrame();
        Assert.Contains("late.awake", Probe.Journal);
        // The frame's start pass is over when updates run, so a component added there awakes at
        // once but has to wait a frame for its start.
        Assert.DoesNotContain("late.start", Probe.Journal);
        host.RunFrame();
        Assert.Contains("late.start", Probe.Journal);
        Assert.NotNull(spawner);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Limits the spawner to one object, since a new "late" on the second frame would blur
        /// which one started. Add is the outer class's static helper.
        /// </summary>
        private bool done;
        protected internal override void OnUpdate()
        {
            if (done) return;
            done = true;
            Add(new SceneObject("late"), "late");
        }
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_takes_children()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        Add(parent, "p"); Add(child, "c");
        // Drops the awake and enable entries, so that the final comparison sees only the teardown.
        Probe.Journal.Clear();
        parent.Destroy();
        // Destroy only marks the tree: both objects stay usable until the frame ends, and the
        // child is marked along with its parent.
        Assert.True(parent.IsAlive);
        Assert.True(child.IsDestroyPending);
        host.RunFrame();
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        // Start entries are filtered out, so this test leaves open whether a doomed component
        // still starts in its last frame. Each object finishes disable and destroy before its
        // child begins.
        Assert.Equal(["p.disable", "p.destroy", "c.disable", "c.destroy"], Probe.Journal.Where(e => !e.EndsWith(".start")));
        Assert.DoesNotContain(parent, host.World.Roots);
    }

    [Fact]
    public void Never_activated_component_gets_no_destroy_hook()
    {
        var so = new SceneObject("x");
        so.SetActive(false);
        Add(so, "x");
        so.Destroy();
        host.RunFrame();
        // The object was inactive when the probe was added, so it never awoke, and a component
        // that never awoke gets neither disable nor destroy.
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void A_component_toggled_before_its_first_frame_starts_once_and_a_disabled_one_waits_its_turn()
    {
        var a = Add(new SceneObject("a"), "a");
        var b = Add(new SceneObject("b"), "b");
        // Three off and on rounds could queue the component again each time, yet it may start only
        // once.
        for (int i = 0; i < 3; i++) { a.Enabled = false; a.Enabled = true; }
        b.Enabled = false;
        host.RunFrame();
        Assert.Single(Probe.Journal, "a.start");
        Assert.DoesNotContain("b.start", Probe.Journal);
        // After a frame spent disabled, b is switched on, off and on again. It must start once in
        // the next two frames, and a must not start again.
        b.Enabled = true;
        b.Enabled = false;
        b.Enabled = true;
        host.RunFrames(2);
        Assert.Single(Probe.Journal, "a.start");
        Assert.Single(Probe.Journal, "b.start");
    }

    [Fact]
    public void Moving_the_last_child_to_the_end_keeps_the_order_and_reparenting_takes_the_right_child()
    {
        var parent = new SceneObject("p");
        var other = new SceneObject("q");
        var kids = Enumerable.Range(0, 5).Select(i => new SceneObject("k" + i, parent.Transform)).ToArray();
        // k4 is already last, so this must change nothing. Moving k1 then gives k0, k2, k3, k4,
        // k1.
        kids[4].Transform.SetAsLastSibling();
        kids[1].Transform.SetAsLastSibling();
        Assert.Equal(["k0", "k2", "k3", "k4", "k1"], parent.Transform.Children.Select(t => t.SceneObject.Name));
        // Takes children from the middle and then from the end, where a stale index after the
        // earlier moves would remove the wrong one. They join the new parent in call order.
        kids[2].Transform.SetParent(other.Transform, false);
        kids[1].Transform.SetParent(other.Transform, false);
        Assert.Equal(["k0", "k3", "k4"], parent.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(["k2", "k1"], other.Transform.Children.Select(t => t.SceneObject.Name));
    }

    [Fact]
    public void Transform_world_pose_follows_parent_and_sibling_order_moves()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new(1, 2, 0);
        parent.Transform.LocalScale = new(2, 2, 1);
        parent.Transform.LocalRotation = 90;
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new(1, 0, 0);
        var p = child.Transform.Position;
        // The local point (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2), then
        // moved by (1, 2), giving (1, 4).
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
        // Setting a world position must undo the parent's move, turn and scale, so the local
        // position becomes (-1, 0.5), which maps back to the origin.
        child.Transform.Position = new(0, 0, 0);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(0f, child.Transform.Position.Y, 4);

        var second = new SceneObject("d", parent.Transform);
        second.Transform.SetAsFirstSibling();
        Assert.Equal(["d", "c"], parent.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Same(second, parent.Find("d"));
    }

    [Fact]
    public void Reparenting_keeps_world_position_by_default()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new(1, 1, 0);
        // The world position (1, 1, 0) is kept, so the local one becomes (1 - 5, 1, 0) = (-4, 1,
        // 0).
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new System.Numerics.Vector3(-4, 1, 0), b.Transform.LocalPosition);
        // Here the local position is kept instead, and without a parent it is also the world
        // position.
        b.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(new System.Numerics.Vector3(-4, 1, 0), b.Transform.Position);
    }

    [Fact]
    public void Scene_change_keeps_only_objects_marked_to_stay()
    {
        var keep = new SceneObject("keep");
        var drop = new SceneObject("drop");
        host.World.KeepAcrossScenes(keep);
        // The change takes effect inside the call: the unmarked object is gone and the new scene
        // is built, with no frame run.
        host.World.LoadScene(() => _ = new SceneObject("fresh"));
        Assert.True(keep.IsAlive);
        Assert.False(drop.IsAlive);
        Assert.NotNull(host.World.Find("fresh"));
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_do_not_stop_other_components()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        // Log.Message is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting errors from later tests.
        Log.Message += OnLog;
        try
        {
            var so = new SceneObject("x");
            // Added ahead of the probe on the same object, so an exception that broke off the
            // update pass would leave "ok.update" out of the journal.
            so.AddComponent(new Thrower());
            Add(so, "ok", frames: true);
            host.RunFrame();
            Assert.Contains("ok.update", Probe.Journal);
            Assert.Contains(errors, m => m.Contains("boom"));
        }
        finally { Log.Message -= OnLog; }
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
