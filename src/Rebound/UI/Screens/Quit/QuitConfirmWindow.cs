using Rebound.Engine;
using tavo.uiframework;

/// <summary>
/// Asked when the player presses Escape on level select: leave the game, or stay. Leaving ends the process
/// through the host (in a headless run nothing is there to close, so it only logs).
/// </summary>
public class QuitConfirmWindow : WindowBase
{
    public QuitConfirmCtrl quitCtrl = null!;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        quitCtrl = (QuitConfirmCtrl)CtrlBase;
        quitCtrl.quitBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            AppExit.Request();
        });
        quitCtrl.closeBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            GameUIManager.GetInstance().CloseUI<QuitConfirmWindow>();
        });
        ClickMaskAcion = () => GameUIManager.GetInstance().CloseUI<QuitConfirmWindow>();
    }
}

/// <summary>The quit question's two buttons.</summary>
public class QuitConfirmCtrl : UICtrlBase
{
    public Rebound.Engine.UI.Button quitBtn = null!, closeBtn = null!;
}

/// <summary>How the game asks its host to end the process; the window host sets the handler.</summary>
public static class AppExit
{
    private static readonly WorldLocal<Action?> handlerSlot = new();
    public static Action? Handler { get => handlerSlot.Value; set => handlerSlot.Value = value; }

    public static void Request()
    {
        Rebound.Engine.Log.Info("quit requested");
        Handler?.Invoke();
    }
}
