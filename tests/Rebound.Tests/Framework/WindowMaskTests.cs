// The click-catching mask behind a window's content, and the sample window end to end with real pointer input.
using System.Numerics;
using Rebound.Engine;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class WindowMaskTests : WindowTestBase
{
    /// <summary>
    /// Points in the pixels Host.Tap takes. ScreenCentre is the middle of a 1080 by 1920 screen;
    /// OutsidePanel lies near a corner, clear of the sample window's panel, so a tap there meets
    /// only the mask.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540, 960);
    private static readonly Vector2 OutsidePanel = new(100, 100);

    [Fact]
    public void The_mask_is_the_first_child_of_the_root_outside_the_animated_part()
    {
        // The registered layout holds a single child, Content, so a count of two shows that
        // opening added exactly one mask and nothing else.
        var window = Manager.OpenUI<MaskedWindow>();

        var first = window.mPanelRoot.Transform.GetChild(0).SceneObject;
        Assert.Equal("UIAutoMask_Created by Mask ScreenManager", first.Name);
        Assert.Equal("Content", window.mAnimRoot.SceneObject.Name);
        Assert.Equal(2, window.mPanelRoot.Transform.ChildCount);
    }

    [Fact]
    public void A_click_on_the_mask_runs_the_window_action_and_without_one_is_still_swallowed()
    {
        // This window's button fills the screen on a lower layer than the masked window's, so it
        // would count a tap at any point that the mask let through.
        var backdrop = Manager.OpenUI<BackdropWindow>();
        var masked = Manager.OpenUI<MaskedWindow>();
        Host.RunFrame();

        Host.Tap(OutsidePanel);
        Assert.Equal(0, backdrop.clicks);

        int maskClicks = 0;
        masked.AddMaskClickAction(() => maskClicks++);
        Host.Tap(OutsidePanel);
        Assert.Equal(1, maskClicks);
        Assert.Equal(0, backdrop.clicks);

        // With the mask gone the same point reaches the button, which proves that the zeros above
        // came from the mask and not from a tap that missed.
        Manager.CloseUI<MaskedWindow>();
        Host.RunFrame();
        Host.Tap(OutsidePanel);
        Assert.Equal(1, backdrop.clicks);
    }

    [Fact]
    public void The_sample_window_opens_animated_follows_its_event_and_closes_from_its_button_and_its_mask()
    {
        var window = Manager.OpenUI<ExampleWindow>(new ExampleWindowParameter("Rebound"));
        Assert.Equal("Rebound", window.Ctrl.title.Content);
        Assert.Equal("ExampleWindow", window.mPanelRoot.Name);
        Host.RunSeconds(window.mCtrlBase.OpenAnimTime + 0.05f);
        Assert.True(window.framesSeen > 0);
        // Counted while the window is open, so the check after closing is relative: one handler
        // fewer, whatever else is subscribed.
        int handlers = ExampleWindow.RefreshEvent.HandlerCount;
        ExampleWindow.RefreshEvent.BroadCastEvent();
        Assert.Equal(1, window.refreshCount);

        Host.Tap(ScreenCentre); // on the panel, not on its button: stays open
        Assert.Same(window, Manager.GetUI<ExampleWindow>());
        // The button position is an offset from the screen centre. The manager forgets the window
        // at the tap, while its objects live on until the close animation has run.
        Host.Tap(ScreenCentre + ExampleWindowLayout.CloseButtonPosition);
        Assert.Null(Manager.GetUI<ExampleWindow>());
        Host.RunSeconds(window.mCtrlBase.CloseAnimTime + 0.05f);
        Assert.False(window.mPanelRoot.IsAlive);
        Assert.Equal(handlers - 1, ExampleWindow.RefreshEvent.HandlerCount);

        // Opened without a parameter, the window falls back to its default title; this second one
        // is closed through the mask instead of the button.
        var second = Manager.OpenUI<ExampleWindow>();
        Assert.Equal(ExampleWindow.DefaultTitle, second.Ctrl.title.Content);
        Host.RunSeconds(second.mCtrlBase.OpenAnimTime + 0.05f);
        Host.Tap(OutsidePanel);
        Assert.Null(Manager.GetUI<ExampleWindow>());
    }
}
