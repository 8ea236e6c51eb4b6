// Premultiplied source-over compositing, gradients and tinted image drawing.
using System.Numerics;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Tests.Procedural;

/// <summary>
/// Paints into small PixelBuffers and checks the stored bytes, which hold colour already multiplied
/// by alpha. Expected values come from source-over arithmetic, where the new colour is added to the
/// old one scaled by 1 - alpha, then rounded to a byte. Px reads those raw bytes, while GetColor
/// divides the alpha back out.
/// </summary>
public class CompositingTests
{
    private static (byte r, byte g, byte b, byte a) Px(PixelBuffer buf, int x, int y)
    {
        int i = (y * buf.Width + x) * 4;
        return (buf.Rgba[i], buf.Rgba[i + 1], buf.Rgba[i + 2], buf.Rgba[i + 3]);
    }

    [Fact]
    public void SourceOverMixesPremultipliedColours()
    {
        var buffer = new PixelBuffer(4, 4);
        var painter = new Painter(buffer);
        painter.Fill(Shapes.Rect(0, 0, 4, 4), Color.Blue);
        // Half-transparent red leaves half the blue, hence 128 and 128; quarter green leaves 0.75
        // * 255 = 191 of it.
        painter.Fill(Shapes.Rect(0, 0, 2, 4), new Color(1, 0, 0, 0.5f));
        painter.Fill(Shapes.Rect(2, 0, 2, 4), new Color(0, 1, 0, 0.25f));

        Assert.Equal((128, 0, 128, 255), Px(buffer, 0, 0));
        Assert.Equal((0, 64, 191, 255), Px(buffer, 3, 0));
    }

    [Fact]
    public void TranslucentOverlapsOnTransparentKeepColourWithinAlpha()
    {
        var buffer = new PixelBuffer(48, 48);
        // At scale 0.48 the 48 pixels span 100 design units, matching the range of the random
        // centres.
        var painter = new Painter(buffer, 0.48f);
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var c = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
            var shape = Shapes.Circle(rng.Next(100), rng.Next(100), 5 + rng.Next(40));
            painter.Fill(shape, Paint.Radial(new Vector2(50, 50), 60, c, Color.White.WithAlpha(0.1f)), 1 + rng.Next(6));
        }
        for (int i = 0; i < buffer.Rgba.Length; i += 4)
        {
            // No channel may exceed alpha, even by one rounding step, or dividing it out would
            // give a colour above 1.
            byte a = buffer.Rgba[i + 3];
            Assert.True(buffer.Rgba[i] <= a && buffer.Rgba[i + 1] <= a && buffer.Rgba[i + 2] <= a, $"pixel {i / 4} breaks premultiplication");
        }
    }

    [Fact]
    public void GetColorUndoesPremultiplication()
    {
        var buffer = new PixelBuffer(1, 1);
        buffer.Clear(new Color(1, 0.5f, 0, 0.5f));
        Assert.Equal((128, 64, 0, 128), Px(buffer, 0, 0));
        var c = buffer.GetColor(0, 0);
        // Only two decimals are compared because bytes lose precision: alpha comes back as 128 /
        // 255 = 0.502.
        Assert.Equal(1f, c.R, 2);
        Assert.Equal(0.5f, c.G, 2);
        Assert.Equal(0.5f, c.A, 2);
    }

    [Fact]
    public void LinearGradientHitsItsStopsAndClampsBeyondThem()
    {
        var g = Paint.Linear(new Vector2(10, 0), new Vector2(30, 0),
            new GradientStop(0, Color.Red), new GradientStop(0.5f, Color.Green), new GradientStop(1, Color.Blue));
        // Only x matters on this horizontal axis: x = 0 clamps to the first stop, 20 is halfway
        // and 50 clamps to the last.
        Assert.Equal(Color.Red, g.Sample(0, 5));
        Assert.Equal(Color.Green, g.Sample(20, 99));
        Assert.Equal(Color.Blue, g.Sample(50, 0));
        // x = 15 is a quarter along, midway between the red and green stops.
        var quarter = g.Sample(15, 0);
        Assert.Equal(0.5f, quarter.R, 3);
        Assert.Equal(0.5f, quarter.G, 3);
    }

    [Fact]
    public void DrawImageMultipliesByTintAndHonoursOffsetAndEdges()
    {
        var sprite = new PixelBuffer(2, 2);
        sprite.Clear(Color.White);
        var target = new PixelBuffer(3, 3);
        // The sprite covers columns 2 to 3 and rows -1 to 0, so (2, 0) is its only pixel inside
        // the target.
        target.DrawImage(sprite, 2, -1, new Color(1, 0.5f, 0, 1));

        Assert.Equal((255, 128, 0, 255), Px(target, 2, 0));
        Assert.Equal((0, 0, 0, 0), Px(target, 1, 0));
        Assert.Equal((0, 0, 0, 0), Px(target, 2, 1));
    }
}
