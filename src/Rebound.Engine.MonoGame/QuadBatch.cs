// Batches textured quads into as few draw calls as possible: one call until the texture, the
// filtering or the clip rectangle changes. Vertices are in pixels of the game view with y down
// (MonoGame's convention); colours are premultiplied, matching the premultiplied textures.
// Glyph quads from FontStashSharp come in through the same path, so text and sprites interleave in order.
// A frame is recorded first and drawn at its end (Submit) into a target that keeps the frame before: a frame
// identical to it (same textures, states and vertices) is not drawn again, and one that changed in a part of
// the view is drawn only inside the bounds of the quads that changed.
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Rebound.Engine.MonoGame;

internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuadsPerCall = 4096;
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuadsPerCall * 4];
    private VertexPositionColorTexture[] previousVertices = new VertexPositionColorTexture[MaxQuadsPerCall * 4];
    private int previousQuads = -1;
    private readonly short[] indices = new short[MaxQuadsPerCall * 6];
    private readonly RasterizerState scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private Texture2D? texture;
    private SamplerState sampler = SamplerState.LinearClamp;
    private Rectangle? scissor;
    private int batchStart, quads;
    private Matrix projection;

    /// <summary>One draw call of the recorded frame: its state and its run of quads.</summary>
    private readonly record struct Batch(Texture2D Texture, SamplerState Sampler, Rectangle? Scissor, int FirstQuad, int Quads);

    private List<Batch> batches = new(), previous = new();
    private Matrix previousProjection;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0; q < MaxQuadsPerCall; q++, v += 4)
        {
            int i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1); indices[i + 4] = (short)(v + 3); indices[i + 5] = (short)(v + 2);
        }
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Draw calls issued for the last submitted frame (0 when it was not drawn again).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draw the frame upside down into the target (rows bottom to top, as a window stores them), so the target can be
    /// copied to the window without a flip. Vertices, clips and the changed rectangle stay y-down; only what reaches
    /// the device is mirrored.
    /// </summary>
    public bool FlippedTarget { get; set; }

    public void Begin(int viewWidth, int viewHeight)
    {
        projection = FlippedTarget
            ? Matrix.CreateOrthographicOffCenter(0, viewWidth, 0, viewHeight, 0, -1)
            : Matrix.CreateOrthographicOffCenter(0, viewWidth, viewHeight, 0, 0, -1);
        (previous, batches) = (batches, previous);
        (previousVertices, vertices) = (vertices, previousVertices);
        previousQuads = quads;
        batches.Clear();
        quads = 0;
        batchStart = 0;
        texture = null;
        scissor = null;
    }

    /// <summary>Restricts the following quads to a rectangle in render-target pixels (null: no clip).</summary>
    public void SetScissor(Rectangle? rect)
    {
        if (rect == scissor) return;
        Flush();
        scissor = rect;
    }

    public void SetSmooth(bool smooth)
    {
        var s = smooth ? SamplerState.LinearClamp : SamplerState.PointClamp;
        if (s == sampler) return;
        Flush();
        sampler = s;
    }

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (tex != texture || quads - batchStart == MaxQuadsPerCall) { Flush(); texture = tex; }
        int v = quads * 4;
        if (v + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[v] = topLeft; vertices[v + 1] = topRight; vertices[v + 2] = bottomLeft; vertices[v + 3] = bottomRight;
        quads++;
    }

    /// <summary>Closes the current run of quads as one draw call of the frame.</summary>
    public void Flush()
    {
        if (quads > batchStart && texture != null) batches.Add(new Batch(texture, sampler, scissor, batchStart, quads - batchStart));
        batchStart = quads;
    }

    /// <summary>
    /// Whether the frame recorded so far has the draw calls of the one recorded before it (the same textures,
    /// states and quad counts; the quads may have moved): nothing came or went, only motion.
    /// </summary>
    public bool SameCallsAsLast()
    {
        Flush();
        if (quads != previousQuads || batches.Count != previous.Count) return false;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i] != previous[i]) return false;
        return true;
    }

    /// <summary>How a submitted frame reached the target.</summary>
    public enum Outcome { Repeated, Partial, Full }

    /// <summary>The changed rectangle of the last partial frame, in target pixels.</summary>
    public Rectangle LastChanged { get; private set; }

    /// <summary>
    /// Ends the frame and brings the target up to it. The target is expected to still hold the last submitted frame
    /// (a kept render target): a frame that repeats it exactly is not drawn (Repeated); one that differs in a part
    /// of the view is drawn again only inside the bounds of the quads that changed, old and new places (Partial);
    /// otherwise, or when <paramref name="full"/> is set, the target is cleared to <paramref name="clear"/> and the
    /// whole frame drawn (Full). <paramref name="view"/> is where the frame lies in the target (the viewport).
    /// </summary>
    public Outcome Submit(bool full, Microsoft.Xna.Framework.Color clear, Rectangle view)
    {
        Flush();
        bool sameStructure = quads == previousQuads && projection == previousProjection && batches.Count == previous.Count;
        for (int i = 0; sameStructure && i < batches.Count; i++) sameStructure = batches[i] == previous[i];
        full = full || projection != previousProjection || clear != previousClear || previousQuads < 0;
        previousProjection = projection;
        previousClear = clear;
        Rectangle? changed = null;
        if (!full)
        {
            var bounds = sameStructure ? ChangedQuads() : ChangedRun();
            if (bounds.IsEmpty) { DrawCalls = 0; return Outcome.Repeated; }
            var inView = Rectangle.Intersect(new Rectangle(bounds.X - 1, bounds.Y - 1, bounds.Width + 2, bounds.Height + 2),
                new Rectangle(0, 0, view.Width, view.Height));
            // A change over most of the view is drawn whole: the saving is gone and the clip costs a little.
            if (inView.Width * (long)inView.Height < view.Width * (long)view.Height * 3 / 5)
                changed = new Rectangle(view.X + inView.X, view.Y + inView.Y, inView.Width, inView.Height);
        }

        if (changed == null)
        {
            // The bars beside a letterboxed view are the clear colour: the whole target is cleared, then the view drawn.
            var vp = device.Viewport;
            device.Viewport = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
            device.Clear(clear);
            device.Viewport = vp;
        }
        else LastChanged = changed.Value;

        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = projection;
        device.BlendState = BlendState.AlphaBlend; // premultiplied source-over
        device.DepthStencilState = DepthStencilState.None;
        foreach (var b in batches)
        {
            var clip = b.Scissor;
            if (changed is { } c) clip = clip is { } own ? Rectangle.Intersect(own, c) : c;
            if (clip is { IsEmpty: true }) continue;
            device.SamplerStates[0] = b.Sampler;
            if (clip is { } r)
            {
                device.RasterizerState = scissorOn;
                device.ScissorRectangle = FlippedTarget ? Mirrored(r) : r;
            }
            else device.RasterizerState = scissorOff;
            effect.Texture = b.Texture;
            var source = vertices;
            int first = b.FirstQuad, count = b.Quads;
            // A partial frame draws only the quads that reach into the changed rectangle: the rest leave no pixel in it.
            if (changed is { } area)
            {
                count = Gather(b, new Rectangle(area.X - view.X, area.Y - view.Y, area.Width, area.Height));
                if (count == 0) continue;
                source = gathered;
                first = 0;
            }
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, source, first * 4, count * 4, indices, 0, count * 2);
            }
        }
        DrawCalls = batches.Count;
        return changed == null ? Outcome.Full : Outcome.Partial;
    }

    private Microsoft.Xna.Framework.Color previousClear;

    /// <summary>A y-down rectangle of the target, mirrored top to bottom.</summary>
    public Rectangle Mirrored(Rectangle r) => new(r.X, device.PresentationParameters.BackBufferHeight - r.Y - r.Height, r.Width, r.Height);
    private VertexPositionColorTexture[] gathered = new VertexPositionColorTexture[MaxQuadsPerCall * 4];

    /// <summary>Copies the quads of <paramref name="b"/> that reach into <paramref name="area"/> (view pixels) to the start of the scratch array.</summary>
    private int Gather(Batch b, Rectangle area)
    {
        int n = 0;
        for (int q = b.FirstQuad; q < b.FirstQuad + b.Quads; q++)
        {
            var corners = vertices.AsSpan(q * 4, 4);
            var box = Box.Empty;
            box.Add(corners);
            if (!box.ToRectangle().Intersects(area)) continue;
            corners.CopyTo(gathered.AsSpan(n * 4, 4));
            n++;
        }
        return n;
    }

    /// <summary>Same draw calls as the last frame: the bounds of the quads whose corners moved, where they were and are.</summary>
    private Rectangle ChangedQuads()
    {
        var box = Box.Empty;
        for (int q = 0; q < quads; q++)
        {
            var now = vertices.AsSpan(q * 4, 4);
            var was = previousVertices.AsSpan(q * 4, 4);
            if (VerticesEqual(now, was)) continue;
            box.Add(now);
            box.Add(was);
        }
        return box.ToRectangle();
    }

    /// <summary>
    /// The draw calls differ (quads came, went or changed texture or clip): the quads the two frames share at their
    /// start and at their end are kept; the bounds of everything between, in both frames, are returned.
    /// </summary>
    private Rectangle ChangedRun()
    {
        int head = 0, max = Math.Min(quads, previousQuads);
        while (head < max && SameQuad(head, head)) head++;
        int tail = 0;
        while (tail < max - head && SameQuad(quads - 1 - tail, previousQuads - 1 - tail)) tail++;
        var box = Box.Empty;
        for (int q = head; q < quads - tail; q++) box.Add(vertices.AsSpan(q * 4, 4));
        for (int q = head; q < previousQuads - tail; q++) box.Add(previousVertices.AsSpan(q * 4, 4));
        return box.ToRectangle();
    }

    private bool SameQuad(int now, int was)
    {
        var a = BatchOf(batches, now);
        var b = BatchOf(previous, was);
        return a.Texture == b.Texture && a.Sampler == b.Sampler && a.Scissor == b.Scissor
               && VerticesEqual(vertices.AsSpan(now * 4, 4), previousVertices.AsSpan(was * 4, 4));
    }

    private static Batch BatchOf(List<Batch> list, int quad)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (list[mid].FirstQuad <= quad) lo = mid; else hi = mid - 1;
        }
        return list[lo];
    }

    /// <summary>A growing pixel box around quad corners (y down, the view's pixels).</summary>
    private struct Box
    {
        private float x0, y0, x1, y1;
        public static Box Empty => new() { x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue };

        public void Add(ReadOnlySpan<VertexPositionColorTexture> corners)
        {
            foreach (var v in corners)
            {
                x0 = MathF.Min(x0, v.Position.X); x1 = MathF.Max(x1, v.Position.X);
                y0 = MathF.Min(y0, v.Position.Y); y1 = MathF.Max(y1, v.Position.Y);
            }
        }

        public readonly Rectangle ToRectangle()
        {
            if (x1 < x0) return Rectangle.Empty;
            int l = (int)MathF.Floor(MathF.Max(x0, -1e6f)), t = (int)MathF.Floor(MathF.Max(y0, -1e6f));
            int r = (int)MathF.Ceiling(MathF.Min(x1, 1e6f)), b = (int)MathF.Ceiling(MathF.Min(y1, 1e6f));
            return new Rectangle(l, t, Math.Max(1, r - l), Math.Max(1, b - t));
        }
    }

    private static bool VerticesEqual(ReadOnlySpan<VertexPositionColorTexture> a, ReadOnlySpan<VertexPositionColorTexture> b) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(a).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b));

    public void Dispose()
    {
        effect.Dispose();
        scissorOn.Dispose();
        scissorOff.Dispose();
    }
}
