// The shop's skins as a recycling grid: lines of a fixed number of equal items running from the top down.
// Only the lines in view (plus one) hold live items; items scrolled out are parked and handed to entries coming in.
using System.Numerics;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;

public sealed class BallShopListView
{
    private readonly RecyclingGrid<BallShopListItem> grid;

    public BallShopListView(ScrollRect scrollRect, int itemsPerLine)
    {
        grid = new RecyclingGrid<BallShopListItem>(scrollRect,
            new Vector2(BallShopListItem.CrossLength, BallShopListItem.Length), itemsPerLine, upward: false,
            content => Resources.Instantiate(BallShopListItem.TemplatePath, content)?.GetComponent<BallShopListItem>(),
            (item, index) => { item.listData = index; item.BlindUI(); },
            (item, isParked) => item.isInPool = isParked);
    }

    public int ItemsPerLine => grid.ItemsPerLine;
    public int Count => grid.Count;
    public int Lines => grid.Lines;
    public IReadOnlyDictionary<int, BallShopListItem> PlacedItems => grid.PlacedItems;

    /// <summary>Lists <paramref name="count"/> entries and renders the lines in view.</summary>
    public void SetCount(int count) => grid.SetCount(count);

    /// <summary>Scrolls so that the line holding entry <paramref name="index"/> starts the view, as far as the list allows.</summary>
    public void JumpTo(int index) => grid.JumpTo(index);

    /// <summary>Fills every placed item again from the player's record.</summary>
    public void RenderListData()
    {
        foreach (var item in grid.PlacedItems.Values)
            if (item.IsAlive) item.BlindUI();
    }

    public void Render() => grid.Render();
}
