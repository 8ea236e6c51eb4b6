using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Physics;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The invisible catcher over the play field. It reads the frame's pointer events, drops presses that land on
/// a screen control, and turns the rest into one typed event for the launcher and the aiming guide.
/// A press must move <see cref="DragThreshold"/> pixels before its frames count as drag frames, and a release
/// without a drag frame sends nothing, so a click or tap on the field never fires a shot.
/// </summary>
public class GameInputManager : Component
{
    private static readonly WorldLocal<FEvent<InputType>> gameInputEventSlot = new(static () => new());
    public static FEvent<InputType> gameInputEvent => gameInputEventSlot.Value;

    private static readonly WorldLocal<GameInputManager?> instanceSlot = new();
    public static GameInputManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>Screen pixels a press must travel before it counts as aiming (the UI's drag threshold).</summary>
    public const float DragThreshold = 10f;

    public BoxCollider2D? boxCollider;
    /// <summary>A press began on the catcher and not on a screen control.</summary>
    public bool isMouseDown;
    /// <summary>At least one drag frame followed that press.</summary>
    public bool isMouseDrag;

    // The press in progress began on the catcher (whether or not a control lay over it).
    private bool pressOnCatcher;
    private bool movedPastThreshold;
    private bool pointerInside;
    private Vector2 pressPosition;

    protected override void OnAwake()
    {
        Instance = this;
        // Never part of the aim line's or the balls' casts.
        SceneObject.Layer = Layers.IgnoreRaycast;
        boxCollider = GetComponent<BoxCollider2D>() ?? AddComponent<BoxCollider2D>();
        boxCollider.IsTrigger = true;
        // Pointer dispatch must exist before the first press so "over a control" has an answer.
        UIInput.Of(World);
    }

    protected override void OnStart()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = new Vector3(2 * GameSetting.GetRightBound(), 2 * GameSetting.GetTopBound(), 0);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnUpdate()
    {
        var events = World.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerEventKind.Down: OnPointerDown(e.Position); break;
                case PointerEventKind.Drag: OnPointerDrag(e.Position); break;
                case PointerEventKind.Up: OnPointerUp(e.Position); break;
                case PointerEventKind.Leave: OnPointerLeave(); break;
            }
        }
    }

    /// <summary>Whether a screen control (anything the UI can hit) lies under the screen point.</summary>
    public bool IsTouchedUI(Vector2 screenPos) => UIInput.Of(World).IsPointerOverUI(screenPos);

    /// <summary>Whether the screen point falls on the catcher.</summary>
    public bool IsOnCatcher(Vector2 screenPos)
    {
        var world = GameSetting.ScreenToWorld(screenPos);
        return boxCollider != null && boxCollider.OverlapPoint(world);
    }

    private void OnPointerDown(Vector2 p)
    {
        pressOnCatcher = IsOnCatcher(p);
        if (!pressOnCatcher) return;
        pressPosition = p;
        movedPastThreshold = false;
        pointerInside = true;
        if (IsTouchedUI(p))
        {
            isMouseDown = false;
            return;
        }
        Log.Info("OnMouseDown");
        isMouseDown = true;
        isMouseDrag = false;
        gameInputEvent.BroadCastEvent(InputType.Down);
    }

    private void OnPointerDrag(Vector2 p)
    {
        if (!pressOnCatcher) return;
        TrackInside(p);
        if (!movedPastThreshold && Vector2.Distance(p, pressPosition) < DragThreshold) return;
        movedPastThreshold = true;
        if (isMouseDown)
        {
            isMouseDrag = true;
            gameInputEvent.BroadCastEvent(InputType.Drag);
        }
        else isMouseDrag = false;
    }

    private void OnPointerUp(Vector2 p)
    {
        if (!pressOnCatcher) return;
        pressOnCatcher = false;
        if (!isMouseDown || !isMouseDrag) return;
        Log.Info("OnMouseUp");
        gameInputEvent.BroadCastEvent(InputType.Up);
        if (IsTouchedUI(p)) isMouseDown = false;
    }

    private void OnPointerLeave()
    {
        // The pointer left the window: no release will follow, so the press ends here without a shot.
        bool wasPressed = pressOnCatcher;
        pressOnCatcher = false;
        isMouseDown = false;
        isMouseDrag = false;
        if (wasPressed || pointerInside) gameInputEvent.BroadCastEvent(InputType.None);
        pointerInside = false;
    }

    private void TrackInside(Vector2 p)
    {
        bool inside = IsOnCatcher(p);
        if (pointerInside && !inside) gameInputEvent.BroadCastEvent(InputType.None);
        pointerInside = inside;
    }
}
