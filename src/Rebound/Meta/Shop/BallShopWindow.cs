// The ball shop: every skin with its picture, name and price; the player buys skins with diamonds and picks
// the one in use. Opened during a game it holds the balls still until it closes.
using System.Globalization;
using Rebound.Engine.UI;
using tavo.uiframework;

public class BallShopWindow : WindowBase
{
    public const int ItemsPerLine = 3;

    public BallShopCtrl ballShopCtrl = null!;
    public SameItemListManager sameItemSizeListManager = null!;
    /// <summary>The window paused a running game and resumes it on closing.</summary>
    public bool isStopGame;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        ballShopCtrl = (BallShopCtrl)CtrlBase;
        var ctrl = ballShopCtrl;

        if (BrickManager.Instance is { isGameStart: true })
        {
            isStopGame = true;
            BallManager.Instance?.PauseAllBall(true);
        }

        var faker = ctrl.ballFakerRect.Rect;
        ctrl.ballListRect.Rect().SizeDelta = new System.Numerics.Vector2(faker.Width, faker.Height);
        ctrl.closeBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            GameUIManager.GetInstance().CloseUI<BallShopWindow>();
        });

        sameItemSizeListManager = new SameItemListManager();
        sameItemSizeListManager.InitData(ctrl.ballListRect, false);
        sameItemSizeListManager.sameItemCount = ItemsPerLine;
        InitList();

        ctrl.AutoRelease(GameSetting.PlayerBallChangeFEvent.Subscribe(sameItemSizeListManager.RenderListData));
        ctrl.AutoRelease(GameSetting.PlayerDiamondChangeFEvent.Subscribe(RefreshDiamond));
        RefreshDiamond();
    }

    public void InitList()
    {
        PlayerDataManager.Instance.RefreshPlayerHaveData();
        int skins = ImageManager.Instance?.GetBallSkinLength() ?? 0;
        for (int i = 0; i < skins; i++)
            sameItemSizeListManager.AddListItem(new ListData(BallShopListItem.TemplatePath, BallShopListItem.Length, BallShopListItem.CrossLength));
        if (skins == 0) return;
        sameItemSizeListManager.InitList();
        sameItemSizeListManager.JumpOneColumn(0);
    }

    private void RefreshDiamond() =>
        ballShopCtrl.diamondText.Content = PlayerDataManager.Instance.PlayerDiamond.ToString(CultureInfo.InvariantCulture);

    public override void OnClose()
    {
        base.OnClose();
        if (isStopGame) BallManager.Instance?.PauseAllBall(false);
        isStopGame = false;
    }
}
