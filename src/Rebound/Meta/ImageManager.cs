// The sprite catalogue: ball skins, block kinds, props, reward icons and the level-select arrows, with the
// look-ups other screens make. Members left empty by the scene are filled with the painted pictures.
using Rebound.Engine;
using Rebound.Engine.Rendering;

public class ImageManager : Component
{
    private static readonly WorldLocal<ImageManager?> instanceSlot = new();
    public static ImageManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>World size of a ball picture: one ball diameter.</summary>
    public const float BallWorldSize = 2 * GameSetting.BallRadius;
    /// <summary>World size of a block picture: one cell less the gaps on both sides.</summary>
    public const float BlockWorldSize = 1f - 2 * GameSetting.BlockWidthSpace;

    /// <summary>Block types drawn by each entry of <see cref="blocksSprites"/>; entry 0 also serves every type not listed.</summary>
    public static readonly int[] BlockSpriteTypes = [1, 3, 4, 5, 6, 7, 8, 9, 21, 22, 23, 24];

    public List<Sprite>? ballsSprites = new();
    public List<Sprite>? blocksSprites = new();
    public List<Sprite>? propSprites = new();
    public Sprite? RedPacketSprite;
    public Sprite? DiamondSprite;
    /// <summary>Arrow of a level not yet unlocked.</summary>
    public Sprite? haveLockArrowSprite;
    /// <summary>Arrow of an unlocked level.</summary>
    public Sprite? unLockArrowSprite;

    protected override void OnAwake()
    {
        Instance = this;
        LoadPaintedSprites();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The pictures <see cref="LoadPaintedSprites"/> takes from the sprite book, to paint them ahead.</summary>
    public static IEnumerable<(string Id, int Pixels, float Ppu)> PaintedSpriteKeys()
    {
        for (int k = 1; k <= BallSkinArt.Count; k++) yield return SpriteBook.WorldSizeKey(ArtCatalog.BallId(k), BallWorldSize, SpriteBook.InterfacePixels);
        foreach (var t in BlockSpriteTypes) yield return SpriteBook.WorldSizeKey(ArtCatalog.BlockId(t), BlockWorldSize);
        for (int n = 1; n <= IconArt.PropCount; n++) yield return Interface(ArtCatalog.PropId(n));
        foreach (var id in new[] { ArtCatalog.RedPacket, ArtCatalog.Diamond, ArtCatalog.ArrowRightLocked, ArtCatalog.ArrowRight })
            yield return Interface(id);
        static (string, int, float) Interface(string id) => (id, SpriteBook.InterfacePixels, SpriteBook.InterfacePixelsPerUnit);
    }

    /// <summary>Fills every member the scene left empty with the game's painted pictures.</summary>
    public void LoadPaintedSprites()
    {
        if (ballsSprites is not { Count: > 0 })
            ballsSprites = Enumerable.Range(1, BallSkinArt.Count)
                .Select(k => SpriteBook.ForWorldSize(ArtCatalog.BallId(k), BallWorldSize, SpriteBook.InterfacePixels)).ToList();
        if (blocksSprites is not { Count: > 0 })
            blocksSprites = BlockSpriteTypes.Select(t => SpriteBook.ForWorldSize(ArtCatalog.BlockId(t), BlockWorldSize)).ToList();
        if (propSprites is not { Count: > 0 })
            propSprites = Enumerable.Range(1, IconArt.PropCount).Select(n => SpriteBook.Get(ArtCatalog.PropId(n))).ToList();
        RedPacketSprite ??= SpriteBook.Get(ArtCatalog.RedPacket);
        DiamondSprite ??= SpriteBook.Get(ArtCatalog.Diamond);
        // One right-pointing arrow each: the level list turns its arrow images to point left or up.
        haveLockArrowSprite ??= SpriteBook.Get(ArtCatalog.ArrowRightLocked);
        unLockArrowSprite ??= SpriteBook.Get(ArtCatalog.ArrowRight);
    }

    public int GetBallSkinLength() => ballsSprites?.Count ?? 0;

    /// <summary>Skin <paramref name="index"/> (1-based); skin 1 for an index outside the list.</summary>
    public Sprite? GetSpriteByBallIndex(int index) => EntryOrFirst(ballsSprites, index - 1);

    /// <summary>Prop picture <paramref name="id"/> (1-based); the first for an id outside the list.</summary>
    public Sprite? GetPropSpriteById(int id) => EntryOrFirst(propSprites, id - 1);

    public Sprite? GetSpriteByBlockType(int blockType)
    {
        if (blockType == BlockType._0_Null) return null;
        return EntryOrFirst(blocksSprites, BlockSpriteEntry(blockType));
    }

    /// <summary>The entry of <see cref="blocksSprites"/> that draws <paramref name="blockType"/>.</summary>
    public static int BlockSpriteEntry(int blockType) => blockType switch
    {
        BlockType._3_Triangle1 => 1,
        BlockType._4_Triangle2 => 2,
        BlockType._5_Triangle3 => 3,
        BlockType._6_Triangle4 => 4,
        BlockType._7_HorizontalRay => 5,
        BlockType._8_VerticalRay => 6,
        BlockType._9_Bomb => 7,
        BlockType._21_AddOneBall => 8,
        BlockType._22_AddTwoBall => 9,
        BlockType._23_AddThreeBall => 10,
        BlockType._24_RandomDirBall => 11,
        _ => 0,
    };

    // An empty list has no first entry either: that gives none rather than an exception.
    private static Sprite? EntryOrFirst(List<Sprite>? list, int entry)
    {
        if (list == null || list.Count == 0) return null;
        return (uint)entry < (uint)list.Count ? list[entry] : list[0];
    }
}
