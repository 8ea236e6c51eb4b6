/*
 * Lays children out one after another along the axis that a subclass names through MainAxis.
 * ChildSize supplies the sizes both to PreferredSize, which adds them up with spacing and padding,
 * and to ApplyLayout, which places the children. ApplyLayout goes through them twice, because the
 * aligned start position depends on the total length.
 */
using System.Numerics;

namespace Rebound.Engine.UI;

/// <summary>
/// Stacks children along one axis with <see cref="Spacing"/> between them. Each child keeps its own size on an
/// axis unless the group controls that axis (then the child's preferred size is used); force-expanding the
/// cross axis stretches children over the padded width (or height).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set => SetLayoutInput(ref field, value); }
    public bool ChildControlWidth { get; set => SetLayoutInput(ref field, value); }
    public bool ChildControlHeight { get; set => SetLayoutInput(ref field, value); }
    /// <summary>
    /// Takes effect just in a vertical group, where width is the cross axis; ChildForceExpandHeight
    /// likewise needs a horizontal group.
    /// </summary>
    public bool ChildForceExpandWidth { get; set => SetLayoutInput(ref field, value); }
    public bool ChildForceExpandHeight { get; set => SetLayoutInput(ref field, value); }

    /// <summary>0 = horizontal row, 1 = vertical column.</summary>
    protected abstract int MainAxis { get; }

    /// <summary>
    /// Without control the child's current rectangle is the input, so laying out again keeps its
    /// main-axis size.
    /// </summary>
    private float ChildSize(RectTransform child, int axis)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        if (!control) return axis == 0 ? child.Rect.Width : child.Rect.Height;
        var p = UILayout.PreferredSize(child.SceneObject);
        return axis == 0 ? p.X : p.Y;
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LayoutChildren();
            float main = 0, cross = 0;
            int cross_ = 1 - MainAxis;
            foreach (var c in children)
            {
                main += ChildSize(c, MainAxis);
                cross = MathF.Max(cross, ChildSize(c, cross_));
            }
            // The Max keeps an empty group from subtracting one spacing.
            main += Math.Max(0, children.Count - 1) * Spacing;
            return MainAxis == 0
                ? new Vector2(main + Padding.Horizontal, cross + Padding.Vertical)
                : new Vector2(cross + Padding.Horizontal, main + Padding.Vertical);
        }
    }

    /// <summary>
    /// Grows but never shrinks, so it can be longer than the child list; loop to the child count,
    /// not to its length.
    /// </summary>
    private float[] sizeScratch = Array.Empty<float>();

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        int main = MainAxis, cross = 1 - main;
        var size = Rect.Rect.Size;
        float innerCross = cross == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float total = 0;
        if (sizeScratch.Length < children.Count) sizeScratch = new float[children.Count];
        var sizes = sizeScratch;
        for (int i = 0; i < children.Count; i++) { sizes[i] = ChildSize(children[i], main); total += sizes[i]; }
        total += (children.Count - 1) * Spacing;
        // Sizes 40 and 60 with spacing 10 total 110; centred in a height of 200 without padding,
        // they start at 45 and 95.
        float pos = StartOffset(main, total);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float crossSize = expandCross ? innerCross : ChildSize(c, cross);
            // Each child is aligned across on its own; a stretched one leaves no free space, so it
            // starts at the padding whatever the alignment.
            float crossPos = StartOffset(cross, crossSize);
            SetChildAlongAxis(c, main, pos, sizes[i]);
            SetChildAlongAxis(c, cross, crossPos, crossSize);
            pos += sizes[i] + Spacing;
        }
    }
}

/// <summary>
/// Axis 1 is measured down from the top edge, so children run downwards in order.
/// </summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}
