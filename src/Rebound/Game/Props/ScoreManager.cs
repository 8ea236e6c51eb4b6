/*
 * Keeps the running score of a game and settles its result. AddScore and AddDiamond run as blocks
 * break, changing the counters at once and leaving effects and the stored diamond total to
 * World.AfterStep. LevelStart zeroes the counters, and in Normal mode the round-change event then
 * calls ReRound to restart the round's count. SaveShot and RestoreShot carry the counters across a
 * take-back. LevelOver compares the result with the player record by mode and leaves the star gain
 * that StarReward reads for its bar.
 */
using Rebound.Engine;
using Rebound.Engine.Assets;

/// <summary>
/// Counts the score of a game (10 × the n-th block broken in the round), pays diamond blocks, turns a level's
/// score into stars and keeps the best results of the three modes in the player record.
/// </summary>
public class ScoreManager : Component
{
    private static readonly WorldLocal<ScoreManager?> instanceSlot = new();
    public static ScoreManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public bool isPlayerNewBreakLevel;
    private int _currLevelScore;
    public int currLevelStarCount;
    public int currLevelStarAdd;
    public int currRoundScore;
    public int currRoundBlockCount;
    /// <summary>Diamonds the diamond blocks of this game have paid so far.</summary>
    public int gameDiamonds;
    /// <summary>
    /// True while ReRound is attached to the round event, so repeated subscribe or unsubscribe
    /// calls neither attach it twice nor remove it when absent.
    /// </summary>
    private bool reRoundSubscribed;

    /// <summary>The floating score number; carries a <see cref="ScoreText"/>.</summary>
    public Template? scoreText;

    protected override void OnAwake()
    {
        Instance = this;
        // Registers the built-in template only when none exists under that path, so an earlier
        // registration wins, as does a scoreText assigned beforehand.
        if (!Resources.HasTemplate(ScoresEffect.TemplatePath)) ScoresEffect.RegisterTemplate();
        scoreText ??= Resources.LoadTemplate(ScoresEffect.TemplatePath);
    }

    protected override void OnDestroy()
    {
        // A newer instance may already hold the slot, so only the current holder clears it.
        if (Instance == this) Instance = null;
        UnsubscribeReRound();
    }

    public int currLevelScore
    {
        get => _currLevelScore;
        set
        {
            _currLevelScore = value;
            // Raised on every assignment, even when the value stays the same.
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
        gameDiamonds = 0;
        // Detaches first, so a handler left from a Normal game doesn't go on resetting rounds in
        // another mode.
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
        // The count is read before it grows: the first three blocks of a round pay 10, 20 and 30,
        // together 60.
        int points = Saturating.Mul(10, Saturating.Add(currRoundBlockCount, 1));
        currRoundBlockCount = Saturating.Add(currRoundBlockCount, 1);
        currRoundScore = Saturating.Add(currRoundScore, points);
        currLevelScore = Saturating.Add(currLevelScore, points);
        // The position is read now because the effect is created only after the step, when the
        // block may be gone.
        var p = block.LocalPosition;
        World.AfterStep(() => _ = new ScoresEffect(ScoreEffectType.Score, p.X, p.Y, points));
    }

    public void AddDiamond(Transform block)
    {
        int n = Rng.Shared.Range(1, 3);
        gameDiamonds += n;
        // A ball's contact lands here inside a fixed step: the stored total and the effect follow right after it.
        World.AfterStep(() =>
        {
            PlayerDataManager.Instance.AddDiamond(n, true);
            Log.Info("获得" + n + "个钻石");
            EffectManager.Instance?.ShowGetDiamondRewardEffect(block, n);
        });
    }

    public void ReRound()
    {
        // While isBallFlyOver is false the event is ignored and the round keeps counting; without
        // a ball manager the reset goes ahead.
        if (BallManager.Instance != null && !BallManager.Instance.isBallFlyOver) return;
        currRoundScore = 0;
        currRoundBlockCount = 0;
    }

    /// <summary>
    /// Takes the round's points off the level score: 150 with 60 from this round becomes 90. The
    /// round's own counters stay as they are.
    /// </summary>
    public void BackToRoundStartScore() => currLevelScore = Saturating.Sub(currLevelScore, currRoundScore);

    /// <summary>What a take-back needs of the score to return to the moment a shot was fired.</summary>
    public readonly record struct ShotState(int LevelScore, int RoundScore, int RoundBlockCount, int GameDiamonds);

    public ShotState SaveShot() => new(_currLevelScore, currRoundScore, currRoundBlockCount, gameDiamonds);

    /// <summary>The score as it was when the shot was fired; diamonds its diamond blocks paid are taken back.</summary>
    public void RestoreShot(ShotState s)
    {
        currRoundScore = s.RoundScore;
        currRoundBlockCount = s.RoundBlockCount;
        // Goes through the property so score listeners are told, after the round counters are
        // already back.
        currLevelScore = s.LevelScore;
        // If 5 diamonds were paid by now and 3 at the shot, 2 are taken from the player's total.
        int paid = gameDiamonds - s.GameDiamonds;
        gameDiamonds = s.GameDiamonds;
        if (paid > 0) PlayerDataManager.Instance.AddDiamond(-paid, true);
    }

    /// <summary>
    /// Returns to play with the level score kept; the subscription is renewed because LevelOver
    /// drops it in Normal mode.
    /// </summary>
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
                // Hundred and Infinite records depend only on the result reached; isWin isn't
                // consulted.
                if (currLevelScore > player.PlayerHundredMaxScore) player.PlayerHundredMaxScore = currLevelScore;
                break;
            case GameMode.Infinite:
                // currShootRound counts from zero, so a value of 4 is stored as round 5.
                int reached = Saturating.Add(BlockManager.Instance?.currShootRound ?? 0, 1);
                if (reached > player.PlayerInfiniteMaxRound) player.PlayerInfiniteMaxRound = reached;
                break;
            default:
                UnsubscribeReRound();
                int level = LevelManager.Instance?.currLevel ?? 1;
                var record = player.GetPlayerLevelData(level);
                currLevelStarCount = 0;
                currLevelStarAdd = 0;
                var data = LevelManager.Instance?.levelData;
                // Without level data, or with a record whose level is 0, the star count stays 0
                // and nothing is saved below.
                if (record.level != 0 && data != null)
                {
                    if (currLevelScore >= data.threeStarScore) currLevelStarCount = 3;
                    else if (currLevelScore >= data.twoStarScore) currLevelStarCount = 2;
                    else if (currLevelScore >= data.oneStarScore) currLevelStarCount = 1;
                }
                // Only the improvement is added: 3 stars over a stored 1 raise the total by 2.
                // Otherwise currLevelStarAdd stays 0 and the star bar doesn't run.
                if (isWin && currLevelStarCount > record.starNum)
                {
                    currLevelStarAdd = currLevelStarCount - record.starNum;
                    player.PlayerTotalStar = Saturating.Add(player.PlayerTotalStar, currLevelStarAdd);
                    record.maxScore = currLevelScore;
                    record.starNum = currLevelStarCount;
                    player.SavePlayerLevelData(record);
                }
                break;
        }
    }
}
