using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>
/// Base of the collider components. While enabled and active, the component keeps one
/// <see cref="PhysicsCollider"/> in its world's <see cref="PhysicsWorld"/>; the collider takes its layer and
/// tag from the scene object. Transform changes only mark it stale: the world rebuilds stale colliders
/// just before its next query, so a block moved every frame costs one rebuild per query burst, not per move.
/// </summary>
public abstract class Collider2D : Component, IColliderOwner
{
    private readonly PhysicsCollider body = new();
    private readonly Action onWorldChanged;
    private PhysicsWorld? physics;
    private Transform? watched;
    private bool syncQueued;
    private Vector2 offset;

    protected Collider2D()
    {
        body.owner = this;
        onWorldChanged = MarkDirty;
    }

    /// <summary>The world-space collider; read it for geometry. Its layer and tag are the scene object's.</summary>
    public PhysicsCollider Body
    {
        get { SyncIfQueued(); return body; }
    }

    /// <summary>Shift of the shape's centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; MarkDirty(); } }
    }

    public bool IsTrigger
    {
        get => body.IsTrigger;
        set => body.IsTrigger = value;
    }

    /// <summary>True while the collider is in a physics world (enabled, active, alive, with a usable shape).</summary>
    public bool IsRegistered
    {
        get { SyncIfQueued(); return physics != null && body.Enabled; }
    }

    public Aabb Bounds => Body.Bounds;

    /// <summary>True when the world point lies in the shape (edges count); for pointer picking.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => IsRegistered && Body.OverlapPoint(worldPoint);

    int IColliderOwner.OwnerLayer => IsAlive ? SceneObject.Layer : 0;
    string IColliderOwner.OwnerTag => IsAlive ? SceneObject.Tag : "";

    void IColliderOwner.SyncPose()
    {
        syncQueued = false;
        if (physics != null) Rebuild();
    }

    protected internal override void OnEnable()
    {
        if (physics != null) return;
        physics = World.Physics;
        watched = Transform;
        watched.WorldChanged += onWorldChanged;
        Rebuild();
        physics.Add(body);
    }

    protected internal override void OnDisable() => Unregister();

    protected internal override void OnDestroy() => Unregister();

    /// <summary>Rebuilds the world geometry from the transform; call when a shape parameter changes.</summary>
    protected void MarkDirty()
    {
        if (physics == null || syncQueued) return;
        syncQueued = true;
        physics.RequestSync(this);
    }

    /// <summary>
    /// Writes the shape for the current object-to-world matrix into <paramref name="target"/>; false when the
    /// shape is unusable (zero area, too few points), which keeps the collider out of every query.
    /// </summary>
    protected abstract bool BuildShape(PhysicsCollider target, in Matrix3x2 localToWorld);

    private void Rebuild()
    {
        bool ok;
        try { ok = BuildShape(body, Transform.LocalToWorld); }
        catch (ArgumentException e)
        {
            Log.Warning($"Collider on '{Name}' has no usable shape: {e.Message}");
            ok = false;
        }
        body.Enabled = ok;
    }

    private void SyncIfQueued()
    {
        if (syncQueued) physics?.SyncTransforms();
    }

    private void Unregister()
    {
        if (watched != null) watched.WorldChanged -= onWorldChanged;
        watched = null;
        physics?.Remove(body);
        physics = null;
        syncQueued = false;
    }

    /// <summary>Length of the images of the local axes: the world scale, skew and mirroring aside.</summary>
    protected static Vector2 AxisScale(in Matrix3x2 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
