// The keyboard and the mouse wheel on the desktop. Escape goes back: it closes the cash-reward panel or the
// window on top as its own close button would, opens the pause window in a game, and asks before leaving from
// level select. The wheel scrolls the list under the pointer; the arrow, page and Home/End keys scroll the
// list of the window on top (level select or the shop).
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

public sealed class DesktopKeys : Component
{
    /// <summary>Canvas units one wheel notch or arrow key moves a list.</summary>
    public const float Step = 160f;

    /// <summary>Names of the buttons that take a window back, tried in order.</summary>
    private static readonly string[] BackButtons = ["closeBtn", "Close", "backHomeBtn"];

    private static GameUIManager UI => GameUIManager.GetInstance();

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape)) Back();
        if (input.ScrollDelta != 0) Wheel(input.ScrollDelta, input.ScrollPosition);
        if (input.GetKeyDown(Key.Up)) KeyScroll(-Step);
        if (input.GetKeyDown(Key.Down)) KeyScroll(Step);
        if (input.GetKeyDown(Key.PageUp)) KeyScroll(-PageOf(TopList()));
        if (input.GetKeyDown(Key.PageDown)) KeyScroll(PageOf(TopList()));
        if (input.GetKeyDown(Key.Home) && TopList() is { } top) ToEnd(top, start: true);
        if (input.GetKeyDown(Key.End) && TopList() is { } bottom) ToEnd(bottom, start: false);
    }

    /// <summary>One step back from whatever the player sees on top.</summary>
    public static void Back()
    {
        // A full-screen ad is dismissed only through its own controls, never by acting on the window under it.
        if (World.Current?.FindComponents<TavoGames.ad.DesktopAdOverlay>().Count > 0) return;
        if (BackInCashPanels()) return;
        var top = UI.TopWindow();
        if (top is ChoseLevelWindow)
        {
            UI.OpenUI<QuitConfirmWindow>();
            return;
        }
        if (top is MainGameWindow)
        {
            if (BrickManager.Instance is { isGameStart: true }) UI.OpenUI<PauseWindow>();
            return;
        }
        if (top == null) return;
        var back = FindBackButton(top.mPanelRoot);
        if (back != null) back.OnClick.Invoke();
        else top.OnClickMaskArea();
    }

    private static Button? FindBackButton(SceneObject root)
    {
        var buttons = root.GetComponentsInChildren<Button>();
        foreach (var name in BackButtons)
            foreach (var b in buttons)
                if (b.SceneObject.Name == name && b.IsActiveAndEnabled && b.IsInteractable) return b;
        return null;
    }

    /// <summary>The cash-reward panels sit above every window: their close buttons first.</summary>
    private static bool BackInCashPanels()
    {
        var cash = RedEnvelopeManager.Instance;
        if (cash == null || cash.mask == null || !cash.mask.ActiveInHierarchy) return false;
        if (cash.cashTips is { ActiveSelf: true }) { cash.CloseCashTips(); return true; }
        foreach (var form in new[] { cash.fillInfo, cash.SubInfo, cash.cashRecord })
            if (form is { ActiveSelf: true }) { cash.CloseInfo(); return true; }
        // The offer can be declined only once its close button has come up.
        if (cash.waitOpen is { ActiveSelf: true } && cash.waitOpenClose is not { ActiveSelf: true }) return true;
        cash.CloseRedEnvelope();
        return true;
    }

    private static void Wheel(float notches, Vector2 at)
    {
        var hits = UIInput.Of(World.Current!).RaycastAll(at);
        if (hits.Count == 0) return;
        var list = hits[0].SceneObject.GetComponentInParent<ScrollRect>();
        // Up (away from the player) shows what lies above: the content moves down.
        list?.ScrollBy(new Vector2(0, -notches * Step));
    }

    private static void KeyScroll(float units) => TopList()?.ScrollBy(new Vector2(0, units));

    /// <summary>The list of the window on top, if it has one.</summary>
    private static ScrollRect? TopList()
    {
        var top = UI.TopWindow();
        if (top == null) return null;
        foreach (var list in top.mPanelRoot.GetComponentsInChildren<ScrollRect>())
            if (list.IsActiveAndEnabled && list.Vertical) return list;
        return null;
    }

    private static float PageOf(ScrollRect? list) => list == null ? 0 : list.Viewport.Rect.Height * 0.9f;

    private static void ToEnd(ScrollRect list, bool start)
    {
        // A list that grows upwards (level select) starts at its bottom; its start lies below, not above.
        bool upwards = list.Content is { } c && c.Pivot.Y < 0.5f;
        bool towardsTop = start != upwards;
        list.ScrollBy(new Vector2(0, towardsTop ? -1e7f : 1e7f));
    }
}
