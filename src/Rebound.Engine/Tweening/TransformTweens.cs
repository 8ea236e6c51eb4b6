// Tween shortcuts for transforms: position (world and local, whole or one axis), scale, rotation about z
// and paths. Each tween has the transform as target, so it stops when the transform's object dies.
using System.Numerics;

namespace Rebound.Engine.Tweening;

public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.Position, p => transform.Position = p, position, duration, transform);
    }

    /// <summary>Moves the world x and y; z keeps its live value.</summary>
    public static Tweener<Vector2> MoveTo(this Transform transform, Vector2 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.Position.XY(),
            p => transform.Position = new Vector3(p.X, p.Y, transform.Position.Z), position, duration, transform);
    }

    /// <summary>Moves only the world x; y and z keep their live values each step.</summary>
    public static Tweener<float> MoveXTo(this Transform transform, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.Position.X, v =>
        {
            var p = transform.Position;
            transform.Position = new Vector3(v, p.Y, p.Z);
        }, x, duration, transform);
    }

    /// <summary>Moves only the world y; x and z keep their live values each step.</summary>
    public static Tweener<float> MoveYTo(this Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.Position.Y, v =>
        {
            var p = transform.Position;
            transform.Position = new Vector3(p.X, v, p.Z);
        }, y, duration, transform);
    }

    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 localPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition, p => transform.LocalPosition = p, localPosition, duration, transform);
    }

    /// <summary>Moves the local x and y; z keeps its live value.</summary>
    public static Tweener<Vector2> LocalMoveTo(this Transform transform, Vector2 localPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition.XY(),
            p => transform.LocalPosition = new Vector3(p.X, p.Y, transform.LocalPosition.Z), localPosition, duration, transform);
    }

    /// <summary>Moves only the local x; y and z keep their live values each step.</summary>
    public static Tweener<float> LocalMoveXTo(this Transform transform, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition.X, v =>
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(v, p.Y, p.Z);
        }, x, duration, transform);
    }

    /// <summary>Moves only the local y; x and z keep their live values each step.</summary>
    public static Tweener<float> LocalMoveYTo(this Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition.Y, v =>
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(p.X, v, p.Z);
        }, y, duration, transform);
    }

    /// <summary>Scales uniformly to (s, s, s).</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale, scale, scale), duration);

    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalScale, s => transform.LocalScale = s, scale, duration, transform);
    }

    /// <summary>Scales only x; y and z keep their live values each step.</summary>
    public static Tweener<float> ScaleXTo(this Transform transform, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalScale.X, v =>
        {
            var s = transform.LocalScale;
            transform.LocalScale = new Vector3(v, s.Y, s.Z);
        }, x, duration, transform);
    }

    /// <summary>Scales only y; x and z keep their live values each step.</summary>
    public static Tweener<float> ScaleYTo(this Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalScale.Y, v =>
        {
            var s = transform.LocalScale;
            transform.LocalScale = new Vector3(s.X, v, s.Z);
        }, y, duration, transform);
    }

    /// <summary>Rotates the world rotation (degrees about z); see <see cref="RotateMode"/> for the modes.</summary>
    public static Tweener<float> RotateTo(this Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.ToAngle(() => transform.Rotation, r => transform.Rotation = r, degrees, duration, mode, transform);
    }

    /// <summary>Rotates the local rotation (degrees about z); see <see cref="RotateMode"/> for the modes.</summary>
    public static Tweener<float> LocalRotateTo(this Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.ToAngle(() => transform.LocalRotation, r => transform.LocalRotation = r, degrees, duration, mode, transform);
    }

    /// <summary>Moves the world position from where it is at start through <paramref name="points"/>.</summary>
    public static PathTweener PathTo(this Transform transform, Vector3[] points, float duration, bool closePath = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Path(() => transform.Position, p => transform.Position = p, points, duration, closePath, transform);
    }

    /// <summary>Moves the local position from where it is at start through <paramref name="points"/>.</summary>
    public static PathTweener LocalPathTo(this Transform transform, Vector3[] points, float duration, bool closePath = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Path(() => transform.LocalPosition, p => transform.LocalPosition = p, points, duration, closePath, transform);
    }
}
