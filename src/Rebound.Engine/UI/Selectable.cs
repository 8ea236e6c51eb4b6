/*
 * Turns pointer callbacks into press state and eases the visual feedback towards it. The pointer
 * handlers only set flags; OnUpdate reads them, picks a goal for the current Transition and moves
 * the tint or scale one step nearer. The scale path relies on baseScale, captured at a press, and
 * scaleBlend, which OnDisable uses to undo a half-finished press. A subclass overriding a pointer
 * method must call the base version to keep the pressed flag right.
 */
using System.Numerics;

namespace Rebound.Engine.UI;

public enum PressTransition { None, ColorTint, Scale }

/// <summary>
/// Base of the controls the pointer operates (button, slider, input field): the interactable flag (also
/// switched off by a canvas group above) and the press feedback, a colour tint of the target graphic or a
/// scale of this object, eased over <see cref="FadeDuration"/> seconds of unscaled time.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool pressed, hovered;
    private Vector3 baseScale = Vector3.One;
    private float scaleBlend; // 0 = released, 1 = fully pressed

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public PressTransition Transition { get; set; } = PressTransition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float PressedScale { get; set; } = 0.9f;
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.InteractableAt(SceneObject);
    public bool IsPressed => pressed && IsInteractable;

    protected internal override void OnAwake() => TargetGraphic ??= GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        // Captured only at rest: a second press during the ease back would otherwise record a
        // partly shrunk scale as the base.
        if (!pressed && scaleBlend == 0) baseScale = Transform.LocalScale;
        pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => pressed = false;
    public void OnPointerEnter(PointerEventData e) => hovered = true;
    public void OnPointerExit(PointerEventData e) => hovered = false;

    protected internal override void OnDisable()
    {
        pressed = false;
        // Needs scaleBlend before its reset; at 0 nothing is restored, as baseScale may never have
        // been captured.
        if (Transition == PressTransition.Scale && scaleBlend > 0) Transform.LocalScale = baseScale;
        scaleBlend = 0;
        if (TargetGraphic != null) TargetGraphic.Tint = Color.White;
    }

    protected internal override void OnUpdate()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        // Share of a full 0-to-1 change made this frame: 0.02 s of a 0.1 s fade gives 0.2. A
        // duration of zero or less jumps in one step.
        float step = FadeDuration > 0 ? dt / FadeDuration : 1f;
        switch (Transition)
        {
            case PressTransition.ColorTint when TargetGraphic != null:
            {
                var goal = !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
                TargetGraphic.Tint = MoveTowards(TargetGraphic.Tint, goal, step);
                break;
            }
            case PressTransition.Scale:
            {
                float goal = IsPressed ? 1f : 0f;
                // At rest the scale is not written, so other code may change it between presses.
                if (scaleBlend == goal) break;
                scaleBlend = goal > scaleBlend ? MathF.Min(goal, scaleBlend + step) : MathF.Max(goal, scaleBlend - step);
                float k = MathUtil.LerpUnclamped(1f, PressedScale, scaleBlend);
                Transform.LocalScale = new Vector3(baseScale.X * k, baseScale.Y * k, baseScale.Z);
                break;
            }
        }
    }

    private static Color MoveTowards(Color from, Color to, float step)
    {
        // Stops at the goal instead of passing it. The step is in channel units, so 1 to 0.78
        // needs only 0.22 of FadeDuration.
        static float M(float a, float b, float s) => a < b ? MathF.Min(b, a + s) : MathF.Max(b, a - s);
        return new Color(M(from.R, to.R, step), M(from.G, to.G, step), M(from.B, to.B, step), M(from.A, to.A, step));
    }

    public bool IsHovered => hovered;
}
