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
    /// Paints every window's pictures on worker threads, <paramref name="delay"/> seconds after now; then
    /// <paramref name="whenPainted"/>, if given, runs in the world's frame loop. The answer tells whether that
    /// painting has finished.
    /// </summary>
    public static Func<bool> PaintAheadAfter(World world, float delay, Action? whenPainted = null)
    {
        Task? painting = null;
        world.Delay(delay, () =>
        {
            painting = SpriteFactory.PaintAhead(Getters);
            if (whenPainted != null) painting.ContinueWith(_ => world.MainThread.Enqueue(whenPainted), TaskScheduler.Default);
        }, unscaled: true);
        return () => painting is { IsCompleted: true };
    }
}
