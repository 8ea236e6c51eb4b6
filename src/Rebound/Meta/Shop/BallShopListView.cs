// The shop's skins as a recycling grid: lines of a fixed number of equal items running from the top down.
// Only the lines in view (plus one) hold live items; items scrolled out are parked and handed to entries coming in.
using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;

public sealed class BallShopListView
{
    private readonly ScrollRect scrollRect;
    private readonly RectTransform content;
    private readonly Dictionary<int, BallShopListItem> placed = new();
    private readonly Stack<BallShopListItem> parked = new();
    private readonly List<int> leaving = new();

    public BallShopListView(ScrollRect scrollRect, int itemsPerLine)
    {
        if (itemsPerLine < 1) throw new ArgumentOutOfRangeException(nameof(itemsPerLine));
        this.scrollRect = scrollRect;
        ItemsPerLine = itemsPerLine;
        content = scrollRect.Content ?? throw new InvalidOperationException("The shop list has no content.");
        // Lines run downwards from the content's top-left corner.
        content.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, content.SizeDelta);
        scrollRect.OnValueChanged.AddListener(_ => Render());
    }

    public int ItemsPerLine { get; }
    public int Count { get; private set; }
    public int Lines => (Count + ItemsPerLine - 1) / ItemsPerLine;
    public IReadOnlyDictionary<int, BallShopListItem> PlacedItems => placed;

    /// <summary>Lists <paramref name="count"/> entries and renders the lines in view.</summary>
    public void SetCount(int count)
    {
        Count = Math.Max(0, count);
        content.SizeDelta = new Vector2(BallShopListItem.CrossLength * ItemsPerLine, BallShopListItem.Length * Lines);
        foreach (var item in placed.Values) Park(item);
        placed.Clear();
        Render();
    }

    /// <summary>Scrolls so that the line holding entry <paramref name="index"/> starts the view, as far as the list allows.</summary>
    public void JumpTo(int index)
    {
        if (Count == 0) return;
        index = Math.Clamp(index, 0, Count - 1);
        float d = BallShopListItem.Length * (index / ItemsPerLine);
        float maxScroll = MathF.Max(0, content.SizeDelta.Y - ViewHeight);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, MathF.Min(d, maxScroll));
        scrollRect.StopMovement();
        Render();
    }

    /// <summary>Fills every placed item again from the player's record.</summary>
    public void RenderListData()
    {
        foreach (var item in placed.Values)
            if (item.IsAlive) item.BlindUI();
    }

    private float ViewHeight => scrollRect.Viewport.Rect.Height;

    /// <summary>Places the entries of the lines in view and parks the rest.</summary>
    public void Render()
    {
        if (Count == 0) return;
        float s = content.AnchoredPosition.Y;
        int first = Math.Clamp((int)MathF.Floor(s / BallShopListItem.Length), 0, Lines - 1);
        int last = Math.Clamp((int)MathF.Floor((s + ViewHeight) / BallShopListItem.Length) + 1, 0, Lines - 1);
        int from = first * ItemsPerLine;
        int to = Math.Min(Count - 1, (last + 1) * ItemsPerLine - 1);

        leaving.Clear();
        foreach (var i in placed.Keys) if (i < from || i > to) leaving.Add(i);
        foreach (var i in leaving) { Park(placed[i]); placed.Remove(i); }

        for (int i = from; i <= to; i++)
        {
            if (placed.ContainsKey(i)) continue;
            var item = Take();
            if (item == null) return;
            item.listData = i;
            item.Rect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(BallShopListItem.CrossLength * (i % ItemsPerLine), -BallShopListItem.Length * (i / ItemsPerLine)),
                new Vector2(BallShopListItem.CrossLength, BallShopListItem.Length));
            item.SceneObject.Name = i.ToString(CultureInfo.InvariantCulture);
            item.BlindUI();
            placed[i] = item;
        }
    }

    private BallShopListItem? Take()
    {
        while (parked.Count > 0)
        {
            var item = parked.Pop();
            if (!item.IsAlive) continue;
            item.isInPool = false;
            item.SceneObject.SetActive(true);
            return item;
        }
        var so = Resources.Instantiate(BallShopListItem.TemplatePath, content);
        return so?.GetComponent<BallShopListItem>();
    }

    private void Park(BallShopListItem item)
    {
        if (!item.IsAlive) return;
        item.isInPool = true;
        item.SceneObject.SetActive(false);
        parked.Push(item);
    }
}
