// The ball shop's controls, as its layout wires them.
using Rebound.Engine.UI;
using tavo.uiframework;

public class BallShopCtrl : UICtrlBase
{
    public Button closeBtn = null!;
    public ScrollRect ballListRect = null!;
    /// <summary>A rectangle stretched over the area the list should fill.</summary>
    public RectTransform ballFakerRect = null!;
    public Text diamondText = null!;
}
