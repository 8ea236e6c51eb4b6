using System.Globalization;
using tavo.uiframework;

/// <summary>
/// Shown at the end of an endless or hundred-ball run and after a declined second chance: the mode, the result
/// (a numbered level's score and star-reward bar, or the run's score or round beside the best), with replay
/// and home; a native ad card may fill its reserved rectangle.
/// </summary>
public class GameLoseWindow : WindowBase
{
    public GameLoseCtrl gameLoseCtrl = null!;
    public bool isClose;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        gameLoseCtrl = (GameLoseCtrl)CtrlBase;
        var ctrl = gameLoseCtrl;
        var brick = BrickManager.Instance;
        brick?.EndGame();
        ctrl.normalModelObj.SetActive(false);
        ctrl.otherModelObj.SetActive(false);

        ctrl.restartLevelBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            brick?.StartGame();
            Close();
        });
        ctrl.backHomeBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            Close();
            brick?.EndGame();
            brick?.OpenChoseLevel();
        });
        ctrl.levelText.Bind(() => brick?.GetCurrGameModeName() ?? "");

        var player = PlayerDataManager.Instance;
        int score = ScoreManager.Instance?.GetCurrLevelScore() ?? 0;
        switch (brick?.gameMode ?? GameMode.Normal)
        {
            case GameMode.Hundred:
                SoundManager.Instance?.PlaySound(SoundManager.win, 1f);
                ctrl.otherModelObj.SetActive(true);
                ctrl.otherModelCurrScore.Content = Num(score);
                ctrl.otherModelMaxScore.Content = Num(player.PlayerHundredMaxScore);
                break;
            case GameMode.Infinite:
                SoundManager.Instance?.PlaySound(SoundManager.win, 1f);
                ctrl.otherModelObj.SetActive(true);
                ctrl.otherModelCurrScore.Content = Num((BlockManager.Instance?.currShootRound ?? 0) + 1);
                ctrl.otherModelMaxScore.Content = Num(player.PlayerInfiniteMaxRound);
                break;
            default:
                SoundManager.Instance?.PlaySound(SoundManager.lose, 1f);
                ctrl.normalModelObj.SetActive(true);
                ctrl.scoreText.Content = Num(score);
                ctrl.starReward.RefreshPlayerStar(0);
                break;
        }

        GameWinWindow.ShowNativeWhenOpen(this, ctrl.adRect, "GameLose", ctrl.ctrlCanvas, () => isClose);
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Close() => GameUIManager.GetInstance().CloseUI<GameLoseWindow>();

    public override void OnClose()
    {
        base.OnClose();
        isClose = true;
        GameWinWindow.Ads()?.hideNative();
    }
}
