// Enlarges a world background sprite on screens taller than the picture, so no bare edge shows.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;

public class BackGroundAutoSize : Component
{
    public SpriteRenderer? spriteRenderer;
    private Vector3 originalScale;

    /// <summary>
    /// The uniform scale for a (w, h) sprite on an (Sw, Sh) screen, in pixels: |Sw − w| / w + 1 when the sprite is
    /// taller than the screen's shape, else null (keep the scale).
    /// </summary>
    public static float? ScaleFor(float w, float h, float Sw, float Sh) =>
        h / w > Sh / Sw ? MathF.Abs(Sw - w) / w + 1f : null;

    protected override void OnAwake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        originalScale = Transform.LocalScale;
        if (spriteRenderer == null) Log.Warning("BackGroundAutoSize on '" + Name + "' has no SpriteRenderer.");
        Apply();
    }

    // A desktop window can change shape while the game runs: decide again from the scale the object started with.
    protected override void OnEnable() => Screen.SizeChanged += Apply;
    protected override void OnDisable() => Screen.SizeChanged -= Apply;

    private void Apply()
    {
        var sprite = spriteRenderer?.Sprite;
        if (sprite == null || !IsAlive || sprite.Rect.Width <= 0) return;
        var scale = ScaleFor(sprite.Rect.Width, sprite.Rect.Height, Screen.Size.X, Screen.Size.Y);
        Transform.LocalScale = scale is float s ? new Vector3(s, s, s) : originalScale;
    }
}
