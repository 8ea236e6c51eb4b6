// The engine's IRenderer on MonoGame: quads and glyphs go through one QuadBatch. Engine screen space
// (origin bottom-left, y up) is flipped here to MonoGame's y-down view space; clips become scissor
// rectangles; textures are uploaded from their pixel buffers on first use and again after MarkDirty, and
// then let their pixels go (GL holds the copy that is drawn) unless they keep them.
using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Text;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;
using EColor = Rebound.Engine.Color;
using TextStyle = Rebound.Engine.Rendering.TextStyle;
using Texture = Rebound.Engine.Rendering.Texture;

namespace Rebound.Engine.MonoGame;

public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    private sealed class Uploaded(Texture2D gpu, int version)
    {
        public Texture2D Gpu = gpu;
        public int Version = version;
        public long LastDrawn;
    }

    /// <summary>Frames a picture that can be read back is kept uploaded after it was last drawn (about 10 s at 60 Hz).</summary>
    internal const int EvictAfterFrames = 600;
    private long frame;
    // Uploaded textures whose pixels can be loaded again: dropped from GL once not drawn for a while (a closed window's).
    private readonly List<Texture> reloadable = new();

    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly FontStashMetrics metrics;
    private readonly List<RectF> clips = new();
    private readonly Dictionary<LayoutKey, TextLayoutResult> layouts = new();
    private XRect viewport;

    private readonly record struct LayoutKey(string Text, float FontSize, bool Bold, bool Rich, bool Wrap, bool BestFit, int Min, int Max,
        TextAnchor Anchor, float LineSpacing, float Width, float Height, float Scale, EColor Color);

    internal MonoGameRenderer(GraphicsDevice device, FontSystem fonts)
    {
        this.device = device;
        batch = new QuadBatch(device);
        metrics = new FontStashMetrics(fonts);
    }

    public Vector2 ScreenSize { get; private set; }
    public IFontMetrics Metrics => metrics;
    public int DrawCalls => batch.DrawCalls;
    /// <summary>Frames are drawn upside down into their target, for a copy to the window without a flip.</summary>
    internal bool FlippedTarget { get => batch.FlippedTarget; set => batch.FlippedTarget = value; }
    public int QuadCount { get; private set; }

    /// <summary>Starts a frame drawn into <paramref name="view"/> (render-target pixels, the letterboxed game area).</summary>
    internal void Begin(XRect view)
    {
        viewport = view;
        ScreenSize = new Vector2(view.Width, view.Height);
        device.Viewport = new Viewport(batch.FlippedTarget ? batch.Mirrored(view) : view);
        clips.Clear();
        QuadCount = 0;
        batch.Begin(view.Width, view.Height);
        if (++frame % 60 == 0) EvictUnused();
    }

    /// <summary>Textures dropped from GL so far because nothing drew them for <see cref="EvictAfterFrames"/> frames.</summary>
    public int Evicted { get; private set; }
    /// <summary>Pixels of the pictures uploaded and not dropped (bytes), what GL holds of them.</summary>
    public long UploadedBytes { get; private set; }

    private void EvictUnused()
    {
        for (int i = reloadable.Count - 1; i >= 0; i--)
        {
            var t = reloadable[i];
            if (t.BackendHandle is not Uploaded u) { reloadable.RemoveAt(i); continue; }
            if (frame - u.LastDrawn < EvictAfterFrames) continue;
            u.Gpu.Dispose();
            UploadedBytes -= 4L * t.Width * t.Height;
            t.BackendHandle = null;
            reloadable.RemoveAt(i);
            Evicted++;
        }
    }

    /// <summary>
    /// Ends the frame and brings the render target, which holds the frame before, up to it: not at all when it
    /// repeats that frame, only where it changed, or whole (cleared to <paramref name="clear"/> first) when
    /// <paramref name="full"/> is set or a picture was uploaded again.
    /// </summary>
    internal QuadBatch.Outcome End(bool full, XColor clear)
    {
        var outcome = batch.Submit(full || uploadedThisFrame, clear, viewport);
        uploadedThisFrame = false;
        if (layouts.Count > 512) layouts.Clear();
        return outcome;
    }

    private bool uploadedThisFrame;

    /// <summary>The frame being recorded has the draw calls of the one recorded before it (only motion, nothing new).</summary>
    internal bool SameCallsAsLast() => batch.SameCallsAsLast();

    public void DrawQuad(Texture texture, RectF uv, in Matrix3x2 m, EColor color)
    {
        var gpu = Upload(texture);
        batch.SetSmooth(texture.Smooth);
        var c = Premultiply(color, 1f);
        if (c.A == 0) return;
        float h = ScreenSize.Y;
        // Local (0,1) is the top of the picture.
        var tl = Vertex(m, 0, 1, uv.X, uv.Y, c, h);
        var tr = Vertex(m, 1, 1, uv.X + uv.Width, uv.Y, c, h);
        var bl = Vertex(m, 0, 0, uv.X, uv.Y + uv.Height, c, h);
        var br = Vertex(m, 1, 0, uv.X + uv.Width, uv.Y + uv.Height, c, h);
        batch.DrawQuad(gpu, ref tl, ref tr, ref bl, ref br);
        QuadCount++;
    }

    public void DrawTriangle(Texture texture, in Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, EColor color)
    {
        var gpu = Upload(texture);
        batch.SetSmooth(texture.Smooth);
        var col = Premultiply(color, 1f);
        if (col.A == 0) return;
        float h = ScreenSize.Y;
        var va = Vertex(m, a.X, a.Y, uvA.X, uvA.Y, col, h);
        var vb = Vertex(m, b.X, b.Y, uvB.X, uvB.Y, col, h);
        var vc = Vertex(m, c.X, c.Y, uvC.X, uvC.Y, col, h);
        // A quad whose fourth corner repeats the second: its second triangle has no area.
        batch.DrawQuad(gpu, ref va, ref vb, ref vc, ref vb);
        QuadCount++;
    }

    private static VertexPositionColorTexture Vertex(in Matrix3x2 m, float x, float y, float u, float v, XColor c, float h)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        return new VertexPositionColorTexture(new XVector3(p.X, h - p.Y, 0), c, new XVector2(u, v));
    }

    public void DrawText(TextStyle style, RectF rect, in Matrix3x2 m, float alpha = 1f)
    {
        if (string.IsNullOrEmpty(style.Text)) return;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        if (sy <= 1e-6f || sx <= 1e-6f) return;
        var layout = LayoutFor(style, rect.Size, sy);
        float rotation = -MathF.Atan2(m.M12, m.M11);
        var scale = new XVector2(sx / sy, 1f);
        float h = ScreenSize.Y;
        batch.SetSmooth(true);

        float outline = style.OutlineWidth * sy;
        var outlineColor = Premultiply(style.OutlineColor, alpha);
        foreach (var run in layout.Runs)
        {
            var local = new Vector2(rect.X + run.X / sy, rect.YMax - run.Top / sy);
            var p = Vector2.Transform(local, m);
            var pos = new XVector2(p.X, h - p.Y);
            var (font, fontScale) = metrics.FontFor(run.Size);
            var s = scale * fontScale;
            // Axis vectors of the text in view space, for offsets that rotate with it.
            var ax = new XVector2(MathF.Cos(rotation), MathF.Sin(rotation));
            var ay = new XVector2(-ax.Y, ax.X);
            float bold = run.Bold ? FontStashMetrics.BoldOffset(run.Size) : 0f;
            if (outline > 0.05f && outlineColor.A > 0)
            {
                int n = Math.Clamp((int)MathF.Ceiling(MathF.Tau * outline / 1.5f), 8, 32);
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.Tau * i / n;
                    var off = ax * (MathF.Cos(a) * outline) + ay * (MathF.Sin(a) * outline);
                    Glyphs(font, run.Text, pos + off, outlineColor, rotation, s);
                    if (bold > 0) Glyphs(font, run.Text, pos + off + ax * bold, outlineColor, rotation, s);
                }
            }
            var fill = Premultiply(run.Color, alpha);
            Glyphs(font, run.Text, pos, fill, rotation, s);
            if (bold > 0) Glyphs(font, run.Text, pos + ax * bold, fill, rotation, s);
        }
    }

    private void Glyphs(DynamicSpriteFont font, string text, XVector2 pos, XColor color, float rotation, XVector2 scale) =>
        font.DrawText(batch, text, pos, color, rotation, XVector2.Zero, scale);

    private TextLayoutResult LayoutFor(TextStyle style, Vector2 size, float scale)
    {
        var key = new LayoutKey(style.Text, style.FontSize, style.Bold, style.RichText, style.Wrap, style.BestFit, style.BestFitMin,
            style.BestFitMax, style.Alignment, style.LineSpacing, size.X, size.Y, scale, style.Color);
        if (!layouts.TryGetValue(key, out var layout))
        {
            layout = TextLayout.Layout(style, size, metrics, scale);
            layouts[key] = layout;
        }
        return layout;
    }

    public Vector2 MeasureText(TextStyle style, float wrapWidth) =>
        TextLayout.Measure(style, style.Wrap ? wrapWidth : float.PositiveInfinity, metrics);

    public void PushClip(RectF screenRect)
    {
        var r = clips.Count > 0 ? Intersect(clips[^1], screenRect) : screenRect;
        clips.Add(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (clips.Count == 0) { batch.SetScissor(null); return; }
        var c = clips[^1];
        // Engine y-up rectangle → render-target pixels (the scissor is not relative to the viewport).
        int x0 = (int)MathF.Floor(c.X), x1 = (int)MathF.Ceiling(c.XMax);
        int yTop = (int)MathF.Floor(ScreenSize.Y - c.YMax), yBottom = (int)MathF.Ceiling(ScreenSize.Y - c.Y);
        x0 = Math.Clamp(x0, 0, viewport.Width); x1 = Math.Clamp(x1, 0, viewport.Width);
        yTop = Math.Clamp(yTop, 0, viewport.Height); yBottom = Math.Clamp(yBottom, 0, viewport.Height);
        batch.SetScissor(new XRect(viewport.X + x0, viewport.Y + yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop)));
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is Uploaded u && u.Version == texture.Version && !u.Gpu.IsDisposed)
        {
            u.LastDrawn = frame;
            return u.Gpu;
        }
        var px = texture.Pixels;
        uploadedThisFrame = true;
        if (texture.BackendHandle is Uploaded old && old.Gpu.Width == px.Width && old.Gpu.Height == px.Height && !old.Gpu.IsDisposed)
        {
            old.Gpu.SetData(px.Rgba);
            old.Version = texture.Version;
            texture.ReleasePixels();
            return old.Gpu;
        }
        var gpu = new Texture2D(device, px.Width, px.Height, false, SurfaceFormat.Color);
        gpu.SetData(px.Rgba);
        texture.BackendHandle = new Uploaded(gpu, texture.Version) { LastDrawn = frame };
        UploadedBytes += 4L * px.Width * px.Height;
        texture.ReleasePixels();
        if (texture.Reloadable) reloadable.Add(texture);
        return gpu;
    }

    private static XColor Premultiply(EColor c, float alpha)
    {
        float a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose() => batch.Dispose();
}
