// The recycling list: where it places entries for each direction, when scrolling re-renders, how removal
// reindexes, and that items come from the list pool and go back to it.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.UI;
using tavo.uiframework;

namespace Rebound.Tests.Screens;

public sealed class SameItemListManagerTests : IDisposable
{
    /// <summary>
    /// Bare list item that counts how often the list fills it, so a test can tell a cell that kept
    /// its entry (count unchanged) from one that was filled again.
    /// </summary>
    private sealed class Cell : Component, IListItem
    {
        public ListData? listData { get; set; }
        public bool isInPool { get; set; }
        public int Fills;
        public SceneObject GetSceneObj() => SceneObject;
        public void BlindUI() => Fills++;
    }

    private const string CellPath = "Tests/ListCell";
    private const float Length = 100f, Across = 50f, View = 250f;

    private readonly HeadlessHost host = new();

    public SameItemListManagerTests()
    {
        Log.EchoToConsole = false;
        // The list reaches this template through the CellPath in each ListData. The cell object
        // stays 50 by 100 even when a test gives its entries another size, so line counts in such
        // a test rest on the ListData alone.
        Resources.RegisterTemplate(CellPath, parent =>
        {
            var so = UIObject.Create("Cell", parent, new Vector2(Across, Length), Vector2.Zero);
            so.AddComponent<Cell>();
            return so;
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a list over a square view: the scroll rect goes in first, then the number of entries
    /// a line, then the entries, and InitList comes last. One frame runs before returning, so a
    /// test starts from a list that has had its first update.
    /// </summary>
    private SameItemListManager NewList(int count, int perLine, bool horizontal = false, bool rewind = false,
        float length = Length, float across = Across, float view = View)
    {
        var viewObj = UIObject.Create("View", null, new Vector2(view, view), Vector2.Zero);
        var scroll = viewObj.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        // The content starts with no height; the length the tests read later has to come from the
        // list itself.
        scroll.Content = UIObject.Create("Content", viewObj.Transform, new Vector2(view, 0), Vector2.Zero).Rect();
        var list = new SameItemListManager();
        list.InitData(scroll, rewind);
        list.sameItemCount = perLine;
        for (int i = 0; i < count; i++) list.AddListItem(new ListData(CellPath, length, across));
        list.InitList();
        host.RunFrame();
        return list;
    }

    /// <summary>
    /// Keys the live cells by entry index. ToDictionary throws on a repeated key, so each call also
    /// checks that no two live cells show the same entry.
    /// </summary>
    private static Dictionary<int, Cell> Placed(SameItemListManager list) =>
        list.listItems.Cast<Cell>().ToDictionary(c => c.listData!.index);

    private static Vector2 PosOf(Cell c) => new(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y);

    /// <summary>Where entry <paramref name="index"/> belongs in a list of three a line.</summary>
    private static Vector2 Expected(int index, bool horizontal, bool rewind)
    {
        float along = Length * (index / 3), across = Across * (index % 3);
        return horizontal ? new Vector2(along, across) : rewind ? new Vector2(across, along) : new Vector2(across, -along);
    }

    /// <summary>
    /// Scrolls to a distance from the start of the list, whatever its direction. The content moves
    /// against the direction of its lines: left when horizontal, down when rewound, up otherwise.
    /// The frame afterwards gives the list its chance to re-render.
    /// </summary>
    private void ScrollTo(SameItemListManager list, float distance)
    {
        var p = list.scrollContent.AnchoredPosition;
        list.scrollContent.AnchoredPosition = list.isHorizontal ? new Vector2(-distance, p.Y)
            : new Vector2(p.X, list.isRewind ? -distance : distance);
        host.RunFrame();
    }

    /// <summary>
    /// The corner is the Y that the pivots and the content's anchor must have: 1, the top, for a
    /// list running downwards and 0, the bottom, for the other two.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0f)]
    [InlineData(true, false, 0f)]
    public void Lines_fill_the_view_plus_one_and_entries_sit_at_their_line_and_column(bool horizontal, bool rewind, float corner)
    {
        var list = NewList(30, 3, horizontal, rewind);

        // View 250 plus one line of 100 needs four lines; the range ends with the first entry of the fifth.
        var placed = Placed(list);
        Assert.Equal(Enumerable.Range(0, 13), placed.Keys.Order());
        foreach (var (index, cell) in placed)
        {
            Assert.Equal(Expected(index, horizontal, rewind), PosOf(cell));
            Assert.Equal(index.ToString(), cell.SceneObject.Name);
            Assert.Same(list.scrollContent, cell.Transform.Parent);
            Assert.Equal(new Vector2(0, corner), cell.Rect().Pivot);
            // A count of 1 shows that the frame after InitList did not fill the cells a second
            // time.
            Assert.Equal(1, cell.Fills);
        }
        Assert.Equal(new Vector2(0, corner), list.scrollContent.Pivot);
        Assert.Equal(new Vector2(0, corner), list.scrollContent.AnchorMax);
        // Thirty entries at three a line make 10 lines of 100, so 1000 along the scroll and 0
        // across it.
        Assert.Equal(horizontal ? new Vector2(1000, 0) : new Vector2(0, 1000), list.scrollContent.SizeDelta);
    }

    [Fact]
    public void Crossing_a_line_re_renders_from_it_and_lines_that_leave_go_back_to_the_pool_for_reuse()
    {
        var list = NewList(30, 3, rewind: true);
        var before = Placed(list);
        // The pool's list counts items in use as well as returned ones, so an unchanged count
        // later means that no new item was made.
        int created = ListPool.Instance().listPool.Count;

        // 60 is still inside the first line of 100, so the first index stays 0 and no cell may be
        // filled again.
        ScrollTo(list, 60);
        Assert.Equal(0, list.currFirstItemIndex);
        Assert.All(before.Values, c => Assert.Equal(1, c.Fills));

        // 150 is past one whole line, so the view starts at entry 3 with an offset of 100 and the
        // range moves from 0..12 to 3..15.
        ScrollTo(list, 150);
        Assert.Equal((3, 100f), (list.currFirstItemIndex, list.currListOffset));
        var after = Placed(list);
        Assert.Equal(Enumerable.Range(3, 13), after.Keys.Order());
        Assert.All(after, kv => Assert.Equal(Expected(kv.Key, false, true), PosOf(kv.Value)));
        // Entries that stayed in range keep their items; the first line's items went back and came out again
        // for the line that entered.
        for (int i = 3; i <= 12; i++) Assert.Same(before[i], after[i]);
        // Compared as sets, because which returned item serves which new entry does not matter.
        Assert.Equal(new[] { before[0], before[1], before[2] }.ToHashSet(), new[] { after[13], after[14], after[15] }.ToHashSet());
        Assert.Equal(created, ListPool.Instance().listPool.Count);

        ScrollTo(list, 0);
        var back = Placed(list);
        Assert.Equal(Enumerable.Range(0, 13), back.Keys.Order());
        Assert.Equal(created, ListPool.Instance().listPool.Count);
        // Reused items must have been switched on again and have lost their pool mark.
        Assert.All(back.Values, c => Assert.True(c.SceneObject.ActiveSelf && !c.isInPool));

        list.ClearList();
        Assert.Empty(list.listItems);
        Assert.All(back.Values, c =>
        {
            Assert.True(c.isInPool);
            Assert.False(c.SceneObject.ActiveSelf);
            Assert.Equal("Pool", c.SceneObject.Parent?.Name);
        });
    }

    [Fact]
    public void A_partial_last_line_can_start_the_view_and_overscrolling_past_the_end_changes_nothing()
    {
        var list = NewList(7, 3, rewind: true, view: 50);
        ScrollTo(list, 150);
        Assert.Equal(3, list.currFirstItemIndex);
        ScrollTo(list, 250);
        Assert.Equal(6, list.currFirstItemIndex);
        // The range is cut at the end of the data, so the short line gives one cell and not three.
        Assert.Equal(new[] { 6 }, Placed(list).Keys);
        list.CheckIsOutBounds();
        list.scrollContent.AnchoredPosition = new Vector2(0, -400);
        list.CheckIsOutBounds();
        Assert.Equal(6, list.currFirstItemIndex);
    }

    [Fact]
    public void Removing_an_entry_reindexes_the_later_ones_and_re_places_them()
    {
        var list = NewList(10, 3);
        var removed = list.listDatas[4];

        list.RemoveListItem(4);
        // Nine entries are left, so 9 is now just past the end. This call and the one with -1 must
        // change nothing.
        list.RemoveListItem(9);
        list.RemoveListItem(-1);

        Assert.Equal(Enumerable.Range(0, 9), list.listDatas.Select(d => d.index));
        Assert.DoesNotContain(removed, list.listDatas);
        // No frame has run since the removal, so RemoveListItem itself must have placed the cells
        // again.
        var placed = Placed(list);
        Assert.Equal(Enumerable.Range(0, 9), placed.Keys.Order());
        foreach (var (index, cell) in placed)
        {
            Assert.Same(list.listDatas[index], cell.listData);
            Assert.Equal(Expected(index, false, false), PosOf(cell));
        }
        // Ten entries took four lines; nine take three, hence 300.
        Assert.Equal(300, list.scrollContent.SizeDelta.Y);
    }

    [Theory]
    [InlineData(false, false, 7, 6, 250)]
    [InlineData(false, true, 7, 6, 250)]
    [InlineData(true, false, 7, 6, 250)]
    [InlineData(true, false, 16, 15, 250)]
    [InlineData(false, true, 99, 27, 100)]
    [InlineData(false, true, -2, 27, 100)]
    public void Jumping_brings_the_line_of_an_entry_to_the_start_of_the_view(bool horizontal, bool rewind, int index, int first, float view)
    {
        var list = NewList(29, 3, horizontal, rewind, view: view);
        list.JumpOneColumn(index);
        host.RunFrame();

        Assert.Equal(first, list.currFirstItemIndex);
        var placed = Placed(list);
        Assert.Equal(first, placed.Keys.Min());
        Assert.All(placed, kv => Assert.Equal(Expected(kv.Key, horizontal, rewind), PosOf(kv.Value)));
    }

    [Fact]
    public void A_map_of_four_thousand_levels_keeps_a_few_live_items_wherever_it_is_scrolled()
    {
        // The pool is shared through Instance, so the test measures growth from whatever it
        // already holds.
        int pooled = ListPool.Instance().listPool.Count;
        var list = NewList(4000, 5, rewind: true, length: 220, across: 215, view: 1400);
        // 1400 + 220 needs eight lines of 220: entries 0..40.
        Assert.Equal(41, list.listItems.Count);

        foreach (int level in new[] { 3000, 3999, 1234, 0 })
        {
            list.JumpOneColumn(level);
            host.RunFrame();
            var placed = Placed(list);
            // Integer division gives the first entry of the level's line: 3999 becomes 3995. It
            // need only be among the placed ones, since the last lines lie less than a view from
            // the end.
            Assert.Contains(level / 5 * 5, placed.Keys);
            Assert.InRange(placed.Count, 1, 41);
        }
        // Items are given back before new ones are taken, so the pool never grows past the largest live set.
        Assert.Equal(41, ListPool.Instance().listPool.Count - pooled);
    }
}
