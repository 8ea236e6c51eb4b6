// Layouts built ahead: parked asleep, taken whole by the next window that opens with them, and never reused.
using Rebound.Engine;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class WindowPreparationTests : WindowTestBase
{
    /// <summary>
    /// Snapshot of the scene, walked depth first from each root. Sleeping objects must be in it
    /// too, since the tests look up the parked layout here.
    /// </summary>
    private HashSet<SceneObject> AllObjects()
    {
        var all = new HashSet<SceneObject>();
        void Walk(Transform t)
        {
            all.Add(t.SceneObject);
            foreach (var child in t.Children) Walk(child);
        }
        foreach (var root in World.Roots) Walk(root.Transform);
        return all;
    }

    /// <summary>
    /// Yields the object itself and then its descendants, lazily, so the tree must not change while
    /// the result is being read.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var so in Tree(child.SceneObject)) yield return so;
    }

    [Fact]
    public void A_prepared_layout_sleeps_until_its_window_opens_which_then_makes_no_objects_and_works_as_a_fresh_one()
    {
        Assert.True(Manager.Prepare(nameof(ListeningWindow)));
        Assert.True(Manager.IsPrepared(nameof(ListeningWindow)));
        // A second call is refused because one layout is already parked under that name.
        Assert.False(Manager.Prepare(nameof(ListeningWindow)));
        // Frames in which an active layout would have woken. The canvas reference still being null
        // afterwards shows that the parked controller has not.
        Host.RunFrames(3);
        var before = AllObjects();
        // Single throws on none or on several, so this line also checks that exactly one layout
        // was built.
        var parked = before.Single(so => so.GetComponent<TestCtrl>() != null);
        Assert.False(parked.ActiveInHierarchy);
        Assert.Null(parked.GetComponent<TestCtrl>()!.ctrlCanvas);

        var window = Manager.OpenUI<ListeningWindow>();

        Assert.Same(parked, window.mPanelRoot);
        // Each object of the open window was already in the snapshot, so opening created nothing
        // beneath its root.
        Assert.All(Tree(window.mPanelRoot), so => Assert.Contains(so, before));
        Assert.Same(Manager.Transform, window.mPanelRoot.Transform.Parent);
        Assert.True(window.mPanelRoot.ActiveInHierarchy);
        Assert.Equal(nameof(ListeningWindow), window.mPanelRoot.Name);
        Assert.NotNull(window.mCtrlBase.ctrlCanvas);
        Assert.Equal(window.mOpenOrder, window.mCtrlBase.ctrlCanvas.SortingOrder);
        // Opening used up the parked layout, and while the window is open a new preparation is
        // refused.
        Assert.False(Manager.IsPrepared(nameof(ListeningWindow)));
        Assert.False(Manager.Prepare(nameof(ListeningWindow)));
        ListeningWindow.Ping.BroadCastEvent();
        Assert.Equal(1, window.pings);

        // Closed, the layout goes; the next preparation builds a new one.
        Manager.CloseUI<ListeningWindow>();
        Host.RunFrames(2);
        Assert.False(parked.IsAlive);
        Assert.True(Manager.Prepare(nameof(ListeningWindow)));
        var again = Manager.OpenUI<ListeningWindow>();
        Assert.NotSame(parked, again.mPanelRoot);
        ListeningWindow.Ping.BroadCastEvent();
        // One broadcast reaches the new window only. The first window's count stays at 1, so
        // closing it released its subscription even though the event is static.
        Assert.Equal(1, again.pings);
        Assert.Equal(1, window.pings);
    }

    [Fact]
    public void Without_a_layout_nothing_is_prepared_and_a_window_without_one_parked_builds_its_own()
    {
        Assert.False(Manager.Prepare(nameof(MissingLayoutWindow)));
        Assert.False(Manager.IsPrepared(nameof(MissingLayoutWindow)));

        // Taken before opening, so a root absent from the set must have been built by OpenUI
        // itself.
        var before = AllObjects();
        var alpha = Manager.OpenUI<AlphaWindow>();
        Assert.DoesNotContain(alpha.mPanelRoot, before);
        Assert.Equal(1, alpha.loads);
    }

    [Fact]
    public void A_layout_registered_anew_after_preparation_is_built_from_the_new_one()
    {
        Assert.True(Manager.Prepare(nameof(AlphaWindow)));
        var parked = AllObjects().Single(so => so.GetComponent<TestCtrl>() != null);
        // The same window name now resolves to a template under "Other/". That template builds an
        // identical copy through the old one, so only the registration differs, and that alone
        // must make the manager drop the parked layout and build again.
        ResourcesMgr.GetInstance().SetLoadExtraPath("Other/");
        Rebound.Engine.Assets.Resources.RegisterTemplate("Other/" + nameof(AlphaWindow),
            parent => Rebound.Engine.Assets.Resources.LoadTemplate("UI/" + nameof(AlphaWindow))!.Instantiate(parent));

        var alpha = Manager.OpenUI<AlphaWindow>();
        Host.RunFrames(1);

        // The outdated layout is not just passed over but destroyed, within the one frame run
        // above.
        Assert.NotSame(parked, alpha.mPanelRoot);
        Assert.False(parked.IsAlive);
    }
}
