using Rebound.Engine;
using Rebound.Engine.Assets;

/// <summary>
/// Counts the score of a game (10 × the n-th block broken in the round), pays diamond blocks, turns a level's
/// score into stars and keeps the best results of the three modes in the player record.
/// </summary>
public class ScoreManager : Component
{
    public static ScoreManager? Instance { get; private set; }

    public bool isPlayerNewBreakLevel;
    private int _currLevelScore;
    public int currLevelStarCount;
    public int currLevelStarAdd;
    public int currRoundScore;
    public int currRoundBlockCount;
    private bool reRoundSubscribed;

    /// <summary>The floating score number; carries a <see cref="ScoreText"/>.</summary>
    public Template? scoreText;

    protected override void OnAwake()
    {
        Instance = this;
        if (!Resources.HasTemplate(ScoresEffect.TemplatePath)) ScoresEffect.RegisterTemplate();
        scoreText ??= Resources.LoadTemplate(ScoresEffect.TemplatePath);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        UnsubscribeReRound();
    }

    public int currLevelScore
    {
        get => _currLevelScore;
        set
        {
            _currLevelScore = value;
            GameSetting.PlayerCurrLevelTotalScoreChange.BroadCastEvent();
        }
    }

    public int GetCurrLevelScore() => _currLevelScore;

    private static GameMode Mode => BrickManager.Instance?.gameMode ?? GameMode.Normal;

    public void LevelStart()
    {
        currRoundScore = 0;
        currLevelScore = 0;
        currRoundBlockCount = 0;
        UnsubscribeReRound();
        if (Mode == GameMode.Normal) SubscribeReRound();
        TavoGames.Tracking.LevelTracking.Started(LevelManager.Instance?.currLevel ?? 1, Mode);
    }

    private void SubscribeReRound()
    {
        if (reRoundSubscribed) return;
        GameSetting.BallShootRoundChangeEvent.AddEventHandler(ReRound);
        reRoundSubscribed = true;
    }

    private void UnsubscribeReRound()
    {
        if (!reRoundSubscribed) return;
        GameSetting.BallShootRoundChangeEvent.RemoveEventHandler(ReRound);
        reRoundSubscribed = false;
    }

    public void AddScore(Transform block)
    {
        int points = 10 * (currRoundBlockCount + 1);
        currRoundBlockCount++;
        currRoundScore += points;
        currLevelScore += points;
        var p = block.LocalPosition;
        _ = new ScoresEffect(ScoreEffectType.Score, p.X, p.Y, points);
    }

    public void AddDiamond(Transform block)
    {
        int n = Rng.Shared.Range(1, 3);
        PlayerDataManager.Instance.AddDiamond(n, true);
        Log.Info("获得" + n + "个钻石");
        EffectManager.Instance?.ShowGetDiamondRewardEffect(block, n);
    }

    public void ReRound()
    {
        if (BallManager.Instance != null && !BallManager.Instance.isBallFlyOver) return;
        currRoundScore = 0;
        currRoundBlockCount = 0;
    }

    public void BackToRoundStartScore() => currLevelScore -= currRoundScore;

    public void LevelBack()
    {
        currRoundScore = 0;
        currRoundBlockCount = 0;
        if (Mode == GameMode.Normal) SubscribeReRound();
    }

    public void LevelOver(bool isWin)
    {
        TavoGames.Tracking.LevelTracking.Ended(isWin, LevelManager.Instance?.currLevel ?? 1, Mode, (BlockManager.Instance?.currShootRound ?? 0) + 1);
        var player = PlayerDataManager.Instance;
        switch (Mode)
        {
            case GameMode.Hundred:
                if (currLevelScore > player.PlayerHundredMaxScore) player.PlayerHundredMaxScore = currLevelScore;
                break;
            case GameMode.Infinite:
                int reached = (BlockManager.Instance?.currShootRound ?? 0) + 1;
                if (reached > player.PlayerInfiniteMaxRound) player.PlayerInfiniteMaxRound = reached;
                break;
            default:
                UnsubscribeReRound();
                int level = LevelManager.Instance?.currLevel ?? 1;
                var record = player.GetPlayerLevelData(level);
                currLevelStarCount = 0;
                currLevelStarAdd = 0;
                var data = LevelManager.Instance?.levelData;
                if (record.level != 0 && data != null)
                {
                    if (currLevelScore >= data.threeStarScore) currLevelStarCount = 3;
                    else if (currLevelScore >= data.twoStarScore) currLevelStarCount = 2;
                    else if (currLevelScore >= data.oneStarScore) currLevelStarCount = 1;
                }
                if (isWin && currLevelStarCount > record.starNum)
                {
                    currLevelStarAdd = currLevelStarCount - record.starNum;
                    player.PlayerTotalStar += currLevelStarAdd;
                    record.maxScore = currLevelScore;
                    record.starNum = currLevelStarCount;
                    player.SavePlayerLevelData(record);
                }
                break;
        }
    }
}
