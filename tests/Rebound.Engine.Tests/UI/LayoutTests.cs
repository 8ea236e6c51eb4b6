/*
 * Checks where grids, vertical groups and size fitters put their children, and when a layout pass
 * runs. Placement tests build a small tree, trigger a pass through a host frame or
 * UILayout.Rebuild, and compare corners through TopLeft. Timing tests change the tree between
 * frames and look at the result after a press or the next frame. The last one watches
 * World.LayoutStamp, which moves when something that matters to layout changes and stays put
 * otherwise.
 */
using System.Numerics;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

public class LayoutTests : UiFixture
{
    /// <summary>Top-left corner of a child relative to its parent's top-left, y measured downwards.</summary>
    private static Vector2 TopLeft(RectTransform child)
    {
        // LocalPosition runs from pivot to pivot and Rect is measured from its own pivot, so both
        // rects are needed. In a 400 by 600 parent with a central pivot, a 100 by 50 child centred
        // at (-140, 255) gives x = -140 - 50 + 200 = 10 and y = 300 - (255 + 25) = 20. Scale and
        // rotation aren't taken into account, so use it on plain children.
        var p = (RectTransform)child.Parent!;
        var local = child.LocalPosition.XY();
        return new Vector2(local.X + child.Rect.X - p.Rect.X, p.Rect.YMax - (local.Y + child.Rect.YMax));
    }

    /// <summary>
    /// The numbers are column and row pairs, counted from the upper left, for the five children
    /// left after one is hidden. With two columns from the lower right, five cells need three rows,
    /// so the first child lands at (1, 2) and the fifth at (1, 0). Four fixed columns are kept
    /// although they reach 440 units in a panel of 400.
    /// </summary>
    public static TheoryData<GridConstraint, int, GridCorner, GridAxis, TextAnchor, int[]> Grids => new()
    {
        // Flexible: (400 − 10 + 10) / 110 → 3 columns.
        { GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Horizontal, TextAnchor.UpperLeft, [0, 0, 1, 0, 2, 0, 0, 1, 1, 1] },
        { GridConstraint.FixedColumnCount, 2, GridCorner.LowerRight, GridAxis.Horizontal, TextAnchor.UpperLeft, [1, 2, 0, 2, 1, 1, 0, 1, 1, 0] },
        { GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Vertical, TextAnchor.UpperLeft, [0, 0, 0, 1, 1, 0, 1, 1, 2, 0] },
        { GridConstraint.FixedColumnCount, 4, GridCorner.UpperRight, GridAxis.Horizontal, TextAnchor.UpperLeft, [3, 0, 2, 0, 1, 0, 0, 0, 3, 1] },
    };

    [Theory, MemberData(nameof(Grids))]
    public void Grid_places_cells_by_constraint_corner_and_axis(GridConstraint constraint, int count, GridCorner corner, GridAxis axis, TextAnchor align, int[] cells)
    {
        var canvas = MakeCanvas();
        var panel = UIObject.Create("grid", canvas.Transform, new(400, 600));
        var grid = panel.AddComponent<GridLayoutGroup>();
        // The padding is 10 on the left and 20 at the top, the offsets in the expected corners
        // below. A column step is 100 + 10 and a row step 50 + 5.
        grid.CellSize = new(100, 50); grid.Spacing = new(10, 5); grid.Padding = new Padding(10, 0, 20, 0);
        grid.Constraint = constraint; grid.ConstraintCount = count; grid.StartCorner = corner; grid.StartAxis = axis; grid.ChildAlignment = align;
        var children = new List<RectTransform>();
        // The odd size of 7 shows that the grid imposes its cell size whatever the child had.
        for (int i = 0; i < 6; i++) children.Add(UIObject.Create($"c{i}", panel.Transform, new(7, 7)).Rect());
        children[2].SceneObject.SetActive(false); // skipped: the rest close up
        // The list must drop the hidden child too, or the later children would be compared with
        // the wrong cells.
        children.RemoveAt(2);
        // Rebuilding directly lays out the tree without running a frame.
        UILayout.Rebuild(canvas.Rect());
        for (int i = 0; i < children.Count; i++)
        {
            Assert.Equal(new Vector2(100, 50), children[i].Rect.Size);
            Assert.Equal(new Vector2(10 + 110 * cells[2 * i], 20 + 55 * cells[2 * i + 1]), TopLeft(children[i]));
        }
    }

    [Fact]
    public void Grid_alignment_centres_the_block_and_preferred_height_follows_rows()
    {
        var canvas = MakeCanvas();
        var panel = UIObject.Create("grid", canvas.Transform, new(400, 600));
        var grid = panel.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(100, 100); grid.Constraint = GridConstraint.FixedColumnCount; grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 5; i++) UIObject.Create($"c{i}", panel.Transform);
        Host.RunFrame();
        // Five cells in three columns make two rows, a block of 300 by 200. Centred in 400 by 600
        // it leaves 50 at the left and 200 above.
        Assert.Equal(new Vector2(50, 200), TopLeft(panel.Transform.GetChild(0).SceneObject.Rect()));
        Assert.Equal(new Vector2(300, 200), grid.PreferredSize);
    }

    [Fact]
    public void Vertical_group_with_fitter_stacks_children_and_sizes_the_content()
    {
        var canvas = MakeCanvas();
        var content = UIObject.Create("content", canvas.Transform, new(300, 10));
        // With the pivot at the top, the fitter grows the content downwards and its top edge stays
        // in place.
        content.Rect().Pivot = new Vector2(0.5f, 1);
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10; v.Padding = new Padding(0, 0, 5, 5); v.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var kids = new[] { 50f, 60f, 70f }.Select((h, i) => UIObject.Create($"k{i}", content.Transform, new(40, h)).Rect()).ToList();
        var label = UIObject.Create("label", canvas.Transform).AddComponent<Rebound.Engine.UI.Text>();
        label.Content = "abcd"; label.FontSize = 20; label.Wrap = false;
        label.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        Host.RunFrame();

        // The children add up to 180, two gaps add 20 and the padding 10, which makes 210. Their
        // tops follow as 5, then 5 + 50 + 10 = 65, then 65 + 60 + 10 = 135.
        Assert.Equal(210f, content.Rect().Rect.Height, 3);
        Assert.Equal([5f, 65f, 135f], kids.Select(k => TopLeft(k).Y));
        Assert.All(kids, k => Assert.Equal(300f, k.Rect.Width));
        // The fitter also works on a lone text outside a group: four characters at 0.55 em and
        // size 20 need 44 units.
        Assert.Equal(4 * 20 * 0.55f, label.Rect().Rect.Width, 3);
    }

    [Fact]
    public void A_hierarchy_changed_between_frames_is_laid_out_before_the_next_press_is_dispatched()
    {
        var canvas = MakeCanvas();
        var content = UIObject.Create("content", canvas.Transform, new(300, 400));
        content.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;
        var log = new List<string>();
        var (first, _) = MakeButton("first", content.Transform, Vector2.Zero, new(300, 100), log);
        MakeButton("second", content.Transform, Vector2.Zero, new(300, 100), log);
        Host.RunFrame();
        // The column's top is 200 above the centre and its first button is 100 high, so a press at
        // 150 hits whichever button comes first.
        Host.Tap(At(0, 150));
        Assert.Equal(["first"], log);

        // Hidden between frames: the second button moves up into its place at once.
        first.SceneObject.SetActive(false);
        // No frame runs between hiding and tapping, so the press itself has to see the new layout;
        // with the old one it would hit the empty place.
        Host.Tap(At(0, 150));
        Assert.Equal(["first", "second"], log);
    }

    // What a layout reads, each changed between frames: the next frame lays the column out again.
    public static TheoryData<string> Changes => new() { "text", "font size", "spacing", "padding", "preferred height", "ignore layout", "text disabled" };

    [Theory, MemberData(nameof(Changes))]
    public void A_change_to_what_layout_reads_is_laid_out_next_frame_and_an_unchanged_frame_lays_out_nothing(string change)
    {
        var canvas = MakeCanvas();
        var column = UIObject.Create("column", canvas.Transform, new(300, 10));
        column.Rect().Pivot = new Vector2(0.5f, 1);
        var v = column.AddComponent<VerticalLayoutGroup>();
        v.ChildControlHeight = true;
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = UIObject.Create("label", column.Transform, new(300, 10)).AddComponent<Rebound.Engine.UI.Text>();
        label.Content = "one"; label.FontSize = 20;
        var boxed = UIObject.Create("boxed", column.Transform, new(300, 10));
        var element = boxed.AddComponent<LayoutElement>();
        element.PreferredHeight = 50;
        Host.RunFrame();
        // Both values are taken after the first pass, as the baseline for the unchanged frame and
        // for the change.
        float height = column.Rect().Rect.Height, boxedY = TopLeft(boxed.Rect()).Y;

        // Nothing changed: a child moved by hand stays where it was put (no pass ran to put it back).
        boxed.Rect().AnchoredPosition += new Vector2(0, -7);
        Host.RunFrame();
        // TopLeft measures downwards, so moving by -7 adds 7. A pass in this frame would have
        // restored boxedY and hidden needless work.
        Assert.Equal(boxedY + 7, TopLeft(boxed.Rect()).Y, 3);

        // Each case changes what the column adds up: a preferred height of 80 adds 30, and
        // ignoring the element takes its 50 away. There is no default, so a name added to Changes
        // without a case here leaves the height alone and fails the last assertion.
        switch (change)
        {
            case "text": label.Content = "one\ntwo"; break;
            case "font size": label.FontSize = 40; break;
            case "spacing": v.Spacing = 15; break;
            case "padding": v.Padding = new Padding(0, 0, 9, 0); break;
            case "preferred height": element.PreferredHeight = 80; break;
            case "ignore layout": element.IgnoreLayout = true; break;
            case "text disabled": label.Enabled = false; break;
        }
        Host.RunFrame();
        Assert.NotEqual(height, column.Rect().Rect.Height);
    }

    [Fact]
    public void Field_objects_coming_and_going_are_no_layout_change_but_a_ui_element_shown_through_a_plain_parent_is()
    {
        var canvas = MakeCanvas();
        var column = UIObject.Create("column", canvas.Transform, new(300, 10));
        column.AddComponent<VerticalLayoutGroup>().ChildControlHeight = true;
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = UIObject.Create("row", column.Transform, new(300, 10));
        row.AddComponent<LayoutElement>().PreferredHeight = 50;
        Host.RunFrame();
        // The stamp is read after a frame, once the setup's own changes are settled.
        long stamp = Host.World.LayoutStamp;

        // A ball or a block of the field: plain objects, shown, hidden, given components and destroyed.
        var field = new SceneObject("field");
        for (int i = 0; i < 20; i++)
        {
            var ball = new SceneObject("ball" + i, field.Transform);
            ball.AddComponent<SpriteRenderer>();
            ball.SetActive(false);
            ball.SetActive(true);
            ball.GetComponent<SpriteRenderer>()!.Enabled = false;
            Host.World.Destroy(ball);
        }
        Host.RunFrame();
        // If plain objects moved the stamp, every ball that came or went during play would cost a
        // layout pass.
        Assert.Equal(stamp, Host.World.LayoutStamp);

        // A plain holder parked with a UI row inside, under the column: showing the holder shows the row.
        var holder = new SceneObject("holder", column.Transform);
        var inner = UIObject.Create("inner", holder.Transform, new(300, 10));
        inner.AddComponent<LayoutElement>().PreferredHeight = 30;
        holder.SetActive(false);
        Host.RunFrame();
        // The stamp is read again because building and parking the row may have moved it; the
        // comparison must cover the showing alone.
        stamp = Host.World.LayoutStamp;
        holder.SetActive(true);
        // No frame runs in between: the stamp moves at the moment the holder is shown, although
        // the holder itself is a plain object and the row sits one level below.
        Assert.NotEqual(stamp, Host.World.LayoutStamp);
    }
}
