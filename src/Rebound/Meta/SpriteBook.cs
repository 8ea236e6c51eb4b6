using Rebound.Engine;
using System.Collections.Concurrent;
using Rebound.Engine.Rendering.Procedural;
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

    private static readonly WorldLocal<Dictionary<(string Id, int Pixels, float Ppu), Sprite>> cacheSlot = new(static () => new());
    private static Dictionary<(string Id, int Pixels, float Ppu), Sprite> cache => cacheSlot.Value;

    public static int CachedCount => cache.Count;

    /// <summary>The sprite of picture <paramref name="artId"/>, <paramref name="worldSize"/> world units across.</summary>
    public static Sprite ForWorldSize(string artId, float worldSize, int pixels = WorldPixels)
    {
        var key = WorldSizeKey(artId, worldSize, pixels);
        return Get(key.Id, key.Pixels, key.Ppu);
    }

    public static Sprite Get(string artId, int pixels = InterfacePixels, float pixelsPerUnit = InterfacePixelsPerUnit)
    {
        var key = (artId, pixels, pixelsPerUnit);
        if (cache.TryGetValue(key, out var sprite)) return sprite;
        PixelBuffer? px = null;
        if (prefetch != null && prefetchKeys.Contains(key))
        {
            prefetch.Wait();
            painted.TryRemove(key, out px);
        }
        var texture = px != null ? new Texture(px, artId)
            : SpriteFactory.PaintedTexture("art:" + artId, pixels, pixels, () => ArtCatalog.Render(artId, pixels), artId);
        sprite = new Sprite(texture, pixelsPerUnit: pixelsPerUnit, name: artId);
        cache[key] = sprite;
        return sprite;
    }

    public static void Clear() => cache.Clear();

    private static PixelBuffer PaintOrRead((string Id, int Pixels) k) =>
        PaintCache.GetOrPaint("art:" + k.Id, k.Pixels, k.Pixels, () => ArtCatalog.Render(k.Id, k.Pixels));

    /// <summary>The key of the sprite <see cref="ForWorldSize"/> returns.</summary>
    public static (string Id, int Pixels, float Ppu) WorldSizeKey(string artId, float worldSize, int pixels = WorldPixels) =>
        (artId, pixels, pixels / worldSize);

    // Pictures painted ahead on worker threads, taken by the first Get of each.
    private static Task? prefetch;
    private static HashSet<(string Id, int Pixels, float Ppu)> prefetchKeys = new();
    private static readonly ConcurrentDictionary<(string Id, int Pixels, float Ppu), PixelBuffer> painted = new();

    /// <summary>
    /// Starts painting these pictures on worker threads, in parallel (the window's device and fonts are made
    /// meanwhile); the first <see cref="Get"/> of one of them waits for the batch instead of painting it again.
    /// </summary>
    public static void Prefetch(IEnumerable<(string Id, int Pixels, float Ppu)> keys)
    {
        var todo = keys.Distinct().Where(k => !cache.ContainsKey(k)).ToArray();
        prefetchKeys = new HashSet<(string, int, float)>(todo);
        prefetch = Task.Run(() => Parallel.ForEach(todo, k => painted[k] = PaintOrRead((k.Id, k.Pixels))));
    }
}
