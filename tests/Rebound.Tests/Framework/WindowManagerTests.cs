// Opening, ordering, layering and closing windows through the manager, with the real frame loop and tweens.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

/// <summary>
/// Drives GameUIManager through the opening and closing of small test windows and checks its
/// registry, draw order, layers and cleanup. OpenUI builds a layout, runs the window's load hook,
/// registers the window by type and gives its canvas an order from a running counter. CloseUI
/// removes the registration at once, while the layout lives on until the frame ends or its closing
/// animation is over. The tests therefore step the host between closing a window and checking that
/// its objects are gone.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class WindowManagerTests : WindowTestBase
{
    [Fact]
    public void The_manager_lives_under_UIFramework_with_its_UI_root_and_a_hidden_pool_root()
    {
        // The camera has to exist before the first use of Manager, so that there is one in the
        // scene to find when the manager is created.
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();

        var manager = Manager;

        Assert.Equal(nameof(GameUIManager), manager.Name);
        Assert.Equal("UIFramework", manager.SceneObject.Parent?.Name);
        Assert.Equal("UIRoot", manager.UIRootObject?.Name);
        Assert.Same(manager.Transform, manager.UIRootObject!.Transform.Parent);
        Assert.Same(camera, manager.GetUICamera());
        Assert.Equal("UIPoolRoot", manager.PoolRoot?.Name);
        // The pool root is hidden through its canvas being disabled, so what is parked beneath it
        // need not be switched off one by one.
        Assert.False(manager.PoolRoot!.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void Every_open_request_advances_the_draw_order_and_an_open_window_is_returned_unchanged()
    {
        var alpha = Manager.OpenUI<AlphaWindow>();
        var beta = Manager.OpenUI<BetaWindow>();
        var gamma = Manager.OpenUI<GammaWindow>();
        Assert.Equal(new[] { 1, 2, 3 }, new WindowBase[] { alpha, beta, gamma }.Select(w => w.mCtrlBase.ctrlCanvas.SortingOrder));

        Assert.Same(alpha, Manager.OpenUI<AlphaWindow>());
        Assert.Equal(1, alpha.loads);
        // Asking for an open window uses up number 4 of the counter but does not change the
        // window's own order.
        Assert.Equal(1, alpha.mOpenOrder);

        Manager.CloseUI<BetaWindow>();
        var betaAgain = Manager.OpenUI<BetaWindow>();
        Assert.NotSame(beta, betaAgain);
        // Requests so far are alpha 1, beta 2, gamma 3, alpha again 4, and beta again 5. Closing a
        // window does not give its number back.
        Assert.Equal(5, betaAgain.mOpenOrder);
        Assert.Equal(5, betaAgain.mCtrlBase.ctrlCanvas.SortingOrder);
        Assert.Same(gamma, Manager.GetUI<GammaWindow>());
    }

    [Fact]
    public void During_its_load_hook_a_window_is_unregistered_at_order_0_and_gets_the_counter_after_nested_opens()
    {
        // The hook opens another window while the probe is still loading, so the counter moves on
        // before the probe gets its order.
        ProbeWindow.DuringLoad = _ => Manager.OpenUI<AlphaWindow>();

        var probe = Manager.OpenUI<ProbeWindow>();

        Assert.False(probe.registeredDuringLoad);
        Assert.Equal(0, probe.sortingOrderDuringLoad);
        Assert.Same(probe, Manager.GetUI<ProbeWindow>());
        Assert.Equal(2, Manager.GetUI<AlphaWindow>()!.mOpenOrder);
        // The probe's request raises the counter to 1 and the nested one to 2. The probe reads the
        // counter only after its hook, so both windows end with 2.
        Assert.Equal(2, probe.mOpenOrder);
    }

    /// <summary>
    /// The numbers in the names are not the values: UILayer20 stands for 15 and UILayer30 for 20.
    /// Code that needs the layer value must read it and not take it from the name.
    /// </summary>
    public static TheoryData<EWindowPriority, int> Priorities => new()
    {
        { EWindowPriority.UILayer0, 0 }, { EWindowPriority.UILayer10, 10 }, { EWindowPriority.UILayer20, 15 },
        { EWindowPriority.UILayer30, 20 }, { EWindowPriority.UILayer40, 40 }, { EWindowPriority.UILayer80, 80 },
    };

    [Theory, MemberData(nameof(Priorities))]
    public void A_window_canvas_sorts_on_its_own_in_the_layer_of_its_priority(EWindowPriority priority, int value)
    {
        // Registers the layout again with the priority under test, so one window class can serve
        // all rows.
        TestLayouts.Register(nameof(GammaWindow), priority);

        var window = Manager.OpenUI<GammaWindow>();

        var canvas = window.mCtrlBase.ctrlCanvas;
        Assert.Equal(value, window.mSortingLayer);
        Assert.Equal(priority.ToString(), canvas.SortingLayerName);
        Assert.True(canvas.OverrideSorting);
        Assert.True(canvas.PixelPerfect);
        Assert.Same(Manager.Transform, window.mPanelRoot.Transform.Parent);
        Assert.Equal(nameof(GammaWindow), window.mPanelRoot.Name);
        Assert.Equal("Content", window.mAnimRoot.SceneObject.Name);
    }

    [Fact]
    public void Higher_priorities_draw_above_lower_ones_whatever_the_open_order()
    {
        var values = Enum.GetValues<EWindowPriority>().OrderBy(p => (int)p)
            .Select(p => SortingLayers.ValueOf(UILayers.IdOf(p))).ToList();
        Assert.Equal(values.OrderBy(v => v), values);
        // The check above allows equal neighbours. Together with this one it demands strictly
        // rising layer values.
        Assert.Equal(values.Count, values.Distinct().Count());

        var top = Manager.OpenUI<GammaWindow>();   // UILayer80, opened first
        var low = Manager.OpenUI<BetaWindow>();    // UILayer20
        // The top window was opened first and has the lower sorting order, so only its layer can
        // put it above the other.
        Assert.True(SortingLayers.ValueOf(top.mCtrlBase.ctrlCanvas.SortingLayerId) >
                    SortingLayers.ValueOf(low.mCtrlBase.ctrlCanvas.SortingLayerId));
    }

    [Fact]
    public void Closing_unregisters_at_once_and_the_layout_and_its_handlers_go_at_the_end_of_the_frame()
    {
        var window = Manager.OpenUI<ListeningWindow>();
        Host.RunFrame();

        Assert.True(Manager.CloseUI<ListeningWindow>());
        Assert.Null(Manager.GetUI<ListeningWindow>());
        // A second close finds no registration and reports false, even though the layout is still
        // alive in this frame.
        Assert.False(Manager.CloseUI<ListeningWindow>());
        ListeningWindow.Ping.BroadCastEvent(); // still subscribed until the frame ends
        Assert.Equal(1, window.pings);
        Assert.True(window.mPanelRoot.IsAlive);

        Host.RunFrame();
        ListeningWindow.Ping.BroadCastEvent();
        Assert.False(window.mPanelRoot.IsAlive);
        Assert.Equal(1, window.pings);
    }

    [Fact]
    public void A_scaled_window_grows_with_overshoot_and_a_reopen_during_its_close_leaves_two_layouts_for_a_while()
    {
        var first = Manager.OpenUI<ScaledWindow>();
        // The scale is set to zero during OpenUI, before any frame, so the window does not flash
        // at full size.
        Assert.Equal(Vector3.Zero, first.mAnimRoot.LocalScale);
        float peak = 0;
        // The peak is collected frame by frame because the overshoot is over by the time the
        // window settles at 1.
        for (int i = 0; i < 20; i++) { Host.RunFrame(); peak = MathF.Max(peak, first.mAnimRoot.LocalScale.X); }
        Assert.True(peak > 1.01f, $"OutBack should overshoot, peak {peak}");
        Assert.Equal(1f, first.mAnimRoot.LocalScale.X, 3);

        Manager.CloseUI<ScaledWindow>();
        // The first window was unregistered when its close began, so this request builds a second
        // one while the first is still shrinking.
        var second = Manager.OpenUI<ScaledWindow>();
        Host.RunFrames(3);
        Assert.True(first.mPanelRoot.IsAlive);
        // Three frames into the close the scale has changed little. The range goes above 1 because
        // the easing may swell before it shrinks.
        Assert.InRange(first.mAnimRoot.LocalScale.X, 0.5f, 1.2f);
        Assert.Same(second, Manager.GetUI<ScaledWindow>());
        ListeningWindow.Ping.BroadCastEvent();
        Assert.Equal(1, first.pings); // the closing window still hears broadcasts

        // Waits slightly longer than the closing animation, as the layout is destroyed only when
        // that has ended.
        Host.RunSeconds(first.mCtrlBase.CloseAnimTime + 0.1f);
        Assert.False(first.mPanelRoot.IsAlive);
        Assert.True(second.mPanelRoot.IsAlive);
        ListeningWindow.Ping.BroadCastEvent();
        Assert.Equal(1, first.pings);
        // The second window heard both broadcasts, the first window only the one sent during its
        // close.
        Assert.Equal(2, second.pings);
    }

    [Fact]
    public void A_window_closed_while_still_opening_shrinks_away_instead_of_growing()
    {
        var window = Manager.OpenUI<ScaledWindow>();
        // Two frames leave the window partly grown, so the opening tween is still active when the
        // close begins.
        Host.RunFrames(2);
        Manager.CloseUI<ScaledWindow>();

        float last = window.mAnimRoot.LocalScale.X;
        Host.RunSeconds(0.2f);
        // If both tweens ran, the opening one could push the scale up again. After 0.2 seconds it
        // must be below its value at the close.
        Assert.True(window.mAnimRoot.LocalScale.X < last, "the open tween kept running after the close");
        Host.RunSeconds(0.15f);
        Assert.False(window.mPanelRoot.IsAlive);
    }

    [Fact]
    public void CloseUI_of_the_base_window_type_refuses_even_with_windows_open()
    {
        Manager.OpenUI<AlphaWindow>();
        // Windows are registered under their own class, so the base type matches none of them and
        // the call returns false.
        Assert.False(Manager.CloseUI<WindowBase>());
        Assert.NotNull(Manager.GetUI<AlphaWindow>());
    }

    [Fact]
    public void CloseAllUI_closes_every_window()
    {
        var alpha = Manager.OpenUI<AlphaWindow>();
        var beta = Manager.OpenUI<BetaWindow>();

        Manager.CloseAllUI();
        Host.RunFrame();

        Assert.Null(Manager.GetUI<AlphaWindow>());
        Assert.Null(Manager.GetUI<BetaWindow>());
        Assert.False(alpha.mPanelRoot.IsAlive || beta.mPanelRoot.IsAlive);
    }

    [Fact]
    public void Closing_a_stale_window_again_does_not_unregister_its_successor()
    {
        var old = Manager.OpenUI<AlphaWindow>();
        Manager.CloseUI<AlphaWindow>();
        var successor = Manager.OpenUI<AlphaWindow>();

        // Calls the close path directly on a window that was already closed. The registry now
        // holds another window of the same class, so the type alone is not enough to decide what
        // to remove.
        old.OnClose();

        Assert.Same(successor, Manager.GetUI<AlphaWindow>());
    }

    [Fact]
    public void Reopening_a_window_whose_canvas_was_disabled_shows_it_again()
    {
        var window = Manager.OpenUI<AlphaWindow>();
        window.mCtrlBase.ctrlCanvas.Enabled = false;

        Assert.Same(window, Manager.OpenUI<AlphaWindow>());
        // The early return for an open window also switches its canvas back on, so a hidden window
        // needs no reload to be shown.
        Assert.True(window.mCtrlBase.ctrlCanvas.Enabled);
    }

    [Fact]
    public void A_missing_or_malformed_layout_fails_clearly_registers_nothing_and_leaves_nothing_behind()
    {
        // Reading Manager first creates it with its own children, so the count is a baseline for
        // what failed opens might leave.
        int children = Manager.Transform.ChildCount;

        var missing = Assert.Throws<InvalidOperationException>(() => Manager.OpenUI<MissingLayoutWindow>());
        Assert.Contains("UI/MissingLayoutWindow", missing.Message);
        var bare = Assert.Throws<InvalidOperationException>(() => Manager.OpenUI<HeadlessLayoutWindow>());
        Assert.Contains(nameof(UICtrlBase), bare.Message);

        Assert.Null(Manager.GetUI<MissingLayoutWindow>());
        Assert.Null(Manager.GetUI<HeadlessLayoutWindow>());
        // Both failed requests advanced the counter, so gaps in the order numbers are normal.
        Assert.Equal(2, Manager.OpenOrderCounter);
        // The second layout was built before its missing UICtrlBase was noticed, so an equal count
        // shows that it was removed again.
        Assert.Equal(children, Manager.Transform.ChildCount);
    }

    [Fact]
    public void An_open_parameter_needs_a_matching_constructor_and_is_kept_by_the_window()
    {
        var param = new ExampleWindowParameter("Hello");
        var window = Manager.OpenUI<ExampleWindow>(param);
        Assert.Same(param, window.mOpenParam);

        // AlphaWindow has no constructor that takes this parameter. The open fails with an error
        // naming the parameter type instead of dropping the value silently.
        var e = Assert.Throws<InvalidOperationException>(() => Manager.OpenUI<AlphaWindow>(param));
        Assert.Contains(nameof(ExampleWindowParameter), e.Message);
        Assert.Null(Manager.GetUI<AlphaWindow>());
    }
}
