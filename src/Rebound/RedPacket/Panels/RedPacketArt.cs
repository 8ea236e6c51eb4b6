// The cash-reward pictures as shared sprites, each painted once per size (the painting is in Meta/Art).
using System.Numerics;
using Rebound.Engine.Rendering;

public static partial class RedPacketArt
{
    public static Sprite Packet => SpriteFactory.Get("redpacket/packet", PacketSize.X, PacketSize.Y, PaintPacket);

    /// <summary>The offer panel's packet.</summary>
    public static Sprite BigPacket => SpriteFactory.Get("redpacket/big", BigPacketSize.X, BigPacketSize.Y, PaintBigPacket);

    /// <summary>A gold rounded button face of <paramref name="size"/>.</summary>
    public static Sprite GoldButton(Vector2 size) =>
        SpriteFactory.Get($"redpacket/gold:{size.X}x{size.Y}", size.X, size.Y, p => PaintGoldButton(p, size));

    public static Sprite Coin => SpriteFactory.Get("redpacket/coin", CoinSize, CoinSize, PaintCoin);

    public static Sprite Rays => SpriteFactory.Get("redpacket/rays", RaysSize, RaysSize, PaintRays);
}
