namespace Rebound.Engine.Rendering;

/// <summary>
/// Named sorting layers with their order values. Drawing order is (layer value, order in layer,
/// registration sequence), so of two items with equal keys the later registered draws on top.
/// </summary>
public static class SortingLayers
{
    private static SortingLayerTable Table => WorldServices.Ambient.Get<SortingLayerTable>();

    /// <summary>Appends a layer above all existing ones (or returns the existing one).</summary>
    public static int Define(string name) => Table.Define(name);
    public static int IdOf(string name) => Table.IdOf(name);
    public static string NameOf(int id) => Table.NameOf(id);
    /// <summary>The order value of a layer: its position in the list; unknown ids sort as Default.</summary>
    public static int ValueOf(int id) => Table.ValueOf(id);
    public static int ValueOf(string name) => Table.ValueOf(name);
    public static IReadOnlyList<string> Names => Table.Names;
}

/// <summary>The sorting layers of one world (see <see cref="SortingLayers"/>).</summary>
public sealed class SortingLayerTable
{
    private readonly List<(string Name, int Id)> layers = new() { ("Default", 0) };
    private int nextId = 1;

    /// <summary>Appends a layer above all existing ones (or returns the existing one).</summary>
    public int Define(string name)
    {
        foreach (var l in layers) if (l.Name == name) return l.Id;
        layers.Add((name, nextId));
        return nextId++;
    }

    public int IdOf(string name)
    {
        foreach (var l in layers) if (l.Name == name) return l.Id;
        return 0;
    }

    public string NameOf(int id)
    {
        foreach (var l in layers) if (l.Id == id) return l.Name;
        return "Default";
    }

    /// <summary>The order value of a layer: its position in the list; unknown ids sort as Default.</summary>
    public int ValueOf(int id)
    {
        // Ids are small and layers are only ever appended, so a layer's value never changes once known.
        var cache = values;
        if ((uint)id < (uint)cache.Length && cache[id] >= 0) return cache[id];
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].Id == id)
            {
                if ((uint)id < 4096)
                {
                    if (id >= cache.Length) { var grown = new int[Math.Max(id + 1, cache.Length * 2)]; Array.Fill(grown, -1); cache.CopyTo(grown, 0); values = cache = grown; }
                    cache[id] = i;
                }
                return i;
            }
        return ValueOf(0);
    }

    private int[] values = { 0 };

    public int ValueOf(string name) => ValueOf(IdOf(name));

    public IReadOnlyList<string> Names => layers.Select(l => l.Name).ToList();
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
    /// <summary>The items of the current world.</summary>
    public static RenderItemSet Items => WorldServices.Ambient.Get<RenderItemSet>();

    public static void Register(IRenderItem item) => Items.Register(item);
    public static void Unregister(IRenderItem item) => Items.Unregister(item);
    /// <summary>Moves an item to the top of its sort key (a window opened again).</summary>
    public static void BringToFront(IRenderItem item) => Items.BringToFront(item);
    public static void Clear() => Items.Clear();
    /// <summary>Visible items in draw order (see <see cref="RenderItemSet.InDrawOrder"/>).</summary>
    public static ListView<(IRenderItem Item, long Seq)> InDrawOrder() => Items.InDrawOrder();
    public static bool IsDirty => Items.IsDirty;
    public static void DrawAll(IRenderer renderer) => Items.DrawAll(renderer);
}

/// <summary>The render items of one world, sorted by their layers (see <see cref="RenderRegistry"/>).</summary>
public sealed class RenderItemSet
{
    /// <summary>An item with its sort key as read in the last call: (overlay, layer value, order, sequence).</summary>
    private struct Keyed
    {
        public IRenderItem Item;
        public long Seq;
        public int Overlay, Layer, Order;
        public bool Visible;

        public static int Compare(in Keyed a, in Keyed b)
        {
            int c = a.Overlay.CompareTo(b.Overlay);
            if (c != 0) return c;
            c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }

    private readonly List<(IRenderItem Item, long Seq)> items = new();
    private readonly List<(IRenderItem Item, long Seq)> sorted = new();
    private Keyed[] all = Array.Empty<Keyed>();
    private int allCount;
    private long seq;
    private bool dirty, membershipChanged;
    // A span sort with a delegate made once: Array.Sort with an IComparer makes a delegate of it on every call.
    private static readonly Comparison<Keyed> comparison = static (a, b) => Keyed.Compare(a, b);

    public void Register(IRenderItem item)
    {
        Unregister(item);
        items.Add((item, seq++));
        dirty = membershipChanged = true;
    }

    public void Unregister(IRenderItem item)
    {
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i].Item, item)) { items.RemoveAt(i); dirty = membershipChanged = true; return; }
    }

    /// <summary>Moves an item to the top of its sort key (a window opened again).</summary>
    public void BringToFront(IRenderItem item) => Register(item);

    public void Clear()
    {
        items.Clear();
        sorted.Clear();
        Array.Clear(all);
        allCount = 0;
        dirty = false;
        membershipChanged = true;
    }

    /// <summary>Visible items in draw order: world items first, then overlays; each by (layer value, order, sequence).</summary>
    /// <remarks>Keys can change between calls (a canvas's order), so every call reads each item's key once; the items
    /// are sorted again only when one joined or left or a key moved out of order.</remarks>
    public ListView<(IRenderItem Item, long Seq)> InDrawOrder()
    {
        bool resort = membershipChanged;
        if (membershipChanged)
        {
            if (all.Length < items.Count) all = new Keyed[Math.Max(items.Count, all.Length * 2)];
            else if (allCount > items.Count) Array.Clear(all, items.Count, allCount - items.Count); // hold no left items
            allCount = items.Count;
            for (int i = 0; i < allCount; i++) all[i] = new Keyed { Item = items[i].Item, Seq = items[i].Seq };
            membershipChanged = false;
        }
        bool visibilityChanged = false;
        var layers = WorldServices.Ambient.Get<SortingLayerTable>();
        for (int i = 0; i < allCount; i++)
        {
            ref var k = ref all[i];
            var item = k.Item;
            int overlay = item.IsOverlay ? 1 : 0, layer = layers.ValueOf(item.SortingLayerId), order = item.SortingOrder;
            bool visible = item.IsVisible;
            if (overlay != k.Overlay || layer != k.Layer || order != k.Order) { k.Overlay = overlay; k.Layer = layer; k.Order = order; resort = true; }
            if (visible != k.Visible) { k.Visible = visible; visibilityChanged = true; }
        }
        if (resort && !InOrder()) all.AsSpan(0, allCount).Sort(comparison);
        if (resort || visibilityChanged || dirty)
        {
            sorted.Clear();
            for (int i = 0; i < allCount; i++) if (all[i].Visible) sorted.Add((all[i].Item, all[i].Seq));
        }
        dirty = false;
        return new(sorted);
    }

    private bool InOrder()
    {
        for (int i = 1; i < allCount; i++) if (Keyed.Compare(all[i - 1], all[i]) > 0) return false;
        return true;
    }

    public bool IsDirty => dirty;

    public void DrawAll(IRenderer renderer)
    {
        foreach (var (item, _) in InDrawOrder()) item.Draw(renderer);
    }
}
