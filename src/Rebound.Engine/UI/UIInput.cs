using System.Numerics;
using System.Runtime.CompilerServices;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>
/// Pointer dispatch for the canvases of one world. Before the frame's updates it lays the canvases out and
/// turns each pointer event into handler calls on the topmost graphic's nearest handling ancestor:
/// press, then a drag once the pointer has moved <see cref="DragThreshold"/> pixels (a drag handler other than
/// the pressed one, such as a scroll view under a button, takes the press over), then release; a click is a
/// press and a release on the same click handler. It also answers "is the pointer over the UI".
/// </summary>
public sealed class UIInput
{
    private static readonly ConditionalWeakTable<World, UIInput> all = new();

    private readonly World world;
    private readonly List<Graphic> hits = new();
    private readonly List<Graphic> scratch = new();
    private readonly List<SceneObject> hovered = new();
    private readonly List<SceneObject> newHover = new();
    private PointerEventData? press;
    private SceneObject? pressClickHandler;
    private long laidOutAt = -1;
    // The world's enabled canvases, in the order they were enabled: the frame's root poses and layout walk these
    // instead of asking the draw list (which reads every drawable's sort key, and which a world that draws nothing
    // never needs).
    private readonly List<Canvas> canvases = new();

    internal void Track(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Untrack(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>The world's enabled canvases (roots and nested), in the order they were enabled.</summary>
    internal ListView<Canvas> Canvases => new(canvases);

    private UIInput(World world)
    {
        this.world = world;
        world.PreUpdate += OnPreUpdate;
        world.PostLateUpdate += LayOutIfChanged;
    }

    /// <summary>
    /// Lays the canvases out, before the frame's updates and again before drawing, when something layout reads
    /// changed since the last pass that changed nothing: a pass that moves sizes itself (a fitter above a group)
    /// runs again next time, so the layout settles as it did when every frame laid everything out.
    /// </summary>
    private void LayOutIfChanged()
    {
        long before = world.LayoutStamp;
        if (before == laidOutAt) return;
        UILayout.RebuildCanvases(Canvases);
        long after = world.LayoutStamp;
        laidOutAt = after == before ? after : -1;
    }

    /// <summary>The dispatcher of <paramref name="world"/>, created and hooked into its frame on first use.</summary>
    public static UIInput Of(World world) => all.GetValue(world, w => new UIInput(w));

    public static UIInput? Current => World.Current is { } w ? Of(w) : null;

    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Whether the pointer's last position this frame is over a raycast target, as the interface stands when asked
    /// (hit-tested then: a frame nobody asks in costs no raycast).
    /// </summary>
    public bool PointerOverUI => IsPointerOverUI(world.Input.PointerPosition);

    /// <summary>The selected control (an input field being edited); a press elsewhere deselects it.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Whether any raycast target of any drawn canvas lies under the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPos)
    {
        RaycastAll(screenPos, scratch);
        return scratch.Count > 0;
    }

    /// <summary>Every raycast target under the point, topmost first (by canvas draw order, then hierarchy order).</summary>
    public List<Graphic> RaycastAll(Vector2 screenPos)
    {
        var list = new List<Graphic>();
        RaycastAll(screenPos, list);
        return list;
    }

    public void RaycastAll(Vector2 screenPos, List<Graphic> results)
    {
        results.Clear();
        var order = RenderRegistry.InDrawOrder();
        // Scratch lists reused across calls (a raycast from inside a raycast's handler gets its own).
        var canvases = raycastCanvases ?? new List<Canvas>(order.Count);
        var local = raycastLocal ?? new List<Graphic>();
        raycastCanvases = null;
        raycastLocal = null;
        canvases.Clear();
        foreach (var (item, _) in order)
            if (item is Canvas c && c.World == world && c.IsAlive) canvases.Add(c);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            local.Clear();
            CanvasTraversal.Raycast(canvases[i], screenPos, local);
            for (int k = local.Count - 1; k >= 0; k--) results.Add(local[k]);
        }
        canvases.Clear();
        local.Clear();
        raycastCanvases = canvases;
        raycastLocal = local;
    }

    private List<Canvas>? raycastCanvases = new();
    private List<Graphic>? raycastLocal = new();

    /// <summary>Selects a control (telling the old one it lost the selection), or clears the selection.</summary>
    public void Select(SceneObject? so)
    {
        if (so == Selected) return;
        var old = Selected;
        Selected = so;
        if (old != null && old.IsAlive) Execute<ISelectionHandler>(old, h => h.OnDeselect());
        if (so != null) Execute<ISelectionHandler>(so, h => h.OnSelect());
    }

    private void OnPreUpdate()
    {
        using (var roots = Canvases.Snapshot())
            foreach (var c in roots)
                if (c.IsRootCanvas && c.IsActiveAndEnabled) c.UpdateRootPose(Screen.Size);
        // Laid out before drawing last frame; again only if something layout reads changed since (end-of-frame
        // routines, destruction, a resize, code run between frames).
        LayOutIfChanged();
        if (Selected != null && (!Selected.IsAlive || !Selected.ActiveInHierarchy)) Select(null);
        var events = world.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++) Process(events[i]);
    }

    private SceneObject? TopTarget(Vector2 p)
    {
        RaycastAll(p, hits);
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    private void Process(PointerEvent ev)
    {
        var p = ev.Position;
        switch (ev.Kind)
        {
            case PointerEventKind.Down:
            {
                if (press != null) Release(press.Position); // a lost release: finish the old press first
                var target = TopTarget(p);
                UpdateHover(target, p);
                var data = new PointerEventData { Position = p, PressPosition = p, Target = target };
                press = data;
                var pressed = ExecuteUp<IPointerDownHandler>(target, data, (h, e) => h.OnPointerDown(e));
                pressClickHandler = FindHandler<IPointerClickHandler>(target);
                data.Pressed = pressed ?? pressClickHandler;
                data.Dragged = FindHandler<IDragHandler>(target);
                if (data.Dragged != null) Execute<IDragCandidateHandler>(data.Dragged, h => h.OnDragCandidate(data));
                Select(FindHandler<ISelectionHandler>(target));
                break;
            }
            case PointerEventKind.Drag:
            {
                var target = TopTarget(p);
                UpdateHover(target, p);
                if (press == null) break;
                var data = press;
                data.Delta = p - data.Position;
                data.Position = p;
                data.Target = target;
                if (!data.IsDragging && data.Dragged != null && Vector2.Distance(p, data.PressPosition) >= DragThreshold)
                {
                    data.IsDragging = true;
                    Execute<IDragStartHandler>(data.Dragged, h => h.OnDragStart(data));
                    if (data.Pressed != null && data.Pressed != data.Dragged)
                    {
                        Execute<IPointerUpHandler>(data.Pressed, h => h.OnPointerUp(data));
                        data.Pressed = null;
                        pressClickHandler = null;
                    }
                }
                if (data.IsDragging && data.Dragged != null) Execute<IDragHandler>(data.Dragged, h => h.OnDrag(data));
                break;
            }
            case PointerEventKind.Up:
                Release(p);
                break;
            case PointerEventKind.Leave:
                UpdateHover(null, p);
                break;
        }
    }

    private void Release(Vector2 p)
    {
        var data = press;
        press = null;
        if (data == null) return;
        var target = TopTarget(p);
        data.Delta = p - data.Position;
        data.Position = p;
        data.Target = target;
        if (data.Pressed != null) Execute<IPointerUpHandler>(data.Pressed, h => h.OnPointerUp(data));
        var clickHandler = FindHandler<IPointerClickHandler>(target);
        if (pressClickHandler != null && clickHandler == pressClickHandler)
            Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
        if (data.IsDragging && data.Dragged != null) Execute<IDragEndHandler>(data.Dragged, h => h.OnDragEnd(data));
        pressClickHandler = null;
    }

    private void UpdateHover(SceneObject? target, Vector2 p)
    {
        newHover.Clear();
        for (var o = target; o != null; o = o.Parent) newHover.Add(o);
        var data = new PointerEventData { Position = p, Target = target };
        for (int i = 0; i < hovered.Count; i++)
            if (!newHover.Contains(hovered[i]) && hovered[i].IsAlive) Execute<IPointerExitHandler>(hovered[i], h => h.OnPointerExit(data));
        for (int i = newHover.Count - 1; i >= 0; i--)
            if (!hovered.Contains(newHover[i])) Execute<IPointerEnterHandler>(newHover[i], h => h.OnPointerEnter(data));
        hovered.Clear();
        hovered.AddRange(newHover);
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled component implementing T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private static SceneObject? ExecuteUp<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var o = FindHandler<T>(start);
        if (o != null) Execute<T>(o, h => call(h, data));
        return o;
    }

    /// <summary>Calls every enabled component of <paramref name="so"/> implementing T.</summary>
    private static void Execute<T>(SceneObject so, Action<T> call) where T : class
    {
        if (!so.IsAlive) return;
        foreach (var c in so.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"UI handler on '{so.Name}'"); }
        }
    }
}

/// <summary>A control that can hold the selection (keyboard focus).</summary>
public interface ISelectionHandler
{
    void OnSelect();
    void OnDeselect();
}
