using System.Numerics;

namespace Rebound.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform, seen through the main camera, sorted with every other
/// render item by (sorting layer, order in layer, registration order).
/// </summary>
public class SpriteRenderer : Component, IRenderItem, IColored
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingLayerId { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>The layer by name; an unknown name selects Default.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayerId);
        set => SortingLayerId = SortingLayers.IdOf(value);
    }

    public bool IsOverlay => false;
    public bool IsVisible => Sprite != null && IsActiveAndEnabled;

    /// <summary>The sprite's rectangle in the object's local space (world units before the transform).</summary>
    public RectF LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = Sprite.WorldSize;
            return new RectF(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Maps the renderer's unit quad onto the sprite's local rectangle, mirrored by the flips.</summary>
    internal Matrix3x2 QuadToLocal()
    {
        var r = LocalBounds;
        var m = Matrix3x2.CreateScale(r.Width, r.Height) * Matrix3x2.CreateTranslation(r.X, r.Y);
        if (FlipX || FlipY) m *= Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1);
        return m;
    }

    public void Draw(IRenderer renderer)
    {
        var cam = Camera.Main;
        if (Sprite == null || cam == null) return;
        var m = QuadToLocal() * Transform.LocalToWorld * cam.WorldToScreenMatrix;
        renderer.DrawQuad(Sprite.Texture, Sprite.Uv, m, Color);
    }

    protected internal override void OnEnable() => RenderRegistry.Register(this);
    protected internal override void OnDisable() => RenderRegistry.Unregister(this);
    protected internal override void OnDestroy() => RenderRegistry.Unregister(this);
}
