using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;

/// <summary>
/// The level-chest bar of the win window: six levels long, with a chest at the 3rd and the 6th. When this win
/// unlocked a new level the bar moves one level on, and reaching a chest shakes it open; its diamonds, saved
/// with the win itself (<see cref="ChestOpensAt"/>), then fly to the balance display, which shows them on arrival.
/// </summary>
public class LevelProgressPlane : Component
{
    public const int BlockLevels = 6;

    public Image? progressValue;
    public Image? reward1, reward2;
    public Sprite? noOpenSprite, haveOpenSprite;
    public GoldMoveManager? goldMoveManager;
    public DiamondPlane? diamondPlane;
    public float startProgress = -1f, endProgress = -1f;
    public float progressAnimCount;
    public float progressAnimTime = 1f;
    public Sequence? getADAnim;

    private int afterMod;

    /// <summary>Levels passed now.</summary>
    public static int AfterPassLevel => PlayerDataManager.Instance.PlayerMaxLevel - 1;

    /// <summary>Levels passed before this game.</summary>
    public static int BeforePassLevel(bool isNew) => PlayerDataManager.Instance.PlayerMaxLevel - (isNew ? 2 : 1);

    public void Init(DiamondPlane? plane)
    {
        diamondPlane = plane;
        bool isNew = ScoreManager.Instance?.isPlayerNewBreakLevel ?? false;
        int a = Mod(AfterPassLevel);
        int b = Mod(BeforePassLevel(isNew));
        afterMod = a;

        startProgress = a == 0 && !isNew ? 1f : b / (float)BlockLevels;
        if (progressValue != null) progressValue.FillAmount = startProgress;
        Log.Info("startProgress" + startProgress);
        // The first chest is still closed before the 3rd level, and at it only while it is about to open now.
        bool firstClosed = a is 1 or 2 || (a == 3 && isNew);
        if (reward1 != null) reward1.Sprite = firstClosed ? noOpenSprite : haveOpenSprite;
        if (reward2 != null) reward2.Sprite = a == 0 && !isNew ? haveOpenSprite : noOpenSprite;
        if (isNew) endProgress = startProgress + 1f / BlockLevels;
        // The chest's diamonds were saved with the win; the balance shows them when its coins arrive.
        if (isNew && ChestOpensAt(AfterPassLevel)) plane?.Hold(GameSetting.LevelRewardNum);
    }

    private static int Mod(int v) => ((v % BlockLevels) + BlockLevels) % BlockLevels;

    /// <summary>True when passing a new level brings the passed count to a chest (the 3rd or 6th of a block).</summary>
    public static bool ChestOpensAt(int passedLevels) => passedLevels > 0 && Mod(passedLevels) is 0 or 3;

    protected override void OnUpdate()
    {
        if (endProgress == -1f) return;
        progressAnimCount += World.Clock.UnscaledDeltaTime / progressAnimTime;
        if (progressValue != null)
            progressValue.FillAmount = startProgress + (endProgress - startProgress) * MathF.Min(progressAnimCount, 1f);
        if (progressAnimCount >= 1f)
        {
            endProgress = -1f;
            if (afterMod == 3) GetReward(reward1);
            else if (afterMod == 0) GetReward(reward2);
        }
    }

    public void GetReward(Image? image)
    {
        if (image == null) return;
        var t = image.Transform;
        var seq = Tween.Sequence();
        foreach (float angle in new[] { -20f, 10f, -20f, 10f, -20f, 10f, 0f })
            seq.Append(t.LocalRotateTo(angle, 0.05f));
        seq.SetLoops(2, LoopType.Yoyo).SetUpdate(true).SetTarget(t);
        getADAnim = seq;
        seq.OnComplete(() =>
        {
            if (!image.IsAlive) return;
            image.Sprite = haveOpenSprite;
            if (goldMoveManager != null && diamondPlane != null && diamondPlane.IsAlive)
                goldMoveManager.Init(t, diamondPlane.Transform, diamondPlane.Release);
            else diamondPlane?.Release();
        });
    }
}
