using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins by method (the values of <see cref="Image.FillOrigin"/>).</summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// Draws a sprite (or a solid colour without one) in its rectangle: stretched, nine-sliced by the sprite's
/// border, or partly filled. Hit-testing covers the whole rectangle whatever the fill.
/// </summary>
public class Image : Graphic, IFillable
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set => SetLayoutInput(ref field, value); }
    public ImageType Type { get; set => SetLayoutInput(ref field, value); } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Where the fill starts; see <see cref="FillOrigins"/> for the values of each method.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Clamped to [0, 1].</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = MathUtil.Clamp01(value); }
    /// <summary>Fits the sprite inside the rectangle keeping its aspect ratio (simple and filled images).</summary>
    public bool PreserveAspect { get; set => SetLayoutInput(ref field, value); }
    /// <summary>Whether a sliced image draws its centre part.</summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Scales the sliced border down (2 = borders half as wide on screen).</summary>
    public float PixelsPerUnitMultiplier { get; set => SetLayoutInput(ref field, value); } = 1f;

    /// <summary>Canvas units per sprite pixel (a sprite at 100 pixels per unit is drawn one unit per pixel).</summary>
    private float UnitsPerPixel => Sprite == null ? 1f : 100f / Sprite.PixelsPerUnit;

    public override Vector2 PreferredSize =>
        Sprite == null ? Vector2.Zero : new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * UnitsPerPixel;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = PreferredSize;
    }

    protected override void OnDraw(in UiDrawContext ctx)
    {
        var color = DrawColor(ctx);
        if (color.A <= 0) return;
        var rect = RectTransform!.Rect;
        var texture = Sprite?.Texture ?? Texture.White;
        var uv = Sprite?.Uv ?? RectF.Unit;
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                DrawSliced(ctx, rect, texture, uv, color);
                break;
            case ImageType.Filled:
                if (PreserveAspect) rect = FitAspect(rect);
                DrawFilled(ctx, rect, texture, uv, color);
                break;
            default:
                if (PreserveAspect) rect = FitAspect(rect);
                DrawQuad(ctx, rect, texture, uv, color);
                break;
        }
    }

    private RectF FitAspect(RectF r)
    {
        if (Sprite == null || Sprite.Rect.Height <= 0 || r.Height <= 0) return r;
        float spriteRatio = Sprite.Rect.Width / Sprite.Rect.Height, rectRatio = r.Width / r.Height;
        var pivot = RectTransform!.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new RectF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new RectF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void DrawSliced(in UiDrawContext ctx, RectF r, Texture texture, RectF uv, Color color)
    {
        var sprite = Sprite!;
        var b = sprite.Border; // left, bottom, right, top in texture pixels
        float k = UnitsPerPixel / PixelsPerUnitMultiplier;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink together so the picture stays whole.
        if (l + ri > r.Width && l + ri > 0) { float s = r.Width / (l + ri); l *= s; ri *= s; }
        if (bo + t > r.Height && bo + t > 0) { float s = r.Height / (bo + t); bo *= s; t *= s; }
        Span<float> xs = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - t, r.YMax];
        float tw = texture.Width, th = texture.Height;
        Span<float> us = [uv.X, uv.X + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        // v runs down the texture, so the bottom row of the picture is at the largest v.
        Span<float> vs = [uv.YMax, uv.YMax - b.Y / th, uv.Y + b.W / th, uv.Y];
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !FillCenter) continue;
                var local = new RectF(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                var part = new RectF(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
                DrawQuad(ctx, local, texture, part, color);
            }
    }

    private void DrawFilled(in UiDrawContext ctx, RectF r, Texture texture, RectF uv, Color color)
    {
        if (fillAmount <= 0) return;
        if (fillAmount >= 1) { DrawQuad(ctx, r, texture, uv, color); return; }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                var f = FillGeometry.Linear(FillMethod == FillMethod.Vertical, FillOrigin, fillAmount);
                DrawQuad(ctx, FillGeometry.Sub(r, f), texture, FillGeometry.SubUv(uv, f), color);
                break;
            }
            default:
            {
                var wedge = FillGeometry.Radial(FillMethod, FillOrigin, FillClockwise, fillAmount);
                var m = SnapMatrix(ctx, Transform.LocalToWorld);
                foreach (var (a, b, c) in FillGeometry.RadialFan(wedge))
                    ctx.Renderer.DrawTriangle(texture, m, Local(r, a), Local(r, b), Local(r, c), Uv(uv, a), Uv(uv, b), Uv(uv, c), color);
                break;
            }
        }
    }

    private static Vector2 Local(RectF r, Vector2 f) => new(r.X + f.X * r.Width, r.Y + f.Y * r.Height);

    // Fractions run up, texture v runs down.
    private static Vector2 Uv(RectF uv, Vector2 f) => new(uv.X + f.X * uv.Width, uv.Y + (1 - f.Y) * uv.Height);
}
