using System.Globalization;
using Rebound.Engine;
using tavo.uiframework;

/// <summary>
/// Offered when a numbered level is lost: for 200 diamonds the three bottom rows are cleared, or after a
/// rewarded video three empty rows are pushed in at the bottom, and play goes on. A ten-second count-down, or
/// the close button, gives up and opens the run-over window. The count-down stands still while the video is
/// up, so a player who watched it to the end gets the second chance.
/// </summary>
public class LoseChanceWindow : WindowBase
{
    public LoseChanceCtrl loseChanceCtrl = null!;
    public int timeCount = 10;
    public float timer;
    public float rotateTimer;
    public float roateSpeed = 60f;
    /// <summary>A rewarded video for the free second chance is on screen: the count-down waits for it.</summary>
    public bool isVideoShowing;

    public const int ThreeRowPrice = 200;
    public const string FreeRebornKey = "freeBorn";

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        loseChanceCtrl = (LoseChanceCtrl)CtrlBase;
        var ctrl = loseChanceCtrl;
        ctrl.threeRowPiece.Content = ThreeRowPrice.ToString(CultureInfo.InvariantCulture);
        ctrl.closeBtn.OnClick.AddListener(() => { if (!isVideoShowing) Refuse(); });
        ctrl.threeRowBtn.OnClick.AddListener(BuyThreeRows);
        ctrl.freeRebornBtn.OnClick.AddListener(AskForVideo);

        timer = timeCount;
        // The count-down ends the game, so it runs on the fixed step: the same step at every frame rate.
        world = ctrl.World;
        world.FixedStepped += CountDown;
        ctrl.AddUpdateAction(() =>
        {
            ctrl.timerText.Content = ((int)MathF.Ceiling(timer)).ToString(CultureInfo.InvariantCulture);
            if (isVideoShowing) return;
            rotateTimer += ctrl.World.Clock.DeltaTime * roateSpeed;
            ctrl.timerBgImg.Transform.LocalRotation = rotateTimer;
        });
    }

    private World? world;
    private bool timedOut;

    private void CountDown()
    {
        if (isVideoShowing || timedOut) return;
        timer -= world!.Clock.FixedDeltaTime;
        if (timer >= 0) return;
        timedOut = true;
        // Opening the run-over window records the game: that happens after the step, never inside it.
        world.AfterStep(() => { if (GameUIManager.GetInstance().GetUI<LoseChanceWindow>() == this) AutoClose(); });
    }

    public override void OnClose()
    {
        if (world != null) world.FixedStepped -= CountDown;
        world = null;
        base.OnClose();
    }

    private void AskForVideo()
    {
        if (isVideoShowing) return;
        isVideoShowing = BrickADManager.Instance.ShowRewardVideo(FreeRebornKey, () =>
        {
            isVideoShowing = false;
            FreeReborn();
        }, () => isVideoShowing = false);
    }

    private void BuyThreeRows()
    {
        if (isVideoShowing) return;
        ThreeRows(pay: true);
    }

    /// <summary>The bought second chance: the three bottom rows cleared. A replay (<paramref name="pay"/> false) charges nothing.</summary>
    public static void ThreeRows(bool pay)
    {
        if (pay && !PlayerDataManager.Instance.BuySth(ThreeRowPrice)) return;
        GameInputs.Raise(GameInputKind.ChanceRows);
        ScoreManager.Instance?.LevelBack();
        GameUIManager.GetInstance().CloseUI<LoseChanceWindow>();
        var board = BlockManager.Instance;
        if (board != null)
        {
            board.SubOneRowAllLife(-1);
            board.SubOneRowAllLife(-2);
            board.SubOneRowAllLife(-3);
        }
        if (BrickManager.Instance != null) BrickManager.Instance.isGameStart = true;
        board?.CheckGameOver(true);
    }

    /// <summary>
    /// After the rewarded video: three empty rows at the bottom, and play resumes. Only while the second-chance
    /// window is still up: a game that has already ended (its run-over window open) is never revived.
    /// </summary>
    public static void FreeReborn()
    {
        if (GameUIManager.GetInstance().GetUI<LoseChanceWindow>() == null)
        {
            Log.Warning("The free second chance came after the game had ended; nothing revived.");
            return;
        }
        GameInputs.Raise(GameInputKind.ChanceVideo);
        ScoreManager.Instance?.LevelBack();
        GameUIManager.GetInstance().CloseUI<LoseChanceWindow>();
        var board = BlockManager.Instance;
        for (int i = 0; i < 3; i++) board?.AddOneNullRow(-1);
        board?.DrawMap(true);
        if (BrickManager.Instance != null) BrickManager.Instance.isGameStart = true;
        board?.CheckGameOver(true);
        ScoreManager.Instance?.ReRound();
    }

    /// <summary>The player gives up (the close button): recorded, then as <see cref="AutoClose"/>.</summary>
    public static void Refuse()
    {
        GameInputs.Raise(GameInputKind.ChanceRefuse);
        AutoClose();
    }

    /// <summary>Gives up: the second chance closes and the run-over window opens.</summary>
    public static void AutoClose()
    {
        var ui = GameUIManager.GetInstance();
        ui.CloseUI<LoseChanceWindow>();
        ui.OpenUI<GameLoseWindow>();
    }
}
