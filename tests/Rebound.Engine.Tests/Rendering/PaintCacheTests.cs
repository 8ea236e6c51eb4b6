using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Tests.Rendering;

// The paint cache's folder is the process's: these tests and the texture tests that turn it on run one at a time.
[Collection(SharedPixelsCollection.Name)]
public sealed class PaintCacheTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("paint-cache").FullName;

    public void Dispose()
    {
        PaintCache.Disable();
        Directory.Delete(root, recursive: true);
    }

    private static PixelBuffer Dot(Color c)
    {
        var px = new PixelBuffer(8, 6);
        new Painter(px, 1f).Fill(Shapes.Circle(4, 3, 2.5f), c);
        return px;
    }

    [Fact]
    public void A_picture_painted_once_comes_back_from_the_cache_unchanged_and_only_for_the_same_key_size_and_build()
    {
        PaintCache.Enable(root, typeof(PaintCache).Assembly);
        Assert.False(PaintCache.Kept);
        int painted = 0;
        PixelBuffer Paint(Color c) { painted++; return Dot(c); }

        var first = PaintCache.GetOrPaint("dot", 8, 6, () => Paint(Color.White));
        var again = PaintCache.GetOrPaint("dot", 8, 6, () => Paint(Color.White));
        Assert.Equal(1, painted);
        Assert.Equal(first.Rgba, again.Rgba);

        PaintCache.GetOrPaint("other dot", 8, 6, () => Paint(Color.White));
        Assert.Equal(2, painted);
        // A later start of the same build finds its pictures kept.
        PaintCache.Enable(root, typeof(PaintCache).Assembly);
        Assert.True(PaintCache.Kept);

        // Another build (another painting assembly) does not see these pictures, and clears them away.
        PaintCache.Enable(root, typeof(PaintCacheTests).Assembly);
        Assert.False(PaintCache.Kept);
        var red = PaintCache.GetOrPaint("dot", 8, 6, () => Paint(new Color(1, 0, 0, 1)));
        Assert.Equal(3, painted);
        Assert.NotEqual(first.Rgba, red.Rgba);
        Assert.Single(Directory.GetDirectories(root));
    }

    [Fact]
    public void A_damaged_cache_file_is_painted_again()
    {
        PaintCache.Enable(root, typeof(PaintCache).Assembly);
        PaintCache.GetOrPaint("dot", 8, 6, () => Dot(Color.White));
        foreach (var f in Directory.GetFiles(PaintCache.Folder!)) File.WriteAllBytes(f, new byte[10]);
        int painted = 0;
        var px = PaintCache.GetOrPaint("dot", 8, 6, () => { painted++; return Dot(Color.White); });
        Assert.Equal(1, painted);
        Assert.Equal(Dot(Color.White).Rgba, px.Rgba);
    }
}
