// Finds what a player would see as a broken layout on the current screen: a control outside the window, two
// controls on top of each other, text that does not fit its box, and a control drawn above the dimming of a
// window that is not its own. It reads the drawn canvases as they stand (after the frame's layout pass).
using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

public static class LayoutCheck
{
    /// <summary>Pixels a control may stick out, or two controls may share, before it counts.</summary>
    public const float Tolerance = 2f;

    /// <summary>Object name of a window's dimming mask (made by the window manager); other dimmings are found by shape.</summary>
    public const string MaskPrefix = "UIAutoMask";

    /// <summary>Canvases whose controls may draw above any window: the toast and the simulated ads (placed on purpose).</summary>
    private static readonly string[] AboveEverything = ["TipsCanvas", "DesktopAd", "DesktopNative"];

    private enum Kind { Button, Text, Mask }

    private sealed record Control(Kind Kind, SceneObject Obj, RectF Box, int Order, string Path);

    /// <summary>One line per problem, each starting with <paramref name="state"/>.</summary>
    public static List<string> Problems(World world, string state)
    {
        var screen = Screen.Size;
        var controls = Collect(world);
        var problems = new List<string>();
        string F(RectF r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

        foreach (var c in controls)
        {
            if (c.Kind == Kind.Mask) continue;
            var b = c.Box;
            if (b.X < -Tolerance || b.Y < -Tolerance || b.XMax > screen.X + Tolerance || b.YMax > screen.Y + Tolerance)
                problems.Add($"{state}: off-screen {c.Path} {F(b)} in {screen.X:0}x{screen.Y:0}");
            if (c.Kind == Kind.Text && c.Obj.GetComponent<Text>() is { } text && !Fits(text, out var need))
                problems.Add($"{state}: text does not fit {c.Path} \"{Short(text.Content)}\" needs {need.X:0}x{need.Y:0} in {text.Rect().Rect.Width:0}x{text.Rect().Rect.Height:0}");
        }

        // Everything drawn after the topmost dimming must belong to the window it dims for.
        int maskAt = controls.FindLastIndex(c => c.Kind == Kind.Mask);
        var live = maskAt < 0 ? controls : controls.GetRange(maskAt + 1, controls.Count - maskAt - 1);
        if (maskAt >= 0)
        {
            var window = controls[maskAt].Obj.Parent;
            foreach (var c in live)
                if (window != null && !IsUnder(c.Obj, window) && !IsAboveEverything(c.Obj))
                    problems.Add($"{state}: above the dimming of {window.Name}: {c.Path}");
        }

        // The play field is no control, but while nothing dims it no other screen may lie over it.
        if (maskAt < 0 && PlayField() is { } field)
        {
            foreach (var c in live)
            {
                if (c.Kind == Kind.Mask || IsUnder(c.Obj, field.Owner) || IsAboveEverything(c.Obj)) continue;
                var x = Intersect(c.Box, field.Box);
                if (x.Width > Tolerance && x.Height > Tolerance) problems.Add($"{state}: overlap {c.Path} {F(c.Box)} and the play field {F(field.Box)}");
            }
        }

        for (int i = 0; i < live.Count; i++)
        for (int k = i + 1; k < live.Count; k++)
        {
            var a = live[i];
            var b = live[k];
            if (a.Kind == Kind.Mask || b.Kind == Kind.Mask) continue;
            if (IsUnder(a.Obj, b.Obj) || IsUnder(b.Obj, a.Obj) || Designed(a, b)) continue;
            // A text on a button that is not its own, a button on a button, a text on a text.
            var x = Intersect(a.Box, b.Box);
            if (x.Width > Tolerance && x.Height > Tolerance)
                problems.Add($"{state}: overlap {a.Path} {F(a.Box)} and {b.Path} {F(b.Box)}");
        }
        return problems;
    }

    /// <summary>
    /// Overlaps a layout makes on purpose: an item's label on its own button (siblings), controls stacked on one
    /// spot of which only the top one shows (a folded group), and a window's controls floating over its own
    /// scrolling list.
    /// </summary>
    private static bool Designed(Control a, Control b)
    {
        if (a.Obj.Parent == b.Obj.Parent)
        {
            if (a.Kind != b.Kind) return true;
            if (Contains(a.Box, b.Box) || Contains(b.Box, a.Box)) return true;
        }
        if (InStackedMembers(a.Obj, b.Obj)) return true;
        bool aScrolls = InScrollList(a.Obj), bScrolls = InScrollList(b.Obj);
        return aScrolls != bScrolls && RootOf(a.Obj) == RootOf(b.Obj);
    }

    /// <summary>
    /// True when the two lie inside different buttons of one group and those buttons are stacked on one spot
    /// (a folded group whose buttons carry their own labels): the buttons' boxes, not the controls', decide.
    /// </summary>
    private static bool InStackedMembers(SceneObject a, SceneObject b)
    {
        var up = new HashSet<SceneObject>();
        for (var o = a; o != null; o = o.Parent) up.Add(o);
        for (var ob = b; ob?.Parent != null; ob = ob.Parent)
        {
            if (!up.Contains(ob.Parent)) continue;
            var common = ob.Parent;
            var oa = a;
            while (oa.Parent != common) oa = oa.Parent!;
            if (oa == a && ob == b) return false; // plain siblings: the rule above decides
            // Only buttons stacked on one spot fold; two groups that both fill their parent are no such stack.
            if (oa.GetComponent<Button>() == null || ob.GetComponent<Button>() == null) return false;
            if (oa.Transform is not RectTransform ra || ob.Transform is not RectTransform rb) return false;
            return Contains(ra.WorldBounds, rb.WorldBounds) || Contains(rb.WorldBounds, ra.WorldBounds);
        }
        return false;
    }

    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance && inner.XMax <= outer.XMax + Tolerance && inner.YMax <= outer.YMax + Tolerance;

    private static bool InScrollList(SceneObject so)
    {
        for (var o = so.Parent; o != null; o = o.Parent)
            if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>The window (or other own-sorting canvas) a control belongs to.</summary>
    private static SceneObject RootOf(SceneObject so)
    {
        var top = so;
        for (var o = so; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c && (c.IsRootCanvas || c.OverrideSorting)) return o;
        return top;
    }

    /// <summary>The field's place on the screen while the in-game screen shows, with that screen's root.</summary>
    private static (RectF Box, SceneObject Owner)? PlayField()
    {
        if (MainGameWindow.Instance?.mPanelRoot is not { } root || !root.IsAlive || !root.ActiveInHierarchy) return null;
        return (FieldCamera.Current.Field, root);
    }

    private static bool IsAboveEverything(SceneObject so)
    {
        for (var o = so; o != null; o = o.Parent)
            foreach (var name in AboveEverything)
                if (o.Name.StartsWith(name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static string Short(string s)
    {
        s = Rebound.Engine.Rendering.Text.RichText.StripTags(s).Replace('\n', ' ');
        return s.Length > 24 ? s[..24] + "…" : s;
    }

    /// <summary>Whether the text, at the size it is drawn, fits its box (best-fit texts fit by construction unless at their minimum).</summary>
    private static bool Fits(Text text, out Vector2 need)
    {
        var rect = text.Rect().Rect;
        need = text.PreferredSize;
        if (text.BestFit)
        {
            if (text.ResolvedFontSize > Math.Min(text.BestFitMin, text.BestFitMax)) return true;
        }
        float width = text.Wrap ? MathF.Min(need.X, rect.Width) : need.X;
        return width <= rect.Width + Tolerance && need.Y <= rect.Height + Tolerance;
    }

    private static bool IsUnder(SceneObject so, SceneObject ancestor)
    {
        for (var o = so; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X <= min.X || max.Y <= min.Y ? default : RectF.FromMinMax(min, max);
    }

    /// <summary>The visible controls of every drawn canvas, in draw order, each clipped by the masks above it.</summary>
    private static List<Control> Collect(World world)
    {
        var list = new List<Control>();
        foreach (var (item, _) in RenderRegistry.InDrawOrder())
        {
            if (item is not Canvas canvas || canvas.World != world || !canvas.IsAlive || !canvas.IsVisible) continue;
            var clip = new RectF(-1e6f, -1e6f, 2e6f, 2e6f);
            float alpha = 1;
            for (var o = canvas.SceneObject.Parent; o != null; o = o.Parent)
            {
                if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && o.Transform is RectTransform rt) clip = Intersect(clip, rt.WorldBounds);
            }
            if (canvas.SceneObject.Parent != null) alpha = CanvasGroup.AlphaAt(canvas.SceneObject.Parent);
            Walk(canvas.SceneObject, clip, alpha, list, isRoot: true);
        }
        return list;
    }

    private static void Walk(SceneObject so, RectF clip, float alpha, List<Control> list, bool isRoot)
    {
        if (!so.ActiveInHierarchy) return;
        if (!isRoot && so.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.OverrideSorting)) return;
        foreach (var c in so.Components)
            if (c is CanvasGroup { IsActiveAndEnabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha > 0.05f && so.Transform is RectTransform rt)
        {
            var box = Intersect(rt.WorldBounds, clip);
            bool shown = box.Width > 0 && box.Height > 0;
            if (so.Name.StartsWith(MaskPrefix, StringComparison.Ordinal) || IsBackdrop(so, box, alpha))
                list.Add(new Control(Kind.Mask, so, box, list.Count, PathOf(so)));
            else if (shown && so.GetComponent<Button>() is { IsActiveAndEnabled: true, IsInteractable: true } button
                     && so.GetComponent<Graphic>() is { IsActiveAndEnabled: true, RaycastTarget: true })
                list.Add(new Control(Kind.Button, so, box, list.Count, PathOf(so)));
            else if (shown && so.GetComponent<Text>() is { IsActiveAndEnabled: true } text && text.Content.Length > 0 && text.Color.A * alpha > 0.05f
                     && so.GetComponent<Button>() == null)
                list.Add(new Control(Kind.Text, so, Intersect(InkBox(text, rt), clip), list.Count, PathOf(so)));
            if (so.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) clip = Intersect(clip, rt.WorldBounds);
        }
        foreach (var child in so.Transform.Children) Walk(child.SceneObject, clip, alpha, list, false);
    }

    /// <summary>A dimming that is not the window manager's: a tinted, press-catching image over the whole screen.</summary>
    private static bool IsBackdrop(SceneObject so, RectF box, float alpha)
    {
        if (so.GetComponent<Image>() is not { IsActiveAndEnabled: true, RaycastTarget: true } image) return false;
        if (image.Color.A * alpha < 0.3f || so.GetComponent<Button>() != null) return false;
        var screen = Screen.Size;
        return box.X <= Tolerance && box.Y <= Tolerance && box.XMax >= screen.X - Tolerance && box.YMax >= screen.Y - Tolerance;
    }

    /// <summary>The part of a text's box its letters take, placed by its alignment (screen pixels).</summary>
    private static RectF InkBox(Text text, RectTransform rt)
    {
        var box = rt.WorldBounds;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return box;
        var need = text.PreferredSize;
        float sx = box.Width / rect.Width, sy = box.Height / rect.Height;
        float w = MathF.Min(need.X, rect.Width) * sx, h = MathF.Min(need.Y, rect.Height) * sy;
        int a = (int)text.Alignment;
        float fx = (a % 3) / 2f, fy = 1 - (a / 3) / 2f;
        return new RectF(box.X + (box.Width - w) * fx, box.Y + (box.Height - h) * fy, w, h);
    }

    private static string PathOf(SceneObject so)
    {
        var parts = new List<string>();
        for (var o = so; o != null && parts.Count < 4; o = o.Parent) parts.Add(o.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
