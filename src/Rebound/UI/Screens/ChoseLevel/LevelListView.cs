using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;

/// <summary>
/// The level map as a recycling list: lines of five entries running from the bottom up, of which only the lines
/// in view (plus one) are live items; items leaving the view are parked and handed to the entries coming in.
/// Up to 4000 levels can be listed this way with a few dozen items.
/// </summary>
public sealed class LevelListView
{
    private readonly ScrollRect scrollRect;
    private readonly RectTransform content;
    private readonly Dictionary<int, LevelChoseListItem> placed = new();
    private readonly Stack<LevelChoseListItem> parked = new();
    private readonly List<int> leaving = new();

    public LevelListView(ScrollRect scrollRect)
    {
        this.scrollRect = scrollRect;
        content = scrollRect.Content ?? throw new InvalidOperationException("The level list has no content.");
        // Lines run upwards from the content's bottom-left corner.
        content.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, content.SizeDelta);
        scrollRect.OnValueChanged.AddListener(_ => Render());
    }

    public int Count { get; private set; }
    public int Lines => (Count + LevelChoseListItem.PerRow - 1) / LevelChoseListItem.PerRow;
    public IReadOnlyDictionary<int, LevelChoseListItem> PlacedItems => placed;

    /// <summary>Lists <paramref name="count"/> entries and renders the lines in view.</summary>
    public void SetCount(int count)
    {
        Count = Math.Max(0, count);
        content.SizeDelta = new Vector2(LevelChoseListItem.OtherLength * LevelChoseListItem.PerRow, LevelChoseListItem.Length * Lines);
        foreach (var item in placed.Values) Park(item);
        placed.Clear();
        Render();
    }

    /// <summary>Scrolls so that the line holding entry <paramref name="index"/> starts the view (as far as the list allows).</summary>
    public void JumpTo(int index)
    {
        if (Count == 0) return;
        index = Math.Clamp(index, 0, Count - 1);
        float d = LevelChoseListItem.Length * (index / LevelChoseListItem.PerRow);
        float maxScroll = MathF.Max(0, content.SizeDelta.Y - ViewHeight);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, -MathF.Min(d, maxScroll));
        scrollRect.StopMovement();
        Render();
    }

    private float ViewHeight => scrollRect.Viewport.Rect.Height;

    /// <summary>Places the entries of the lines in view and parks the rest.</summary>
    public void Render()
    {
        if (Count == 0) return;
        float s = -content.AnchoredPosition.Y;
        int first = Math.Clamp((int)MathF.Floor(s / LevelChoseListItem.Length), 0, Lines - 1);
        int last = Math.Clamp((int)MathF.Floor((s + ViewHeight) / LevelChoseListItem.Length) + 1, 0, Lines - 1);
        int from = first * LevelChoseListItem.PerRow;
        int to = Math.Min(Count - 1, (last + 1) * LevelChoseListItem.PerRow - 1);

        leaving.Clear();
        foreach (var i in placed.Keys) if (i < from || i > to) leaving.Add(i);
        foreach (var i in leaving) { Park(placed[i]); placed.Remove(i); }

        for (int i = from; i <= to; i++)
        {
            if (placed.ContainsKey(i)) continue;
            var item = Take();
            if (item == null) return;
            item.index = i;
            var rt = item.Rect();
            rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
                new Vector2(LevelChoseListItem.OtherLength * (i % LevelChoseListItem.PerRow), LevelChoseListItem.Length * (i / LevelChoseListItem.PerRow)),
                new Vector2(LevelChoseListItem.OtherLength, LevelChoseListItem.Length));
            item.SceneObject.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.BlindUI();
            placed[i] = item;
        }
    }

    private LevelChoseListItem? Take()
    {
        while (parked.Count > 0)
        {
            var item = parked.Pop();
            if (!item.IsAlive) continue;
            item.SceneObject.SetActive(true);
            return item;
        }
        var so = Resources.Instantiate(LevelChoseListItem.TemplatePath, content);
        return so?.GetComponent<LevelChoseListItem>();
    }

    private void Park(LevelChoseListItem item)
    {
        if (!item.IsAlive) return;
        item.SceneObject.SetActive(false);
        parked.Push(item);
    }
}
