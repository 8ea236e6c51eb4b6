using System.Globalization;
using Rebound.Engine;
using tavo.uiframework;

/// <summary>
/// Offered when a numbered level is lost: for 200 diamonds the three bottom rows are cleared, or after a
/// rewarded video three empty rows are pushed in at the bottom, and play goes on. A ten-second count-down, or
/// the close button, gives up and opens the run-over window.
/// </summary>
public class LoseChanceWindow : WindowBase
{
    public LoseChanceCtrl loseChanceCtrl = null!;
    public int timeCount = 10;
    public float timer;
    public float rotateTimer;
    public float roateSpeed = 60f;

    public const int ThreeRowPrice = 200;
    public const string FreeRebornKey = "freeBorn";

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        loseChanceCtrl = (LoseChanceCtrl)CtrlBase;
        var ctrl = loseChanceCtrl;
        ctrl.threeRowPiece.Content = ThreeRowPrice.ToString(CultureInfo.InvariantCulture);
        ctrl.closeBtn.OnClick.AddListener(AutoClose);
        ctrl.threeRowBtn.OnClick.AddListener(BuyThreeRows);
        ctrl.freeRebornBtn.OnClick.AddListener(() => BrickADManager.Instance.ShowRewardVideo(FreeRebornKey, FreeReborn));

        timer = timeCount;
        ctrl.AddUpdateAction(() =>
        {
            float dt = ctrl.World.Clock.DeltaTime;
            timer -= dt;
            ctrl.timerText.Content = ((int)MathF.Ceiling(timer)).ToString(CultureInfo.InvariantCulture);
            rotateTimer += dt * roateSpeed;
            ctrl.timerBgImg.Transform.LocalRotation = rotateTimer;
            if (timer < 0) AutoClose();
        });
    }

    private void BuyThreeRows()
    {
        if (!PlayerDataManager.Instance.BuySth(ThreeRowPrice)) return;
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

    /// <summary>After the rewarded video: three empty rows at the bottom, and play resumes.</summary>
    public static void FreeReborn()
    {
        ScoreManager.Instance?.LevelBack();
        GameUIManager.GetInstance().CloseUI<LoseChanceWindow>();
        var board = BlockManager.Instance;
        for (int i = 0; i < 3; i++) board?.AddOneNullRow(-1);
        board?.DrawMap(true);
        if (BrickManager.Instance != null) BrickManager.Instance.isGameStart = true;
        board?.CheckGameOver(true);
        ScoreManager.Instance?.ReRound();
    }

    /// <summary>Gives up: the second chance closes and the run-over window opens.</summary>
    public static void AutoClose()
    {
        var ui = GameUIManager.GetInstance();
        ui.CloseUI<LoseChanceWindow>();
        ui.OpenUI<GameLoseWindow>();
    }
}
