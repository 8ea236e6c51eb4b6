using System.Numerics;

namespace Rebound.Engine;

/// <summary>Float maths with the rounding and comparison rules the game's numbers are written against.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rounds half to even (10.5 → 10, 11.5 → 12).</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Relative float comparison: |b − a| &lt; max(1e-6·max(|a|,|b|), 8·ε).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Reflects d about the unit normal n: d − 2·dot(d, n)·n. n is not normalised.</summary>
    public static Vector2 Reflect(Vector2 d, Vector2 n) => d - 2f * Vector2.Dot(d, n) * n;

    /// <summary>Unsigned angle in degrees between two vectors, in [0, 180]; 0 for a zero vector.</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>The vector scaled to length 1, or zero when it is (almost) zero.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
}
