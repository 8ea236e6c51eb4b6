/*
 * Builds the debug window's objects in code and stores both buttons in the DebugCtrl, where
 * DebugWindow.OnLoadSuccess reads them to attach its click handlers, so both fields must be set
 * before that runs.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>Layout "UI/DebugWindow": two small buttons near the top of the screen, over whatever is open.</summary>
internal static class DebugWindowLayout
{
    public static SceneObject Build(Transform? parent)
    {
        var (root, ctrl) = Root<DebugCtrl>(nameof(DebugWindow), parent, EWindowPriority.UILayer80, animated: false, mask: false);
        var bar = UIObject.Create("Bar", root.Transform, new Vector2(460, 110), Vector2.Zero);
        bar.Rect().AnchorAt(new Vector2(0.5f, 1), new Vector2(0, -250));
        // The buttons' positions lie 240 apart (-120 and 120) and each is 210 wide, which leaves a
        // gap of 30 between them.
        ctrl.lastLevelBtn = Button("lastLevelBtn", bar.Transform, "ui_prev_level", new Vector2(210, 100), new Vector2(-120, 0), Purple, 44).Bind("ui_prev_level");
        ctrl.nextLevelBtn = Button("nextLevelBtn", bar.Transform, "ui_next_level", new Vector2(210, 100), new Vector2(120, 0), Purple, 44).Bind("ui_next_level");
        return root;
    }
}
