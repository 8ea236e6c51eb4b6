using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>Something that sizes or places rectangles: a layout group (its children) or a size fitter (its own).</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>
/// Runs the layout controllers of a UI tree: first size fitters bottom-up (so a group sees its children's
/// fitted sizes), then fitters and groups top-down (so each group sees its own final size). It runs for every
/// canvas before the frame's updates and again before drawing; <see cref="Rebuild"/> runs it at once.
/// </summary>
public static class UILayout
{
    public static void Rebuild(RectTransform root)
    {
        FitBottomUp(root.SceneObject);
        ApplyTopDown(root.SceneObject);
    }

    [ThreadStatic] private static List<Canvas>? rootScratch;

    internal static void RebuildCanvases(ListView<Canvas> canvases)
    {
        var roots = rootScratch ?? new List<Canvas>();
        rootScratch = null; // a rebuild started from inside a layout controller gets its own list
        roots.Clear();
        foreach (var c in canvases)
            if (c.IsRootCanvas && c.IsActiveAndEnabled && c.Transform is RectTransform) roots.Add(c);
        foreach (var c in roots) Rebuild((RectTransform)c.Transform);
        roots.Clear();
        rootScratch = roots;
    }

    private static void FitBottomUp(SceneObject so)
    {
        if (!so.ActiveInHierarchy) return;
        foreach (var child in so.Transform.Children) FitBottomUp(child.SceneObject);
        foreach (var c in so.Components)
            if (c is ContentSizeFitter { IsActiveAndEnabled: true } f) f.ApplyLayout();
    }

    private static void ApplyTopDown(SceneObject so)
    {
        if (!so.ActiveInHierarchy) return;
        foreach (var c in so.Components)
            if (c is ContentSizeFitter { IsActiveAndEnabled: true } f) f.ApplyLayout();
        foreach (var c in so.Components)
            if (c is ILayoutController and not ContentSizeFitter && c.IsActiveAndEnabled) ((ILayoutController)c).ApplyLayout();
        foreach (var child in so.Transform.Children) ApplyTopDown(child.SceneObject);
    }

    /// <summary>
    /// The preferred size of an element for layout: a layout element's explicit values, else a layout group's
    /// preferred size, else the largest preference of its graphics (text, image); 0 where nothing prefers.
    /// </summary>
    public static Vector2 PreferredSize(SceneObject so)
    {
        var pref = new Vector2(-1, -1);
        foreach (var c in so.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            Vector2 p = c switch
            {
                LayoutGroup g => g.PreferredSize,
                Graphic gr => gr.PreferredSize,
                _ => new Vector2(-1, -1),
            };
            pref = Vector2.Max(pref, p);
        }
        if (so.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le)
        {
            if (le.PreferredWidth >= 0) pref.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) pref.Y = le.PreferredHeight;
        }
        return Vector2.Max(pref, Vector2.Zero);
    }

    /// <summary>Whether a child takes part in its parent's layout.</summary>
    public static bool Participates(SceneObject so) =>
        so.ActiveInHierarchy && so.Transform is RectTransform &&
        so.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };
}

/// <summary>Overrides an element's preferred size for layout, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set => SetLayoutInput(ref field, value); }
    /// <summary>Negative means "not set".</summary>
    public float PreferredWidth { get; set => SetLayoutInput(ref field, value); } = -1;
    public float PreferredHeight { get; set => SetLayoutInput(ref field, value); } = -1;
}
