// Batches textured quads into as few draw calls as possible: one call until the texture, the
// filtering or the clip rectangle changes. Vertices are in pixels of the game view with y down
// (MonoGame's convention); colours are premultiplied, matching the premultiplied textures.
// Glyph quads from FontStashSharp come in through the same path, so text and sprites interleave in order.
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Rebound.Engine.MonoGame;

internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private readonly RasterizerState scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private Texture2D? texture;
    private SamplerState sampler = SamplerState.LinearClamp;
    private Rectangle? scissor;
    private int quads;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0; q < MaxQuads; q++, v += 4)
        {
            int i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1); indices[i + 4] = (short)(v + 3); indices[i + 5] = (short)(v + 2);
        }
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int viewWidth, int viewHeight)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewWidth, viewHeight, 0, 0, -1);
        DrawCalls = 0;
        quads = 0;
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
        if (tex != texture || quads == MaxQuads) { Flush(); texture = tex; }
        int v = quads * 4;
        vertices[v] = topLeft; vertices[v + 1] = topRight; vertices[v + 2] = bottomLeft; vertices[v + 3] = bottomRight;
        quads++;
    }

    public void Flush()
    {
        if (quads == 0 || texture == null) { quads = 0; return; }
        device.BlendState = BlendState.AlphaBlend; // premultiplied source-over
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = sampler;
        if (scissor is { } r)
        {
            device.RasterizerState = scissorOn;
            device.ScissorRectangle = r;
        }
        else device.RasterizerState = scissorOff;
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        }
        DrawCalls++;
        quads = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        scissorOn.Dispose();
        scissorOff.Dispose();
    }
}
