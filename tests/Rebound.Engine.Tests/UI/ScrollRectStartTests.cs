/*
 * Checks what a ScrollRect reports on its first frame. MakeView builds the view and attaches the
 * listener without running a frame, so each test decides what happens before that frame.
 */
using System.Numerics;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

/// <summary>A content position written while a screen is being built, before the view's first frame, is a change too.</summary>
public class ScrollRectStartTests : UiFixture
{
    private (ScrollRect Scroll, RectTransform Content, List<Vector2> Changes) MakeView()
    {
        var canvas = MakeCanvas();
        var view = UIObject.Create("view", canvas.Transform, new(600, 400));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UIObject.Create("content", view.Transform).Rect();
        // Stretched to the view's width and 3000 tall in a 400 tall view, which leaves 2600 units
        // of travel.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 3000));
        scroll.Content = content;
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        return (scroll, content, changes);
    }

    [Fact]
    public void A_jump_made_before_the_first_frame_is_reported_on_that_frame()
    {
        var (_, content, changes) = MakeView();
        content.AnchoredPosition = new Vector2(0, 1300);
        Host.RunFrame();
        // 1300 of 2600 is half way, so the normalized value is 0.5.
        Assert.Equal(0.5f, Assert.Single(changes).Y, 4);
        Host.RunFrames(3);
        // The jump is reported once; later frames without movement add nothing.
        Assert.Single(changes);
    }

    [Fact]
    public void A_view_that_has_not_moved_reports_nothing_on_its_first_frame()
    {
        var (_, _, changes) = MakeView();
        Host.RunFrames(3);
        Assert.Empty(changes);
    }
}
