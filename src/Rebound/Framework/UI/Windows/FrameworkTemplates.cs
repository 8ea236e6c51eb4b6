// The framework's own layouts, written as code and registered by resource path: the UI root, the
// click-catching window mask and the sample window. The game registers them once at start-up.
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    public static class FrameworkTemplates
    {
        public const string UIRootPath = "UIRoot";
        public const string UIAutoMaskPath = "UIAutoMask";

        /// <summary>A dim, full-screen veil behind a window's content.</summary>
        public static readonly Color MaskColor = new(0f, 0f, 0f, 0.6f);

        public static void RegisterAll()
        {
            UILayers.EnsureDefined();
            Resources.RegisterTemplate(UIRootPath, BuildUIRoot);
            Resources.RegisterTemplate(UIAutoMaskPath, BuildMask);
            Resources.RegisterTemplate("UI/" + UIConst.ExampleWindow, ExampleWindowLayout.Build);
        }

        private static SceneObject BuildUIRoot(Transform? parent)
        {
            var root = UIObject.Create(UIRootPath, parent);
            root.AddComponent<Canvas>();
            RootCanvas.AddScaler(root);
            root.AddComponent<UIRoot>();
            return root;
        }

        private static SceneObject BuildMask(Transform? parent)
        {
            var mask = UIObject.Create(UIAutoMaskPath, parent);
            mask.Rect().Stretch();
            var image = mask.AddComponent<Image>();
            image.Color = MaskColor;
            image.RaycastTarget = true;
            mask.AddComponent<Button>().Transition = PressTransition.None;
            return mask;
        }
    }
}
