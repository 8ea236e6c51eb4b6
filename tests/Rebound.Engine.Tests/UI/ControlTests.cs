/*
 * Checks the geometry and behaviour of image fills, sliced sprites, best-fit text with a shadow,
 * and the slider. Radial fills are tested as pure geometry in a unit square with y pointing up:
 * FillGeometry.Radial builds a wedge, which is then sampled with Contains or cut into triangles
 * with RadialFan. The other tests build controls on a canvas, draw it into a RecordingRenderer or
 * send it pointer input through the host, and compare pixels worked out from the screen centre at
 * (540, 960).
 */
using System.Numerics;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

public class ControlTests : UiFixture
{

    /// <summary>
    /// The amounts are multiples of one eighth because only there does a share of the full turn
    /// surely equal a share of the area: lines from the centre to edge midpoints and corners cut
    /// the square into eight equal triangles of 0.125. A tenth of a turn, 36 degrees from a
    /// midpoint, would cover about 0.091, so adding 0.1 here would fail.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void Radial_360_fan_covers_the_swept_share_of_a_square_exactly(float amount)
    {
        foreach (var origin in new[] { 0, 1, 2, 3 })
            foreach (var clockwise in new[] { true, false })
            {
                var wedge = FillGeometry.Radial(FillMethod.Radial360, origin, clockwise, amount);
                var fan = FillGeometry.RadialFan(wedge);
                // Half the absolute cross product is a triangle's area; taking the absolute value
                // lets the sum hold for either winding. Gaps or overlaps in the fan would move the
                // total away from the amount.
                float area = fan.Sum(t => MathF.Abs((t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.C.X - t.A.X) * (t.B.Y - t.A.Y)) / 2);
                Assert.InRange(area, amount - 1e-4f, amount + 1e-4f);
                // Each triangle's centroid must lie in the wedge, which ties the drawn shape to
                // the hit test.
                Assert.All(fan, t => Assert.True(FillGeometry.Contains(wedge, (t.A + t.B + t.C) / 3)));
                static bool OnEdge(float v) => MathF.Abs(v) < 1e-5f || MathF.Abs(v - 1) < 1e-5f;
                Assert.All(fan.SelectMany(t => new[] { t.B, t.C }), p => Assert.True(OnEdge(p.X) || OnEdge(p.Y), $"{p} is not on the square's edge"));
            }
    }

    [Theory]
    [InlineData(FillMethod.Radial360, FillOrigins.Radial360Top, true, 0.25f, 0.75f, 0.75f, 0.25f, 0.75f)]  // top, clockwise: upper right
    [InlineData(FillMethod.Radial360, FillOrigins.Radial360Top, false, 0.25f, 0.25f, 0.75f, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigins.Radial360Bottom, true, 0.5f, 0.2f, 0.5f, 0.8f, 0.5f)]    // bottom, clockwise: left half
    [InlineData(FillMethod.Radial90, FillOrigins.BottomLeft, true, 0.5f, 0.1f, 0.9f, 0.9f, 0.1f)]
    [InlineData(FillMethod.Radial90, FillOrigins.TopRight, false, 0.5f, 0.1f, 0.9f, 0.9f, 0.1f)]
    [InlineData(FillMethod.Radial180, FillOrigins.Radial180Bottom, true, 0.5f, 0.2f, 0.3f, 0.8f, 0.3f)]
    public void Radial_fills_start_at_their_origin_and_turn_the_right_way(FillMethod method, int origin, bool clockwise, float amount,
        float inX, float inY, float outX, float outY)
    {
        // One point lies in the filled part and one in the rest, so a wrong origin or a reversed
        // turn swaps them. For example, a quarter clockwise from the top holds (0.75, 0.75) but
        // not (0.25, 0.75).
        var wedge = FillGeometry.Radial(method, origin, clockwise, amount);
        Assert.True(FillGeometry.Contains(wedge, new Vector2(inX, inY)));
        Assert.False(FillGeometry.Contains(wedge, new Vector2(outX, outY)));
    }

    [Fact]
    public void Images_draw_simple_sliced_and_linear_filled()
    {
        var rr = new RecordingRenderer(Screen.Size);
        var canvas = MakeCanvas();
        var tex = new Texture(new Rebound.Engine.Rendering.Procedural.PixelBuffer(30, 30));
        var panel = MakeImage("panel", canvas.Transform, Vector2.Zero, new(300, 100));
        panel.Sprite = new Sprite(tex, border: new Vector4(10, 10, 10, 10));
        panel.Type = ImageType.Sliced;
        canvas.Draw(rr);
        Assert.Equal(9, rr.Quads.Count);
        // The 300 by 100 panel starts at (390, 910). Its 10 pixel borders leave 280 by 80 for the
        // centre, which is quad 4 of the nine.
        Assert.Equal(new RectF(390, 910, 10, 10), rr.Quads[0].Screen);            // bottom-left corner keeps its border
        Assert.Equal(new RectF(400, 920, 280, 80), rr.Quads[4].Screen);           // the centre stretches
        var uv = rr.Quads[0].Uv; // the texture's bottom-left corner (v runs down)
        Assert.Equal([0f, 2 / 3f, 1 / 3f, 1f], new[] { uv.X, uv.Y, uv.XMax, uv.YMax }, (a, b) => MathF.Abs(a - b) < 1e-5f);

        rr.Quads.Clear();
        panel.Type = ImageType.Filled;
        panel.FillMethod = FillMethod.Horizontal;
        panel.FillOrigin = FillOrigins.Right;
        // An amount above 1 is clamped when it is set, not when it is drawn.
        panel.FillAmount = 1.7f;
        Assert.Equal(1f, panel.FillAmount);
        panel.FillAmount = 0.3f;
        canvas.Draw(rr);
        var q = Assert.Single(rr.Quads);
        // 0.3 of 300 is 90 pixels, kept at the right: 390 + 210 = 600. The texture is cropped to
        // match, from u = 0.7, instead of being squeezed.
        Assert.Equal(new RectF(600, 910, 90, 100), q.Screen);
        Assert.Equal(0.7f, q.Uv.X, 5);

        rr.Quads.Clear();
        panel.FillAmount = 0;
        canvas.Draw(rr);
        Assert.Empty(rr.Quads);
        Assert.True(UIInput.Of(Host.World).IsPointerOverUI(At(0, 0))); // hit-testing ignores the fill
    }

    [Fact]
    public void Text_best_fit_picks_the_largest_size_that_fits_and_shadow_draws_behind()
    {
        var rr = new RecordingRenderer(Screen.Size);
        var canvas = MakeCanvas();
        var text = UIObject.Create("t", canvas.Transform, new(200, 50)).AddComponent<Rebound.Engine.UI.Text>();
        text.Content = "<b>abcdefghij</b>"; // ten visible characters at 0.55 em
        text.Wrap = false; text.BestFit = true; text.BestFitMin = 10; text.BestFitMax = 40;
        text.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        canvas.Draw(rr);
        Assert.Equal(2, rr.Texts.Count);
        // The shadow is recorded first, so it lies behind, moved by (2, -2) from the centre. Tags
        // don't count towards the width: ten characters at 0.55 em fit 200 units up to 36.36,
        // hence size 36. The style carries that resolved size with BestFit off.
        Assert.Equal("abcdefghij", rr.Texts[0].Style.Text);
        Assert.Equal(new Vector2(542, 958), rr.Texts[0].M.Translation);
        Assert.Equal(36f, rr.Texts[1].Style.FontSize);
        Assert.False(rr.Texts[1].Style.BestFit);
        // Size 20 needs 110 units and fits easily, so the maximum decides.
        text.BestFitMax = 20;
        Assert.Equal(20f, text.ResolvedFontSize);
    }

    [Fact]
    public void Slider_follows_press_and_drag_on_the_track_with_whole_numbers()
    {
        var canvas = MakeCanvas();
        var slider = MakeImage("slider", canvas.Transform, Vector2.Zero, new(400, 40)).AddComponent<Slider>();
        var fill = UIObject.Create("fill", slider.Transform).Rect();
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track runs from -200 to 200, so -92 is 108 / 400 = 0.27 of the way, or 2.7 of 10.
        Host.Tap(At(-100 + 8, 0)); // 27 % along
        Assert.Equal(2.7f, slider.Value, 4);
        slider.WholeNumbers = true;
        // The drag ends at 0.75 of the track, 7.5, which rounds to 8. The fill follows through its
        // anchor, and with a zero SizeDelta its width is 0.8 of 400, or 320.
        Host.Drag(At(-100, 0), At(100, 0));
        Assert.Equal(8f, slider.Value);
        Assert.Equal(0.8f, fill.AnchorMax.X, 4);
        Assert.Equal(new Vector2(320, 40), fill.Rect.Size);
        // Values set from code are clamped to the range as well, and they notify the listeners
        // too.
        slider.Value = 50;
        Assert.Equal(10f, slider.Value);
        Assert.All(values.Zip(values.Skip(1)), p => Assert.NotEqual(p.First, p.Second)); // only real changes notify
        Assert.Equal(10f, values[^1]);
    }
}
