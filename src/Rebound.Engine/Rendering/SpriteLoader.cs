using Rebound.Engine.Assets;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Rendering;

/// <summary>
/// Sprites from picture files under the asset root ("Art/ball" → assets/Art/ball.png), decoded by the
/// image decoder the backend installs, premultiplied, cached by path (in the current world). A missing or
/// undecodable file yields null with a warning, never an exception.
/// </summary>
public static class SpriteLoader
{
    private static readonly WorldLocal<Dictionary<string, Sprite?>> caches = new(static () => new(StringComparer.Ordinal));
    private static Dictionary<string, Sprite?> cache => caches.Value;
    private static readonly string[] extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// Decodes file bytes into straight-alpha RGBA rows (top row first): returns (width, height, pixels) or null.
    /// The desktop backend sets this; headless runs have none and load no pictures.
    /// </summary>
    public static Func<byte[], (int Width, int Height, byte[] Rgba)?>? Decoder { get; set; }

    public static Sprite? Load(string path, float pixelsPerUnit = 100f)
    {
        if (cache.TryGetValue(path, out var cached)) return cached;
        var sprite = LoadUncached(path, pixelsPerUnit);
        cache[path] = sprite;
        return sprite;
    }

    public static void ClearCache() => cache.Clear();

    private static Sprite? LoadUncached(string path, float pixelsPerUnit)
    {
        var bytes = Resources.LoadBytes(path, extensions);
        if (bytes == null) { Log.Warning($"No picture at '{path}'."); return null; }
        if (Decoder == null) { Log.Warning($"No image decoder installed; '{path}' not loaded."); return null; }
        (int Width, int Height, byte[] Rgba)? decoded;
        try { decoded = Decoder(bytes); }
        catch (Exception e) { Log.Warning($"Could not decode '{path}': {e.Message}"); return null; }
        if (decoded is not { } d || d.Width <= 0 || d.Height <= 0 || d.Rgba.Length < d.Width * d.Height * 4)
        {
            Log.Warning($"Could not decode '{path}'.");
            return null;
        }
        var pixels = FromStraight(d.Width, d.Height, d.Rgba);
        return new Sprite(new Texture(pixels, path), pixelsPerUnit: pixelsPerUnit, name: System.IO.Path.GetFileName(path));
    }

    /// <summary>Copies straight-alpha RGBA into a premultiplied buffer.</summary>
    public static PixelBuffer FromStraight(int width, int height, byte[] rgba)
    {
        var p = new PixelBuffer(width, height);
        var dst = p.Rgba;
        for (int i = 0; i < width * height * 4; i += 4)
        {
            int a = rgba[i + 3];
            dst[i] = (byte)((rgba[i] * a + 127) / 255);
            dst[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
        return p;
    }
}
