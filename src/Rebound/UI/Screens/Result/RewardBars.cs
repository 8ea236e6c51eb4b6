/*
 * Builds reward displays in code for the result windows. Each public Build method makes an object
 * under the caller's parent, adds its pictures and labels, attaches the component that will drive
 * them and returns that component with its controls assigned. The star and chest bars share Bar,
 * and place their rewards at half and at the full length of it. The chest bar also needs the coin
 * template, which it registers if missing and then loads.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;
using static ScreenKit;

/// <summary>
/// The reward pieces of the result windows: the star-reward bar, the level-chest bar with its coin shower,
/// and the diamond balance display.
/// </summary>
internal static class RewardBars
{
    public const string CoinPath = "Prefabs/RewardCoin";
    private static readonly Vector2 BarSize = new(600, 34);

    public static void RegisterCoin() => Resources.RegisterTemplate(CoinPath, parent =>
    {
        var coin = UIObject.Create("gold", parent, new Vector2(72, 72), Vector2.Zero);
        var image = coin.AddComponent<Image>();
        image.Sprite = ImageManager.Instance?.DiamondSprite;
        image.PreserveAspect = true;
        // Coins fly over the card, so they must not catch taps meant for the buttons beneath them.
        image.RaycastTarget = false;
        return coin;
    });

    /// <summary>A horizontal fill bar on a dark track; returns the fill.</summary>
    private static Image Bar(Transform parent, Vector2 pos, Color fill)
    {
        // The track goes in before the fill so that it lies behind it. Being 12 units larger both
        // ways (612 by 46 against 600 by 34), it shows as a 6-unit rim.
        Box("track", parent, BarSize + new Vector2(12, 12), pos, Navy);
        var bar = Box("fill", parent, BarSize, pos, fill);
        // The fill keeps its full size and is uncovered from the left by FillAmount, from 0
        // (empty) to 1 (full), so marks can sit at fixed places on the bar.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigins.Left;
        bar.FillAmount = 0f;
        return bar;
    }

    public static StarReward BuildStarReward(Transform parent, Vector2 pos)
    {
        var group = UIObject.Create("starReward", parent, new Vector2(760, 140), pos);
        var t = group.Transform;
        Icon("star", t, SpriteBook.Get(ArtCatalog.StarFilled), new Vector2(72, 72), new Vector2(-345, 10));
        var fill = Bar(t, new Vector2(20, 10), Yellow);
        var reward = group.AddComponent<StarReward>();
        reward.diamondProgressImg = fill;
        // The 20 repeats the x position given to Bar above, and the two must change together. The
        // left end is 20 - 300 = -280, which puts the marks at x = 20 and x = 320.
        float left = 20 - BarSize.X / 2;
        reward.starReward1Text = Mark(t, new Vector2(left + BarSize.X * 0.5f, 10));
        reward.starReward2Text = Mark(t, new Vector2(left + BarSize.X, 10));
        return reward;
    }

    // A reward mark on the bar: a diamond over the bar and the star count under it.
    private static Text Mark(Transform parent, Vector2 at)
    {
        Icon("markDiamond", parent, ImageManager.Instance?.DiamondSprite, new Vector2(54, 54), at + new Vector2(0, 4));
        // For a bar at y = 10 the count is centred at -36 and reaches up to -14, just below the
        // track's lower edge at -13.
        return Label("markText", parent, "0", 34, new Vector2(120, 44), at + new Vector2(0, -46), SoftInk);
    }

    /// <summary>
    /// The coins get a parent of their own, apart from the bar's, so the caller decides what they
    /// are drawn over.
    /// </summary>
    public static LevelProgressPlane BuildLevelProgress(Transform parent, Vector2 pos, Transform coinLayer)
    {
        var group = UIObject.Create("levelProgressPlane", parent, new Vector2(760, 140), pos);
        var t = group.Transform;
        Label("levelLabel", t, "", 34, new Vector2(200, 44), new Vector2(-280, 50), SoftInk).Bind("ui_level_chest");
        var fill = Bar(t, new Vector2(0, 0), Green);
        // This bar is centred on its group, so the chests land at x = 0 and x = 300.
        float left = -BarSize.X / 2;
        var plane = group.AddComponent<LevelProgressPlane>();
        plane.progressValue = fill;
        plane.noOpenSprite = RewardArt.ClosedChest;
        plane.haveOpenSprite = RewardArt.OpenChest;
        plane.reward1 = Icon("reward1", t, plane.noOpenSprite, new Vector2(96, 96), new Vector2(left + BarSize.X * 0.5f, 8));
        plane.reward2 = Icon("reward2", t, plane.noOpenSprite, new Vector2(96, 96), new Vector2(left + BarSize.X, 8));

        var coins = UIObject.Create("goldMoveManager", coinLayer);
        coins.Rect().Stretch();
        var mover = coins.AddComponent<GoldMoveManager>();
        // Registering only when the path is free lets the window be built repeatedly with the same
        // template, and it must come before the load below.
        if (!Resources.HasTemplate(CoinPath)) RegisterCoin();
        mover.gold = Resources.LoadTemplate(CoinPath);
        plane.goldMoveManager = mover;
        return plane;
    }

    public static DiamondPlane BuildDiamondPlane(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var box = Box("diamondPlane", parent, new Vector2(280, 96), Vector2.Zero, Panel);
        // Replaces the zero position given to Box: the win window passes anchor (1, 1), which ties
        // the balance to a corner of the window instead of to the card.
        box.Rect().AnchorAt(anchor, pos);
        var t = box.Transform;
        Icon("diamond", t, ImageManager.Instance?.DiamondSprite, new Vector2(70, 70), new Vector2(-90, 0));
        var num = Label("num", t, "0", 52, new Vector2(180, 80), new Vector2(40, 0));
        var plane = box.SceneObject.AddComponent<DiamondPlane>();
        plane.num = num;
        return plane;
    }
}
