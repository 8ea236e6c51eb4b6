// Layout "UI/ExampleWindow": a full-screen canvas root with the controller, and one animated panel
// holding a title and a close button. Sizes are reference pixels of the 1080 × 1920 canvas.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    /// <summary>
    /// Creates the object tree that FrameworkTemplates registers as a template and wires its
    /// controls into ExampleCtrl. ExampleWindow.OnLoadSuccess uses the title and close button
    /// without null checks, so both must be set before Build returns.
    /// </summary>
    internal static class ExampleWindowLayout
    {
        public static readonly Vector2 PanelSize = new(800, 600);
        /// <summary>
        /// With centred anchors and pivots, the 100-unit button ends at 330 + 50 = 380 and 230 + 50
        /// = 280, 20 short of the panel's half size of 400 × 300.
        /// </summary>
        public static readonly Vector2 CloseButtonPosition = new(330, 230);

        public static SceneObject Build(Transform? parent)
        {
            var root = UIObject.Create(UIConst.ExampleWindow, parent);
            root.Rect().Stretch();
            root.AddComponent<Canvas>();
            RootCanvas.AddScaler(root);
            var ctrl = root.AddComponent<ExampleCtrl>();
            ctrl.WindowPriority = EWindowPriority.UILayer40;
            ctrl.WindowOpenAnim = EWindowAnim.Scale;
            ctrl.WindowCloseAnim = EWindowAnim.Scale;
            // GameUIManager.Prepare reads this flag to build the mask ahead with the parked
            // layout.
            ctrl.m_UseMask = true;

            var panel = UIObject.Create("Panel", root.Transform, PanelSize);
            panel.AddComponent<Image>().Color = new Color(0.96f, 0.93f, 0.86f, 1f);

            var title = UIObject.Create("Title", panel.Transform, new Vector2(700, 120), new Vector2(0, 150));
            var text = title.AddComponent<Text>();
            text.FontSize = 64;
            text.Color = new Color(0.2f, 0.2f, 0.25f, 1f);
            text.RaycastTarget = false;
            ctrl.title = text;

            var close = UIObject.Create("CloseButton", panel.Transform, new Vector2(100, 100), CloseButtonPosition);
            close.AddComponent<Image>().Color = new Color(0.9f, 0.35f, 0.3f, 1f);
            ctrl.closeButton = close.AddComponent<Button>();
            var label = UIObject.Create("Label", close.Transform).AddComponent<Text>();
            label.SceneObject.Rect().Stretch();
            label.Content = "X";
            label.FontSize = 56;
            // The label stretches over the whole button, so it stays out of raycasts and leaves
            // the press to the button's image.
            label.RaycastTarget = false;
            return root;
        }
    }
}
