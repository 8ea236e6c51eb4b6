using System.Globalization;
using System.Numerics;

namespace Rebound.Engine.UI;

/// <summary>
/// A scrolling grid of equal cells that keeps live items only for the lines in view (plus one): items scrolled
/// out are parked and handed to the entries coming in, so thousands of entries need a few dozen items.
/// Lines run down from the content's top edge, or up from its bottom edge.
/// </summary>
public sealed class RecyclingGrid<TItem> where TItem : Component
{
    private readonly ScrollRect scrollRect;
    private readonly RectTransform content;
    private readonly Vector2 cell;
    private readonly bool upward;
    private readonly Func<Transform, TItem?> create;
    private readonly Action<TItem, int> bind;
    private readonly Action<TItem, bool>? parkedChanged;
    private readonly Dictionary<int, TItem> placed = new();
    private readonly Stack<TItem> parked = new();
    private readonly List<int> leaving = new();

    /// <param name="create">Makes a new item under the content (when no parked one is left).</param>
    /// <param name="bind">Fills an item for an entry index.</param>
    /// <param name="parkedChanged">Told when an item is parked (true) or taken back into use (false).</param>
    public RecyclingGrid(ScrollRect scrollRect, Vector2 cellSize, int itemsPerLine, bool upward,
        Func<Transform, TItem?> create, Action<TItem, int> bind, Action<TItem, bool>? parkedChanged = null)
    {
        if (itemsPerLine < 1) throw new ArgumentOutOfRangeException(nameof(itemsPerLine));
        this.scrollRect = scrollRect;
        content = scrollRect.Content ?? throw new InvalidOperationException("The grid's scroll view has no content.");
        cell = cellSize;
        ItemsPerLine = itemsPerLine;
        this.upward = upward;
        this.create = create;
        this.bind = bind;
        this.parkedChanged = parkedChanged;
        var corner = upward ? Vector2.Zero : new Vector2(0, 1);
        content.Set(corner, corner, corner, Vector2.Zero, content.SizeDelta);
        scrollRect.OnValueChanged.AddListener(_ => Render());
    }

    public int ItemsPerLine { get; }
    public int Count { get; private set; }
    public int Lines => (Count + ItemsPerLine - 1) / ItemsPerLine;
    public IReadOnlyDictionary<int, TItem> PlacedItems => placed;

    /// <summary>Lists <paramref name="count"/> entries and renders the lines in view.</summary>
    public void SetCount(int count)
    {
        Count = Math.Max(0, count);
        content.SizeDelta = new Vector2(cell.X * ItemsPerLine, cell.Y * Lines);
        foreach (var item in placed.Values) Park(item);
        placed.Clear();
        Render();
    }

    /// <summary>Scrolls so that the line holding entry <paramref name="index"/> starts the view, as far as the list allows.</summary>
    public void JumpTo(int index)
    {
        if (Count == 0) return;
        index = Math.Clamp(index, 0, Count - 1);
        float d = MathF.Min(cell.Y * (index / ItemsPerLine), MathF.Max(0, content.SizeDelta.Y - ViewHeight));
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, upward ? -d : d);
        scrollRect.StopMovement();
        Render();
    }

    private float ViewHeight => scrollRect.Viewport.Rect.Height;

    /// <summary>How far the content has scrolled along the lines' direction.</summary>
    private float Scrolled => upward ? -content.AnchoredPosition.Y : content.AnchoredPosition.Y;

    /// <summary>Places the entries of the lines in view and parks the rest.</summary>
    public void Render()
    {
        if (Count == 0) return;
        float s = Scrolled;
        int first = Math.Clamp((int)MathF.Floor(s / cell.Y), 0, Lines - 1);
        int last = Math.Clamp((int)MathF.Floor((s + ViewHeight) / cell.Y) + 1, 0, Lines - 1);
        int from = first * ItemsPerLine;
        int to = Math.Min(Count - 1, (last + 1) * ItemsPerLine - 1);

        leaving.Clear();
        foreach (var i in placed.Keys) if (i < from || i > to) leaving.Add(i);
        foreach (var i in leaving) { Park(placed[i]); placed.Remove(i); }

        var corner = upward ? Vector2.Zero : new Vector2(0, 1);
        for (int i = from; i <= to; i++)
        {
            if (placed.ContainsKey(i)) continue;
            var item = Take();
            if (item == null) return;
            float line = cell.Y * (i / ItemsPerLine);
            item.Rect().Set(corner, corner, corner, new Vector2(cell.X * (i % ItemsPerLine), upward ? line : -line), cell);
            item.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
            bind(item, i);
            placed[i] = item;
        }
    }

    private TItem? Take()
    {
        while (parked.Count > 0)
        {
            var item = parked.Pop();
            if (!item.IsAlive) continue;
            parkedChanged?.Invoke(item, false);
            item.SceneObject.SetActive(true);
            return item;
        }
        return create(content);
    }

    private void Park(TItem item)
    {
        if (!item.IsAlive) return;
        parkedChanged?.Invoke(item, true);
        item.SceneObject.SetActive(false);
        parked.Push(item);
    }
}
