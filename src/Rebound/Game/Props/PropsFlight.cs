using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Tweening;

/// <summary>
/// The authored flight of a prop's vehicle (the rocket, the ship): waypoints in its parent's space and a
/// duration. Playing it flies the object from wherever it is through the waypoints on unscaled time, so a
/// paused or slowed game does not strand a rocket halfway.
/// </summary>
public class PropsFlight : Component
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float duration = 1f;

    /// <summary>The running flight, if any.</summary>
    public PathTweener? Tween { get; private set; }

    public PathTweener Play(Action? onComplete)
    {
        Tween?.Kill();
        var path = points.Length > 0 ? points : new[] { Transform.LocalPosition };
        Tween = Transform.LocalPathTo(path, duration).SetUpdate(true).OnComplete(onComplete);
        return Tween;
    }

    protected override void OnDestroy() => Tween?.Kill();
}
