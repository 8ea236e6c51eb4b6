// The controller on the root of a window layout: the canvas the window draws with, the settings the layout
// authors (layer, animations, mask) and the window's per-frame callback. Its event subscriptions go with it.
using Rebound.Engine;
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    public class UICtrlBase : UIFEventAutoRelease
    {
        public Canvas ctrlCanvas = null!;
        public EWindowPriority WindowPriority;
        public EWindowAnim WindowOpenAnim;
        public float OpenAnimTime = 0.25f;
        public EWindowAnim WindowCloseAnim;
        public float CloseAnimTime = 0.25f;
        public Action? updateAction;
        public bool m_UseMask;

        public void AddUpdateAction(Action? action) => updateAction = action;

        /// <summary>Called when the controller is created, after the canvas is in place.</summary>
        public virtual void BindControls() { }

        protected override void OnAwake()
        {
            var canvas = GetComponent<Canvas>();
            if (canvas == null)
            {
                canvas = AddComponent<Canvas>();
                // A canvas made here would otherwise draw at one pixel per unit.
                RootCanvas.AddScaler(SceneObject);
            }
            ctrlCanvas = canvas;
            BindControls();
        }

        protected override void OnUpdate() => updateAction?.Invoke();
    }
}
