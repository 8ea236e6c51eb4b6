using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (which clips it), with
/// inertia after release (speed × decelerationRate^dt each frame, unscaled time, stopping under 1 unit/s) and,
/// when elastic, a rubber band while dragging past an edge and a smooth spring back (smooth-damp with
/// smoothTime = elasticity). <see cref="OnValueChanged"/> reports the normalised position after every move,
/// including content positions written by code (also before its first frame), once per frame in the late update.
/// </summary>
public sealed class ScrollRect : Component, IDragCandidateHandler, IDragStartHandler, IDragHandler, IDragEndHandler
{
    private RectTransform? viewport;
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal, contentStartPosition;
    private RectF viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;
    private RectTransform? content;
    // Where the content stood when the view was set up: a position written before the first late update (a
    // jump made while a screen opens) is measured from here, so it is reported like any later move.
    private Vector2 startPosition;

    public RectTransform? Content
    {
        get => content;
        set
        {
            content = value;
            if (value != null && !hasPrev) startPosition = value.AnchoredPosition;
        }
    }
    /// <summary>The clipping window; this object's own rectangle when not set.</summary>
    public RectTransform Viewport { get => viewport ?? this.Rect(); set => viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Spring-back time in seconds; higher is slower.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content speed in its parent's units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    protected internal override void OnEnable()
    {
        var vp = Viewport.SceneObject;
        if (vp.GetComponent<RectMask>() == null) vp.AddComponent<RectMask>();
        if (Content != null && !hasPrev) startPosition = Content.AnchoredPosition;
    }

    protected internal override void OnDisable() { dragging = false; velocity = Vector2.Zero; }

    // ---- bounds and positions ---------------------------------------------------------------------

    private void UpdateBounds()
    {
        viewBounds = Viewport.Rect;
        if (Content == null) { contentBounds = default; return; }
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in c)
        {
            var p = Viewport.InverseTransformPoint(w);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Content smaller than the view behaves as if it were view-sized, grown around its pivot.
        var size = max - min;
        var pivot = Content.Pivot;
        var excess = viewBounds.Size - size;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        contentBounds = RectF.FromMinMax(min, max);
    }

    /// <summary>How far content moved by <paramref name="delta"/> must shift to fit back in the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.X + 0.001f) offset.X = viewBounds.X - min.X;
            else if (max.X < viewBounds.XMax - 0.001f) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax - 0.001f) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.Y + 0.001f) offset.Y = viewBounds.Y - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position != Content.AnchoredPosition) { Content.AnchoredPosition = position; UpdateBounds(); }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    /// <summary>0 = content's left edge at the view's left edge, 1 = right edges aligned.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    /// <summary>0 = bottom edges aligned, 1 = top edges aligned.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.X : contentBounds.Y, vMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        if (hidden <= 0) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.X : contentBounds.Y, vMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float hidden = axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height;
        float wantedMin = vMin - value * hidden;
        // Content moves in its parent's space; convert the view-space shift through the scale between them.
        float shiftView = wantedMin - cMin;
        var shift = ViewToContentParent(axis == 0 ? new Vector2(shiftView, 0) : new Vector2(0, shiftView));
        var ap = Content.AnchoredPosition + shift;
        if (MathF.Abs(shiftView) > 0.0001f) Content.AnchoredPosition = ap;
        if (axis == 0) velocity.X = 0; else velocity.Y = 0;
        UpdateBounds();
    }

    private Vector2 ViewToContentParent(Vector2 viewVector)
    {
        var world = Viewport.TransformVector(viewVector);
        return Content?.Parent is { } p ? Vector2.TransformNormal(world, p.WorldToLocal) : world;
    }

    /// <summary>
    /// Moves the content by <paramref name="viewDelta"/> (view units; positive y moves it up, showing what lies
    /// below), kept inside the scroll range: the wheel and the keyboard scroll with it.
    /// </summary>
    public void ScrollBy(Vector2 viewDelta)
    {
        if (Content == null) return;
        UpdateBounds();
        var position = Content.AnchoredPosition + ViewToContentParent(viewDelta);
        position += CalculateOffset(position - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    /// <summary>Stops the inertia and any spring-back in progress.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- pointer ----------------------------------------------------------------------------------

    public void OnDragCandidate(PointerEventData e) => velocity = Vector2.Zero;

    public void OnDragStart(PointerEventData e)
    {
        if (Content == null) return;
        UpdateBounds();
        pointerStartLocal = Viewport.InverseTransformPoint(e.Position);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        UpdateBounds();
        var local = Viewport.InverseTransformPoint(e.Position);
        var position = contentStartPosition + ViewToContentParent(local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnDragEnd(PointerEventData e) => dragging = false;

    // ---- per frame --------------------------------------------------------------------------------

    protected internal override void OnLateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = World.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == ScrollMovement.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0 && hasPrev)
        {
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            bool first = !hasPrev;
            prevViewBounds = viewBounds; prevContentBounds = contentBounds; prevPosition = Content.AnchoredPosition;
            hasPrev = true;
            if (!first || prevPosition != startPosition) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Critically damped spring towards <paramref name="target"/> (the usual smooth-damp approximation).</summary>
    internal static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if (target - current > 0 == result > target) { result = target; speed = (result - target) / dt; }
        return result;
    }
}
