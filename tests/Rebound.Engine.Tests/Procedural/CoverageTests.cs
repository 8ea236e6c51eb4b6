// Anti-aliased coverage of the painter: full inside, half on the outline, nothing outside, with the
// soft edge one pixel wide whatever the design-to-pixel scale.
using System.Numerics;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Tests.Procedural;

public class CoverageTests
{
    private static byte AlphaAt(PixelBuffer b, int x, int y) => b.Rgba[(y * b.Width + x) * 4 + 3];

    [Theory]
    [InlineData(10, 10, 255)] // centre
    [InlineData(14, 10, 255)] // one pixel inside the outline
    [InlineData(15, 10, 128)] // pixel centre exactly on the outline
    [InlineData(16, 10, 0)]   // one pixel outside
    [InlineData(0, 0, 0)]     // far outside
    public void CircleCoverageFollowsDistanceToOutline(int x, int y, int expectedAlpha)
    {
        var buffer = new PixelBuffer(21, 21);
        new Painter(buffer).Fill(Shapes.Circle(10.5f, 10.5f, 5), Color.White);
        Assert.Equal(expectedAlpha, AlphaAt(buffer, x, y));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    [InlineData(23.5f)]
    public void EdgeIsOnePixelWideAtAnyScale(float scale)
    {
        // A circle of design radius 4 rendered at the given scale; along the row through its centre
        // only the pixels within half a pixel of the outline may be partly covered.
        int size = (int)MathF.Ceiling(10 * scale);
        var buffer = new PixelBuffer(size, size);
        var painter = new Painter(buffer, scale);
        painter.Fill(Shapes.Circle(5, 5, 4), Color.White);

        int row = (int)(5 * scale);
        float cy = (row + 0.5f) / scale;
        var partial = new List<int>();
        for (int x = 0; x < size; x++)
        {
            byte a = AlphaAt(buffer, x, row);
            float cx = (x + 0.5f) / scale;
            float distPx = (MathF.Sqrt((cx - 5) * (cx - 5) + (cy - 5) * (cy - 5)) - 4) * scale;
            if (distPx <= -0.5f) Assert.Equal(255, a);
            else if (distPx >= 0.5f) Assert.Equal(0, a);
            else partial.Add(x);
        }
        Assert.InRange(partial.Count, 1, 4); // at most two per crossing
    }

    [Fact]
    public void RoundedRectRoundsOnlyTheCornersAskedFor()
    {
        var buffer = new PixelBuffer(40, 40);
        new Painter(buffer).Fill(Shapes.RoundedRect(0, 0, 40, 40, new CornerRadii(0, 0, 15, 0)), Color.White);
        Assert.Equal(255, AlphaAt(buffer, 0, 0));    // square top-left corner
        Assert.Equal(255, AlphaAt(buffer, 39, 0));   // square top-right
        Assert.Equal(255, AlphaAt(buffer, 0, 39));   // square bottom-left
        Assert.Equal(0, AlphaAt(buffer, 39, 39));    // rounded bottom-right cuts its corner
        Assert.Equal(255, AlphaAt(buffer, 30, 30));  // inside the rounding
    }

    [Fact]
    public void ClipLimitsDrawingAndIsRestoredOnDispose()
    {
        var buffer = new PixelBuffer(20, 20);
        var painter = new Painter(buffer);
        using (painter.Clip(Shapes.Rect(0, 0, 10, 20)))
            painter.Fill(Shapes.Rect(0, 0, 20, 20), Color.White);
        Assert.Equal(255, AlphaAt(buffer, 5, 5));
        Assert.Equal(0, AlphaAt(buffer, 15, 5));

        painter.Fill(Shapes.Rect(0, 0, 20, 20), Color.White);
        Assert.Equal(255, AlphaAt(buffer, 15, 5));
        Assert.Throws<InvalidOperationException>(painter.PopClip);
    }

    [Fact]
    public void PolygonCoverageDoesNotDependOnWinding()
    {
        var star = Shapes.RegularPoints(16, 16, 14, 10);
        for (int i = 1; i < star.Length; i += 2) star[i] = Vector2.Lerp(new Vector2(16, 16), star[i], 0.4f); // concave
        var reversed = star.Reverse().ToArray();

        var a = new PixelBuffer(32, 32);
        var b = new PixelBuffer(32, 32);
        new Painter(a).Fill(Shapes.Polygon(star), Color.White);
        new Painter(b).Fill(Shapes.Polygon(reversed), Color.White);

        Assert.Equal(a.Rgba, b.Rgba);
        Assert.Equal(255, AlphaAt(a, 16, 16)); // centre is inside
        Assert.Equal(255, AlphaAt(a, 16, 8));  // inside the top point
        // Between two points (on the bisector of a notch, outside the inner radius) nothing is drawn.
        var notch = Vector2.Lerp(new Vector2(16, 16), (star[0] + star[2]) / 2, 1.05f);
        Assert.Equal(0, AlphaAt(a, (int)notch.X, (int)notch.Y));
    }

    [Fact]
    public void RoundedPolygonKeepsItsEdgesAndRoundsItsCorners()
    {
        var buffer = new PixelBuffer(40, 40);
        new Painter(buffer).Fill(Shapes.RoundedPolygon(8, new(0, 0), new(40, 0), new(40, 40), new(0, 40)), Color.White);
        Assert.Equal(255, AlphaAt(buffer, 20, 0));  // the edge stays at the outline
        Assert.Equal(0, AlphaAt(buffer, 0, 0));     // the corner is cut
        Assert.Equal(0, AlphaAt(buffer, 39, 39));
    }
}
