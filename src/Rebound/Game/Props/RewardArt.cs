using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;

/// <summary>The painted pictures of the reward bars: the closed and the opened level chest.</summary>
public static class RewardArt
{
    private static readonly Color Wood = Color.Hex("#C9733A"), WoodDark = Color.Hex("#8A4A22");
    private static readonly Color Gold = Color.Hex("#FFD23F"), Glow = Color.Hex("#7FE7FF");

    public static Sprite ClosedChest => SpriteFactory.Get("rewards/chest-closed", 120, 120, p => Chest(p, open: false));

    public static Sprite OpenChest => SpriteFactory.Get("rewards/chest-open", 120, 120, p => Chest(p, open: true));

    // Design box 120 × 120, y down.
    private static void Chest(Painter p, bool open)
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
