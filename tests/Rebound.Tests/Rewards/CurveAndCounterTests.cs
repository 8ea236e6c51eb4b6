/*
 * Checks three small calculations of the reward display through static calls, with no scene or
 * fixture. The curve is compared with hand-computed points, the counter with a seeded random
 * source, and the toast height with widths on both sides of a line break.
 */
using System.Numerics;
using Rebound.Engine;

namespace Rebound.Tests.Rewards;

/// <summary>The sampled flight curve, the balance counter's roll and the toast's strip size.</summary>
public class CurveAndCounterTests
{
    [Fact]
    public void The_curve_leaves_out_its_start_ends_on_the_end_and_bends_toward_the_control_point()
    {
        var p0 = new Vector3(0, 0, 0);
        var p1 = new Vector3(2, 4, 0);
        var p2 = new Vector3(4, 0, 0);
        // Point i lies at t = (i + 1) / 10, so points[0] is t = 0.1: x = 0.18 × 2 + 0.01 × 4 = 0.4
        // and y = 0.18 × 4 = 0.72.
        var points = BezierUtils.GetBeizerList(p0, p1, p2, 10);
        Assert.Equal(10, points.Count);
        Assert.Equal(p2, points[^1]);
        // t = 0.5: 0.25 P0 + 0.5 P1 + 0.25 P2.
        Assert.Equal(new Vector3(2, 2, 0), points[4]);
        Assert.True(Vector3.Distance(new Vector3(0.4f, 0.72f, 0), points[0]) < 1e-5f);
        Assert.Empty(BezierUtils.GetBeizerList(p0, p1, p2, 0));
    }

    /// <summary>
    /// The settled count is the progress times the digit count, rounded down: 0.99 × 4 = 3.96
    /// leaves the last digit rolling.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 2)]
    [InlineData(0.99f, 3)]
    [InlineData(1f, 4)]
    public void The_counter_settles_digits_from_the_left(float progress, int settled)
    {
        var rng = new Rng(3);
        string frame = DiamondPlane.RollFrame("1234", progress, rng);
        Assert.Equal(4, frame.Length);
        Assert.StartsWith("1234"[..settled], frame);
        Assert.All(frame, c => Assert.True(char.IsDigit(c)));
    }

    /// <summary>
    /// Text width is chars × size: 900 fits one line of 100, 1200 needs two and 2400 three. Empty
    /// text still gets one line.
    /// </summary>
    [Theory]
    [InlineData(20, 60f, 200f)]
    [InlineData(15, 60f, 100f)]
    [InlineData(40, 60f, 300f)]
    [InlineData(0, 60f, 100f)]
    public void The_toast_strip_grows_a_line_for_every_started_strip_width(int chars, float size, float height)
    {
        Assert.Equal(height, TipsManager.StripHeight(chars, size));
    }
}
