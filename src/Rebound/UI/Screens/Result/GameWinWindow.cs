using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.UI;
using TavoGames.ad;
using tavo.uiframework;

/// <summary>
/// Shown when a numbered level is won: the level, the score and the stars earned (revealed one by one), the
/// star-reward and level-chest bars and the diamond balance, with next level, replay and home. The board and
/// the balls are cleared when it opens; a native ad card may fill its reserved rectangle.
/// </summary>
public class GameWinWindow : WindowBase
{
    public GameWinCtrl gameWinCtrl = null!;
    public float startShowInterval = 0.35f;
    public bool isClose;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        SoundManager.Instance?.PlaySound(SoundManager.win, 1f);
        var brick = BrickManager.Instance;
        brick?.EndGame();
        gameWinCtrl = (GameWinCtrl)CtrlBase;
        var ctrl = gameWinCtrl;
        ctrl.childCanvas.SortingLayerName = nameof(EWindowPriority.UILayer40);
        ctrl.levelText.Bind(() => brick?.GetCurrGameModeName() ?? "");

        ctrl.nextLevelBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            brick?.StartLevel((LevelManager.Instance?.currLevel ?? 0) + 1);
            Close();
        });
        ctrl.backHomeBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            Close();
            brick?.EndGame();
            brick?.OpenChoseLevel();
        });
        ctrl.retryBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            brick?.StartGame();
            Close();
        });

        var stars = new[] { (ctrl.star1Img, ctrl.star1Effect), (ctrl.star2Img, ctrl.star2Effect), (ctrl.star3Img, ctrl.star3Effect) };
        foreach (var (img, effect) in stars)
        {
            img.Enabled = false;
            effect.SetActive(false);
        }
        int count = ScoreManager.Instance?.currLevelStarCount ?? 0;
        var panel = mPanelRoot;
        for (int i = 0; i < Math.Min(count, 3); i++)
        {
            var (img, effect) = stars[i];
            panel.World.Delay(startShowInterval * (i + 1), () =>
            {
                // The window may be gone by then.
                if (!img.IsAlive) return;
                img.Enabled = true;
                effect.SetActive(true);
            }, unscaled: true);
        }
        ctrl.scoreText.Content = (ScoreManager.Instance?.GetCurrLevelScore() ?? 0).ToString(CultureInfo.InvariantCulture);
        ctrl.starReward.RefreshPlayerStar(0);

        ShowNativeWhenOpen(this, ctrl.adRect, "GameWin", ctrl.ctrlCanvas, () => isClose);
        ctrl.levelProgressPlane.Init(ctrl.diamondPlane);
    }

    /// <summary>The ad layer when it runs; the result windows never start it themselves.</summary>
    internal static AdManager? Ads() => AdManager.IsInstantiated() ? AdManager.Instance : null;

    /// <summary>
    /// After the open animation (plus 0.1 s, unscaled) lays the native ad over <paramref name="adRect"/>, unless
    /// the window closed meanwhile. The rectangle is measured only once the card stands at its full size: after a
    /// long frame the delay can fall due before the animation has caught up, and a card measured mid-growth
    /// would put the ad over the window's other contents.
    /// </summary>
    internal static void ShowNativeWhenOpen(WindowBase window, RectTransform adRect, string placement, Canvas? canvas, Func<bool> closed)
    {
        var world = window.mPanelRoot.World;
        void Show()
        {
            if (closed() || !adRect.IsAlive) return;
            if (window.mAnimRoot.LocalScale != System.Numerics.Vector3.One) { world.Delay(0f, Show, unscaled: true); return; }
            Ads()?.showNative(adRect, 0, 0, placement, canvas);
        }
        world.Delay(window.mCtrlBase.OpenAnimTime + 0.1f, Show, unscaled: true);
    }

    private static void Close() => GameUIManager.GetInstance().CloseUI<GameWinWindow>();

    public override void OnClose()
    {
        base.OnClose();
        isClose = true;
        var reward = gameWinCtrl?.starReward;
        if (reward != null && reward.IsAlive && !reward.isPlayerOverAnim()) reward.DoGetRewardAnim();
        Ads()?.hideNative();
    }
}
