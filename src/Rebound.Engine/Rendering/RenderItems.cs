namespace Rebound.Engine.Rendering;

/// <summary>
/// Named sorting layers with their order values. Drawing order is (layer value, order in layer,
/// registration sequence), so of two items with equal keys the later registered draws on top.
/// </summary>
public static class SortingLayers
{
    private static readonly List<(string Name, int Id)> layers = new() { ("Default", 0) };
    private static int nextId = 1;

    /// <summary>Appends a layer above all existing ones (or returns the existing one).</summary>
    public static int Define(string name)
    {
        foreach (var l in layers) if (l.Name == name) return l.Id;
        layers.Add((name, nextId));
        return nextId++;
    }

    public static int IdOf(string name)
    {
        foreach (var l in layers) if (l.Name == name) return l.Id;
        return 0;
    }

    public static string NameOf(int id)
    {
        foreach (var l in layers) if (l.Id == id) return l.Name;
        return "Default";
    }

    /// <summary>The order value of a layer: its position in the list; unknown ids sort as Default.</summary>
    public static int ValueOf(int id)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].Id == id) return i;
        return ValueOf(0);
    }

    public static int ValueOf(string name) => ValueOf(IdOf(name));

    public static IReadOnlyList<string> Names => layers.Select(l => l.Name).ToList();
}

/// <summary>Something the frame's render pass draws: a world sprite, a particle burst, a whole UI canvas.</summary>
public interface IRenderItem
{
    int SortingLayerId { get; }
    int SortingOrder { get; }
    /// <summary>Screen-overlay items draw after every world camera, sorted among themselves by order.</summary>
    bool IsOverlay { get; }
    bool IsVisible { get; }
    void Draw(IRenderer renderer);
}

/// <summary>The items of the running world. Components register on enable and unregister on disable.</summary>
public static class RenderRegistry
{
    private static readonly List<(IRenderItem Item, long Seq)> items = new();
    private static readonly List<(IRenderItem Item, long Seq)> sorted = new();
    private static long seq;
    private static bool dirty;

    public static void Register(IRenderItem item)
    {
        Unregister(item);
        items.Add((item, seq++));
        dirty = true;
    }

    public static void Unregister(IRenderItem item)
    {
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i].Item, item)) { items.RemoveAt(i); dirty = true; return; }
    }

    /// <summary>Moves an item to the top of its sort key (a window opened again).</summary>
    public static void BringToFront(IRenderItem item) => Register(item);

    public static void Clear() { items.Clear(); sorted.Clear(); dirty = false; }

    /// <summary>Visible items in draw order: world items first, then overlays; each by (layer value, order, sequence).</summary>
    public static ListView<(IRenderItem Item, long Seq)> InDrawOrder()
    {
        // Keys can change between frames (a canvas's order), so sort every call; the list is small.
        sorted.Clear();
        foreach (var e in items) if (e.Item.IsVisible) sorted.Add(e);
        sorted.Sort(static (a, b) =>
        {
            int c = a.Item.IsOverlay.CompareTo(b.Item.IsOverlay);
            if (c != 0) return c;
            c = SortingLayers.ValueOf(a.Item.SortingLayerId).CompareTo(SortingLayers.ValueOf(b.Item.SortingLayerId));
            if (c != 0) return c;
            c = a.Item.SortingOrder.CompareTo(b.Item.SortingOrder);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
        dirty = false;
        return new(sorted);
    }

    public static bool IsDirty => dirty;

    public static void DrawAll(IRenderer renderer)
    {
        foreach (var (item, _) in InDrawOrder()) item.Draw(renderer);
    }
}
