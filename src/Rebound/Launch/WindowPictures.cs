using Rebound.Engine;
using Rebound.Engine.Rendering;

/// <summary>
/// The painted pictures of the windows the first screen does not show (the wheel, the chests, the cash panels,
/// the revive offer, the aim and play marks). The window paints them on worker threads shortly after start, so
/// opening one of those windows for the first time only makes textures instead of painting.
/// </summary>
public static class WindowPictures
{
    public static IReadOnlyList<Func<Sprite>> Getters { get; } =
    [
        () => WheelArt.Disc, () => WheelArt.Rim, () => WheelArt.LightOn, () => WheelArt.LightOff,
        () => WheelArt.Highlight, () => WheelArt.Pointer, () => WheelArt.EntryIcon,
        () => RewardArt.ClosedChest, () => RewardArt.OpenChest,
        () => RedPacketArt.Packet, () => RedPacketArt.BigPacket, () => RedPacketArt.Coin, () => RedPacketArt.Rays,
        () => ResultWindowLayouts.VideoMarkSprite, () => ScreenKit.CountdownRingSprite, () => ScreenKit.SpeedSprite,
        () => DrawRay.GhostBallSprite,
    ];

    /// <summary>
    /// Paints every window's pictures on worker threads, <paramref name="delay"/> seconds after now; the answer
    /// tells whether that painting has finished.
    /// </summary>
    public static Func<bool> PaintAheadAfter(World world, float delay)
    {
        Task? painting = null;
        world.Delay(delay, () => painting = SpriteFactory.PaintAhead(Getters), unscaled: true);
        return () => painting is { IsCompleted: true };
    }
}
