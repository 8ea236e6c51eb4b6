using System.Numerics;

namespace Rebound.Engine.UI;

/// <summary>A drop shadow behind the text on the same object: one copy offset by <see cref="EffectDistance"/>.</summary>
public class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 EffectDistance { get; set; } = new(1, -1);
    /// <summary>Multiplies the text's own alpha into the effect colour.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    internal Color EffectColorFor(Color graphic) =>
        UseGraphicAlpha ? EffectColor.WithAlpha(EffectColor.A * graphic.A) : EffectColor;
}

/// <summary>An outline around the text on the same object, as wide as the larger component of <see cref="Shadow.EffectDistance"/>.</summary>
public sealed class Outline : Shadow
{
}
