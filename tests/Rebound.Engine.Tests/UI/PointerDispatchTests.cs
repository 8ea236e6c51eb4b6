/*
 * Checks which control receives a press, what counts as a click, and how a button looks while
 * held. Most tests place overlapping images and buttons around the screen centre, send pointer
 * events through the host, and compare a shared log to which the buttons add their names. Hit
 * tests without a click go through UIInput, whose RaycastAll lists targets from front to back.
 * Pointer events sent by hand are followed by a frame so that they are dispatched.
 */
using System.Numerics;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

public class PointerDispatchTests : UiFixture
{
    private UIInput Input => UIInput.Of(Host.World);

    [Fact]
    public void Click_goes_to_the_topmost_control_by_canvas_sort_then_hierarchy()
    {
        var log = new List<string>();
        var front = MakeCanvas("front", order: 10);
        var back = MakeCanvas("back", order: 0); // registered later, but a lower order
        MakeButton("backButton", back.Transform, Vector2.Zero, new(600, 600), log);
        // This button spans -50 to 250 across and the next one -250 to 50, so they share the
        // centre strip, and both end 150 above it. The back button reaches 300 each way, which
        // leaves it alone at (0, 200).
        MakeButton("under", front.Transform, new(100, 0), new(300, 300), log);
        MakeButton("over", front.Transform, new(-100, 0), new(300, 300), log); // later sibling draws on top

        Host.Tap(At(0, 0));      // all three overlap here
        Host.Tap(At(200, 0));    // only "under" and the back button
        Host.Tap(At(0, 200));    // only the back button

        Assert.Equal(["over", "under", "backButton"], log);
        Assert.Equal(["over", "under", "backButton"], Input.RaycastAll(At(0, 0)).Select(g => g.Name));
    }

    [Fact]
    public void Hit_filters_and_the_nearest_handling_ancestor()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var (button, _) = MakeButton("button", canvas.Transform, Vector2.Zero, new(400, 400), log);
        MakeImage("label", button.Transform, Vector2.Zero, new(100, 100)); // no handler: the button takes it
        var ghost = MakeImage("ghost", canvas.Transform, Vector2.Zero, new(1000, 1000));
        ghost.RaycastTarget = false;
        var glass = MakeImage("glass", canvas.Transform, Vector2.Zero, new(1000, 1000));
        glass.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var gone = MakeImage("gone", canvas.Transform, Vector2.Zero, new(1000, 1000));
        gone.SceneObject.SetActive(false);

        Host.Tap(At(0, 0));
        Assert.Equal(["button"], log);
        // The label is the topmost hit although the button got the click: the hit test finds the
        // graphic, and the press then climbs to the nearest ancestor that handles it.
        Assert.Equal("label", Input.RaycastAll(At(0, 0))[0].Name);
        Assert.True(Input.IsPointerOverUI(At(150, 150)));
        // This point lies outside the button but inside the three large images, so it proves that
        // none of them counts as a target.
        Assert.False(Input.IsPointerOverUI(At(300, 0)));
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_handler_and_an_interactable_button()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var (a, _) = MakeButton("a", canvas.Transform, new(-200, 0), new(300, 300), log);
        MakeButton("b", canvas.Transform, new(200, 0), new(300, 300), log);

        Host.PointerDown(At(-200, 0)); Host.RunFrame();
        // The release lands on b, which spans 50 to 350, so neither a nor b is clicked.
        Host.PointerUp(At(200, 0)); Host.RunFrame();
        Assert.Empty(log);

        Host.PointerDown(At(-200, 0)); Host.RunFrame();
        Host.PointerDrag(At(-150, 40)); Host.RunFrame(); // moved, but no drag handler: still a click
        Host.PointerUp(At(-160, 20)); Host.RunFrame();
        Assert.Equal(["a"], log);

        a.Interactable = false;
        // This tap adds nothing to the log, as the button is not interactable at this point.
        Host.Tap(At(-200, 0));
        a.Interactable = true;
        // The delegate is kept in a variable because RemoveListener must be given an equal one; a
        // second lambda with the same body would not match.
        Action extra = () => log.Add("extra");
        a.OnClick.AddListener(extra);
        Host.Tap(At(-200, 0));
        a.OnClick.RemoveListener(extra);
        Host.Tap(At(-200, 0));
        // This also drops the listener that logs "a", which is why the last tap records "replaced"
        // alone.
        a.OnClick.RemoveAllListeners();
        a.OnClick.AddListener(() => log.Add("replaced"));
        Host.Tap(At(-200, 0));
        Assert.Equal(["a", "a", "extra", "a", "replaced"], log);
    }

    [Fact]
    public void Modal_mask_swallows_presses_and_counts_as_over_ui_everywhere()
    {
        var log = new List<string>();
        var game = MakeCanvas("game");
        MakeButton("play", game.Transform, Vector2.Zero, new(300, 300), log);
        // The play button ends 150 above the centre, so this point is free until the mask covers
        // it.
        Assert.False(Input.IsPointerOverUI(At(0, 500)));

        var modal = MakeCanvas("modal", order: 1);
        var mask = UIObject.Create("mask", modal.Transform).AddComponent<Image>();
        mask.Rect().Stretch();
        mask.Color = new Color(0, 0, 0, 0); // invisible, still a target

        Host.Tap(At(0, 0));
        Assert.Empty(log);
        Assert.True(Input.IsPointerOverUI(At(0, 500)));
        // This is a raw screen position next to the corner, not an offset from the centre; it
        // shows that the stretched mask reaches the edges.
        Assert.True(Input.IsPointerOverUI(new Vector2(1, 1)));

        Host.PointerDown(At(0, 500)); Host.RunFrame();
        Assert.True(Input.PointerOverUI);
        Host.PointerUp(At(0, 500)); Host.RunFrame();

        // Disabling the canvas takes its mask out of hit testing, so the same tap now reaches the
        // button underneath.
        modal.Enabled = false;
        Host.Tap(At(0, 0));
        Assert.Equal(["play"], log);
    }

    [Fact]
    public void Press_feedback_tints_while_held_and_eases_back_after()
    {
        var canvas = MakeCanvas();
        var (button, _) = MakeButton("b", canvas.Transform, Vector2.Zero, new(200, 200));
        var img = button.GetComponent<Image>()!;
        Host.PointerDown(At(0, 0));
        // The tint eases over several frames, so 20 are run to let it settle; an exact comparison
        // after one frame could catch it midway.
        Host.RunFrames(20);
        Assert.Equal(button.PressedColor, img.Tint);
        Assert.Equal(Color.White, img.Color); // the tweenable colour is left alone
        Host.PointerUp(At(0, 0));
        Host.RunFrames(20);
        Assert.Equal(Color.White, img.Tint);

        // In this mode the feedback goes to the transform, and the release must bring the scale
        // back to exactly one.
        button.Transition = PressTransition.Scale;
        Host.PointerDown(At(0, 0));
        Host.RunFrames(20);
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 4);
        Host.PointerUp(At(0, 0));
        Host.RunFrames(20);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }
}
