/*
 * Maps a pointer position on a track to a value and mirrors that value in the anchors of the fill
 * and handle. A press or drag becomes a fraction of the track, which NormalizedValue scales to the
 * range and passes to Set. Changes to the value or its limits also end in Set, which limits,
 * rounds, stores, redraws and then notifies. OnPointerDown fixes grabOffset, which later drags
 * subtract.
 */
using System.Numerics;

namespace Rebound.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value in [min, max] set by pressing or dragging along the track. The fill rectangle's far anchor and the
/// handle's anchors follow the normalised value; a press on the handle keeps the grab offset.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IDragCandidateHandler
{
    private float minValue, maxValue = 1, value;
    private Vector2 grabOffset;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged { get; } = new();

    public Slider() { Transition = PressTransition.None; }

    /// <summary>
    /// Moving a limit re-limits the value and can raise OnValueChanged: with value 0 and maximum 1,
    /// a minimum of 5 makes the value 1.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }

    public bool WholeNumbers { get; set { field = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        // An empty range reads as 0, avoiding a division by zero. Inverted limits work: 7.5
        // between 10 and 0 gives 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0 : MathUtil.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = MathUtil.LerpUnclamped(minValue, maxValue, MathUtil.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when its lower bound exceeds the upper one.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number, so 2.5 becomes 2.
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        // Raised last, so listeners read the stored value and see updated anchors.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        // Properties can be set while the component is not alive; OnEnable applies the anchors
        // later.
        if (owner == null) return;
        float t = NormalizedValue;
        int axis = Axis;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the starting end: at 0.3 it spans 0 to 0.3, or 0.7 to 1 when
            // reversed.
            if (Reversed) SetAxis(ref min, axis, 1 - t); else SetAxis(ref max, axis, t);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1 - t : t;
            // Equal anchors pin the handle to one point along the axis, while it still spans the
            // track across it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private SceneObject? owner => IsAlive ? SceneObject : null;

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The rectangle the value is measured along: the handle's parent, else the fill's, else this one.</summary>
    private RectTransform Track => HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? this.Rect();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // Checked again because the early return in the base method does not end this one.
        if (!IsInteractable) return;
        // Cleared first so that a press off the handle jumps to the pointer without an old offset;
        // a press on it leaves the value alone until a drag.
        grabOffset = Vector2.Zero;
        if (HandleRect != null && HandleRect.ContainsWorldPoint(e.Position))
            grabOffset = HandleRect.InverseTransformPoint(e.Position) - HandleRect.Rect.Center;
        else UpdateFromPointer(e.Position);
    }

    public void OnDragCandidate(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) UpdateFromPointer(e.Position);
    }

    private void UpdateFromPointer(Vector2 screen)
    {
        var track = Track;
        var local = track.InverseTransformPoint(screen) - grabOffset;
        var r = track.Rect;
        // With a left edge of -100 and a width of 200, local X 50 gives 0.75, or 0.25 once
        // reversed. Positions beyond the track are limited by the NormalizedValue setter.
        float t = Axis == 0 ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
