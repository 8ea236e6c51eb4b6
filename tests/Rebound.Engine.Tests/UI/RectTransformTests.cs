/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a local
 * position, a rect and a pair of offsets, and back again. Expected values are worked out against
 * the 200×100 rect made by Parent(), whose origin is its centre. The table-driven test covers a
 * single child; the others change one thing afterwards (the parent's size, the local position, the
 * parent itself, the screen size) and check what follows from it. No frame is run, so each value
 * must be right as soon as it is read.
 */
using System.Numerics;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

public class RectTransformTests : UiFixture
{
    private static RectTransform Parent()
    {
        var p = UIObject.Create("parent").Rect();
        p.SizeDelta = new Vector2(200, 100); // pivot at the centre: parent rect is (-100,-50)..(100,50)
        return p;
    }

    /// <summary>
    /// Example, last row: the anchors span half the width and all the height, so the size is
    /// 200·0.5+10 = 110 by 100-20 = 80. The pivot (1, 0) picks the span's right bottom point (50,
    /// -50), and adding (3, 4) gives (53, -46).
    /// </summary>
    public static TheoryData<float[], float[]> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta  →  localPosition, rect size, offsetMin, offsetMax
        { [.5f, .5f, .5f, .5f, .5f, .5f, 10, 20, 50, 40], [10, 20, 50, 40, -15, 0, 35, 40] },
        { [0, 0, 0, 0, 0, 0, 5, 5, 30, 30], [-95, -45, 30, 30, 5, 5, 35, 35] },
        { [0, 0, 1, 1, .5f, .5f, 0, 0, -20, -10], [0, 0, 180, 90, 10, 5, -10, -5] },
        { [0, 1, 1, 1, .5f, 1, 0, -10, 0, 30], [0, 40, 200, 30, 0, -40, 0, -10] },
        { [.25f, 0, .75f, 1, 1, 0, 3, 4, 10, -20], [53, -46, 110, 80, -7, 4, 3, -16] },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_give_position_rect_and_offsets(float[] input, float[] expected)
    {
        var child = UIObject.Create("child", Parent()).Rect();
        child.Set(new(input[0], input[1]), new(input[2], input[3]), new(input[4], input[5]), new(input[6], input[7]), new(input[8], input[9]));
        Assert.Equal(new Vector2(expected[0], expected[1]), child.LocalPosition.XY());
        Assert.Equal(new Vector2(expected[2], expected[3]), child.Rect.Size);
        // Rect is in the child's own space with the pivot at zero, so its minimum depends on pivot
        // and size but not on position.
        Assert.Equal(-child.Pivot * child.Rect.Size, child.Rect.Min);
        Assert.Equal(new Vector2(expected[4], expected[5]), child.OffsetMin);
        Assert.Equal(new Vector2(expected[6], expected[7]), child.OffsetMax);

        // Writing the offsets back reproduces the same layout.
        var copy = UIObject.Create("copy", child.Parent).Rect();
        // The pivot decides how offsets convert to an anchored position, so it is set before them.
        copy.AnchorMin = child.AnchorMin; copy.AnchorMax = child.AnchorMax; copy.Pivot = child.Pivot;
        copy.OffsetMin = child.OffsetMin; copy.OffsetMax = child.OffsetMax;
        Assert.Equal(child.SizeDelta, copy.SizeDelta);
        // The position is rebuilt through float arithmetic on the offsets, hence a tolerance here.
        Assert.True(Vector2.Distance(child.AnchoredPosition, copy.AnchoredPosition) < 1e-4f);
    }

    [Fact]
    public void Parent_resize_carries_stretched_and_anchored_children_down_the_tree()
    {
        var parent = Parent();
        var band = UIObject.Create("band", parent).Rect();
        band.Set(new(0, 1), new(1, 1), new(.5f, 1), new(0, -10), new(0, 30)); // top band, full width
        var corner = UIObject.Create("corner", band).Rect();
        corner.Set(new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(20, 20)); // top-right of the band
        int changes = 0;
        // Subscribed after the layout is set up, so the count holds just what the parent's resize
        // causes.
        band.RectChanged += () => changes++;

        parent.SizeDelta = new Vector2(400, 300);

        Assert.Equal(1, changes);
        Assert.Equal(new Vector2(400, 30), band.Rect.Size);
        Assert.Equal(new Vector2(0, -10), band.AnchoredPosition);
        // The parent's top edge is now at 150, and the band's pivot sits 10 below it.
        Assert.Equal(new Vector2(0, 140), band.LocalPosition.XY());
        Assert.Equal(new Vector2(200, 0), corner.LocalPosition.XY()); // band's right edge, top edge
        var c = corner.GetWorldCorners();
        Assert.Equal(new Vector2(200, 140), c[2]);
        // Corner 0 is bottom-left and corner 2 top-right, so they differ by the 20×20 size.
        Assert.Equal(new Vector2(180, 120), c[0]);
    }

    [Fact]
    public void Writing_local_position_moves_the_anchored_position_and_reparenting_keeps_it()
    {
        var parent = Parent();
        var child = UIObject.Create("child", parent).Rect();
        child.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(10, 10));
        child.LocalPosition = new Vector3(-50, 0, 0); // what a local-move tween does
        // The anchor is the parent's bottom-left corner (-100, -50), and (-50, 0) lies (50, 50)
        // from it.
        Assert.Equal(new Vector2(50, 50), child.AnchoredPosition);

        var other = UIObject.Create("other").Rect();
        other.SizeDelta = new Vector2(20, 20);
        child.SetParent(other);
        Assert.Equal(new Vector2(50, 50), child.AnchoredPosition);
        // The new parent's bottom-left corner is (-10, -10), so the kept offset of 50 lands at 40.
        Assert.Equal(new Vector2(40, 40), child.LocalPosition.XY());
    }

    [Fact]
    public void Root_canvas_covers_the_screen_in_pixels_at_the_scaled_size()
    {
        // Half the reference size, so the scale is 540/1080 = 0.5. It must exist before
        // MakeCanvas, which poses the canvas from Screen.Size.
        using var _ = new Hosting.HeadlessHost(1f / 60f, 540, 960);
        RenderRegistry.Clear();
        var canvas = MakeCanvas(scaler: true);
        var rt = canvas.Rect();
        Assert.Equal(0.5f, canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1080, 1920), rt.Rect.Size);
        var badge = UIObject.Create("badge", rt).Rect();
        badge.Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 100));
        var c = badge.GetWorldCorners();
        // 100 canvas units are 50 pixels, measured back from the screen's top-right corner (540,
        // 960).
        Assert.Equal(new Vector2(490, 910), c[0]);
        Assert.Equal(new Vector2(540, 960), c[2]);
        Assert.Equal(new RectF(490, 910, 50, 50), badge.WorldBounds);
    }
}
