// Batches textured quads into as few draw calls as possible: one call until the texture, the
// filtering or the clip rectangle changes. Vertices are in pixels of the game view with y down
// (MonoGame's convention); colours are premultiplied, matching the premultiplied textures.
// Glyph quads from FontStashSharp come in through the same path, so text and sprites interleave in order.
// A frame is recorded first and drawn at its end (Submit): a frame identical to the one before (same
// textures, states and vertices) need not be drawn or presented again.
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

    public void Begin(int viewWidth, int viewHeight)
    {
        projection = Matrix.CreateOrthographicOffCenter(0, viewWidth, viewHeight, 0, 0, -1);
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
    /// Ends the frame. Unless <paramref name="force"/> is set, a frame that repeats the last submitted one exactly
    /// is not drawn and false is returned (the screen already shows it); otherwise its draw calls are issued.
    /// </summary>
    public bool Submit(bool force)
    {
        Flush();
        bool same = quads == previousQuads && projection == previousProjection && batches.Count == previous.Count;
        for (int i = 0; same && i < batches.Count; i++) same = batches[i] == previous[i];
        same = same && VerticesEqual(vertices.AsSpan(0, quads * 4), previousVertices.AsSpan(0, quads * 4));
        previousProjection = projection;
        if (same && !force) { DrawCalls = 0; return false; }

        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = projection;
        device.BlendState = BlendState.AlphaBlend; // premultiplied source-over
        device.DepthStencilState = DepthStencilState.None;
        foreach (var b in batches)
        {
            device.SamplerStates[0] = b.Sampler;
            if (b.Scissor is { } r)
            {
                device.RasterizerState = scissorOn;
                device.ScissorRectangle = r;
            }
            else device.RasterizerState = scissorOff;
            effect.Texture = b.Texture;
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, b.FirstQuad * 4, b.Quads * 4, indices, 0, b.Quads * 2);
            }
        }
        DrawCalls = batches.Count;
        return true;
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
