// A window whose load hook throws takes its half-built layout with it.
using System.Numerics;
using Rebound.Engine;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

/// <summary>Masks the screen and follows an event, then fails in the middle of its load hook.</summary>
public class FailingLoadWindow : WindowBase
{
    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        mCtrlBase.AutoRelease(ListeningWindow.Ping.Subscribe(() => throw new InvalidOperationException("a dead window heard the event")));
        throw new InvalidOperationException("boom");
    }
}

[Collection(FrameworkCollection.Name)]
public sealed class WindowLoadFailureTests : WindowTestBase
{
    [Fact]
    public void A_throwing_load_hook_leaves_nothing_registered_nothing_on_screen_and_logs_the_error()
    {
        TestLayouts.Register(nameof(FailingLoadWindow), EWindowPriority.UILayer40, open: EWindowAnim.Scale, mask: true);
        var backdrop = Manager.OpenUI<BackdropWindow>();
        Host.RunFrame();
        int children = Manager.Transform.ChildCount;
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.Message += OnLog;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => Manager.OpenUI<FailingLoadWindow>());
            Assert.Equal("boom", e.Message);
        }
        finally { Log.Message -= OnLog; }

        Assert.Null(Manager.GetUI<FailingLoadWindow>());
        Assert.Equal(children, Manager.Transform.ChildCount);
        Assert.Contains(errors, m => m.Contains("FailingLoadWindow") && m.Contains("boom"));
        // Its subscription went with it, and its mask no longer swallows clicks.
        ListeningWindow.Ping.BroadCastEvent();
        Host.RunFrame();
        Host.Tap(new Vector2(100, 100));
        Assert.Equal(1, backdrop.clicks);
    }
}
