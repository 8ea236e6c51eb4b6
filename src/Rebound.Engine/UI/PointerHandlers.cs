using System.Numerics;

namespace Rebound.Engine.UI;

/// <summary>The pointer as the UI sees it during one dispatched event. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this press, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The topmost graphic's object under the pointer at this event, if any.</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>The object that took the press (and will get the release and perhaps the click).</summary>
    public SceneObject? Pressed { get; internal set; }
    public SceneObject? Dragged { get; internal set; }
    public bool IsDragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>A press and a release on the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Told at the press that a drag may follow (a scroll view stops its inertia here).</summary>
public interface IDragCandidateHandler { void OnDragCandidate(PointerEventData e); }
public interface IDragStartHandler { void OnDragStart(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IDragEndHandler { void OnDragEnd(PointerEventData e); }
