using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>
/// A transform laid out against its parent's rectangle by anchors, a pivot, an anchored position and a size
/// delta. The local position is derived from those (and kept in step when the parent's rectangle changes);
/// writing <see cref="Transform.LocalPosition"/> directly moves the anchored position with it, so position
/// tweens and layout can share the object.
/// </summary>
public class RectTransform : Transform
{
    internal override bool TakesLayout => true;

    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private RectF parentRect;
    private Vector2 reference; // the anchor reference point the current local position was derived from
    private RectF rect;

    public RectTransform(SceneObject owner) : base(owner) { Recalculate(moveWithReference: true); }

    /// <summary>Raised after this rectangle's size or pivot changed (children and layout listen).</summary>
    public event Action? RectChanged;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; Recalculate(true); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; Recalculate(true); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Recalculate(true); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; Recalculate(true); } } }

    /// <summary>Position of the pivot relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get => LocalPosition.XY() - reference;
        set
        {
            var p = reference + value;
            LocalPosition = new Vector3(p, LocalPosition.Z);
        }
    }

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - pivot * sizeDelta;
        set
        {
            var offset = value - OffsetMin;
            var ap = AnchoredPosition + offset * (Vector2.One - pivot);
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = ap;
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (Vector2.One - pivot) * sizeDelta;
        set
        {
            var offset = value - OffsetMax;
            var ap = AnchoredPosition + offset * pivot;
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = ap;
        }
    }

    /// <summary>The rectangle in local space: origin at the pivot.</summary>
    public RectF Rect => rect;

    /// <summary>The parent's rectangle in the parent's local space (empty for a parent that is not a rect).</summary>
    public RectF ParentRect => parentRect;

    /// <summary>Sets anchors, pivot, anchored position and size in one go (one recalculation).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax; this.pivot = pivot; this.sizeDelta = sizeDelta;
        Recalculate(true);
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        Recalculate(true);
        AnchoredPosition = new Vector2(left * (1 - pivot.X) - right * pivot.X, bottom * (1 - pivot.Y) - top * pivot.Y);
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var sd = sizeDelta;
        if (axis == 0) sd.X = size - parentRect.Width * (anchorMax.X - anchorMin.X);
        else sd.Y = size - parentRect.Height * (anchorMax.Y - anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        corners[1] = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned bounds of the world corners (screen pixels under a canvas).</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => rect.Contains(InverseTransformPoint(world));

    protected override void OnParentChanged()
    {
        // The anchored position is what UI code means by "where": keep it across a re-parent.
        var anchored = AnchoredPosition;
        Recalculate(false);
        AnchoredPosition = anchored;
    }

    internal void OnParentRectChanged() => Recalculate(true);

    private void Recalculate(bool moveWithReference)
    {
        parentRect = Parent is RectTransform p ? p.rect : default;
        var amin = parentRect.Min + anchorMin * parentRect.Size;
        var amax = parentRect.Min + anchorMax * parentRect.Size;
        var size = amax - amin + sizeDelta;
        var newRef = amin + pivot * (amax - amin);
        var newRect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (moveWithReference && newRef != reference)
        {
            var anchored = LocalPosition.XY() - reference;
            reference = newRef;
            LocalPosition = new Vector3(newRef + anchored, LocalPosition.Z);
        }
        else reference = newRef;
        if (newRect == rect) return;
        rect = newRect;
        SceneObject.World.TouchLayout();
        MarkChanged();
        foreach (var c in Children)
            if (c is RectTransform rt) rt.OnParentRectChanged();
        RectChanged?.Invoke();
    }
}
