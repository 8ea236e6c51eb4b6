using tavo.uiframework;

/// <summary>
/// A developer overlay with two buttons that restart the game one level down or up (the level number wraps
/// at both ends). Nothing in the game opens it.
/// </summary>
public class DebugWindow : WindowBase
{
    public DebugCtrl debugCtrl = null!;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        debugCtrl = (DebugCtrl)CtrlBase;
        debugCtrl.nextLevelBtn.OnClick.AddListener(() => StepLevel(1));
        debugCtrl.lastLevelBtn.OnClick.AddListener(() => StepLevel(-1));
    }

    private static void StepLevel(int step)
    {
        var levels = LevelManager.Instance;
        if (levels == null) return;
        levels.currLevel += step;
        BrickManager.Instance?.StartGame();
    }
}
