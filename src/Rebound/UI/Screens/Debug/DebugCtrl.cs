using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>The debug window's controls: step the level down or up.</summary>
public class DebugCtrl : UICtrlBase
{
    public Button lastLevelBtn = null!, nextLevelBtn = null!;
}
