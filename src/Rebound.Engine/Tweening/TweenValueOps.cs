// The arithmetic a value tween needs for each value type, as shared singletons so the generic tweener
// stays free of boxing and per-frame allocation.
using System.Numerics;

namespace Rebound.Engine.Tweening;

public abstract class TweenValueOps<T> where T : struct
{
    /// <summary>a + (b − a)·t, unclamped so overshooting eases overshoot.</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T a, float k);
    /// <summary>Chance to adjust an absolute end value once the start is known (shortest-way rotation).</summary>
    public virtual T ResolveEnd(T start, T end) => end;
}

public class FloatOps : TweenValueOps<float>
{
    public static readonly FloatOps Instance = new();
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float a, float b) => a + b;
    public override float Subtract(float a, float b) => a - b;
    public override float Scale(float a, float k) => a * k;
}

/// <summary>Angles in degrees that take the shortest way round: the end moves to within half a turn of the start.</summary>
public sealed class ShortestAngleOps : FloatOps
{
    public static new readonly ShortestAngleOps Instance = new();

    public override float ResolveEnd(float start, float end) => start + DeltaAngle(start, end);

    /// <summary>The signed difference end − start wrapped into (−180, 180].</summary>
    public static float DeltaAngle(float start, float end)
    {
        float d = (end - start) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}

public sealed class Vector2Ops : TweenValueOps<Vector2>
{
    public static readonly Vector2Ops Instance = new();
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Scale(Vector2 a, float k) => a * k;
}

public sealed class Vector3Ops : TweenValueOps<Vector3>
{
    public static readonly Vector3Ops Instance = new();
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Scale(Vector3 a, float k) => a * k;
}

public sealed class ColorOps : TweenValueOps<Color>
{
    public static readonly ColorOps Instance = new();
    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public override Color Add(Color a, Color b) => a + b;
    public override Color Subtract(Color a, Color b) => a - b;
    public override Color Scale(Color a, float k) => a * k;
}
