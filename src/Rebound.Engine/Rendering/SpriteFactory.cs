using System.Numerics;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Rendering;

/// <summary>
/// Builds sprites from painter drawings. A picture is described in design units (logical pixels);
/// it is rendered at the screen's pixel density so it stays crisp on high-DPI displays, and cached by
/// key so every caller of a world shares one texture. The cache is emptied when the density changes.
/// </summary>
public static class SpriteFactory
{
    /// <summary>One world's sprites.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
        public float CachedDensity = -1f;
        public float Oversample = 1f;
        /// <summary>Pictures painted ahead on workers and not yet taken by a Get.</summary>
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, PixelBuffer> PaintedAhead = new(StringComparer.Ordinal);
    }

    private static State Current => WorldServices.Ambient.Get<State>();

    // Painted pixels by key and size, for the whole process: a picture is the same in every world, and painting
    // it again for each one (a test run or a headless batch makes hundreds) costs time for nothing. Each world's
    // texture gets a copy, made when something first reads its pixels.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Key, int Width, int Height), PixelBuffer> painted = new();

    /// <summary>
    /// Whether painted pixels are kept for the whole process so that later worlds copy them instead of painting again
    /// (on: headless runs and tests build many worlds). While on, a picture is painted only when something first reads
    /// its texture's pixels (a backend's upload, a test), so a world that draws nothing paints nothing. A window builds
    /// one world and its backend lets a texture's pixels go once uploaded; it turns this off so no second copy of every
    /// picture stays behind. Pictures and sprites are the same either way.
    /// </summary>
    public static bool SharePaintedPixels { get; set; } = true;
    private static Dictionary<string, Sprite> cache => Current.Cache;

    /// <summary>Extra resolution on top of the pixel density (above 1 for sprites shown enlarged).</summary>
    public static float Oversample { get => Current.Oversample; set => Current.Oversample = value; }

    public static int CachedCount => cache.Count;

    /// <summary>
    /// The sprite for <paramref name="key"/>, painting it on first use. <paramref name="paint"/> draws in a
    /// design box of <paramref name="designWidth"/> × <paramref name="designHeight"/> (y down, as the painter
    /// works); <paramref name="pixelsPerUnit"/> is design units per world unit.
    /// </summary>
    public static Sprite Get(string key, float designWidth, float designHeight, Action<Painter> paint,
        float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        var state = Current;
        float density = MathF.Max(0.25f, Screen.PixelDensity) * MathF.Max(0.25f, state.Oversample);
        if (!paintingAhead)
        {
            var cache = state.Cache;
            if (density != state.CachedDensity) { cache.Clear(); state.CachedDensity = density; }
            if (cache.TryGetValue(key, out var hit)) return hit;
        }

        int w = Math.Max(1, (int)MathF.Ceiling(designWidth * density));
        int h = Math.Max(1, (int)MathF.Ceiling(designHeight * density));
        var paintedKey = $"{key}@{density}";
        if (paintingAhead)
        {
            // A worker painting ahead only prepares this world's copy of the pixels; the texture is made by the
            // first Get on the game's thread. Where nothing is shared and pictures are kept on disk, the worker only
            // makes sure the picture is there: the first Get reads it back instead of the pixels waiting in memory.
            if (SharePaintedPixels) state.PaintedAhead.TryAdd(paintedKey, Copy(SharedPixels(paintedKey, w, h, PainterFor(w, h, density, paint))));
            else if (PaintCache.Folder != null)
            {
                if (!PaintCache.Has(paintedKey, w, h)) PaintCache.GetOrPaint(paintedKey, w, h, PainterFor(w, h, density, paint));
            }
            else state.PaintedAhead.TryAdd(paintedKey, PainterFor(w, h, density, paint)());
            return null!;
        }
        var texture = state.PaintedAhead.TryRemove(paintedKey, out var ahead) ? new Texture(ahead, key)
            : PaintedTexture(paintedKey, w, h, PainterFor(w, h, density, paint), key);
        var sprite = new Sprite(texture, pivot: pivot, pixelsPerUnit: pixelsPerUnit * density, border: border * density, name: key);
        state.Cache[key] = sprite;
        return sprite;
    }

    private static Func<PixelBuffer> PainterFor(int w, int h, float density, Action<Painter> paint) => () =>
    {
        var px = new PixelBuffer(w, h);
        paint(new Painter(px, density));
        return px;
    };

    /// <summary>
    /// The texture of a painted picture <paramref name="width"/> × <paramref name="height"/> pixels, stored in the paint
    /// cache as <paramref name="paintedKey"/>, for one world to own. While pixels are shared it copies the process's
    /// pixels (painted, or read back, by the first world that reads them) at its first read; otherwise a picture kept on
    /// disk is read back at its first read (a window built before it opens holds no pixels meanwhile), and any other is
    /// painted (and stored) on a worker while <see cref="PaintOnWorkers"/> is on, or now.
    /// </summary>
    public static Texture PaintedTexture(string paintedKey, int width, int height, Func<PixelBuffer> paint, string name)
    {
        if (SharePaintedPixels) return new Texture(width, height, () => Copy(SharedPixels(paintedKey, width, height, paint)), name);
        if (PaintCache.Has(paintedKey, width, height)) return new Texture(width, height, () => PaintCache.GetOrPaint(paintedKey, width, height, paint), name);
        if (PaintOnWorkers && PaintCache.Folder != null)
        {
            // Painted (and stored) on a worker; the first read waits for it and reads it back. A painter that failed
            // there paints again at that read, and fails where it is read, as it would have here.
            var painting = Task.Run(() => { PaintCache.GetOrPaint(paintedKey, width, height, paint); });
            return new Texture(width, height, () =>
            {
                try { painting.Wait(); } catch (AggregateException) { }
                return PaintCache.GetOrPaint(paintedKey, width, height, paint);
            }, name);
        }
        return new Texture(PaintCache.GetOrPaint(paintedKey, width, height, paint), name);
    }

    /// <summary>
    /// Whether a picture that is neither shared nor kept on disk yet is painted on a worker into the paint cache, its
    /// texture's first read waiting for it (set by the window, whose renderer reads pixels at a texture's first draw):
    /// building a window, ahead or on opening, then paints nothing on the game's thread, and a first start paints its
    /// first screen's pictures side by side. Off, such a picture is painted when its texture is made.
    /// </summary>
    public static bool PaintOnWorkers { get; set; }

    private static PixelBuffer SharedPixels(string paintedKey, int w, int h, Func<PixelBuffer> paint) =>
        painted.GetOrAdd((paintedKey, w, h), static (k, paint) => PaintCache.GetOrPaint(k.Key, k.Width, k.Height, paint), paint);

    private static PixelBuffer Copy(PixelBuffer source)
    {
        var pixels = new PixelBuffer(source.Width, source.Height);
        source.Rgba.CopyTo(pixels.Rgba, 0);
        return pixels;
    }

    [ThreadStatic] private static bool paintingAhead;

    /// <summary>Pictures painted ahead for this world and not yet taken by a <see cref="Get"/>.</summary>
    public static int PaintedAheadCount => Current.PaintedAhead.Count;

    /// <summary>
    /// Runs these sprite getters on worker threads so the pictures they would paint on first use are painted
    /// (or read back from the paint cache) there; the first <see cref="Get"/> of each on the game's thread then
    /// only makes its texture. The getters return nothing useful while painting ahead; one that fails is skipped.
    /// </summary>
    public static Task PaintAhead(IReadOnlyList<Func<Sprite>> getters) =>
        Task.Run(() => Parallel.ForEach(getters, getter =>
        {
            paintingAhead = true;
            try { getter(); }
            catch (Exception e) { Log.Warning($"Painting a picture ahead failed ({e.GetType().Name}: {e.Message}); it is painted when first shown."); }
            finally { paintingAhead = false; }
        }));

    public static bool TryGetCached(string key, out Sprite sprite) => cache.TryGetValue(key, out sprite!);

    public static void Clear() { cache.Clear(); Current.PaintedAhead.Clear(); }

    // ---- common shapes, each cached under a key made of its parameters ----

    /// <summary>A filled circle of the given diameter in world units.</summary>
    public static Sprite Circle(Color color, float diameter = 1f, float pixelsPerUnit = 100f) =>
        Get($"circle:{color}:{diameter}:{pixelsPerUnit}", diameter * pixelsPerUnit, diameter * pixelsPerUnit, p =>
        {
            float r = diameter * pixelsPerUnit / 2;
            p.Fill(Shapes.Circle(r, r, r - 1), color);
        }, pixelsPerUnit);

    /// <summary>A soft round dot (particles): opaque centre fading to transparent at the rim.</summary>
    public static Sprite SoftDot(float pixelsPerUnit = 64f) =>
        Get($"softdot:{pixelsPerUnit}", pixelsPerUnit, pixelsPerUnit, p =>
        {
            float r = pixelsPerUnit / 2;
            p.Fill(Shapes.Circle(r, r, r - 1), Paint.Radial(new Vector2(r, r), r, Color.White, Color.White.WithAlpha(0f)));
        }, pixelsPerUnit);

    public static Sprite RoundedSquare(Color color, float size = 1f, float cornerFraction = 0.2f, float pixelsPerUnit = 100f) =>
        Get($"rsquare:{color}:{size}:{cornerFraction}:{pixelsPerUnit}", size * pixelsPerUnit, size * pixelsPerUnit, p =>
        {
            float s = size * pixelsPerUnit;
            p.Fill(Shapes.RoundedRect(1, 1, s - 2, s - 2, s * cornerFraction), color);
        }, pixelsPerUnit);

    public static Sprite Triangle(Color color, float size = 1f, float pixelsPerUnit = 100f) =>
        Get($"triangle:{color}:{size}:{pixelsPerUnit}", size * pixelsPerUnit, size * pixelsPerUnit, p =>
        {
            float s = size * pixelsPerUnit;
            p.Fill(Shapes.RoundedPolygon(s * 0.06f, new Vector2(s / 2, s * 0.06f), new Vector2(s * 0.96f, s * 0.92f), new Vector2(s * 0.04f, s * 0.92f)), color);
        }, pixelsPerUnit);

    public static Sprite Star(Color color, float size = 1f, float pixelsPerUnit = 100f) =>
        Get($"star:{color}:{size}:{pixelsPerUnit}", size * pixelsPerUnit, size * pixelsPerUnit, p =>
        {
            float s = size * pixelsPerUnit;
            p.Fill(Shapes.Star(s / 2, s / 2 + s * 0.04f, s / 2 - 1, 5, 0.45f), color);
        }, pixelsPerUnit);
}
