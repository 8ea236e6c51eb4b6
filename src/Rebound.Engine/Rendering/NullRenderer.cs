using System.Numerics;
using Rebound.Engine.Rendering.Text;

namespace Rebound.Engine.Rendering;

/// <summary>
/// Draws nothing, but counts what it was asked to draw and measures text with fixed metrics by default
/// (<see cref="FixedFontMetrics"/>: 0.55 em per character, 1.2 em per line), so layout code behaves the same headless.
/// The headless host resets the counters at the start of every frame, so they describe the last one.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    private int clipDepth;

    public NullRenderer(Vector2 screenSize) { ScreenSize = screenSize; }

    public Vector2 ScreenSize { get; set; }

    /// <summary>The metrics text is measured with: fixed unless a real font's are given (a headless layout check).</summary>
    public IFontMetrics Metrics { get; set; } = FixedFontMetrics.Instance;

    public int QuadCount { get; private set; }
    public int TextCount { get; private set; }
    public List<string> DrawnTexts { get; } = new();

    public void ResetCounters() { QuadCount = 0; TriangleCount = 0; TextCount = 0; DrawnTexts.Clear(); }

    public void DrawQuad(Texture texture, RectF uv, in Matrix3x2 localToScreen, Color color) => QuadCount++;

    public int TriangleCount { get; private set; }

    public void DrawTriangle(Texture texture, in Matrix3x2 localToScreen, Vector2 a, Vector2 b, Vector2 c,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color) => TriangleCount++;

    public void DrawText(TextStyle style, RectF rect, in Matrix3x2 localToScreen, float alpha = 1f)
    {
        TextCount++;
        DrawnTexts.Add(style.Text);
    }

    /// <summary>Lays text out exactly as a backend does, with <see cref="Metrics"/>.</summary>
    public Vector2 MeasureText(TextStyle style, float wrapWidth) =>
        TextLayout.Measure(style, style.Wrap ? wrapWidth : float.PositiveInfinity, Metrics);

    public int ClipDepth => clipDepth;

    public void PushClip(RectF screenRect) => clipDepth++;
    public void PopClip() { if (clipDepth > 0) clipDepth--; }
}
