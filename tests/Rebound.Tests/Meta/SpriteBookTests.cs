/*
 * Prefetches the sprite keys, then fetches each one and compares it with a direct render, to show
 * that painting ahead changes neither the pixels nor the scale.
 */
using Rebound.Engine.Rendering;

namespace Rebound.Tests.Meta;

public class SpriteBookTests
{
    [Fact]
    public void Pictures_painted_ahead_on_worker_threads_are_the_pictures_painted_on_demand()
    {
        var keys = ImageManager.PaintedSpriteKeys().ToList();
        SpriteBook.Prefetch(keys);
        foreach (var (id, pixels, ppu) in keys)
        {
            var sprite = SpriteBook.Get(id, pixels, ppu);
            Assert.Equal(ppu, sprite.PixelsPerUnit, 3);
            Assert.Equal(ArtCatalog.Render(id, pixels).Rgba, sprite.Texture.Pixels.Rgba);
        }
    }
}
