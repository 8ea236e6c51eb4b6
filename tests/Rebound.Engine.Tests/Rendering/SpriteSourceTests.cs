/*
 * Checks the two sources of sprites: SpriteFactory, which paints them in code, and SpriteLoader,
 * which decodes picture files. The factory tests count painter calls to tell a cached sprite from
 * one painted again, and the loader test puts a fake decoder and a temporary resource folder in
 * place. Pixel density, the decoder and both caches are static state, so Dispose puts them back or
 * empties them after each test.
 */
using System.Numerics;
using Rebound.Engine.Assets;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Tests.Rendering;

public sealed class SpriteSourceTests : IDisposable
{
    private readonly float density = Screen.PixelDensity;

    public void Dispose()
    {
        Screen.PixelDensity = density;
        SpriteFactory.Clear();
        SpriteLoader.Decoder = null;
        SpriteLoader.ClearCache();
    }

    [Fact]
    public void A_picture_painted_ahead_is_not_painted_again_when_first_shown()
    {
        Screen.PixelDensity = 1;
        // The painter may run on a worker thread, so its calls are noted in a concurrent
        // collection; the number of entries is the number of paints.
        var paintThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        Sprite Make() => SpriteFactory.Get("test:ahead", 16, 12, p =>
        {
            paintThreads.Add(Environment.CurrentManagedThreadId);
            p.Fill(Shapes.Circle(6, 6, 5), Color.Red);
        });

        // A broken getter is skipped without stopping the others.
        SpriteFactory.PaintAhead([() => throw new InvalidOperationException("broken art"), Make]).Wait();
        // Painted while painting ahead (on a worker, unless the wait ran the work itself), but no texture made yet.
        Assert.Single(paintThreads);
        Assert.False(SpriteFactory.TryGetCached("test:ahead", out _));

        var sprite = Make();
        Assert.Same(sprite, Make());
        Assert.Equal((16, 12), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Single(paintThreads); // not painted again when first shown
    }

    [Fact]
    public void Painted_sprites_are_cached_by_key_and_rendered_at_the_pixel_density_with_the_same_world_size()
    {
        Screen.PixelDensity = 1;
        int paints = 0;
        Sprite Make() => SpriteFactory.Get("test:dot", 40, 20, p => { paints++; p.Fill(Shapes.Circle(10, 10, 8), Color.Red); }, pixelsPerUnit: 20);

        var a = Make();
        Assert.Same(a, Make());
        Assert.Equal((40, 20), (a.Texture.Width, a.Texture.Height));
        Assert.True(a.Texture.Pixels.GetColor(10, 10).R > 0.99f);
        Assert.Equal(1, paints);

        // At density 2 the 40 x 20 design becomes 80 x 40 px, but the world size stays 40 / 20 by
        // 20 / 20, or 2 x 1 units. The sprite cached at density 1 must not be returned, hence the
        // second paint.
        Screen.PixelDensity = 2;
        var b = Make();
        Assert.Equal((80, 40), (b.Texture.Width, b.Texture.Height));
        Assert.Equal(a.WorldSize, b.WorldSize);
        Assert.True(b.Texture.Pixels.GetColor(20, 20).R > 0.99f); // the same design point, twice the pixels
        Assert.Equal(2, paints);
    }

    [Fact]
    public void Loaded_pictures_are_premultiplied_and_missing_or_undecodable_ones_are_null()
    {
        var dir = Directory.CreateTempSubdirectory();
        var root = Resources.Root;
        Log.EchoToConsole = false;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Art"));
            // The files hold one byte, which only tells the fake decoder what to answer: 1 gives a
            // picture of 2 x 1 px, anything else null.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Art", "half.png"), [1]);
            File.WriteAllBytes(Path.Combine(dir.FullName, "Art", "bad.png"), [2]);
            Resources.Root = dir.FullName;
            SpriteLoader.Decoder = bytes => bytes[0] == 1 ? (2, 1, new byte[] { 255, 128, 0, 128, 10, 20, 30, 255 }) : null;

            var s = SpriteLoader.Load("Art/half", pixelsPerUnit: 2);
            Assert.NotNull(s);
            // Colour is multiplied by alpha / 255: with alpha 128, 255 becomes 128 and 128 becomes
            // 64. The second pixel is opaque and keeps its values.
            Assert.Equal(new byte[] { 128, 64, 0, 128, 10, 20, 30, 255 }, s.Texture.Pixels.Rgba);
            Assert.Equal(new Vector2(1, 0.5f), s.WorldSize);
            // The cached sprite comes back although this call does not repeat pixelsPerUnit.
            Assert.Same(s, SpriteLoader.Load("Art/half"));
            Assert.Null(SpriteLoader.Load("Art/bad"));
            Assert.Null(SpriteLoader.Load("Art/none"));
        }
        finally
        {
            Log.EchoToConsole = true;
            // Resources.Root is static, so it is put back before the folder it points to is
            // deleted.
            Resources.Root = root;
            dir.Delete(true);
        }
    }
}
