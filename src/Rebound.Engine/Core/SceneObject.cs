/*
 * Ties together a node's components, its transform and its effective active state, and reports
 * changes to the World it belongs to. Construction registers the object as a root and then moves
 * it under a parent if one is given. SetActive and Transform.SetParent both end in
 * OnHierarchyActiveMaybeChanged, which recomputes the cached activeInHierarchy and carries a
 * change down the subtree. The component queries walk the component list and the transform's
 * children or parents, passing over components already marked destroyed. Destruction is handed to
 * the World.
 */
namespace Rebound.Engine;

/// <summary>
/// A node of the scene: a name, a transform, a layer and tag, an active flag and a list of components.
/// Destruction is deferred to the end of the frame; until then the object is still alive.
/// </summary>
public sealed class SceneObject : ILifetime
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached value of activeSelf combined with the parent's own cached value; it must be refreshed
    /// whenever either changes.
    /// </summary>
    internal bool activeInHierarchy;
    internal bool destroyPending, destroyed;
    internal bool keepAcrossScenes;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, null, parent) { }

    /// <summary>Creates an object whose transform is made by <paramref name="transformFactory"/> (e.g. a UI rect).</summary>
    public SceneObject(string name, Func<SceneObject, Transform>? transformFactory, Transform? parent = null, World? world = null)
    {
        Name = name;
        // Name and World are set before the transform is made, because the factory receives this
        // object and may read them.
        World = world ?? World.Current ?? throw new InvalidOperationException("No world is running.");
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        // Every object starts as a root, since SetParent takes a parentless transform out of the
        // World's roots.
        World.AddRoot(this);
        // Set before SetParent, which reads it as the old state: under an inactive parent it goes
        // from true to false there, and the World is told.
        activeInHierarchy = true;
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsAlive => !destroyed;
    public bool IsDestroyPending => destroyPending || destroyed;
    public ListView<Component> Components => new(components);
    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        var was = activeInHierarchy;
        activeSelf = value;
        // Under an inactive parent, turning this on changes only activeSelf; the effective state
        // stays false until the parent is active.
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent == null || parent.SceneObject.activeInHierarchy);
        // With the effective state unchanged the children's states cannot change either, so only
        // this object's components are told. They are walked directly, so OnHierarchyChanged must
        // not add or remove components here.
        if (activeInHierarchy == wasActive)
        {
            foreach (var c in components) c.OnHierarchyChanged();
            return;
        }
        // The new state is stored before the World hears of it, and parents are reported before
        // their children.
        World.OnActiveChanged(this, activeInHierarchy);
        // Reacting to the change may reorder or reparent children, so the walk uses a copy. Each
        // child passes its still old state: one with activeSelf off stays false to false and the
        // descent stops there, while one with it on follows this object.
        using var children = Transform.Children.Snapshot();
        foreach (var child in children)
            child.SceneObject.OnHierarchyActiveMaybeChanged(child.SceneObject.activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        // Attached first, so a component whose Attach throws is never listed; the World is told
        // last, when queries can already find it.
        component.Attach(this);
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a false result the out value is null despite its non-null type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search unless includeInactive is
        // set.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first in sibling order: the first child's whole subtree is searched before the
        // second child is looked at.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list down the recursion, each object's own components before those of its
    /// children.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the downward searches, does not look at the
        // active state.
        for (var so = this; so != null; so = so.Parent)
        {
            var c = so.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by slash-separated path.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    /// <summary>Marks this object (and so its subtree) for destruction at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys this object after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(float delay) => World.Delay(delay, () => { if (IsAlive) World.Destroy(this); });

    public override string ToString() => Name;
}
