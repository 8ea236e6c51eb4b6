using System.Numerics;

namespace Rebound.Engine.Rendering;

/// <summary>
/// Text placed in the world (floating score numbers and the like): a style and a rectangle in world
/// units around the object's position, drawn through the main camera. Font sizes are in world units.
/// </summary>
public sealed class WorldText : Component, IRenderItem, IColored
{
    public TextStyle Style { get; set; } = new() { FontSize = 0.5f, Wrap = false };

    /// <summary>The layout rectangle in world units.</summary>
    public Vector2 Size { get; set; } = new(4f, 1f);

    /// <summary>Where the object's position sits inside the rectangle (0..1, y up).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public string Text { get => Style.Text; set => Style.Text = value ?? ""; }
    public Color Color { get => Style.Color; set => Style.Color = value; }
    public int SortingLayerId { get; set; }
    public int SortingOrder { get; set; }

    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayerId);
        set => SortingLayerId = SortingLayers.IdOf(value);
    }

    public bool IsOverlay => false;
    public bool IsVisible => IsActiveAndEnabled && Style.Text.Length > 0;

    public RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public void Draw(IRenderer renderer)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        renderer.DrawText(Style, LocalRect, Transform.LocalToWorld * cam.WorldToScreenMatrix);
    }

    protected internal override void OnEnable() => RenderRegistry.Register(this);
    protected internal override void OnDisable() => RenderRegistry.Unregister(this);
    protected internal override void OnDestroy() => RenderRegistry.Unregister(this);
}
