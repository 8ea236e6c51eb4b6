// Native-ad placement: turns a rectangle of the user interface into a pixel rectangle measured from the
// screen's top-left corner and asks the adapter layer to lay a native ad over it.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace TavoGames.ad
{
    public partial class AdManager
    {
        public RectTransform? lastNativeRect;
        public int _bound;
        public int _style;
        public string? _pos;
        public Canvas? lastNativeCanvas;

        /// <summary>The pixel rectangle handed to the adapters: top-left corner (y down), width and height.</summary>
        public readonly record struct NativePlacement(int Left, int Top, int Width, int Height, Vector3 ScreenPos);

        public void showNative(RectTransform rect, int bound, int style, string position, Canvas? canvas)
        {
            ArgumentNullException.ThrowIfNull(rect);
            lastNativeRect = rect;
            _bound = bound;
            _style = style;
            _pos = position;
            lastNativeCanvas = canvas;

            var p = ComputeNativePlacement(rect, canvas, Screen.Size);
            adAdapterInstance?.showNative(bound + p.Left, bound + p.Top, p.Width - bound, p.Height - bound, position);
        }

        public void hideNative() => adAdapterInstance?.hideNative();

        /// <summary>The canvas of <paramref name="rect"/>'s nearest ancestor that has one, or null.</summary>
        public static Canvas? FindParentCanvas(Transform rect)
        {
            for (var t = rect.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }

        public static NativePlacement ComputeNativePlacement(RectTransform rect, Canvas? canvas, Vector2 screen)
        {
            canvas ??= FindParentCanvas(rect);
            float scale = canvas?.ScaleFactor ?? 1f;
            // Every root canvas of this engine lays its world space out in screen pixels (origin bottom-left,
            // y up), whether it sorts as an overlay or among world items, so the rectangle's world position is
            // already its screen point; no camera projection is involved.
            var world = rect.Position;
            var screenPos = new Vector3(world.X, world.Y, 0f);
            float x = screenPos.X, y = screenPos.Y;
            if (MathF.Abs(x) > screen.X || MathF.Abs(y) > screen.Y)
                Log.Error("原生的播放位置可能有误！请及时修复");

            int w = (int)MathF.Floor(rect.Rect.Width * scale);
            int h = (int)MathF.Floor(rect.Rect.Height * scale);
            int top = (int)MathF.Floor(screen.Y - y - h / 2);
            // Measured from the left edge: x already grows to the right, only y needs turning upside down.
            int left = (int)MathF.Floor(x - w / 2);
            Log.Info(">>>>>top" + top + ">>>>>left" + left + ">>>>>width" + w + ">>>>>height" + h + "\n>>>>>screenPos" + screenPos);
            return new NativePlacement(left, top, w, h, screenPos);
        }
    }
}
