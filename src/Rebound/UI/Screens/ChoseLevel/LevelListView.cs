using System.Numerics;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;

/// <summary>
/// The level map as a recycling list: lines of five entries running from the bottom up, of which only the lines
/// in view (plus one) are live items. Up to 4000 levels can be listed this way with a few dozen items.
/// </summary>
public sealed class LevelListView
{
    private readonly RecyclingGrid<LevelChoseListItem> grid;

    public LevelListView(ScrollRect scrollRect)
    {
        grid = new RecyclingGrid<LevelChoseListItem>(scrollRect,
            new Vector2(LevelChoseListItem.OtherLength, LevelChoseListItem.Length), LevelChoseListItem.PerRow, upward: true,
            content => Resources.Instantiate(LevelChoseListItem.TemplatePath, content)?.GetComponent<LevelChoseListItem>(),
            (item, index) => { item.index = index; item.BlindUI(); });
    }

    public int Count => grid.Count;
    public int Lines => grid.Lines;
    public IReadOnlyDictionary<int, LevelChoseListItem> PlacedItems => grid.PlacedItems;

    /// <summary>Lists <paramref name="count"/> entries and renders the lines in view.</summary>
    public void SetCount(int count) => grid.SetCount(count);

    /// <summary>Scrolls so that the line holding entry <paramref name="index"/> starts the view (as far as the list allows).</summary>
    public void JumpTo(int index) => grid.JumpTo(index);

    public void Render() => grid.Render();
}
