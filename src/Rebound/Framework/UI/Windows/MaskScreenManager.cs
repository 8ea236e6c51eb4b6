// Puts a click-catching mask behind a window's content: the first child of the window root, outside the
// animated part, swallowing presses and reporting clicks to the window. A layout built ahead gets its mask
// built ahead with it; showing then only connects it.
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    public class MaskScreenManager
    {
        private static readonly WorldLocal<MaskScreenManager?> instanceSlot = new();
        private static MaskScreenManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

        public Template? goAutoMask;

        public static MaskScreenManager GetInstance() => instance ??= new MaskScreenManager();

        public const string MaskName = "UIAutoMask_Created by Mask ScreenManager";

        public void Show(WindowBase? screen)
        {
            if (screen == null || screen.mCtrlBase == null) return;
            var root = screen.mPanelRoot.Transform;
            var mask = root.ChildCount > 0 && root.GetChild(0).SceneObject.Name == MaskName
                ? root.GetChild(0).SceneObject
                : Build(root);
            var button = mask?.GetComponent<Button>();
            button?.OnClick.AddListener(screen.OnClickMaskArea);
        }

        /// <summary>Puts a mask, not yet connected to a window, first under <paramref name="windowRoot"/>.</summary>
        public SceneObject? Build(Transform windowRoot)
        {
            goAutoMask ??= Resources.LoadTemplate("UIAutoMask");
            if (goAutoMask == null)
            {
                Rebound.Engine.Log.Error("The mask template 'UIAutoMask' is not registered.");
                return null;
            }
            var mask = goAutoMask.Instantiate(windowRoot);
            mask.Transform.SetAsFirstSibling();
            mask.Name = MaskName;
            return mask;
        }
    }
}
