/*
 * Checks that state reached through the engine's static names belongs to the current world and not
 * to the process. Give sets one such service in the current world and returns a check that reads
 * it back from whichever world is current when the check is called, so one delegate can question
 * several worlds in turn. Making a HeadlessHost makes its world current, and assigning
 * World.Current switches between worlds. Further tests cover values set before a world exists, a
 * flow that moves between threads, two worlds running in parallel, and whether an ended world can
 * be collected.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Rebound.Engine.Assets;
using Rebound.Engine.Audio;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using Rebound.Engine.Rendering;
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Core;

public class WorldServicesTests
{
    private sealed class Item : IRenderItem
    {
        public int SortingLayerId => 0;
        public int SortingOrder => 0;
        public bool IsOverlay => false;
        public bool IsVisible => true;
        public void Draw(IRenderer renderer) { }
    }

    private sealed class SilentBackend : IAudioBackend
    {
        public bool IsAudible => false;
        /// <summary>
        /// Throws so that a test in which the engine plays a sound on this backend fails instead of
        /// passing unnoticed.
        /// </summary>
        public AudioVoice Play(AudioClip clip, float volume, bool loop) => throw new NotSupportedException();
        public void Update() { }
    }

    /// <summary>Something a world holds through one of the engine's static names: set it, then read it back.</summary>
    public static TheoryData<string> Services => new()
    {
        "render item", "sorting layer", "main camera", "screen", "audio", "template", "asset root", "store", "random",
        "cosmetic random", "tween errors", "wall clock", "log listener", "world local",
    };

    /// <summary>
    /// One static key for all tests; the value behind it is held per world.
    /// </summary>
    private static readonly WorldLocal<string?> note = new();

    /// <summary>Gives the current world a value under <paramref name="service"/>; the returned check says whether the current world has it.</summary>
    private static Func<bool> Give(string service)
    {
        // Each name in Services needs a case here, as an unknown one throws. The checks compare
        // with the very object or value that was set, so a default in another world does not count
        // as a match.
        switch (service)
        {
            case "render item": { var item = new Item(); RenderRegistry.Register(item); return () => RenderRegistry.InDrawOrder().Any(e => e.Item == item); }
            // A name the current world has not defined gives id 0, which is what the check relies
            // on.
            case "sorting layer": SortingLayers.Define("Isolated"); return () => SortingLayers.IdOf("Isolated") != 0;
            case "main camera": { var cam = new SceneObject("cam").AddComponent<Camera>(); return () => Camera.Main == cam; }
            case "screen": Screen.Resize(new Vector2(333, 444)); return () => Screen.Size == new Vector2(333, 444);
            case "audio": AudioOutput.Backend = new SilentBackend(); return () => AudioOutput.Backend is SilentBackend;
            case "template": Resources.RegisterTemplate("Isolated/Thing", p => new SceneObject("thing", p)); return () => Resources.HasTemplate("Isolated/Thing");
            case "asset root": Resources.Root = "/nowhere"; return () => Resources.Root == "/nowhere";
            case "store": { var store = PreferenceStore.InMemory(); PreferenceStore.Current = store; return () => PreferenceStore.Current == store; }
            case "random": { var rng = new Rng(5); Rng.Shared = rng; return () => Rng.Shared == rng; }
            case "cosmetic random": { var rng = new Rng(6); Rng.Cosmetic = rng; return () => Rng.Cosmetic == rng; }
            case "tween errors": { Action<Exception> handler = _ => { }; Tween.ErrorHandler = handler; return () => Tween.ErrorHandler == handler; }
            case "wall clock": WallClock.Set(new DateTime(2001, 2, 3, 0, 0, 0, DateTimeKind.Utc)); return () => WallClock.UtcNow.Year == 2001;
            case "log listener":
            {
                var heard = new List<string>();
                Log.Message += e => heard.Add(e.Message);
                // Clearing first means only this ping counts, not one heard in an earlier check.
                return () => { heard.Clear(); Log.Info("ping"); return heard.Contains("ping"); };
            }
            case "world local": note.Value = "mine"; return () => note.Value == "mine";
            default: throw new ArgumentException(service);
        }
    }

    [Theory]
    [MemberData(nameof(Services))]
    public void A_service_given_to_one_world_is_not_seen_by_another_and_stays_with_its_own(string service)
    {
        bool echo = Log.EchoToConsole;
        // The "log listener" check logs a ping each time it is asked, so echo is off meanwhile.
        Log.EchoToConsole = false;
        using var a = new HeadlessHost();
        var hasIt = Give(service);
        Assert.True(hasIt());

        using var b = new HeadlessHost();
        Assert.Same(b.World, World.Current);
        Assert.False(hasIt());
        // Asked again after two frames, since a service might leak only once the other world's
        // loop has run.
        b.RunFrames(2);
        Assert.False(hasIt());

        // Making b left it current, so a must be put back before its services can be read.
        World.Current = a.World;
        a.RunFrames(2);
        Assert.True(hasIt());
        Log.EchoToConsole = echo;
    }

    [Fact]
    public void What_is_set_before_any_world_goes_to_the_next_world_of_the_same_flow_only()
    {
        // A fresh flow with no world, as at the entry point.
        var result = Task.Run(() =>
        {
            // The task may start with a world inherited from the caller's flow, and with one set
            // the values below would go to that world.
            World.Current = null;
            var store = PreferenceStore.InMemory();
            PreferenceStore.Current = store;
            Rng.Shared = new Rng(42);
            using var first = new HeadlessHost();
            // The first draw matches a fresh generator with seed 42 only if the world took the
            // generator over and drew nothing from it while starting.
            bool firstHas = PreferenceStore.Current == store && Rng.Shared.NextUInt() == new Rng(42).NextUInt();
            // Ended early so that the second world starts after the first is gone. The using
            // disposes it again at the end, so a second Dispose must do no harm.
            first.Dispose();
            using var second = new HeadlessHost();
            return (firstHas, secondHas: PreferenceStore.Current == store);
        }).Result;
        Assert.Equal((true, false), result);
    }

    [Fact]
    public async Task A_flow_keeps_its_world_across_awaits_that_resume_on_another_thread()
    {
        using var host = new HeadlessHost();
        note.Value = "before";
        int thread = Environment.CurrentManagedThreadId;
        // Each wait ends on a thread of its own (a long-running task gets a new one), and the flow goes on there;
        // a pool task could end on the very thread the test gave back, and the flow would never move.
        for (int i = 0; i < 20 && Environment.CurrentManagedThreadId == thread; i++)
            await Task.Factory.StartNew(() => Thread.Sleep(10), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
        // If the flow never left its thread, the test stops here rather than pass without having
        // tested anything.
        Assert.NotEqual(thread, Environment.CurrentManagedThreadId);
        Assert.Same(host.World, World.Current);
        Assert.Equal("before", note.Value);
        Assert.False(host.World.IsLoopThread);
        // Running a frame makes the calling thread the loop thread, whichever thread that was
        // before.
        host.RunFrame();
        Assert.True(host.World.IsLoopThread);
    }

    /// <summary>Counts its fixed steps in a world-local counter and checks that only its own world's counter moves.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// The factory gives each world its own box, and the box lets a step raise the count in
        /// place without assigning Value again.
        /// </summary>
        public static readonly WorldLocal<StrongBox<int>> Steps = new(static () => new());
        public int Mine;
        public bool Crossed;

        protected internal override void OnFixedUpdate()
        {
            Mine++;
            Steps.Value.Value++;
            // Each parallel run registers one render item, so any other count means the worlds
            // share a registry. Crossed is never reset, so one bad step is enough to fail.
            if (Steps.Value.Value != Mine || RenderRegistry.InDrawOrder().Count != 1) Crossed = true;
        }
    }

    [Fact]
    public void Worlds_running_on_two_threads_at_once_keep_their_services_and_singletons_apart()
    {
        using var start = new Barrier(2);
        Task<(int Mine, int Steps, bool Crossed, uint Draw)> Run(int seed) => Task.Factory.StartNew(() =>
        {
            using var host = new HeadlessHost();
            Rng.Shared = new Rng(seed);
            RenderRegistry.Register(new Item());
            var counter = new SceneObject("counter").AddComponent<Counter>();
            // Holds each run until both worlds are set up, so that their frames overlap. Both
            // tasks must be running at once or neither gets past this line.
            start.SignalAndWait();
            uint draws = 0;
            for (int i = 0; i < 300; i++) { host.RunFrame(); draws ^= Rng.Shared.NextUInt(); }
            // Steps must be read inside the task, where this run's world is the current one.
            return (counter.Mine, Counter.Steps.Value.Value, counter.Crossed, draws);
        }, TaskCreationOptions.LongRunning);

        // ToArray starts each run exactly once. Left lazy, the loop below would start new runs one
        // at a time, and the first would wait at the barrier for a partner that never comes.
        var runs = new[] { 1, 2 }.Select(seed => (seed, task: Run(seed))).ToArray();
        Task.WaitAll(runs.Select(r => (Task)r.task).ToArray());
        foreach (var (seed, task) in runs)
        {
            var r = task.Result;
            Assert.False(r.Crossed);
            Assert.Equal(r.Mine, r.Steps);
            // Guards against two counters that agree at zero. At 0.02 s a step, 250 steps are 5 s,
            // or 300 frames of 1/60 s.
            Assert.True(r.Mine >= 250);
            // The seeded stream of each world is its own: the same draws as one world alone would make.
            var alone = new Rng(seed);
            uint expect = 0;
            for (int i = 0; i < 300; i++) expect ^= alone.NextUInt();
            Assert.Equal(expect, r.Draw);
        }
    }

    /// <summary>
    /// Kept out of line so that host, the objects and the closures are not held by the caller's
    /// stack frame when the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference UseAndEndAWorld()
    {
        var host = new HeadlessHost(draw: true);
        foreach (var service in Services) Give(service);
        var so = new SceneObject("thing");
        so.AddComponent<Counter>();
        // The handler captures an object of this world, so a static event that kept it would keep
        // the world alive too.
        Screen.SizeChanged += () => so.Name = "resized";
        host.RunFrames(5);
        host.Dispose();
        return new WeakReference(host.World);
    }

    [Fact]
    public void An_ended_world_leaves_nothing_reachable_from_statics()
    {
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        // The world becomes current in the task's flow and not in the test's, which would
        // otherwise hold on to it.
        var world = Task.Run(UseAndEndAWorld).Result;
        Log.EchoToConsole = echo;
        // An object with a finalizer needs a further collection after the finalizer has run, so
        // several rounds are allowed.
        for (int i = 0; i < 5 && world.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(world.IsAlive);
    }
}
