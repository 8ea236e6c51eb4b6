// The painted pictures of the cash-reward feature: a red packet with its gold seal, a large packet for the
// offer, a gold button face, a coin and a ray burst behind the flying money, each in its own design box.
// The shared sprites are in RedPacket/Panels/RedPacketArt.cs, so the art sheet tool can compile this alone.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;

public static partial class RedPacketArt
{
    public static readonly Vector2 PacketSize = new(130, 165), BigPacketSize = new(760, 1000);
    public const float CoinSize = 64, RaysSize = 300;

    private static readonly Color Red = Color.Hex("#E8413C");
    private static readonly Color Deep = Color.Hex("#B8262B");
    private static readonly Color Gold = Color.Hex("#FFD23F");
    private static readonly Color GoldDark = Color.Hex("#E0A800");

    /// <summary>A small red packet: body, a darker flap and the gold seal where they meet.</summary>
    public static void PaintPacket(Painter p) => PaintPacket(p, PacketSize.X, PacketSize.Y, 24);

    public static void PaintBigPacket(Painter p)
    {
        p.Fill(Shapes.RoundedRect(0, 0, 760, 1000, 48), Red);
        p.Fill(Shapes.Ellipse(380, 90, 560, 330), Deep);
        p.PushClip(Shapes.RoundedRect(0, 0, 760, 1000, 48));
        p.Fill(Shapes.Rect(0, 0, 760, 120), Deep);
        p.PopClip();
        p.Stroke(Shapes.RoundedRect(24, 24, 712, 952, 34), 6, GoldDark);
    }

    public static void PaintGoldButton(Painter p, Vector2 size)
    {
        p.Fill(Shapes.RoundedRect(0, 0, size.X, size.Y, MathF.Min(30, size.Y / 2)), GoldDark);
        p.Fill(Shapes.RoundedRect(0, 0, size.X, size.Y - 8, MathF.Min(30, size.Y / 2)), Gold);
    }

    public static void PaintCoin(Painter p)
    {
        p.Fill(Shapes.Circle(32, 32, 30), GoldDark);
        p.Fill(Shapes.Circle(32, 32, 24), Gold);
        p.Fill(Shapes.Rect(22, 29, 20, 6), GoldDark);
    }

    /// <summary>Twelve soft rays; a spinning burst reads as light behind the money.</summary>
    public static void PaintRays(Painter p)
    {
        var c = new Vector2(150, 150);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6, w = 0.13f;
            var tip1 = c + new Vector2(MathF.Cos(a - w), MathF.Sin(a - w)) * 150;
            var tip2 = c + new Vector2(MathF.Cos(a + w), MathF.Sin(a + w)) * 150;
            p.Fill(Shapes.Triangle(c, tip1, tip2), new Color(1, 1, 1, 0.7f));
        }
        p.Fill(Shapes.Circle(150, 150, 70), new Color(1, 1, 1, 0.9f));
    }

    private static void PaintPacket(Painter p, float w, float h, float seal)
    {
        p.Fill(Shapes.RoundedRect(0, 0, w, h, w * 0.12f), Red);
        p.PushClip(Shapes.RoundedRect(0, 0, w, h, w * 0.12f));
        p.Fill(Shapes.Ellipse(w / 2, h * 0.18f, w * 0.75f, h * 0.3f), Deep);
        p.PopClip();
        p.Fill(Shapes.Circle(w / 2, h * 0.45f, seal), Gold);
        p.Fill(Shapes.Circle(w / 2, h * 0.45f, seal * 0.6f), GoldDark);
    }
}
