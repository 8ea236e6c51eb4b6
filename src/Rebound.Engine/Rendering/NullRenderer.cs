using System.Numerics;

namespace Rebound.Engine.Rendering;

/// <summary>
/// Draws nothing, but counts what it was asked to draw and measures text with fixed metrics
/// (0.55 em per character, 1.2 em per line), so layout code behaves the same headless.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    private int clipDepth;

    public NullRenderer(Vector2 screenSize) { ScreenSize = screenSize; }

    public Vector2 ScreenSize { get; set; }
    public int QuadCount { get; private set; }
    public int TextCount { get; private set; }
    public List<string> DrawnTexts { get; } = new();

    public void ResetCounters() { QuadCount = 0; TextCount = 0; DrawnTexts.Clear(); }

    public void DrawQuad(Texture texture, RectF uv, in Matrix3x2 localToScreen, Color color) => QuadCount++;

    public void DrawText(TextStyle style, RectF rect, in Matrix3x2 localToScreen, float alpha = 1f)
    {
        TextCount++;
        DrawnTexts.Add(style.Text);
    }

    public Vector2 MeasureText(TextStyle style, float wrapWidth)
    {
        float em = style.FontSize;
        float charW = em * 0.55f, lineH = em * 1.2f * style.LineSpacing;
        int lines = 0; float widest = 0;
        foreach (var raw in style.Text.Split('\n'))
        {
            float w = raw.Length * charW;
            if (style.Wrap && !float.IsInfinity(wrapWidth) && wrapWidth > 0 && w > wrapWidth)
            {
                int perLine = Math.Max(1, (int)(wrapWidth / charW));
                lines += (raw.Length + perLine - 1) / perLine;
                widest = MathF.Max(widest, perLine * charW);
            }
            else { lines++; widest = MathF.Max(widest, w); }
        }
        return new Vector2(widest, lines * lineH);
    }

    public void PushClip(RectF screenRect) => clipDepth++;
    public void PopClip() { if (clipDepth > 0) clipDepth--; }
}
