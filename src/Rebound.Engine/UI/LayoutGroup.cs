using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>Insets inside a layout group's rectangle.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Base of the layout groups: places the participating children (active, not ignoring layout) inside the
/// padded rectangle. Children are placed from the top-left corner: their anchors are moved there.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    public Padding Padding { get; set => SetLayoutInput(ref field, value); }
    public TextAnchor ChildAlignment { get; set => SetLayoutInput(ref field, value); } = TextAnchor.UpperLeft;

    public abstract Vector2 PreferredSize { get; }
    public abstract void ApplyLayout();

    protected RectTransform Rect => (RectTransform)Transform;

    private readonly List<RectTransform> childScratch = new();

    /// <summary>The participating children, in a list the group reuses: valid until its next call (layout runs every frame).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = childScratch;
        list.Clear();
        foreach (var c in Transform.Children)
            if (UILayout.Participates(c.SceneObject)) list.Add((RectTransform)c);
        return list;
    }

    /// <summary>Alignment along an axis as 0 (left/top), 0.5 or 1 (right/bottom).</summary>
    protected float AlignmentOn(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where the block of children starts on an axis, measured from the left or the top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        var size = Rect.Rect.Size;
        float available = axis == 0 ? size.X : size.Y;
        float padded = required + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        return (axis == 0 ? Padding.Left : Padding.Top) + (available - padded) * AlignmentOn(axis);
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var anchor = new Vector2(0, 1);
        if (child.AnchorMin != anchor) child.AnchorMin = anchor;
        if (child.AnchorMax != anchor) child.AnchorMax = anchor;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == 0) { sd.X = size; ap.X = pos + size * child.Pivot.X; }
        else { sd.Y = size; ap.Y = -pos - size * (1 - child.Pivot.Y); }
        child.SizeDelta = sd;
        if (Vector2.DistanceSquared(child.AnchoredPosition, ap) > 1e-10f) child.AnchoredPosition = ap;
    }
}
