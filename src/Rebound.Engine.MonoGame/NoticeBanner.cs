/*
 * Asks the host's callback for a notice on each Draw and, when it returns text, paints a
 * full-width red band with the text centred over it.
 */
using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.MonoGame;

/// <summary>A line of text across the foot of the window, over everything, while the host's notice says so.</summary>
internal sealed class NoticeBanner
{
    private readonly TextStyle style = new()
    {
        FontSize = 16, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Wrap = true, RichText = false,
        OutlineWidth = 1.5f, OutlineColor = new Color(0, 0, 0, 0.9f),
    };
    private readonly Func<string?>? source;

    public NoticeBanner(Func<string?>? source) { this.source = source; }

    public string? Current { get; private set; }

    public void Draw(IRenderer renderer)
    {
        string? text;
        // A callback that throws is logged and counts as no notice, so drawing carries on.
        try { text = source?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "window notice"); text = null; }
        // Set before the early return, so Current also goes back to null or empty when the notice
        // ends.
        Current = text;
        if (string.IsNullOrEmpty(text)) return;
        style.Text = text;
        var size = renderer.ScreenSize;
        // Measures at the width DrawText wraps to below (12 pixels off each side); a text 40 high
        // gives 50, one 15 high gives the minimum 30.
        float height = MathF.Max(30, renderer.MeasureText(style, size.X - 24).Y + 10);
        var band = Matrix3x2.CreateScale(size.X, height);
        renderer.DrawQuad(Texture.White, new RectF(0, 0, 1, 1), band, new Color(0.55f, 0.08f, 0.08f, 0.88f));
        renderer.DrawText(style, new RectF(12, 0, size.X - 24, height), Matrix3x2.Identity);
    }
}
