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

    public string Content { get; set => SetLayoutInput(ref field, value); } = "";
    public float FontSize { get; set => SetLayoutInput(ref field, value); } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Wraps lines at the rectangle's width (otherwise they overflow).</summary>
    public bool Wrap { get; set => SetLayoutInput(ref field, value); } = true;
    public bool RichText { get; set => SetLayoutInput(ref field, value); } = true;
    public bool Bold { get; set => SetLayoutInput(ref field, value); }
    public float LineSpacing { get; set => SetLayoutInput(ref field, value); } = 1f;
    public bool BestFit { get; set => SetLayoutInput(ref field, value); }
    public int BestFitMin { get; set => SetLayoutInput(ref field, value); } = 10;
    public int BestFitMax { get; set => SetLayoutInput(ref field, value); } = 40;

    /// <summary>The renderer used for measuring: the screen's, or fixed metrics when none is configured yet.</summary>
    internal static IRenderer Measurer => Screen.Renderer ?? (fallbackMeasurer ??= new NullRenderer(Screen.Size));

    /// <summary>The font size drawn: <see cref="FontSize"/>, or the best-fit size when that is on.</summary>
    public float ResolvedFontSize => BestFit ? FindBestFit(Measurer) : FontSize;

    /// <summary>Natural size: width on one line per paragraph; height when wrapped at the current width.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var renderer = Measurer;
            var s = BuildStyle(renderer, FontSize);
            float wrapAt = Wrap && RectTransform != null ? RectTransform.Rect.Width : float.PositiveInfinity;
            var key = new MeasureKey(renderer, (renderer as NullRenderer)?.Metrics, s, new Vector2(wrapAt, 0), 0, 0);
            if (preferredKey == key) return preferred;
            float w = renderer.MeasureText(s, float.PositiveInfinity).X;
            float h = renderer.MeasureText(s, wrapAt).Y;
            preferredKey = key;
            preferred = new Vector2(w, h);
            return preferred;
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
            var copy = shadowStyle ??= new TextStyle();
            s.CopyTo(copy);
            copy.Text = RichText ? Plain() : Content;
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

    // Measuring lays the whole text out, so the answers are kept while what they depend on stays the same.
    private readonly record struct MeasureKey(IRenderer Renderer, object? Metrics, string Text, float FontSize, bool Wrap,
        bool RichText, bool Bold, float LineSpacing, float OutlineWidth, Vector2 Area, int Min, int Max)
    {
        public MeasureKey(IRenderer renderer, object? metrics, TextStyle s, Vector2 area, int min, int max)
            : this(renderer, metrics, s.Text, s.FontSize, s.Wrap, s.RichText, s.Bold, s.LineSpacing, s.OutlineWidth, area, min, max) { }
    }

    private MeasureKey? preferredKey, fitKey;
    private Vector2 preferred;
    private int fit;
    private TextStyle? shadowStyle;
    private string? plainOf, plain;

    private string Plain()
    {
        if (!ReferenceEquals(plainOf, Content)) { plain = Rebound.Engine.Rendering.Text.RichText.StripTags(Content); plainOf = Content; }
        return plain!;
    }

    private int FindBestFit(IRenderer renderer)
    {
        var rect = RectTransform?.Rect ?? default;
        var key = new MeasureKey(renderer, (renderer as NullRenderer)?.Metrics, BuildStyle(renderer, 0), new Vector2(rect.Width, rect.Height), BestFitMin, BestFitMax);
        if (fitKey == key) return fit;
        fit = SearchBestFit(renderer, rect);
        fitKey = key;
        return fit;
    }

    private int SearchBestFit(IRenderer renderer, RectF rect)
    {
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
