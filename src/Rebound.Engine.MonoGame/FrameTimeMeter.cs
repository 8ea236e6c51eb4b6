// The frame-time read-out: average and worst frame time over the last second, drawn in the top-left corner.
using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.MonoGame;

internal sealed class FrameTimeMeter
{
    private readonly Queue<(double At, double Ms)> samples = new();
    private readonly TextStyle style = new()
    {
        FontSize = 16, Color = Color.White, Alignment = TextAnchor.UpperLeft, Wrap = false, RichText = false,
        OutlineWidth = 1.5f, OutlineColor = new Color(0, 0, 0, 0.85f),
    };
    private double nextText;

    public bool Visible { get; set; }
    public double AverageMs { get; private set; }
    public double WorstMs { get; private set; }

    public void Add(double now, double frameMs)
    {
        samples.Enqueue((now, frameMs));
        while (samples.Count > 0 && samples.Peek().At < now - 1.0) samples.Dequeue();
        double sum = 0, worst = 0;
        foreach (var (_, ms) in samples) { sum += ms; worst = Math.Max(worst, ms); }
        AverageMs = samples.Count > 0 ? sum / samples.Count : 0;
        WorstMs = worst;
        if (now >= nextText)
        {
            // Refreshing the text a few times a second keeps it readable and the layout cache warm.
            nextText = now + 0.25;
            style.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{AverageMs:0.0} ms avg  {WorstMs:0.0} ms worst  ({(AverageMs > 0 ? 1000 / AverageMs : 0):0} fps)");
        }
    }

    public void Draw(IRenderer renderer)
    {
        if (!Visible || style.Text.Length == 0) return;
        var size = renderer.ScreenSize;
        var rect = new RectF(8, size.Y - 8 - 24, size.X - 16, 24);
        renderer.DrawText(style, rect, Matrix3x2.Identity);
    }
}
