// Easing formulas (Penner forms) over t in [0, 1]; f(0) = 0 and f(1) = 1 for every curve.
namespace Rebound.Engine.Tweening;

/// <summary>
/// Turns a tween's linear progress into eased progress without keeping any state. Evaluate picks
/// the formula by Ease value and computes most curves inline; the three bounce cases go through
/// OutBounce, which In and InOut mirror. Progress is not clamped here, and Back and Elastic results
/// can leave 0 to 1, so code that needs a bounded value must clamp it, as Sequence and PathTweener
/// do.
/// </summary>
public static class Easing
{
    /// <summary>
    /// With this value InBack dips to about -0.1, near t = 0.42, before it rises to 1.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sine factor giving one swing per 3 units of 10t, which is 0.3 of the tween.
    /// </summary>
    private const float Elastic3 = 2f * MathF.PI / 3f;
    private const float Elastic45 = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of <paramref name="t"/>; <paramref name="overshoot"/> shapes only the Back curves.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        float s = overshoot;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            // In the second half u falls from 1 to 0, so both halves meet at 0.5; t = 0.75 gives u
            // = 0.5 and 0.9375.
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = -2f * t + 2f; return 1f - u * u * u / 2f; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = -2f * t + 2f; return 1f - u * u * u * u / 2f; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = -2f * t + 2f; return 1f - u * u * u * u * u / 2f; }
            // The power alone would give 2^-10, about 0.001, at t = 0, so the start is returned
            // exactly.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Max keeps the root's argument from going negative, which would give NaN if t passes
            // 1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - (-2f * t + 2f) * (-2f * t + 2f))) + 1f) / 2f;
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * Elastic3);
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * Elastic3) + 1f;
            case Ease.InOutElastic:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * Elastic45)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * Elastic45) / 2f + 1f;
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((s + 1f) * u + s); }
            case Ease.InOutBack:
            {
                // Each half is scaled down by two, so the larger overshoot keeps the dip near 0.1
                // at the default.
                float s2 = s * 1.525f;
                if (t < 0.5f) { float a = 2f * t; return a * a * ((s2 + 1f) * a - s2) / 2f; }
                float b = 2f * t - 2f;
                return (b * b * ((s2 + 1f) * b + s2) + 2f) / 2f;
            }
            // Runs the bounce backwards and upside down, so the small bounces come first.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // An undefined Ease value acts as Linear.
            default: return t;
        }
    }

    /// <summary>
    /// Joins four parabolas, each shifted to its own low point. Because n equals d squared, the
    /// first reaches 1 at t = 1/d. For t = 0.5 the second arc applies: t becomes about -0.045,
    /// giving 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
