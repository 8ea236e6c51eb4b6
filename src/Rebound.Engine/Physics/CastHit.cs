using System.Numerics;

namespace Rebound.Engine.Physics;

/// <summary>
/// One contact of a cast: the collider, where its surface was touched, the outward surface normal there and
/// how far the cast's centre travelled. A default value means "no hit" and converts to false.
/// </summary>
public readonly partial struct CastHit
{
    public CastHit(PhysicsCollider collider, Vector2 point, Vector2 normal, Vector2 centroid, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Centroid = centroid;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The collider hit; null when nothing was hit.</summary>
    public PhysicsCollider? Collider { get; }

    /// <summary>The contact on the collider's surface.</summary>
    public Vector2 Point { get; }

    /// <summary>
    /// Unit normal pointing out of the collider at <see cref="Point"/>. At a convex corner it points from
    /// the corner to <see cref="Centroid"/>.
    /// </summary>
    public Vector2 Normal { get; }

    /// <summary>Where the cast's centre is at contact: origin + direction × distance.</summary>
    public Vector2 Centroid { get; }

    /// <summary>How far the centre travelled before contact; 0 for a collider touched at the start.</summary>
    public float Distance { get; }

    /// <summary>Distance over the requested distance; 0 when the requested distance is 0 or infinite.</summary>
    public float Fraction { get; }

    /// <summary>True when the collider already touched or overlapped the cast at its origin.</summary>
    public bool StartedInContact => Collider != null && Distance == 0f;

    public string Tag => Collider?.Tag ?? "";

    /// <summary>The collider's layer, or -1 when nothing was hit.</summary>
    public int Layer => Collider?.Layer ?? -1;

    public bool CompareTag(string tag) => Collider != null && Collider.Tag == tag;

    public static implicit operator bool(CastHit hit) => hit.Collider != null;

    public override string ToString() =>
        Collider == null ? "no hit" : FormattableString.Invariant($"{Collider.Tag} at {Point} n={Normal} d={Distance}");
}
