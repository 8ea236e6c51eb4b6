using Rebound.Engine.Rendering;

/// <summary>The painted pictures of the reward bars: the closed and the opened level chest.</summary>
public static partial class RewardArt
{
    public static Sprite ClosedChest => SpriteFactory.Get("rewards/chest-closed", ChestSize, ChestSize, p => Chest(p, open: false));

    public static Sprite OpenChest => SpriteFactory.Get("rewards/chest-open", ChestSize, ChestSize, p => Chest(p, open: true));
}
