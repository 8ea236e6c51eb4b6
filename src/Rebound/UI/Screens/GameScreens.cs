using System.Numerics;
using tavo.uiframework;

/// <summary>
/// The UI layer's side of what play and the player record report: the windows behind <see cref="IGameScreens"/>,
/// opened and closed through <see cref="GameUIManager"/>, and the toast for a purchase the store refused.
/// <see cref="Connect"/> runs when the game scene is built; it also connects play to the cash-reward packet.
/// </summary>
public sealed class GameScreens : IGameScreens
{
    public static readonly GameScreens Instance = new();

    private GameScreens() { }

    /// <summary>Connects the screens and the cash-reward packet to play and the toast to the store (again is harmless).</summary>
    public static void Connect()
    {
        BrickManager.Screens = Instance;
        PlayerDataManager.NotEnoughDiamonds -= ShowNotEnoughDiamonds;
        PlayerDataManager.NotEnoughDiamonds += ShowNotEnoughDiamonds;
        BallManager.PointerTaken = IsShowingRedPacket;
        BlockManager.RowAdvanceSettled -= CheckRedPacket;
        BlockManager.RowAdvanceSettled += CheckRedPacket;
    }

    private static void ShowNotEnoughDiamonds() => TipsManager.ShowTips(Loc.T("tip_not_enough_diamonds"));
    private static bool IsShowingRedPacket() => RedEnvelopeManager.Instance?.isShowingRedEnvelope() == true;
    private static void CheckRedPacket() => RedEnvelopeManager.Instance?.CheckRedPacket();

    public void ShowLevelSelect()
    {
        GameUIManager.GetInstance().CloseUI<MainGameWindow>();
        GameUIManager.GetInstance().OpenUI<ChoseLevelWindow>();
    }

    public void ShowGameScreen()
    {
        var hud = GameUIManager.GetInstance().OpenUI<MainGameWindow>();
        // A restart or the next level keeps the open screen: the last game's stars go.
        if (hud?.mainGameCtrl != null) hud.ResetStars();
    }

    public void ShowLevelPreview() => GameUIManager.GetInstance().OpenUI<MapPreviewWindow>();
    public void CloseLevelPreview() => GameUIManager.GetInstance().CloseUI<MapPreviewWindow>();

    public void ShowWin() => GameUIManager.GetInstance().OpenUI<GameWinWindow>();
    public void ShowLose() => GameUIManager.GetInstance().OpenUI<GameLoseWindow>();
    public void ShowSecondChance() => GameUIManager.GetInstance().OpenUI<LoseChanceWindow>();

    public Vector2 TimeClockPosition => MainGameWindow.GetTimeClockPos();
}
