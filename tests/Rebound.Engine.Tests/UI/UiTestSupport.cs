/*
 * Shared support for the UI tests: a renderer that records draw calls instead of drawing, and a
 * base class that gives each test a headless host with a 1/60 s step. The builder helpers stack:
 * MakeButton builds on MakeImage, and both need a parent, usually the transform of a MakeCanvas
 * result. The render registry is static, so the base class clears it before the host is created
 * and again after it is disposed, which keeps one test's canvases out of the next.
 */
using System.Numerics;
using Rebound.Engine.Hosting;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Text;
using Rebound.Engine.UI;

namespace Rebound.Engine.Tests.UI;

/// <summary>Records what a canvas draws, in order, with fixed text metrics.</summary>
internal sealed class RecordingRenderer(Vector2 screen) : IRenderer
{
    public readonly record struct Quad(Texture Texture, RectF Uv, Matrix3x2 M, Color Color)
    {
        /// <summary>The screen rectangle of an unrotated quad.</summary>
        public RectF Screen => new(M.M31, M.M32, M.M11, M.M22);
    }

    public List<Quad> Quads { get; } = new();
    public List<(TextStyle Style, RectF Rect, Matrix3x2 M)> Texts { get; } = new();
    /// <summary>
    /// Keeps each pushed rectangle even after its pop; ClipDepth tells whether pushes and pops
    /// balance.
    /// </summary>
    public List<RectF> Clips { get; } = new();
    public int ClipDepth { get; private set; }
    public Vector2 ScreenSize { get; } = screen;

    public void DrawQuad(Texture texture, RectF uv, in Matrix3x2 m, Color color) => Quads.Add(new(texture, uv, m, color));
    /// <summary>
    /// The style is cloned so that a later change to the caller's object doesn't alter the record.
    /// </summary>
    public void DrawText(TextStyle style, RectF rect, in Matrix3x2 m, float alpha = 1) => Texts.Add((style.Clone(), rect, m));
    /// <summary>
    /// Corners are stored after the transform; texture, UVs and colour are dropped.
    /// </summary>
    public List<(Vector2 A, Vector2 B, Vector2 C)> Triangles { get; } = new();
    public void DrawTriangle(Texture texture, in Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color) =>
        Triangles.Add((Vector2.Transform(a, m), Vector2.Transform(b, m), Vector2.Transform(c, m)));
    /// <summary>
    /// The wrap width counts only for wrapping styles. Fixed metrics make sizes independent of
    /// installed fonts.
    /// </summary>
    public Vector2 MeasureText(TextStyle style, float wrapWidth) =>
        TextLayout.Measure(style, style.Wrap ? wrapWidth : float.PositiveInfinity, FixedFontMetrics.Instance);
    public void PushClip(RectF r) { Clips.Add(r); ClipDepth++; }
    public void PopClip() => ClipDepth--;
}

/// <summary>A headless world at the 1080×1920 reference size with helpers to build UI trees.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected UiFixture(int width = 1080, int height = 1920)
    {
        RenderRegistry.Clear();
        Host = new HeadlessHost(1f / 60f, width, height);
    }

    public void Dispose()
    {
        Host.Dispose();
        RenderRegistry.Clear();
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int order = 0, bool scaler = false)
    {
        var so = UIObject.Create(name);
        var canvas = so.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        if (scaler) so.AddComponent<CanvasScaler>();
        // Posed by hand so that rects and scale can be read before a frame has run. It comes after
        // the scaler is added, because the scaler affects the result.
        canvas.UpdateRootPose(Screen.Size);
        return canvas;
    }

    /// <summary>An image centred at <paramref name="centre"/> (parent units from the parent's centre).</summary>
    protected static Image MakeImage(string name, Transform parent, Vector2 centre, Vector2 size, Color? color = null)
    {
        var so = UIObject.Create(name, parent, size, centre);
        var img = so.AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    protected static (Button Button, List<string> Log) MakeButton(string name, Transform parent, Vector2 centre, Vector2 size, List<string>? log = null)
    {
        // Passing one list to several buttons records their clicks in a common order; without one,
        // the button gets its own.
        log ??= new List<string>();
        var img = MakeImage(name, parent, centre, size);
        var b = img.SceneObject.AddComponent<Button>();
        var l = log;
        b.OnClick.AddListener(() => l.Add(name));
        return (b, log);
    }

    /// <summary>Screen point of a canvas-space offset from the centre of a 1080×1920 screen.</summary>
    protected static Vector2 At(float x, float y) => new Vector2(540 + x, 960 + y);
}
