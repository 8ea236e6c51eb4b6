// Sizes the UI image on this object so that it covers its canvas completely at the sprite's aspect ratio,
// overflowing the canvas in one direction (full-screen backgrounds).
using System.Collections;
using Rebound.Engine;
using Rebound.Engine.UI;

public class ImageAutoSize : Component
{
    public Image? image;
    public Canvas? canvas;
    private RectTransform? canvasRect;

    protected override void OnStart()
    {
        image = GetComponent<Image>();
        canvas = FindCanvasAbove();
        if (image == null || canvas == null)
        {
            Log.Warning("ImageAutoSize on '" + Name + "' needs an Image under a Canvas.");
            return;
        }
        canvasRect = canvas.Transform as RectTransform;
        // The canvas rectangle follows the window (the engine updates it at the start of each frame).
        if (canvasRect != null) canvasRect.RectChanged += Refresh;
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
        // A non-zero match is usually set during creation; the canvas rectangle settles by the end of the frame.
        if (scaler != null && scaler.MatchWidthOrHeight != 0) StartRoutine(RefreshAtEndOfFrame());
        else Refresh();
    }

    protected override void OnDestroy()
    {
        if (canvasRect != null) canvasRect.RectChanged -= Refresh;
    }

    private Canvas? FindCanvasAbove()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    private IEnumerator RefreshAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Refresh();
    }

    /// <summary>The size that covers a (W, H) area with a (w, h) picture keeping its aspect ratio.</summary>
    public static System.Numerics.Vector2 CoverSize(float W, float H, float w, float h)
    {
        float factor = H / W > h / w ? H / h : W / w;
        return new System.Numerics.Vector2(w * factor, h * factor);
    }

    public void Refresh()
    {
        if (image?.Sprite == null || canvas == null || !IsAlive) return;
        var rt = image.RectTransform;
        if (rt == null || canvasRect == null) return;
        var sprite = image.Sprite.Rect;
        if (sprite.Width <= 0 || sprite.Height <= 0 || canvasRect.Rect.Width <= 0 || canvasRect.Rect.Height <= 0) return;
        var size = CoverSize(canvasRect.Rect.Width, canvasRect.Rect.Height, sprite.Width, sprite.Height);
        rt.SetSizeWithCurrentAnchors(0, size.X);
        rt.SetSizeWithCurrentAnchors(1, size.Y);
    }
}
