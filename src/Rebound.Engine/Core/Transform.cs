using System.Numerics;

namespace Rebound.Engine;

/// <summary>
/// Position, scale and rotation about z of a scene object, relative to its parent, plus the hierarchy.
/// World values are cached and invalidated down the subtree on any change; listeners (colliders, layout)
/// hear about it through <see cref="WorldChanged"/>.
/// </summary>
public class Transform : ILifetime
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Matrix3x2 localToWorld;
    private float worldZ;
    private float worldRotation;
    private Vector2 lossyScale;

    public Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public bool IsAlive => SceneObject.IsAlive;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    /// <summary>The children in sibling order; a struct view, so walking them allocates nothing.</summary>
    public ListView<Transform> Children => new(children);
    public Transform GetChild(int index) => children[index];
    public Transform Root => parent == null ? this : parent.Root;

    /// <summary>Raised when this transform's world pose is invalidated (it or an ancestor changed).</summary>
    public event Action? WorldChanged;

    /// <summary>Raised when the list of children changes (added, removed, reordered).</summary>
    public event Action? ChildrenChanged;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; Invalidate(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; Invalidate(); } }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise (y up).</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { if (localRotation != value) { localRotation = value; Invalidate(); } }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y)
        * Matrix3x2.CreateRotation(localRotation * MathUtil.Deg2Rad)
        * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    public Matrix3x2 LocalToWorld { get { EnsureWorld(); return localToWorld; } }

    public Matrix3x2 WorldToLocal
    {
        get { Matrix3x2.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return new Vector3(localToWorld.Translation, worldZ); }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            var p = Vector2.Transform(new Vector2(value.X, value.Y), parent.WorldToLocal);
            LocalPosition = new Vector3(p, value.Z - parent.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    /// <summary>World scale, ignoring skew introduced by rotated non-uniform parents.</summary>
    public Vector2 LossyScale { get { EnsureWorld(); return lossyScale; } }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);
    public Vector2 TransformVector(Vector2 v) => Vector2.TransformNormal(v, LocalToWorld);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 worldPos = default; float worldRot = 0; Vector2 worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }
        var wasActive = SceneObject.ActiveInHierarchy;
        // A layout change where layout reads this rect or the group it leaves or joins (not a field object moving).
        bool touchesLayout = TakesLayout || (parent?.TakesLayout ?? false) || (newParent?.TakesLayout ?? false);
        if (parent != null) { RemoveFrom(parent.children, this); parent.ChildrenChanged?.Invoke(); }
        else SceneObject.World.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent != null) { parent.children.Add(this); parent.ChildrenChanged?.Invoke(); }
        else SceneObject.World.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector2.One;
            localScale = new Vector3(ps.X != 0 ? worldScale.X / ps.X : 0, ps.Y != 0 ? worldScale.Y / ps.Y : 0, localScale.Z);
            localRotation = parent == null ? worldRot : worldRot - parent.Rotation;
            Invalidate();
            Position = worldPos;
        }
        Invalidate();
        if (touchesLayout) SceneObject.World.TouchLayout();
        OnParentChanged();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    protected virtual void OnParentChanged() { }

    /// <summary>Whether UI layout reads this transform (a rect's): showing, hiding or adding to its object is a layout change.</summary>
    internal virtual bool TakesLayout => false;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { SceneObject.World.SetRootIndex(SceneObject, index); return; }
        var list = parent.children;
        // Already the last child: nothing moves (building a long list appends and then asks for this).
        if (index >= list.Count - 1 && list.Count > 0 && list[^1] == this) return;
        RemoveFrom(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneObject.World.TouchLayout();
        parent.ChildrenChanged?.Invoke();
    }

    /// <summary>Removes a child searching from the end, where recent children are, so taking the last is O(1).</summary>
    private static void RemoveFrom(List<Transform> list, Transform child)
    {
        int i = list.LastIndexOf(child);
        if (i >= 0) list.RemoveAt(i);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            Transform? next = null;
            foreach (var c in current.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachChildForDestroy(Transform child) { children.Remove(child); ChildrenChanged?.Invoke(); }

    protected void Invalidate()
    {
        // A dirty transform implies a dirty subtree whose listeners were already told.
        if (worldDirty) return;
        worldDirty = true;
        WorldChanged?.Invoke();
        foreach (var c in children) c.Invalidate();
    }

    /// <summary>Marks the world pose stale; for subclasses whose local pose is derived (layout).</summary>
    protected void MarkChanged() => Invalidate();

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = LocalMatrix;
        if (parent == null)
        {
            localToWorld = local; worldZ = localPosition.Z; worldRotation = localRotation;
            lossyScale = new Vector2(localScale.X, localScale.Y);
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldZ = parent.Position.Z + localPosition.Z;
            worldRotation = parent.Rotation + localRotation;
            var ps = parent.LossyScale;
            lossyScale = new Vector2(ps.X * localScale.X, ps.Y * localScale.Y);
        }
        worldDirty = false;
    }
}
