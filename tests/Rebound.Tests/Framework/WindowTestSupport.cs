// Window fixtures: small layouts registered under "UI/" + class name with the settings a test needs, and
// windows that record what their load hook saw.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;
using tavo.uiframework;

namespace Rebound.Tests.Framework;

public sealed class TestCtrl : UICtrlBase
{
    /// <summary>
    /// Set only by layouts registered with fullScreenButton: true; in the others it stays null.
    /// </summary>
    public Button fullScreenButton = null!;
}

public static class TestLayouts
{
    /// <summary>
    /// Registers a builder, not an object: the lambda runs on each instantiation with the captured
    /// settings, so windows never share scene objects. The defaults give a plain window on the
    /// lowest layer used here, with no animation and no mask.
    /// </summary>
    public static void Register(string name, EWindowPriority priority = EWindowPriority.UILayer0,
        EWindowAnim open = EWindowAnim.None, EWindowAnim close = EWindowAnim.None, bool mask = false,
        bool fullScreenButton = false)
    {
        Resources.RegisterTemplate("UI/" + name, parent =>
        {
            var root = UIObject.Create(name, parent);
            root.Rect().Stretch();
            var ctrl = root.AddComponent<TestCtrl>();
            ctrl.WindowPriority = priority;
            ctrl.WindowOpenAnim = open;
            ctrl.WindowCloseAnim = close;
            ctrl.m_UseMask = mask;
            var content = UIObject.Create("Content", root.Transform, new Vector2(400, 400));
            if (fullScreenButton)
            {
                // Stretching replaces the 400 by 400 size, so a tap anywhere on the screen lands
                // on the button.
                content.Rect().Stretch();
                content.AddComponent<Image>();
                ctrl.fullScreenButton = content.AddComponent<Button>();
            }
            return root;
        });
    }
}

/// <summary>
/// Counts runs of the load hook, so a test can tell that a window was loaded exactly once.
/// </summary>
public class AlphaWindow : WindowBase
{
    public int loads;
    public override void OnLoadSuccess() { base.OnLoadSuccess(); loads++; }
}

public class BetaWindow : WindowBase { }

public class GammaWindow : WindowBase { }

/// <summary>Records, from inside its load hook, whether it was registered and its canvas order.</summary>
public class ProbeWindow : WindowBase
{
    /// <summary>
    /// Static because OpenUI creates the window and runs the hook before the caller gets the
    /// instance. It outlives a test, so WindowTestBase clears it in TearDown.
    /// </summary>
    public static Action<ProbeWindow>? DuringLoad;
    public bool registeredDuringLoad;
    /// <summary>
    /// Stays at -1 if the hook never ran, which tells that case apart from an order of 0.
    /// </summary>
    public int sortingOrderDuringLoad = -1;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        registeredDuringLoad = GameUIManager.GetInstance().GetUI<ProbeWindow>() != null;
        sortingOrderDuringLoad = mCtrlBase.ctrlCanvas.SortingOrder;
        DuringLoad?.Invoke(this);
    }
}

/// <summary>Follows an event through its controller, as the game's windows do.</summary>
public class ListeningWindow : WindowBase
{
    /// <summary>
    /// Shared by all instances, so a broadcast reaches every window still subscribed; a closed
    /// window must have left.
    /// </summary>
    public static readonly FEvent Ping = new();
    public int pings;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        // Handing the subscription to the controller ties it to the layout's life, and the window
        // needs no unsubscribe code of its own.
        mCtrlBase.AutoRelease(Ping.Subscribe(() => pings++));
    }
}

/// <summary>
/// Inherits the event handling, but its layout is registered with Scale for opening and closing, so
/// it can be watched during an animation.
/// </summary>
public class ScaledWindow : ListeningWindow { }

public class MaskedWindow : WindowBase { }

public class BackdropWindow : WindowBase
{
    public int clicks;
    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        ((TestCtrl)mCtrlBase).fullScreenButton.OnClick.AddListener(() => clicks++);
    }
}

/// <summary>
/// Deliberately has no registered template, for the paths where a layout cannot be found.
/// </summary>
public class MissingLayoutWindow : WindowBase { }

/// <summary>
/// Its template is one bare object without a controller, unlike a missing layout, which yields no
/// object at all.
/// </summary>
public class HeadlessLayoutWindow : WindowBase { }

public abstract class WindowTestBase : FrameworkTestBase
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so the load path and the templates are set
    /// again even after a test has changed them. The path must equal the "UI/" prefix that Register
    /// puts before each name.
    /// </summary>
    protected WindowTestBase()
    {
        FrameworkTemplates.RegisterAll();
        ResourcesMgr.GetInstance().SetLoadExtraPath("UI/");
        TestLayouts.Register(nameof(AlphaWindow));
        // The layers differ so that stacking can be tested: 0 for most windows, then 20, 40 and
        // 80.
        TestLayouts.Register(nameof(BetaWindow), EWindowPriority.UILayer20);
        TestLayouts.Register(nameof(GammaWindow), EWindowPriority.UILayer80);
        TestLayouts.Register(nameof(ProbeWindow));
        TestLayouts.Register(nameof(ListeningWindow));
        TestLayouts.Register(nameof(ScaledWindow), open: EWindowAnim.Scale, close: EWindowAnim.Scale);
        TestLayouts.Register(nameof(MaskedWindow), EWindowPriority.UILayer40, mask: true);
        TestLayouts.Register(nameof(BackdropWindow), fullScreenButton: true);
        Resources.RegisterTemplate("UI/" + nameof(HeadlessLayoutWindow), parent => UIObject.Create("Bare", parent));
    }

    /// <summary>
    /// Looked up on each use rather than stored, so it follows whichever manager is current.
    /// </summary>
    protected GameUIManager Manager => GameUIManager.GetInstance();

    protected override void TearDown() => ProbeWindow.DuringLoad = null;
}
