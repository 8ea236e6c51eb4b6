using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.UI;

/// <summary>
/// The star-reward bar of the result windows. It spans ten stars around the next reward mark (the mark sits in
/// the middle), runs from the star total before this game to the total after it, and pays the star reward
/// when it passes the mark. Closing the window early pays a due reward at once.
/// </summary>
public class StarReward : Component
{
    public enum RewardState
    {
        NoReward = 0,
        HaveRewardIng = 1,
        FinishReward = 2,
    }

    public Text? starReward1Text, starReward2Text;
    public Image? diamondProgressImg;
    public RewardState currRewardState;
    public bool isOpenUpdate;
    public float animDelay;
    public float startProgressValue, endProgressValue, totalProgressValue = 10f;
    /// <summary>Bar speed in stars per second.</summary>
    public float addProgressSpeed = 1f;

    public void RefreshPlayerStar(float delay)
    {
        var player = PlayerDataManager.Instance;
        int p = player.PlayerStarRewardProgress;
        int total = player.PlayerTotalStar;
        int added = ScoreManager.Instance?.currLevelStarAdd ?? 0;
        int interval = GameSetting.StarRewardInterval;

        currRewardState = RewardState.NoReward;
        startProgressValue = total - added - p + interval;
        endProgressValue = total - p + interval;
        totalProgressValue = 2 * interval;
        if (starReward1Text != null) starReward1Text.Content = p.ToString(CultureInfo.InvariantCulture);
        if (starReward2Text != null) starReward2Text.Content = (p + interval).ToString(CultureInfo.InvariantCulture);
        SetFill();
        isOpenUpdate = false;
        animDelay = delay;
        if (added > 0)
        {
            currRewardState = RewardState.HaveRewardIng;
            isOpenUpdate = true;
        }
    }

    public bool isPlayerOverAnim() => currRewardState == RewardState.FinishReward;

    public void DoGetRewardAnim()
    {
        var player = PlayerDataManager.Instance;
        int p = player.PlayerStarRewardProgress;
        if (player.PlayerTotalStar < p) return;
        currRewardState = RewardState.FinishReward;
        animDelay = -1f;
        // The reward and the step to the next one are saved together.
        Rebound.Engine.Platform.PreferenceStore.Current.Atomically(() =>
        {
            player.AddDiamond(GameSetting.StarRewardNum, true);
            player.PlayerStarRewardProgress = Saturating.Add(p, GameSetting.StarRewardInterval);
        });
    }

    protected override void OnUpdate()
    {
        if (!isOpenUpdate) return;
        // Result windows animate on real time, whatever the game's speed was.
        float dt = World.Clock.UnscaledDeltaTime;
        animDelay -= dt;
        if (animDelay >= 0f) return;
        if (startProgressValue < endProgressValue)
        {
            startProgressValue += addProgressSpeed * dt;
            SetFill();
            if (startProgressValue >= GameSetting.StarRewardInterval && currRewardState == RewardState.HaveRewardIng)
                DoGetRewardAnim();
        }
    }

    private void SetFill()
    {
        if (diamondProgressImg != null)
            diamondProgressImg.FillAmount = Math.Clamp(startProgressValue / totalProgressValue, 0f, 1f);
    }
}
