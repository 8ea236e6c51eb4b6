// The level chest of the reward bars, closed and opened, painted in its 120 × 120 design box. The shared
// sprites are in Game/Props/RewardArt.cs, so the art sheet tool can compile the painting on its own.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;

public static partial class RewardArt
{
    public const float ChestSize = 120;

    private static readonly Color Wood = Color.Hex("#C9733A"), WoodDark = Color.Hex("#8A4A22");
    private static readonly Color Gold = Color.Hex("#FFD23F"), Glow = Color.Hex("#7FE7FF");

    // Design box 120 × 120, y down.
    public static void Chest(Painter p, bool open)
    {
        if (open)
        {
            p.Fill(Shapes.Circle(60, 52, 34), Paint.Radial(new Vector2(60, 52), 34, Glow.WithAlpha(0.9f), Glow.WithAlpha(0f)));
            p.Fill(Shapes.RoundedRect(14, 18, 92, 30, new CornerRadii(14, 14, 2, 2)), WoodDark);
            p.Fill(Shapes.Circle(60, 56, 12), Glow);
        }
        else
        {
            p.Fill(Shapes.RoundedRect(14, 30, 92, 32, new CornerRadii(16, 16, 2, 2)), Wood);
            p.Fill(Shapes.Rect(14, 56, 92, 6), WoodDark);
        }
        p.Fill(Shapes.RoundedRect(14, 60, 92, 46, new CornerRadii(2, 2, 10, 10)), Wood);
        p.Fill(Shapes.Rect(14, 74, 92, 6), WoodDark);
        p.Fill(Shapes.Rect(30, open ? 60 : 30, 10, open ? 46 : 76), Gold);
        p.Fill(Shapes.Rect(80, open ? 60 : 30, 10, open ? 46 : 76), Gold);
        p.Fill(Shapes.RoundedRect(50, 62, 20, 22, new CornerRadii(4, 4, 4, 4)), Gold);
    }
}
