/*
 * Drives a vertical ScrollRect through code writes, pointer drags, inertia, clicks and elastic
 * pulls. The constructor builds the view with 30 buttons as rows and runs one frame, so each test
 * starts from a settled view at the top with no changes recorded. Tests then feed pointer events
 * or set properties and run frames, since scrolling and notifications advance with the frame loop.
 * Positions come from At(), relative to the screen centre, which is also the view's centre.
 */
using System.Numerics;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

public class ScrollRectTests : UiFixture
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly List<Vector2> changes = new();
    private readonly List<string> clicks = new();

    /// <summary>A 600×400 vertical view over 30 rows of 100, top-anchored; the view is centred on the screen.</summary>
    public ScrollRectTests()
    {
        var canvas = MakeCanvas();
        var view = UIObject.Create("view", canvas.Transform, new(600, 400));
        view.AddComponent<Image>();
        scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        content = UIObject.Create("content", view.Transform).Rect();
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 3000));
        scroll.Content = content;
        for (int i = 0; i < 30; i++)
        {
            var (b, _) = MakeButton($"item{i}", content, Vector2.Zero, new(600, 100), clicks);
            // Replaces the centred layout from MakeButton with a full-width strip. Row i covers y
            // from 200-100·i down to 100-100·i around the view's centre, so item0 is at 100..200
            // and item3 at -200..-100.
            b.Rect().Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100 * i), new(0, 100));
        }
        scroll.OnValueChanged.AddListener(changes.Add);
        Host.RunFrame();
    }

    [Fact]
    public void Normalized_position_jumps_and_code_writes_notify()
    {
        // 1 is the top and 0 the bottom of the 3000-400 = 2600 units of travel.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(2600f, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1300f, content.AnchoredPosition.Y, 3);
        Host.RunFrame();
        // Both writes fell in the same frame, so one notification carries the final position.
        Assert.Equal(0.5f, Assert.Single(changes).Y, 4);

        content.AnchoredPosition = new Vector2(0, 650);
        Host.RunFrame();
        Assert.Equal(2, changes.Count);
        // 650/2600 is a quarter of the way down, which leaves 0.75.
        Assert.Equal(0.75f, changes[1].Y, 4);
        Host.RunFrames(3);
        Assert.Equal(2, changes.Count); // nothing moves, nothing reported
    }

    [Fact]
    public void Drag_moves_content_past_the_threshold_then_inertia_decays_it()
    {
        Host.PointerDown(At(0, -150)); Host.RunFrame();
        for (int i = 1; i <= 10; i++) { Host.PointerDrag(At(0, -150 + 30 * i)); Host.RunFrame(); }
        Assert.Equal(270f, content.AnchoredPosition.Y, 2); // 30 px steps; the drag starts after the first one
        Host.PointerUp(At(0, 150)); Host.RunFrame();
        float atRelease = content.AnchoredPosition.Y;
        Assert.Empty(clicks); // the scroll view took the press over from the item under it
        // The pointer moved 30 px per 1/60 s frame, about 1800 px/s, so the bound leaves ample
        // room for smoothing.
        Assert.True(scroll.Velocity.Y > 500);

        float last = atRelease;
        // 300 frames are five seconds, long enough for the speed to reach exactly zero. On the way
        // the content must not step backwards.
        for (int i = 0; i < 300; i++)
        {
            Host.RunFrame();
            Assert.True(content.AnchoredPosition.Y >= last);
            last = content.AnchoredPosition.Y;
        }
        Assert.True(last > atRelease + 100);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The last notification must match the resting position, so listeners aren't left with a
        // stale value.
        Assert.Equal(1 - last / 2600f, changes[^1].Y, 4);
    }

    [Fact]
    public void Inertia_keeps_the_deceleration_rate_per_second_of_unscaled_time()
    {
        Host.World.Clock.TimeScale = 0; // the scroll view runs on unscaled time
        scroll.Velocity = new Vector2(0, 1000);
        Host.RunFrames(60);
        // One second of decay leaves 1000·0.135 = 135.
        Assert.InRange(scroll.Velocity.Y, 133f, 137f);
        // ∫ 1000·0.135^t dt over one second ≈ 432
        Assert.InRange(content.AnchoredPosition.Y, 415f, 440f);
    }

    [Fact]
    public void Short_move_on_an_item_is_a_click()
    {
        Host.PointerDown(At(0, 150)); Host.RunFrame();
        // Five pixels stay under the drag threshold, so the press still belongs to the item and
        // the content doesn't move.
        Host.PointerDrag(At(0, 155)); Host.RunFrame();
        Host.PointerUp(At(0, 155)); Host.RunFrame();
        Assert.Equal(["item0"], clicks);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Items_outside_the_viewport_are_not_hit()
    {
        var input = UIInput.Of(Host.World);
        Assert.Equal("item0", input.RaycastAll(At(0, 150))[0].Name);
        Assert.Equal("item3", input.RaycastAll(At(0, -150))[0].Name);
        // The view's bottom edge is at -200.
        Assert.False(input.IsPointerOverUI(At(0, -250))); // item4 lies there, clipped by the view
    }

    [Fact]
    public void Elastic_pull_past_the_top_rubber_bands_and_springs_back_clamped_stops_hard()
    {
        Host.PointerDown(At(0, 0)); Host.RunFrame();
        // The first 40 px step starts the drag, leaving 360 px of pull.
        for (int i = 1; i <= 10; i++) { Host.PointerDrag(At(0, -40 * i)); Host.RunFrame(); }
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -360f, -50f); // less than the 360 px the pointer moved past the threshold
        Host.PointerUp(At(0, -400)); Host.RunFrame();
        Host.RunFrames(60);
        // About a second after release the spring has brought the content back to within one unit
        // of the top.
        Assert.InRange(content.AnchoredPosition.Y, -1f, 0f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);

        scroll.MovementType = ScrollMovement.Clamped;
        Host.Drag(At(0, 0), At(0, -400));
        // Clamped movement leaves no overshoot, so no frames are needed for a spring back.
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }
}
