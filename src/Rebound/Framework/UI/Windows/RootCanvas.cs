// The scaler every full-screen root canvas carries: the 1080 × 1920 reference resolution, with CanvasFix
// picking the match for the screen's shape and re-covering the screen when it changes size.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;

namespace tavo.uiframework
{
    public static class RootCanvas
    {
        public static readonly Vector2 Reference = new(1080, 1920);

        /// <summary>Adds the scaler and the screen adapter to a root canvas (each once).</summary>
        public static CanvasScaler AddScaler(SceneObject root)
        {
            var scaler = root.GetComponent<CanvasScaler>() ?? root.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = Reference;
            if (root.GetComponent<CanvasFix>() == null) root.AddComponent<CanvasFix>();
            return scaler;
        }
    }
}
