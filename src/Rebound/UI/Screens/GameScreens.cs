using System.Numerics;
using tavo.uiframework;

/// <summary>The windows behind <see cref="IGameScreens"/>, opened and closed through <see cref="GameUIManager"/>.</summary>
public sealed class GameScreens : IGameScreens
{
    public static readonly GameScreens Instance = new();

    private GameScreens() { }

    public void ShowLevelSelect()
    {
        GameUIManager.GetInstance().CloseUI<MainGameWindow>();
        Rebound.Engine.StartupTrace.Mark("opening level select");
        GameUIManager.GetInstance().OpenUI<ChoseLevelWindow>();
        Rebound.Engine.StartupTrace.Mark("level select opened");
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
