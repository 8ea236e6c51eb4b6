using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>What a graphic needs while it draws: the renderer, the alpha of the groups above it and pixel snapping.</summary>
public readonly record struct UiDrawContext(IRenderer Renderer, float Alpha, bool PixelPerfect);

/// <summary>
/// Base of everything a canvas draws and hit-tests. The colour (with its alpha) is the tweenable property;
/// a selectable's press feedback goes through a separate tint so that it never fights a colour tween.
/// </summary>
public abstract class Graphic : Component, IColored
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer raycasts can hit this graphic (an invisible one still blocks when true).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawing; set by selectables' tint transitions.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The colour to draw with: colour × tint × the alpha of the groups above.</summary>
    protected Color DrawColor(in UiDrawContext ctx)
    {
        var c = Color * Tint;
        c.A *= ctx.Alpha;
        return c;
    }

    internal void DrawInternal(in UiDrawContext ctx)
    {
        if (RectTransform == null) return;
        OnDraw(ctx);
    }

    protected abstract void OnDraw(in UiDrawContext ctx);

    /// <summary>Whether a world (screen) point hits this graphic; by default anywhere inside its rectangle.</summary>
    public virtual bool HitTest(Vector2 worldPoint) => RectTransform is { } rt && rt.ContainsWorldPoint(worldPoint);

    /// <summary>The size this graphic would like for layout (−1 where it has no preference).</summary>
    public virtual Vector2 PreferredSize => new(-1, -1);

    /// <summary>Draws a textured part of this graphic's local rectangle.</summary>
    protected void DrawQuad(in UiDrawContext ctx, RectF local, Texture texture, RectF uv, Color color)
    {
        if (local.Width == 0 || local.Height == 0 || color.A <= 0) return;
        var m = Matrix3x2.CreateScale(local.Width, local.Height) * Matrix3x2.CreateTranslation(local.X, local.Y) * Transform.LocalToWorld;
        if (ctx.PixelPerfect) m = SnapTranslation(m);
        ctx.Renderer.DrawQuad(texture, uv, m, color);
    }

    protected Matrix3x2 SnapMatrix(in UiDrawContext ctx, Matrix3x2 m) => ctx.PixelPerfect ? SnapTranslation(m) : m;

    private static Matrix3x2 SnapTranslation(Matrix3x2 m)
    {
        m.M31 = MathF.Round(m.M31);
        m.M32 = MathF.Round(m.M32);
        return m;
    }
}
