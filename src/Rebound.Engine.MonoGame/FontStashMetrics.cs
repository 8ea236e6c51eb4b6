// Font metrics over one FontStashSharp font system, for the engine's text layout. Sizes are rounded
// to whole pixels for the glyph cache and the remainder applied as a scale, so text whose size is
// animated does not rasterise a new set of glyphs every frame.
using FontStashSharp;
using Rebound.Engine.Rendering.Text;

namespace Rebound.Engine.MonoGame;

internal sealed class FontStashMetrics(FontSystem fonts) : IFontMetrics
{
    public static IFontMetrics FromFiles(IEnumerable<string> files)
    {
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
        foreach (var file in files)
        {
            try { system.AddFont(File.ReadAllBytes(file)); }
            catch (Exception e) { Log.Warning($"Font '{file}' not loaded: {e.Message}"); }
        }
        return new FontStashMetrics(system);
    }

    private readonly Dictionary<(string, int), float> widths = new();

    public FontSystem Fonts => fonts;

    /// <summary>The cached font for a size and the scale that brings it to the exact size.</summary>
    public (DynamicSpriteFont Font, float Scale) FontFor(float size)
    {
        int px = Math.Clamp((int)MathF.Round(size), 1, 512);
        return (fonts.GetFont(px), size / px);
    }

    public static float BoldOffset(float size) => MathF.Max(0.75f, size * 0.04f);

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty) return 0;
        var (font, scale) = FontFor(size);
        int px = (int)MathF.Round(size / scale);
        var key = (text.ToString(), px);
        if (!widths.TryGetValue(key, out var w))
        {
            if (widths.Count > 20000) widths.Clear();
            w = font.MeasureString(key.Item1).X;
            widths[key] = w;
        }
        return w * scale + (bold ? BoldOffset(size) : 0);
    }

    public float LineHeight(float size)
    {
        var (font, scale) = FontFor(size);
        return font.LineHeight * scale;
    }

    public float Ascent(float size) => LineHeight(size) * 0.8f;
}

/// <summary>The window's text metrics without a window: the same fonts, for measuring text headless.</summary>
public static class DesktopFontMetrics
{
    public static IFontMetrics FromFiles(IEnumerable<string> files) => FontStashMetrics.FromFiles(files);
}
