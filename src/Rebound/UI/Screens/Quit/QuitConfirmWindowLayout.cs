/*
 * Builds the quit question's card and stores its two buttons in QuitConfirmCtrl, where
 * QuitConfirmWindow finds them and gives them their actions.
 */
using System.Numerics;
using Rebound.Engine;
using tavo.uiframework;
using static ScreenKit;

/// <summary>Layout "UI/QuitConfirmWindow": a small centred card with the question and two buttons.</summary>
internal static class QuitConfirmWindowLayout
{
    public static SceneObject Build(Transform? parent)
    {
        var (root, ctrl) = Root<QuitConfirmCtrl>(nameof(QuitConfirmWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var card = Box("Panel", root.Transform, new Vector2(760, 480), Vector2.Zero, Panel, raycast: true);
        var t = card.Transform;
        Label("title", t, "", 72, new Vector2(640, 120), new Vector2(0, 110)).Bind("ui_quit_title");
        // The two buttons are 300 wide and centred 170 either side of the middle, so they span
        // -320 to -20 and 20 to 320, with a gap of 40.
        ctrl.quitBtn = Button("quitBtn", t, "", new Vector2(300, 130), new Vector2(-170, -110), Pink).Bind("ui_quit");
        ctrl.closeBtn = Button("closeBtn", t, "", new Vector2(300, 130), new Vector2(170, -110), Green).Bind("ui_cancel");
        return root;
    }
}
