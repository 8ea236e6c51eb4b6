/*
 * Draws a canvas and finds the graphics under a point. Both entry points first settle what the
 * objects above the canvas impose, since the walk starts at the canvas and never visits them, then
 * recurse down through its children. Drawing passes alpha down as an argument and keeps clips on
 * the renderer's stack, so each push needs its matching pop. No state is held between calls.
 */
using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>
/// Walks a canvas's subtree in hierarchy order (parents before children, earlier siblings first) for drawing
/// and for hit-testing, applying the same rules to both: inactive objects, disabled nested canvases and
/// nested canvases that sort on their own are skipped; canvas groups multiply alpha and can stop hits;
/// rect masks clip both.
/// </summary>
internal static class CanvasTraversal
{
    public static void Draw(Canvas canvas, IRenderer renderer)
    {
        var so = canvas.SceneObject;
        // Starts from the parent because DrawNode multiplies in the canvas's own groups; starting
        // at the canvas would count a 0.5 group twice, giving 0.25.
        float alpha = so.Parent != null ? CanvasGroup.AlphaAt(so.Parent) : 1f;
        int clips = canvas.IsRootCanvas ? 0 : PushAncestorClips(so.Parent, renderer);
        DrawNode(so, alpha, canvas.RootCanvas.PixelPerfect || canvas.PixelPerfect, renderer, isRoot: true);
        for (int i = 0; i < clips; i++) renderer.PopClip();
    }

    /// <summary>
    /// Pushes the enabled masks above a canvas that is drawn apart from its parent's walk, and
    /// returns how many the caller must pop.
    /// </summary>
    private static int PushAncestorClips(SceneObject? from, IRenderer renderer)
    {
        var masks = new List<RectTransform>();
        for (var o = from; o != null; o = o.Parent)
            if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && o.Transform is RectTransform rt) masks.Add(rt);
        // The list was gathered innermost first, so it is read backwards to push the outermost
        // first, the order in which DrawNode nests clips.
        for (int i = masks.Count - 1; i >= 0; i--) renderer.PushClip(masks[i].WorldBounds);
        return masks.Count;
    }

    private static void DrawNode(SceneObject so, float alpha, bool pixelPerfect, IRenderer renderer, bool isRoot)
    {
        if (!so.ActiveInHierarchy) return;
        // The starting node is exempt, otherwise a canvas with OverrideSorting would skip itself
        // when drawn as its own item.
        if (!isRoot && so.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.OverrideSorting)) return;
        var components = so.Components;
        // Changes only this call's copy of alpha, so children inherit it and siblings do not: 0.5
        // from above with a 0.4 group gives 0.2, or 0.4 if the group ignores its parents.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        var ctx = new UiDrawContext(renderer, alpha, pixelPerfect);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } gr) gr.DrawInternal(ctx);
        // Pushed after this object's own graphics, so the mask clips its children only.
        bool clip = so.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && so.Transform is RectTransform;
        if (clip) renderer.PushClip(((RectTransform)so.Transform).WorldBounds);
        var children = so.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].SceneObject, alpha, pixelPerfect, renderer, false);
        if (clip) renderer.PopClip();
    }

    /// <summary>Appends the graphics of <paramref name="canvas"/> under <paramref name="point"/>, bottom-most first.</summary>
    public static void Raycast(Canvas canvas, Vector2 point, List<Graphic> hits)
    {
        var so = canvas.SceneObject;
        for (var o = so.Parent; o != null; o = o.Parent)
        {
            if (!BlocksAllowed(o)) return;
            if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && o.Transform is RectTransform rt && !rt.ContainsWorldPoint(point)) return;
        }
        RaycastNode(so, point, hits, true);
    }

    private static bool BlocksAllowed(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is CanvasGroup { IsActiveAndEnabled: true } g && !g.BlocksRaycasts) return false;
        return true;
    }

    private static void RaycastNode(SceneObject so, Vector2 point, List<Graphic> hits, bool isRoot)
    {
        if (!so.ActiveInHierarchy) return;
        if (!isRoot && so.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.OverrideSorting)) return;
        if (!BlocksAllowed(so)) return;
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(point)) hits.Add(g);
        // Checked after this object's own graphics, matching DrawNode: a point outside the mask
        // rules out only the children.
        if (so.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && so.Transform is RectTransform rt && !rt.ContainsWorldPoint(point)) return;
        var children = so.Transform.Children;
        for (int i = 0; i < children.Count; i++) RaycastNode(children[i].SceneObject, point, hits, false);
    }
}
