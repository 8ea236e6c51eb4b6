using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>
/// A block of text laid out in its rectangle by the renderer. Best fit is resolved here (largest whole size
/// in [min, max] whose measured block fits the rectangle, with wrapping) so every renderer agrees on it;
/// rich-text tags are passed on for the renderer to interpret.
/// </summary>
public class Text : Graphic
{
    private readonly TextStyle style = new();
    private static NullRenderer? fallbackMeasurer;

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Wraps lines at the rectangle's width (otherwise they overflow).</summary>
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;
    public bool BestFit { get; set; }
    public int BestFitMin { get; set; } = 10;
    public int BestFitMax { get; set; } = 40;

    /// <summary>The renderer used for measuring: the screen's, or fixed metrics when none is configured yet.</summary>
    internal static IRenderer Measurer => Screen.Renderer ?? (fallbackMeasurer ??= new NullRenderer(Screen.Size));

    /// <summary>The font size drawn: <see cref="FontSize"/>, or the best-fit size when that is on.</summary>
    public float ResolvedFontSize => BestFit ? FindBestFit(Measurer) : FontSize;

    /// <summary>Natural size: width on one line per paragraph; height when wrapped at the current width.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var s = BuildStyle(Measurer, FontSize);
            float w = Measurer.MeasureText(s, float.PositiveInfinity).X;
            float wrapAt = Wrap && RectTransform != null ? RectTransform.Rect.Width : float.PositiveInfinity;
            float h = Measurer.MeasureText(s, wrapAt).Y;
            return new Vector2(w, h);
        }
    }

    protected override void OnDraw(in UiDrawContext ctx)
    {
        if (Content.Length == 0) return;
        var color = DrawColor(ctx);
        float size = BestFit ? FindBestFit(ctx.Renderer) : FontSize;
        var s = BuildStyle(ctx.Renderer, size);
        s.Color = color;
        var m = SnapMatrix(ctx, Transform.LocalToWorld);
        var rect = RectTransform!.Rect;
        foreach (var c in SceneObject.Components)
        {
            if (c is not Shadow { IsActiveAndEnabled: true } shadow || c is Outline) continue;
            var copy = s.Clone();
            copy.Text = RichText ? Rebound.Engine.Rendering.Text.RichText.StripTags(Content) : Content;
            copy.Color = shadow.EffectColorFor(color);
            copy.OutlineWidth = 0;
            var offset = Matrix3x2.CreateTranslation(shadow.EffectDistance) * m;
            ctx.Renderer.DrawText(copy, rect, offset, 1f);
        }
        ctx.Renderer.DrawText(s, rect, m, 1f);
    }

    private TextStyle BuildStyle(IRenderer renderer, float size)
    {
        style.Text = Content;
        style.FontSize = size;
        style.Color = Color;
        style.Alignment = Alignment;
        style.Wrap = Wrap;
        style.RichText = RichText;
        style.Bold = Bold;
        style.LineSpacing = LineSpacing;
        style.BestFit = false;
        style.OutlineWidth = 0;
        foreach (var c in SceneObject.Components)
            if (c is Outline { IsActiveAndEnabled: true } o)
            {
                style.OutlineWidth = MathF.Max(MathF.Abs(o.EffectDistance.X), MathF.Abs(o.EffectDistance.Y));
                style.OutlineColor = o.EffectColorFor(Color);
            }
        return style;
    }

    private int FindBestFit(IRenderer renderer)
    {
        var rect = RectTransform?.Rect ?? default;
        int lo = Math.Min(BestFitMin, BestFitMax), hi = Math.Max(BestFitMin, BestFitMax), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var s = BuildStyle(renderer, mid);
            var size = renderer.MeasureText(s, Wrap ? rect.Width : float.PositiveInfinity);
            if (size.X <= rect.Width + 0.01f && size.Y <= rect.Height + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }
}
