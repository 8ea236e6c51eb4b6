using System.Diagnostics;

namespace Rebound.Engine;

/// <summary>
/// The running scene and its frame loop. One frame, in order: input and pre-update systems (UI pointer
/// dispatch), pending starts, 0..n fixed steps (fixed updates, then routines waiting for the fixed step, then
/// the calls queued for after the step and the step delays that are due),
/// frame updates, routines, delayed calls, post-update systems (tweens), late updates, rendering,
/// end-of-frame routines, deferred destruction.
/// </summary>
public sealed partial class World
{
    // Per logical flow rather than per thread: a test's awaits may resume on another thread and still see its
    // world, and work started from a world (a task, a timer) carries it along.
    private static readonly AsyncLocal<World?> current = new();

    /// <summary>The world of this flow of execution (the most recently created one by default).</summary>
    public static World? Current
    {
        get => current.Value;
        set { if (!ReferenceEquals(current.Value, value)) current.Value = value; }
    }

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> behaviours = new();
    // The components whose type has its own fixed, frame or late update, in registration order: the per-frame
    // passes walk only these instead of calling an empty method on every component of the scene.
    private readonly List<Component> fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<DelayedCall> delays = new();
    private readonly List<DelayedCall> delayBatch = new();
    private readonly List<Component> constructing = new();
    private int constructionDepth;
    private bool needsCompaction;
    private int loopThread = Environment.CurrentManagedThreadId;

    public World()
    {
        Services = WorldServices.TakeUnowned();
        Current = this;
        Clock = new FrameClock();
        Routines = new RoutineScheduler(this);
        MainThread = new MainThreadQueue();
        Input = new InputState();
        InitSystems();
    }

    /// <summary>What this world owns besides its scene: render registry, cameras, screen, audio, resources, store, random streams...</summary>
    public WorldServices Services { get; }
    public FrameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadQueue MainThread { get; }
    public InputState Input { get; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsQuitting { get; private set; }

    /// <summary>
    /// True on the thread that made the world or ran its last frame. <see cref="Current"/> follows the flow of
    /// execution into tasks and threads started from the world; work arriving on another thread checks this
    /// and goes through <see cref="MainThread"/>.
    /// </summary>
    public bool IsLoopThread => Environment.CurrentManagedThreadId == loopThread;

    /// <summary>Systems run around the component passes (UI dispatch, tweens, physics sync, drawing).</summary>
    public event Action? PreUpdate;
    public event Action? FixedStepped;
    public event Action? PostUpdate;
    public event Action? PostLateUpdate;
    public event Action? Rendering;
    public event Action<SceneObject>? ObjectDestroyed;
    public event Action<Component>? ComponentDestroyed;
    public event Action? Quitting;

    partial void InitSystems();

    private long layoutStamp;

    /// <summary>
    /// Counts this world's changes that can move a UI layout: a rectangle's size, an object shown or hidden, a child
    /// added, removed or reordered, a component added, destroyed, enabled or disabled, and what a layout reads of its
    /// elements (a text's content and style, an image's sprite, a group's, fitter's or layout element's settings). A
    /// layout pass runs only when something was counted since the last pass that changed nothing.
    /// </summary>
    public long LayoutStamp => Volatile.Read(ref layoutStamp);

    internal void TouchLayout() => Interlocked.Increment(ref layoutStamp);

    /// <summary>
    /// A change to <paramref name="so"/>'s components or visibility: a layout change when layout reads its object (a
    /// UI element). Showing or hiding a subtree passes here for each object in it, so a UI element under a plain
    /// object still counts; the field's balls and blocks coming and going do not.
    /// </summary>
    private void TouchLayoutOf(SceneObject so)
    {
        if (so.Transform.TakesLayout) TouchLayout();
    }

    // ---- frame loop ---------------------------------------------------------------------------------

    public void RunFrame(float realDelta)
    {
        Current = this;
        loopThread = Environment.CurrentManagedThreadId;
        Clock.BeginFrame(realDelta);
        Input.BeginFrame();
        PreUpdate?.Invoke();
        RunPendingStarts();

        int steps = 0;
        while (Clock.FixedTime + Clock.FixedDeltaTime <= Clock.Time + 1e-6f && steps < Clock.MaxFixedStepsPerFrame)
        {
            Clock.FixedTime += Clock.FixedDeltaTime;
            steps++;
            // A component made during the previous step starts before this one: its first fixed update is the
            // next step at every frame rate, not the first step of the next frame.
            if (steps > 1) RunPendingStarts();
            BeforeFixedStep?.Invoke();
            Clock.inFixedStep = true;
            try
            {
                BeginFixedStep();
                ForEachBehaviour(fixedUpdaters, static c => c.OnFixedUpdate());
                FixedStepped?.Invoke();
                Routines.Resume(RoutineScheduler.Phase.FixedStep);
            }
            finally { Clock.inFixedStep = false; }
            EndFixedStep();
        }

        MainThread.Drain();
        ForEachBehaviour(updaters, static c => c.OnUpdate());
        Routines.Resume(RoutineScheduler.Phase.Frame);
        RunDelays();
        PostUpdate?.Invoke();
        ForEachBehaviour(lateUpdaters, static c => c.OnLateUpdate());
        PostLateUpdate?.Invoke();
        Rendering?.Invoke();
        Routines.Resume(RoutineScheduler.Phase.EndOfFrame);
        ProcessDestroyQueue();
    }

    private static void ForEachBehaviour(List<Component> list, Action<Component> call)
    {
        int n = list.Count; // components added during the pass start next frame
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || !c.enabledCalled || c.destroyed) continue;
            try { call(c); }
            catch (Exception e) { LogException(c, e); }
        }
    }

    /// <summary>Components waiting for their first start (enabled, not yet started).</summary>
    internal int PendingStarts => startQueue.Count;

    private void RunPendingStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            // One disabled before its start leaves the queue; enabling it again queues it again. (Kept in the queue,
            // every parked object's components were copied over every frame.)
            if (c.started || c.destroyed || !c.enabledCalled)
            {
                c.startQueued = false;
                continue;
            }
            c.startQueued = false;
            c.started = true;
            try { c.OnStart(); } catch (Exception e) { LogException(c, e); }
        }
    }

    internal static void LogException(Component c, Exception e) =>
        Log.Exception(e, $"{c.GetType().Name} on '{c.SceneObject.Name}'");

    // ---- roots and scenes ---------------------------------------------------------------------------

    internal void AddRoot(SceneObject so) => roots.Add(so);
    internal void RemoveRoot(SceneObject so) => roots.Remove(so);
    internal int RootIndexOf(SceneObject so) => roots.IndexOf(so);

    internal void SetRootIndex(SceneObject so, int index)
    {
        roots.Remove(so);
        roots.Insert(Math.Clamp(index, 0, roots.Count), so);
    }

    /// <summary>Keeps a root object and its subtree when the scene is replaced.</summary>
    public void KeepAcrossScenes(SceneObject so)
    {
        if (so.Parent != null) { Log.Warning("KeepAcrossScenes only works for root objects."); return; }
        so.keepAcrossScenes = true;
    }

    /// <summary>Destroys every root not kept across scenes (now, not at the end of the frame), then builds the new scene.</summary>
    public void LoadScene(Action build)
    {
        foreach (var root in roots.ToArray())
            if (!root.keepAcrossScenes) DestroyNow(root);
        build();
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name && r.ActiveInHierarchy) return r;
            var t = r.Transform.FindDeep(name);
            if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in behaviours)
            if (c is T t && !c.destroyed && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in behaviours)
            if (c is T t && !c.destroyed && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    // ---- lifecycle ----------------------------------------------------------------------------------

    /// <summary>While building a template, components wait; <see cref="EndConstruction"/> awakes them all.</summary>
    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        constructionDepth = 0;
        var batch = constructing.ToArray();
        constructing.Clear();
        foreach (var c in batch) c.underConstruction = false;
        foreach (var c in batch)
        {
            if (c.destroyed || !c.SceneObject.ActiveInHierarchy) continue;
            Awake(c);
            if (c.Enabled) Enable(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        TouchLayoutOf(c.SceneObject);
        behaviours.Add(c);
        var passes = UpdatePasses.Of(c.GetType());
        if ((passes & UpdatePasses.Fixed) != 0) fixedUpdaters.Add(c);
        if ((passes & UpdatePasses.Frame) != 0) updaters.Add(c);
        if ((passes & UpdatePasses.Late) != 0) lateUpdaters.Add(c);
        c.registered = true;
        if (constructionDepth > 0) { constructing.Add(c); c.underConstruction = true; return; }
        if (!c.SceneObject.ActiveInHierarchy) return;
        Awake(c);
        if (c.Enabled && !c.destroyed) Enable(c);
    }

    internal void OnActiveChanged(SceneObject so, bool active)
    {
        TouchLayoutOf(so);
        using var snapshot = so.Components.Snapshot();
        foreach (var c in snapshot)
        {
            if (c.underConstruction) continue;
            if (active)
            {
                if (!c.awoken) Awake(c);
                if (c.Enabled && !c.enabledCalled && !c.destroyed) Enable(c);
            }
            else
            {
                c.StopAllRoutines();
                if (c.enabledCalled) Disable(c);
            }
            c.OnHierarchyChanged();
        }
    }

    internal void ApplyEnabledState(Component c)
    {
        if (!c.registered || c.underConstruction) return;
        if (c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            if (!c.awoken) Awake(c);
            if (!c.enabledCalled) { TouchLayoutOf(c.SceneObject); Enable(c); }
        }
        else if (!c.Enabled && c.enabledCalled) { TouchLayoutOf(c.SceneObject); Disable(c); }
    }

    private void Awake(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        try { c.OnAwake(); } catch (Exception e) { LogException(c, e); }
    }

    private void Enable(Component c)
    {
        if (c.destroyed) return;
        c.enabledCalled = true;
        try { c.OnEnable(); } catch (Exception e) { LogException(c, e); }
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
    }

    private void Disable(Component c)
    {
        c.enabledCalled = false;
        try { c.OnDisable(); } catch (Exception e) { LogException(c, e); }
    }

    // ---- destruction --------------------------------------------------------------------------------

    public void Destroy(SceneObject? so)
    {
        if (so == null || so.destroyed || so.destroyPending) return;
        MarkPending(so);
        destroyQueue.Add(so);
    }

    private static void MarkPending(SceneObject so)
    {
        so.destroyPending = true;
        foreach (var c in so.Transform.Children) MarkPending(c.SceneObject);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.destroyed || c.destroyPending) return;
        c.destroyPending = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run inside the call.</summary>
    public void DestroyNow(SceneObject so)
    {
        if (so.destroyed) return;
        var parent = so.Transform.Parent;
        DestroyTree(so);
        if (parent != null) parent.DetachChildForDestroy(so.Transform);
        else roots.Remove(so);
    }

    public void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        DestroyComponent(c);
        c.SceneObject.RemoveComponentInternal(c);
    }

    private void DestroyTree(SceneObject so)
    {
        so.destroyPending = true;
        foreach (var c in so.Components.ToArray()) DestroyComponent(c);
        foreach (var child in so.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        so.destroyed = true;
        so.activeInHierarchy = false;
        ObjectDestroyed?.Invoke(so);
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        c.StopAllRoutines();
        if (c.enabledCalled) Disable(c);
        c.destroyed = true;
        needsCompaction = true;
        TouchLayoutOf(c.SceneObject);
        if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { LogException(c, e); } }
        ComponentDestroyed?.Invoke(c);
    }

    private void ProcessDestroyQueue()
    {
        // Destruction may destroy more; loop until the queues are empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var comps = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in comps) if (!c.destroyed) DestroyNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                var objs = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var so in objs) if (!so.destroyed) DestroyNow(so);
            }
        }
        if (needsCompaction)
        {
            behaviours.RemoveAll(static c => c.destroyed);
            fixedUpdaters.RemoveAll(static c => c.destroyed);
            updaters.RemoveAll(static c => c.destroyed);
            lateUpdaters.RemoveAll(static c => c.destroyed);
            startQueue.RemoveAll(static c => c.destroyed);
            needsCompaction = false;
        }
    }

    /// <summary>Runs the quit sequence: every live object is destroyed, OnDestroy hooks see <see cref="IsQuitting"/>.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quitting?.Invoke();
        foreach (var root in roots.ToArray()) DestroyNow(root);
    }

    // ---- delayed calls ------------------------------------------------------------------------------

    private sealed class DelayedCall
    {
        public float Due;
        public bool Unscaled;
        public Action Action = null!;
        public bool Cancelled;
    }

    /// <summary>Calls <paramref name="action"/> once <paramref name="seconds"/> have passed, on scaled or unscaled time.</summary>
    public IDisposable Delay(float seconds, Action action, bool unscaled = false)
    {
        var d = new DelayedCall { Due = (unscaled ? Clock.UnscaledTime : Clock.Time) + seconds, Unscaled = unscaled, Action = action };
        delays.Add(d);
        return new CancelToken(d);
    }

    private sealed class CancelToken(DelayedCall d) : IDisposable
    {
        public void Dispose() => d.Cancelled = true;
    }

    private void RunDelays()
    {
        if (delays.Count == 0) return;
        delayBatch.Clear();
        for (int i = delays.Count - 1; i >= 0; i--)
        {
            var d = delays[i];
            if (d.Cancelled) { delays.RemoveAt(i); continue; }
            var now = d.Unscaled ? Clock.UnscaledTime : Clock.Time;
            if (now + 1e-6f >= d.Due) { delayBatch.Add(d); delays.RemoveAt(i); }
        }
        for (int i = delayBatch.Count - 1; i >= 0; i--)
        {
            try { delayBatch[i].Action(); }
            catch (Exception e) { Log.Exception(e, "delayed call"); }
        }
    }

    /// <summary>Which per-frame methods a component type overrides (looked up once per type).</summary>
    private static class UpdatePasses
    {
        public const int Fixed = 1, Frame = 2, Late = 4;
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> byType = new();

        public static int Of(Type t) => byType.GetOrAdd(t, static t =>
            (Overrides(t, nameof(Component.OnFixedUpdate)) ? Fixed : 0) |
            (Overrides(t, nameof(Component.OnUpdate)) ? Frame : 0) |
            (Overrides(t, nameof(Component.OnLateUpdate)) ? Late : 0));

        private static bool Overrides(Type t, string name) =>
            t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                              System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }

    [Conditional("DEBUG")]
    internal void AssertMainThread() { }
}
