using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>The level-select screen's controls, as its layout wires them.</summary>
public class ChoseLevelCtrl : UICtrlBase
{
    public ScrollRect LevelListScrollRect = null!;
    public Button soundBtn = null!, musicBtn = null!;
    public Button unLimitedModelBtn = null!, hundredBallModelBtn = null!;
    public Button ballShopBtn = null!, wheelBtn = null!;
    /// <summary>A rectangle stretched over the area the level list should fill.</summary>
    public RectTransform listFakerRect = null!;
    public Image ballIcon = null!;
}
