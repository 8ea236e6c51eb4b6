namespace Rebound.Engine.Physics;

/// <summary>The scene side of a hit: the collider component and its object, for colliders that come from components.</summary>
public readonly partial struct CastHit
{
    /// <summary>The component whose collider was hit, or null for a collider added to the world directly.</summary>
    public Collider2D? Component => Collider?.owner as Collider2D;

    public SceneObject? SceneObject => Component?.SceneObject;

    public Transform? Transform => Component?.Transform;
}
