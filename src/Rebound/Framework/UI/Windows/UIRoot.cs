// The UI root's component: makes sure the root canvas has a camera, the scene's main one by default.
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    public class UIRoot : Component
    {
        // Our canvases draw in screen space and carry no camera, so the root keeps the camera for them.
        public Camera? canvasCamera;

        public Canvas? Canvas => GetComponent<Canvas>();

        protected override void OnAwake()
        {
            if (canvasCamera == null && Canvas != null) canvasCamera = Camera.Main;
        }
    }
}
