using System.Globalization;
using Rebound.Engine;
using tavo.uiframework;

/// <summary>
/// Offered when a numbered level is lost: for 200 diamonds the three bottom rows are cleared and play goes on.
/// A ten-second count-down, or the close button, gives up and opens the run-over window.
/// </summary>
public class LoseChanceWindow : WindowBase
{
    public LoseChanceCtrl loseChanceCtrl = null!;
    public int timeCount = 10;
    public float timer;
    public float rotateTimer;
    public float roateSpeed = 60f;

    public const int ThreeRowPrice = 200;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        loseChanceCtrl = (LoseChanceCtrl)CtrlBase;
        var ctrl = loseChanceCtrl;
        ctrl.threeRowPiece.Content = ThreeRowPrice.ToString(CultureInfo.InvariantCulture);
        ctrl.closeBtn.OnClick.AddListener(AutoClose);
        ctrl.threeRowBtn.OnClick.AddListener(BuyThreeRows);
        // The rewarded video of the free second chance is not available in this build.
        ctrl.freeRebornBtn.SceneObject.SetActive(false);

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

    /// <summary>Gives up: the second chance closes and the run-over window opens.</summary>
    public static void AutoClose()
    {
        var ui = GameUIManager.GetInstance();
        ui.CloseUI<LoseChanceWindow>();
        ui.OpenUI<GameLoseWindow>();
    }
}
