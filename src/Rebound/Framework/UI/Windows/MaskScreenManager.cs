// Puts a click-catching mask behind a window's content: the first child of the window root, outside the
// animated part, swallowing presses and reporting clicks to the window.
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

        public void Show(WindowBase? screen)
        {
            goAutoMask ??= Resources.LoadTemplate("UIAutoMask");
            if (screen == null || screen.mCtrlBase == null) return;
            if (goAutoMask == null)
            {
                Rebound.Engine.Log.Error("The mask template 'UIAutoMask' is not registered.");
                return;
            }
            var mask = goAutoMask.Instantiate(screen.mPanelRoot.Transform);
            mask.Transform.SetAsFirstSibling();
            mask.Name = "UIAutoMask_Created by Mask ScreenManager";
            var button = mask.GetComponent<Button>();
            button?.OnClick.AddListener(screen.OnClickMaskArea);
        }
    }
}
