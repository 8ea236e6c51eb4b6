// Turns painted pictures into sprites once and shares them: each picture is rendered at a fixed pixel
// size, with the pixels-per-unit that gives it its intended size in the world.
using Rebound.Engine.Rendering;

public static class SpriteBook
{
    /// <summary>Pixel size of pictures drawn in the play field.</summary>
    public const int WorldPixels = 128;
    /// <summary>Pixel size of pictures also shown large in windows (skins in the shop, icons, arrows).</summary>
    public const int InterfacePixels = 256;
    /// <summary>Pixels per unit of interface pictures: windows size them by their rectangles.</summary>
    public const float InterfacePixelsPerUnit = 100f;

    private static readonly Dictionary<(string Id, int Pixels, float Ppu), Sprite> cache = new();

    public static int CachedCount => cache.Count;

    /// <summary>The sprite of picture <paramref name="artId"/>, <paramref name="worldSize"/> world units across.</summary>
    public static Sprite ForWorldSize(string artId, float worldSize, int pixels = WorldPixels) =>
        Get(artId, pixels, pixels / worldSize);

    public static Sprite Get(string artId, int pixels = InterfacePixels, float pixelsPerUnit = InterfacePixelsPerUnit)
    {
        var key = (artId, pixels, pixelsPerUnit);
        if (cache.TryGetValue(key, out var sprite)) return sprite;
        var texture = new Texture(ArtCatalog.Render(artId, pixels), artId);
        sprite = new Sprite(texture, pixelsPerUnit: pixelsPerUnit, name: artId);
        cache[key] = sprite;
        return sprite;
    }

    public static void Clear() => cache.Clear();
}
