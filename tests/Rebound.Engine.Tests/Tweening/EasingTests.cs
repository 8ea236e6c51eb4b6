/*
 * Pins the easing functions to known values and shapes. Named eases are sampled through
 * Easing.Evaluate at single points, at both ends and across the whole range, and custom curves
 * through EaseCurve. No manager or clock is involved, as both are evaluated directly from a time
 * value.
 */
using Rebound.Engine.Tweening;

namespace Rebound.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// InQuad at 0.5 is 0.5² = 0.25 and OutQuad mirrors it as 1 − 0.5² = 0.75. InExpo at 0.5 is 2⁻⁵
    /// = 0.03125, but at 0 it must be exactly 0, where the bare power would still leave 2⁻¹⁰.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    public void KnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Reads the values from the enum, so a newly added ease is tested without a list to update.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void BackEasesPeakAndDipByAboutATenth()
    {
        // The seeds lie beyond any sample, so the first one replaces them.
        float peak = float.MinValue, dip = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, t));
            dip = MathF.Min(dip, Easing.Evaluate(Ease.InBack, t));
        }
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.InRange(dip, -0.11f, -0.09f);
    }

    [Fact]
    public void OvershootShapesBackCurves()
    {
        // With no overshoot OutBack becomes 1 + u³, i.e. OutCubic.
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutBack, 0.5f, 0f), 5);
        // At 0.5 an overshoot of 3 gives 1.25, against about 1.088 with the default.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.5f, 3f) > Easing.Evaluate(Ease.OutBack, 0.5f));
    }

    /// <summary>
    /// Sorted, the keys rise from 0 to 1 at 0.5 and fall back to 0 at 1. Time 0.6 is a fifth of the
    /// way down, hence 0.8; times outside take the value of the nearest end key.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.6f, 0.8f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void CurveInterpolatesLinearlyBetweenKeysAndHoldsOutside(float t, float expected)
    {
        // Keys given out of order on purpose.
        var curve = new EaseCurve((1f, 0f), (0f, 0f), (0.5f, 1f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void CurveNeedsKeys() => Assert.Throws<ArgumentException>(() => new EaseCurve());
}
