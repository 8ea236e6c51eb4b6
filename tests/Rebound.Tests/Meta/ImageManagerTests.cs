// The sprite catalogue: its painted default pictures and their sizes in the world, and the look-ups with
// their fall-backs, checked through the picture ids so an entry in the wrong place shows.
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Tests.Meta;

/// <summary>
/// Each test has a fresh host and catalogue. Nothing but AddComponent is called before the first
/// checks, so adding the component must be enough to fill the default pictures.
/// </summary>
public class ImageManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ImageManager catalogue;

    /// <summary>
    /// The host field is initialised before this body runs, so a world exists when the scene object
    /// is made.
    /// </summary>
    public ImageManagerTests() => catalogue = new SceneObject("ImageManager").AddComponent<ImageManager>();

    public void Dispose()
    {
        // One test destroys the catalogue itself, hence the check. Destroying it also clears the
        // static Instance, and this has to happen while the host's world still exists.
        if (catalogue.IsAlive) host.World.DestroyNow(catalogue.SceneObject);
        host.Dispose();
    }

    [Fact]
    public void Painted_catalogue_has_every_picture_at_its_world_size()
    {
        Assert.Same(catalogue, ImageManager.Instance);
        Assert.Equal(12, catalogue.GetBallSkinLength());
        // Names are compared in list order, so two swapped pictures fail even though the count is
        // right.
        Assert.Equal(Enumerable.Range(1, 12).Select(k => $"ball/{k}"), catalogue.ballsSprites!.Select(s => s.Name));
        Assert.Equal(Enumerable.Range(1, 6).Select(k => $"prop/{k}"), catalogue.propSprites!.Select(s => s.Name));
        Assert.Equal(12, catalogue.blocksSprites!.Count);
        Assert.Equal("reward/red-packet", catalogue.RedPacketSprite?.Name);
        Assert.Equal("reward/diamond", catalogue.DiamondSprite?.Name);
        Assert.Equal("ui/arrow-right-locked", catalogue.haveLockArrowSprite?.Name);
        Assert.Equal("ui/arrow-right", catalogue.unLockArrowSprite?.Name);

        // Sizes are compared to four decimals: balls by width, 2 × 0.1307 = 0.2614, and blocks by
        // height.
        foreach (var ball in catalogue.ballsSprites!) Assert.Equal(2 * 0.1307f, ball.WorldSize.X, 4);
        foreach (var block in catalogue.blocksSprites!) Assert.Equal(0.9f, block.WorldSize.Y, 4);
        // Names and sizes would also be right for a blank picture, so one ball's pixels are looked
        // at.
        Assert.True(HasInk(catalogue.ballsSprites[0].Texture.Pixels));
    }

    [Fact]
    public void A_second_catalogue_shares_the_painted_sprites()
    {
        var again = new SceneObject("ImageManager2").AddComponent<ImageManager>();
        // The newest catalogue takes over Instance while the first is still alive.
        Assert.Same(again, ImageManager.Instance);
        Assert.Equal(catalogue.ballsSprites!, again.ballsSprites!);
        Assert.Same(catalogue.DiamondSprite, again.DiamondSprite);
    }

    /// <summary>
    /// Indexes count from 1, so 12 is the last painted skin. 0, 13 and -3 fall outside the list and
    /// give skin 1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(12, 12)]
    [InlineData(0, 1)]
    [InlineData(13, 1)]
    [InlineData(-3, 1)]
    public void Ball_skin_lookup_falls_back_to_skin_one(int index, int expectedSkin) =>
        Assert.Equal($"ball/{expectedSkin}", catalogue.GetSpriteByBallIndex(index)?.Name);

    /// <summary>
    /// The same rule with six pictures: 6 is the last valid id and 7 already falls back.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 6)]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    public void Prop_lookup_falls_back_to_the_first_picture(int id, int expected) =>
        Assert.Equal($"prop/{expected}", catalogue.GetPropSpriteById(id)?.Name);

    /// <summary>
    /// Types 3 to 9 and 21 to 24 have a picture of their own, which with block/1 makes the twelve
    /// entries of the list. Type 0 gives none, and every other type tried here, known or not, gets
    /// block/1.
    /// </summary>
    public static TheoryData<int, string?> BlockPictures => new()
    {
        { 0, null },
        { 1, "block/1" }, { 2, "block/1" },
        { 3, "block/3" }, { 4, "block/4" }, { 5, "block/5" }, { 6, "block/6" },
        { 7, "block/7" }, { 8, "block/8" }, { 9, "block/9" },
        { 10, "block/1" }, { 13, "block/1" }, { 20, "block/1" },
        { 21, "block/21" }, { 22, "block/22" }, { 23, "block/23" }, { 24, "block/24" },
        { 25, "block/1" }, { 99, "block/1" }, { -1, "block/1" },
    };

    [Theory]
    [MemberData(nameof(BlockPictures))]
    public void Block_lookup_picks_the_entry_of_its_type(int blockType, string? expected) =>
        Assert.Equal(expected, catalogue.GetSpriteByBlockType(blockType)?.Name);

    [Fact]
    public void Skins_set_by_the_scene_are_kept_and_counted()
    {
        var texture = new Texture(new PixelBuffer(4, 4), "skin");
        // Fourteen skins, two more than the painted set, so index 14 works only if the limit
        // follows the list's length rather than a fixed 12.
        var skins = Enumerable.Range(1, 14).Select(k => new Sprite(texture, name: $"skin{k}")).ToList();
        catalogue.ballsSprites = skins;
        // Loading again must leave a list that is already set alone; the same list object is
        // expected back.
        catalogue.LoadPaintedSprites();

        Assert.Same(skins, catalogue.ballsSprites);
        Assert.Equal(14, catalogue.GetBallSkinLength());
        Assert.Equal("skin14", catalogue.GetSpriteByBallIndex(14)?.Name);
        Assert.Equal("skin1", catalogue.GetSpriteByBallIndex(15)?.Name);
    }

    [Fact]
    public void Absent_or_empty_lists_give_no_picture()
    {
        // Covers both null and an empty list. The fall-back to the first entry has nothing to land
        // on here, so the look-ups must return null even for an id that is normally valid.
        catalogue.ballsSprites = null;
        catalogue.propSprites = new List<Sprite>();
        catalogue.blocksSprites = null;
        Assert.Equal(0, catalogue.GetBallSkinLength());
        Assert.Null(catalogue.GetSpriteByBallIndex(1));
        Assert.Null(catalogue.GetPropSpriteById(1));
        Assert.Null(catalogue.GetSpriteByBlockType(3));
    }

    [Fact]
    public void Destroying_the_catalogue_clears_the_instance()
    {
        // DestroyNow takes effect at once, so Instance can be checked without running a frame.
        host.World.DestroyNow(catalogue.SceneObject);
        Assert.Null(ImageManager.Instance);
    }

    private static bool HasInk(PixelBuffer p)
    {
        // Pixels are four bytes each with alpha last, so the loop reads bytes 3, 7, 11 and so on.
        // One pixel that is not fully transparent is enough; its colour does not matter.
        for (int i = 3; i < p.Rgba.Length; i += 4) if (p.Rgba[i] > 0) return true;
        return false;
    }
}
