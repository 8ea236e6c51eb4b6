using System.Numerics;

namespace Rebound.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Chooses the scale factor of the canvas on the same object from the screen size. With screen-size scaling,
/// w = screen.x / reference.x and h = screen.y / reference.y; matching blends them in log space
/// (0 = match width, 1 = match height), Expand takes the smaller and Shrink the larger.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 = match width, 1 = match height; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ScaleFor(Vector2 screen) => ScaleMode == CanvasScaleMode.ConstantPixelSize
        ? ScaleFactor
        : ScaleWithScreenSize(screen, ReferenceResolution, MatchMode, MatchWidthOrHeight);

    public static float ScaleWithScreenSize(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float w = screen.X / reference.X, h = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(w), MathF.Log2(h), MathUtil.Clamp01(match))),
        };
    }
}
