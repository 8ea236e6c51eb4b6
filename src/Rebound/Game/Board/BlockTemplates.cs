using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Physics;
using Rebound.Engine.Rendering;

/// <summary>
/// The block template "Prefabs/Block": a root with the Block component and the gift glow, and one child per block
/// kind, each with its picture, its collider (layer and tag "Block") and, where the kind shows one, its life number;
/// plus the bomb and diamond overlays and the sliding shield halves. A kind's child is built the first time the block
/// shows that kind (a board's cells show one kind each, most of them none), or all at once by
/// <see cref="Block.BuildAllKinds"/> for blocks pooled ahead of the first game. At scale 1 a block is 0.9 units tall.
/// Also "Prefabs/BlockTips", the fading warning mark.
/// </summary>
public static class BlockTemplates
{
    public const float Size = 0.9f;
    private const float Half = Size / 2;

    /// <summary>Kinds that show no life number: rays, add-ball and random direction.</summary>
    public static bool ShowsLife(int type) => type is not (7 or 8 or 21 or 22 or 23 or 24);

    public static void Register()
    {
        SortingNames.DefineAll();
        Resources.RegisterTemplate("Prefabs/Block", BuildBlock);
        Resources.RegisterTemplate("Prefabs/BlockTips", BuildTips);
    }

    private static SceneObject BuildBlock(Transform? parent)
    {
        var root = new SceneObject("Block", parent);
        var gift = Overlay(root, "giftEffect", ArtCatalog.GiftGlow);
        gift.GetComponent<SpriteRenderer>()!.SortingLayerId = SortingLayers.IdOf(SortingNames.BlockText);
        gift.SetActive(false);
        root.AddComponent<Block>().kindBuilder = BuildKind;
        return root;
    }

    /// <summary>The child of kind <paramref name="type"/> under a block's root, hidden.</summary>
    private static SceneObject BuildKind(Transform root, int type)
    {
        var kind = new SceneObject(type.ToString(CultureInfo.InvariantCulture), root) { Layer = Layers.Register("Block"), Tag = "Block" };
        kind.SetActive(false); // shown by the block: nothing wakes before then
        var sr = kind.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteBook.ForWorldSize(ArtCatalog.BlockId(type), Size);
        sr.SortingLayerId = SortingLayers.IdOf(SortingNames.Block);
        AddCollider(kind, type);
        if (type == BlockType._9_Bomb) Overlay(kind, "bomb", ArtCatalog.BombOverlay);
        if (type == BlockType._25_DiamondReward) Overlay(kind, "diamond", ArtCatalog.DiamondBadgeOverlay);
        if (type is BlockType._12_OddCantMove or BlockType._13_EvenCantMove or BlockType._16_Odd or BlockType._17_Even) AddShield(kind);
        if (ShowsLife(type)) AddLifeText(kind, type);
        return kind;
    }

    private static void AddCollider(SceneObject kind, int type)
    {
        switch (type)
        {
            case >= 3 and <= 6:
                kind.AddComponent<PolygonCollider2D>().SetPoints(TrianglePoints(type));
                break;
            case 7 or 8 or 21 or 22 or 23:
                kind.AddComponent<CircleCollider2D>().Radius = GameSetting.CircleBlockRadius;
                break;
            case 24:
                kind.AddComponent<CircleCollider2D>().Radius = GameSetting._24BlockRadius;
                break;
            default:
                kind.AddComponent<BoxCollider2D>().Size = new Vector2(Size, Size);
                break;
        }
    }

    /// <summary>
    /// The right-angled triangle of a kind, following its picture. Each is named by the corner of a shape it rounds
    /// off, which is cut away: 3 top-left (right angle bottom-right), 4 top-right (bottom-left), 5 bottom-right
    /// (top-left), 6 bottom-left (top-right).
    /// </summary>
    public static Vector2[] TrianglePoints(int type) => type switch
    {
        3 => [new(-Half, -Half), new(Half, -Half), new(Half, Half)],
        4 => [new(-Half, -Half), new(Half, -Half), new(-Half, Half)],
        5 => [new(-Half, -Half), new(Half, Half), new(-Half, Half)],
        _ => [new(Half, -Half), new(Half, Half), new(-Half, Half)],
    };

    private static SceneObject Overlay(SceneObject parent, string name, string artId)
    {
        var so = new SceneObject(name, parent.Transform);
        var sr = so.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteBook.ForWorldSize(artId, Size);
        sr.SortingLayerId = SortingLayers.IdOf(SortingNames.BlockOverlay);
        return so;
    }

    private static void AddShield(SceneObject kind)
    {
        var maskObj = new SceneObject("mask", kind.Transform);
        // The half called "right" slides out to the left when the shield opens, so it carries the left picture.
        var right = Overlay(maskObj, "right", ArtCatalog.ShieldLeft);
        var left = Overlay(maskObj, "left", ArtCatalog.ShieldRight);
        var mask = maskObj.AddComponent<BlockMask>();
        mask.rightMask = right;
        mask.leftMask = left;
    }

    private static void AddLifeText(SceneObject kind, int type)
    {
        var so = new SceneObject("lifeText", kind.Transform);
        // On a triangle the number sits in the wide part, toward the right angle.
        so.Transform.LocalPosition = type switch
        {
            3 => new Vector3(0.12f, -0.12f, 0),
            4 => new Vector3(-0.12f, -0.12f, 0),
            5 => new Vector3(-0.12f, 0.12f, 0),
            6 => new Vector3(0.12f, 0.12f, 0),
            _ => Vector3.Zero,
        };
        var text = so.AddComponent<WorldText>();
        text.Size = new Vector2(Size, Size);
        text.Style = new TextStyle { FontSize = type is >= 3 and <= 6 ? 0.34f : 0.46f, Wrap = false, RichText = false, Bold = true, Color = Color.White, Alignment = TextAnchor.MiddleCenter };
        text.SortingLayerId = SortingLayers.IdOf(SortingNames.BlockText);
    }

    private static SceneObject BuildTips(Transform? parent)
    {
        var root = new SceneObject("BlockTips", parent);
        var mark = new SceneObject("mark", root.Transform);
        var sr = mark.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteBook.ForWorldSize("ui/warning", Size * 0.6f);
        sr.SortingLayerId = SortingLayers.IdOf(SortingNames.BlockOverlay);
        root.AddComponent<BlockTips>();
        return root;
    }
}
