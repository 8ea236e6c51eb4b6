using System.Collections;

namespace Rebound.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: OnAwake once (when the object is first active),
/// OnEnable each time it becomes enabled and active, OnStart once before its first fixed or frame update,
/// then OnFixedUpdate / OnUpdate / OnLateUpdate, OnDisable, and OnDestroy (only if it was awoken).
/// </summary>
public abstract class Component : ILifetime
{
    private bool enabled = true;
    internal bool awoken, started, enabledCalled, destroyed, destroyPending, registered;
    /// <summary>In the world's start queue / in the batch of a construction: flags, so membership is never a list search.</summary>
    internal bool startQueued, underConstruction;
    internal readonly List<Routine> routines = new();
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;

    public bool IsAlive => !destroyed && owner != null && owner.IsAlive;

    /// <summary>Sets a property that UI layout reads; a new value counts as a layout change of the world (see
    /// <see cref="World.LayoutStamp"/>). Before the component is attached there is nothing to lay out yet.</summary>
    protected void SetLayoutInput<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        owner?.World.TouchLayout();
    }

    /// <summary>True once this component or its object has been marked for destruction.</summary>
    public bool IsDestroyPending => destroyPending || (owner?.IsDestroyPending ?? true);

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || destroyed) return;
            owner.World.ApplyEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && owner != null && owner.ActiveInHierarchy;

    internal void Attach(SceneObject so) => owner = so;

    protected internal virtual void OnAwake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the object's world pose may have changed through a hierarchy or activation change.</summary>
    protected internal virtual void OnHierarchyChanged() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component. The body runs synchronously up to its first yield.
    /// Starting one on an inactive object logs an error and returns a finished routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner == null || !owner.ActiveInHierarchy || destroyed)
        {
            Log.Error($"Routine couldn't be started because the object '{owner?.Name}' is inactive or destroyed.");
            return Routine.Finished(this);
        }
        return owner.World.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless this component dies first.</summary>
    public void Invoke(Action action, float seconds) => World.Delay(seconds, () => { if (IsAlive) action(); });
}
