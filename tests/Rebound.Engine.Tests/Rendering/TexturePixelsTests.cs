using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Tests.Rendering;

/// <summary>Tests that turn off the process-wide sharing of painted pixels run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedPixelsCollection { public const string Name = "shared painted pixels"; }

[Collection(SharedPixelsCollection.Name)]
public sealed class TexturePixelsTests : IDisposable
{
    private readonly float density = Screen.PixelDensity;

    public void Dispose()
    {
        SpriteFactory.SharePaintedPixels = true;
        SpriteFactory.PaintOnWorkers = false;
        Screen.PixelDensity = density;
        SpriteFactory.Clear();
    }

    [Fact]
    public void Released_pixels_are_gone_for_good_but_kept_ones_and_the_shared_white_stay()
    {
        var picture = new Texture(new PixelBuffer(4, 2), "picture");
        picture.ReleasePixels();
        Assert.False(picture.HasPixels);
        Assert.Equal((4, 2), (picture.Width, picture.Height)); // the size stays for layout and drawing
        Assert.Throws<InvalidOperationException>(() => picture.Pixels);

        var kept = new Texture(new PixelBuffer(1, 1), "kept") { KeepPixels = true };
        foreach (var t in new[] { kept, Texture.White })
        {
            t.ReleasePixels();
            Assert.True(t.HasPixels);
            Assert.NotNull(t.Pixels);
        }
    }

    [Fact]
    public void Pixels_loaded_on_first_use_are_loaded_once_and_must_match_the_size()
    {
        int loads = 0;
        var lazy = new Texture(4, 2, () => { loads++; return new PixelBuffer(4, 2); }, "lazy");
        Assert.True(lazy.PixelsPending);
        Assert.Equal(0, loads);
        Assert.Same(lazy.Pixels, lazy.Pixels);
        Assert.Equal(1, loads);
        Assert.False(lazy.PixelsPending);

        // Released (a backend dropped its copy): loaded again when asked, not before.
        lazy.ReleasePixels();
        Assert.True(lazy.PixelsPending && lazy.Reloadable);
        Assert.Equal(1, loads);
        Assert.NotNull(lazy.Pixels);
        Assert.Equal(2, loads);

        var wrong = new Texture(4, 2, () => new PixelBuffer(2, 2), "wrong");
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
    }

    [Fact]
    public void A_picture_kept_on_disk_is_read_back_at_its_first_use_when_nothing_is_shared()
    {
        SpriteFactory.SharePaintedPixels = false;
        Screen.PixelDensity = 1;
        var root = Directory.CreateTempSubdirectory("rebound-paint-").FullName;
        PaintCache.Enable(root, typeof(TexturePixelsTests).Assembly);
        try
        {
            int paints = 0;
            string key = $"test:disk:{Guid.NewGuid():N}";
            Sprite Make() => SpriteFactory.Get(key, 8, 8, p => { paints++; p.Fill(Shapes.Circle(4, 4, 3), Color.Red); });

            var painted = Make(); // not stored yet: painted now (and stored)
            Assert.False(painted.Texture.PixelsPending);
            SpriteFactory.Clear(); // as a window built again
            var readBack = Make();
            Assert.True(readBack.Texture.PixelsPending); // nothing read while it is not drawn
            Assert.Equal(painted.Texture.Pixels.Rgba, readBack.Texture.Pixels.Rgba);
            Assert.Equal(1, paints); // read from disk, not painted again
        }
        finally
        {
            PaintCache.Disable();
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_window_paints_a_new_picture_on_a_worker_and_its_first_read_waits_for_it()
    {
        SpriteFactory.SharePaintedPixels = false;
        SpriteFactory.PaintOnWorkers = true;
        Screen.PixelDensity = 1;
        var root = Directory.CreateTempSubdirectory("rebound-paint-").FullName;
        PaintCache.Enable(root, typeof(TexturePixelsTests).Assembly);
        try
        {
            int game = Environment.CurrentManagedThreadId, paintedOn = game;
            using var release = new ManualResetEventSlim();
            string key = $"test:worker:{Guid.NewGuid():N}";
            var sprite = SpriteFactory.Get(key, 8, 8, p =>
            {
                paintedOn = Environment.CurrentManagedThreadId;
                release.Wait(TimeSpan.FromSeconds(10)); // still painting when the sprite is handed out
                p.Fill(Shapes.Circle(4, 4, 3), Color.Red);
            });
            Assert.True(sprite.Texture.PixelsPending);
            release.Set();
            Assert.True(sprite.Texture.Pixels.GetColor(4, 4).R > 0.99f); // waits for the worker, then reads it back
            Assert.NotEqual(game, paintedOn);
            Assert.True(PaintCache.Has(key + "@1", 8, 8));

            // A painter that fails on the worker fails where its picture is read.
            var broken = SpriteFactory.Get($"test:worker-broken:{Guid.NewGuid():N}", 8, 8, _ => throw new InvalidOperationException("broken art"));
            Assert.Throws<InvalidOperationException>(() => broken.Texture.Pixels);
        }
        finally
        {
            PaintCache.Disable();
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(true, 0, 1)]  // painted when first read; later worlds copy the process's pixels
    [InlineData(false, 2, 2)] // each world paints (or reads back) its own at once, and the process keeps none
    public void Sprites_share_painted_pixels_across_worlds_only_while_asked(bool share, int paintsBeforeAnyRead, int paintsForTwoWorlds)
    {
        SpriteFactory.SharePaintedPixels = share;
        Screen.PixelDensity = 1;
        int paints = 0;
        string key = $"test:shared:{share}:{Guid.NewGuid():N}";
        Sprite Make() => SpriteFactory.Get(key, 8, 8, p => { paints++; p.Fill(Shapes.Circle(4, 4, 3), Color.Red); });

        var first = Make();
        SpriteFactory.Clear(); // as a new world's empty cache
        var second = Make();
        Assert.Equal(paintsBeforeAnyRead, paints); // a world that draws nothing (headless) paints nothing
        Assert.Equal((8, 8), (second.Texture.Width, second.Texture.Height));

        _ = first.Texture.Pixels;
        _ = second.Texture.Pixels;
        Assert.Equal(paintsForTwoWorlds, paints);
        Assert.NotSame(first.Texture, second.Texture);
        // Each texture owns its pixels: releasing one world's leaves the other's picture whole.
        first.Texture.ReleasePixels();
        Assert.True(second.Texture.Pixels.GetColor(4, 4).R > 0.99f);
    }
}
