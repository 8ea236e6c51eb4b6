// Every painted picture of the game under a stable id, with the function that paints it at a
// pixel size. The engine renders these into textures at start-up, at the window's pixel density.
using Rebound.Engine.Rendering.Procedural;

/// <summary>How a picture is meant to be drawn.</summary>
public enum ArtUse
{
    /// <summary>Drawn as painted.</summary>
    AsPainted,
    /// <summary>Painted in white and greys; multiplied by the block's life colour when drawn.</summary>
    Tinted,
}

/// <param name="Id">Stable id, e.g. "ball/3", "block/7", "prop/2".</param>
/// <param name="Use">Whether the picture is tinted at run time.</param>
/// <param name="Paint">Paints the picture into a square of the given pixel size.</param>
public sealed record ArtEntry(string Id, ArtUse Use, Func<int, PixelBuffer> Paint);

/// <summary>
/// Connects ids to painting functions without painting anything itself: Build makes the list, a
/// dictionary over it answers lookups by id, and pixels come into being only when an entry's Paint
/// is called.
/// </summary>
public static class ArtCatalog
{
    /// <summary>
    /// Build and callers both form numbered ids through these three helpers, so the format lives in
    /// one place.
    /// </summary>
    public static string BallId(int skin) => $"ball/{skin}";
    public static string BlockId(int blockType) => $"block/{blockType}";
    public static string PropId(int number) => $"prop/{number}";

    /// <summary>
    /// Longer than the id BlockId(9) gives, so the overlay and the block picture keep separate
    /// entries.
    /// </summary>
    public const string BombOverlay = "block/9/bomb";
    public const string DiamondBadgeOverlay = "block/25/diamond";
    public const string GiftGlow = "block/gift";
    public const string ShieldLeft = "block/shield-left";
    public const string ShieldRight = "block/shield-right";
    public const string RedPacket = "reward/red-packet";
    public const string Diamond = "reward/diamond";
    public const string StarFilled = "ui/star-filled";
    public const string StarEmpty = "ui/star-empty";
    public const string ArrowLeft = "ui/arrow-left";
    public const string ArrowRight = "ui/arrow-right";
    public const string ArrowLeftLocked = "ui/arrow-left-locked";
    public const string ArrowRightLocked = "ui/arrow-right-locked";
    public const string Lock = "ui/lock";
    public const string Coin = "ui/coin";
    public const string BallShadow = "ui/ball-shadow";
    public const string AimDot = "ui/aim-dot";
    public const string Warning = "ui/warning";

    /// <summary>
    /// Built on first use, and only once even when several threads ask at the same time.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<ArtEntry>> Entries = new(Build);
    /// <summary>
    /// ToDictionary throws if two entries share an id, and Lazy keeps that exception, so one
    /// duplicate makes every lookup fail while All still works.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ArtEntry>> ById = new(() => Entries.Value.ToDictionary(e => e.Id));

    public static IReadOnlyList<ArtEntry> All => Entries.Value;

    /// <summary>
    /// When the answer is false, entry is null despite its non-nullable type, so check the result
    /// before using it.
    /// </summary>
    public static bool TryGet(string id, out ArtEntry entry) => ById.Value.TryGetValue(id, out entry!);

    public static ArtEntry Get(string id) =>
        TryGet(id, out var e) ? e : throw new KeyNotFoundException($"No picture with id '{id}'.");

    /// <summary>
    /// Paints a new buffer on each call and keeps none, so callers should hold on to the result.
    /// Tinted pictures come back in their white and greys.
    /// </summary>
    public static PixelBuffer Render(string id, int sizePx) => Get(id).Paint(sizePx);

    private static List<ArtEntry> Build()
    {
        var list = new List<ArtEntry>();
        for (int k = 1; k <= BallSkinArt.Count; k++)
        {
            // Painting happens long after the loop ends. Without the copy all the functions would
            // share k, by then 13, and BallSkinArt.Draw would throw.
            int skin = k;
            list.Add(new(BallId(skin), ArtUse.AsPainted, size => BallSkinArt.Draw(skin, size)));
        }
        // A foreach variable is new on each turn, so the lambda can capture it directly. These are
        // the only Tinted entries.
        foreach (int type in BlockArt.Kinds)
            list.Add(new(BlockId(type), ArtUse.Tinted, size => BlockArt.Draw(type, size)));
        // Overlays are entries of their own because a block's life colour would otherwise be
        // multiplied into them.
        list.Add(new(BombOverlay, ArtUse.AsPainted, BlockOverlayArt.Bomb));
        list.Add(new(DiamondBadgeOverlay, ArtUse.AsPainted, BlockOverlayArt.DiamondBadge));
        list.Add(new(GiftGlow, ArtUse.AsPainted, BlockOverlayArt.GiftGlow));
        list.Add(new(ShieldLeft, ArtUse.AsPainted, size => BlockOverlayArt.ShieldHalf(true, size)));
        list.Add(new(ShieldRight, ArtUse.AsPainted, size => BlockOverlayArt.ShieldHalf(false, size)));
        for (int n = 1; n <= IconArt.PropCount; n++)
        {
            // Copied for the same reason as the skin number above.
            int number = n;
            list.Add(new(PropId(number), ArtUse.AsPainted, size => IconArt.Prop(number, size)));
        }
        list.Add(new(RedPacket, ArtUse.AsPainted, IconArt.RedPacket));
        list.Add(new(Diamond, ArtUse.AsPainted, IconArt.Diamond));
        list.Add(new(StarFilled, ArtUse.AsPainted, size => IconArt.Star(true, size)));
        list.Add(new(StarEmpty, ArtUse.AsPainted, size => IconArt.Star(false, size)));
        // The first flag picks the right-pointing arrow, the second the locked look.
        list.Add(new(ArrowLeft, ArtUse.AsPainted, size => IconArt.LevelArrow(false, false, size)));
        list.Add(new(ArrowRight, ArtUse.AsPainted, size => IconArt.LevelArrow(true, false, size)));
        list.Add(new(ArrowLeftLocked, ArtUse.AsPainted, size => IconArt.LevelArrow(false, true, size)));
        list.Add(new(ArrowRightLocked, ArtUse.AsPainted, size => IconArt.LevelArrow(true, true, size)));
        list.Add(new(Lock, ArtUse.AsPainted, IconArt.Lock));
        list.Add(new(Coin, ArtUse.AsPainted, IconArt.Coin));
        list.Add(new(BallShadow, ArtUse.AsPainted, IconArt.BallShadow));
        list.Add(new(AimDot, ArtUse.AsPainted, IconArt.AimDot));
        list.Add(new(Warning, ArtUse.AsPainted, IconArt.Warning));
        return list;
    }
}
