/*
 * Checks how a canvas converts screen pixels to its own units, in what order canvases draw, and
 * what reaches the renderer from their subtrees. Scaling is tested on the static CanvasScaler
 * function and, through a host frame, on a real canvas rect. Ordering is read from RenderRegistry,
 * and drawing is compared through the quads a RecordingRenderer collects. Those quads accumulate,
 * so a test that draws again clears them first. Expected pixels rest on a 1080 by 1920 screen.
 */
using System.Numerics;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

public class CanvasTests : UiFixture
{
    /// <summary>
    /// The candidate scales are width over 1080 and height over 1920. For 1536 by 2048 they are
    /// 1.4222 and 1.0667: match 0 takes the first, match 1 the second, Expand the smaller and
    /// Shrink the larger. At 540 by 960 both are 0.5, so neither mode nor match can alter the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 1920, ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1536, 2048, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.4222222f)]
    [InlineData(1536, 2048, ScreenMatchMode.MatchWidthOrHeight, 1f, 1.0666667f)]
    [InlineData(1536, 2048, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.2316825f)] // geometric mean, not 1.2444
    [InlineData(1536, 2048, ScreenMatchMode.Expand, 0f, 1.0666667f)]
    [InlineData(1536, 2048, ScreenMatchMode.Shrink, 0f, 1.4222222f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0.3f, 0.5f)]
    [InlineData(540, 960, ScreenMatchMode.Shrink, 0f, 0.5f)]
    public void Scale_with_screen_size_against_the_portrait_reference(int w, int h, ScreenMatchMode mode, float match, float expected)
    {
        float s = CanvasScaler.ScaleWithScreenSize(new Vector2(w, h), new Vector2(1080, 1920), mode, match);
        Assert.Equal(expected, s, 4);
    }

    [Fact]
    public void Match_blends_in_log_space_on_a_rotated_reference()
    {
        var reference = new Vector2(640, 480);
        var screen = new Vector2(480, 640);
        Assert.Equal(0.75f, CanvasScaler.ScaleWithScreenSize(screen, reference, ScreenMatchMode.MatchWidthOrHeight, 0), 4);
        Assert.Equal(1.3333f, CanvasScaler.ScaleWithScreenSize(screen, reference, ScreenMatchMode.MatchWidthOrHeight, 1), 3);
        // The scales 0.75 and 1.3333 are reciprocals, so blending their logarithms evenly gives 1,
        // where a plain average would give 1.0417.
        Assert.Equal(1f, CanvasScaler.ScaleWithScreenSize(screen, reference, ScreenMatchMode.MatchWidthOrHeight, 0.5f), 4);
    }

    [Fact]
    public void Constant_pixel_size_uses_the_set_factor_and_resizing_the_screen_resizes_the_canvas()
    {
        var canvas = MakeCanvas(scaler: true);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2;
        Host.RunFrame();
        Assert.Equal(new Vector2(540, 960), canvas.Rect().Rect.Size);
        Screen.Resize(new Vector2(800, 600));
        Host.RunFrame();
        Assert.Equal(new Vector2(400, 300), canvas.Rect().Rect.Size);
        // The position stays in screen pixels: (400, 300) is the centre of 800 by 600, and it
        // equals the size above because the factor is 2.
        Assert.Equal(new Vector2(400, 300), canvas.Transform.Position.XY());
    }

    private static List<Canvas> CanvasOrder() =>
        RenderRegistry.InDrawOrder().Select(e => e.Item).OfType<Canvas>().ToList();

    [Fact]
    public void Canvases_sort_by_layer_value_then_order_then_registration()
    {
        int low = SortingLayers.Define("UiTestLow"), high = SortingLayers.Define("UiTestHigh");
        var a = MakeCanvas("a"); a.SortingLayerId = high;
        var b = MakeCanvas("b", order: 5); b.SortingLayerId = low;
        var c = MakeCanvas("c", order: 5); c.SortingLayerName = "UiTestLow";
        var d = MakeCanvas("d", order: 1); d.SortingLayerId = low;
        // The layer outranks the order, which puts a last. On the lower layer d leads with 1,
        // while b and c tie at 5 and fall back to registration, whether the layer was set by id or
        // by name.
        Assert.Equal([d, b, c, a], CanvasOrder());

        // Opening b again (disable, enable) brings it above its equal, c.
        b.Enabled = false; b.Enabled = true;
        Assert.Equal([d, c, b, a], CanvasOrder());
    }

    [Fact]
    public void Nested_canvas_draws_in_place_unless_it_overrides_sorting()
    {
        var rr = new RecordingRenderer(Screen.Size);
        var root = MakeCanvas("root");
        MakeImage("first", root.Transform, Vector2.Zero, new(10, 10), Color.Red);
        var inner = UIObject.Create("inner", root.Transform).AddComponent<Canvas>();
        MakeImage("innerImage", inner.Transform, Vector2.Zero, new(10, 10), Color.Green);
        MakeImage("last", root.Transform, Vector2.Zero, new(10, 10), Color.Blue);

        // Without the override the nested canvas has no entry of its own and reports the root's
        // order; its image is drawn at its place among the siblings.
        Assert.Equal([root], CanvasOrder());
        Assert.Equal(root.SortingOrder, inner.SortingOrder);
        RenderRegistry.DrawAll(rr);
        Assert.Equal([Color.Red, Color.Green, Color.Blue], rr.Quads.Select(q => q.Color));

        // The override turns inner into a separate entry at -1, below the root, so green now comes
        // before red and is not drawn a second time by the root.
        inner.OverrideSorting = true;
        inner.SortingOrder = -1;
        rr.Quads.Clear();
        RenderRegistry.DrawAll(rr);
        Assert.Equal([inner, root], CanvasOrder());
        Assert.Equal([Color.Green, Color.Red, Color.Blue], rr.Quads.Select(q => q.Color));

        // A disabled canvas hides everything parked under it, nested canvases included.
        root.Enabled = false;
        rr.Quads.Clear();
        RenderRegistry.DrawAll(rr);
        Assert.Empty(rr.Quads);
    }

    [Fact]
    public void Groups_multiply_alpha_and_masks_clip_their_subtree()
    {
        var rr = new RecordingRenderer(Screen.Size);
        var root = MakeCanvas();
        var panel = MakeImage("panel", root.Transform, Vector2.Zero, new(200, 200), new Color(1, 1, 1, 0.8f));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.AddComponent<RectMask>();
        var inside = MakeImage("inside", panel.Transform, Vector2.Zero, new(50, 50), new Color(1, 0, 0, 1));
        var hidden = MakeImage("hidden", panel.Transform, Vector2.Zero, new(50, 50));
        hidden.SceneObject.SetActive(false);

        root.Draw(rr);

        Assert.Equal(2, rr.Quads.Count);
        // The group's 0.5 turns the panel's own 0.8 into 0.4 and the child's 1 into 0.5, so a
        // group also fades the graphic on its own object.
        Assert.Equal(0.4f, rr.Quads[0].Color.A, 5);
        Assert.Equal(0.5f, rr.Quads[1].Color.A, 5);
        Assert.Equal([new RectF(440, 860, 200, 200)], rr.Clips);
        // Depth 0 shows that the mask's clip was popped again; a leftover clip would cut whatever
        // is drawn next.
        Assert.Equal(0, rr.ClipDepth);
        Assert.Equal(new RectF(515, 935, 50, 50), rr.Quads[1].Screen);
    }
}
