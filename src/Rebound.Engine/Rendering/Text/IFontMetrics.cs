namespace Rebound.Engine.Rendering.Text;

/// <summary>
/// How wide text is in a given font size: what the text layout needs from a backend's fonts.
/// Sizes and results are in the same units (pixels for a backend, any unit for the fixed metrics).
/// </summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);
    /// <summary>Distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(float size);
    /// <summary>Distance from a line's top to its baseline.</summary>
    float Ascent(float size);
}

/// <summary>Metrics for headless runs: every character 0.55 em wide, lines 1.2 em apart.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static FixedFontMetrics Instance { get; } = new();
    public const float CharWidthEm = 0.55f;
    public const float LineHeightEm = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * CharWidthEm;
    public float LineHeight(float size) => size * LineHeightEm;
    public float Ascent(float size) => size * 0.95f;
}
