using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>The in-game screen's controls, as its layout wires them.</summary>
public class MainGameCtrl : UICtrlBase
{
    public Text levelTitle = null!;
    public Button resetBtn = null!, pauseBtn = null!, ballShopBtn = null!;
    /// <summary>Top and bottom edge markers of the play field.</summary>
    public Transform topBound = null!, bottomBound = null!;
    public Image speedTips = null!;
    public SceneObject idlePlane = null!, flyPlane = null!;
    public Image warningTipsImg = null!;
    public SceneObject normalModelObj = null!, hundredModelObj = null!, infiniteModelObj = null!;
    public Image starProgressImg = null!;
    public Image Star1 = null!, Star2 = null!, Star3 = null!;
    public Text normalScore = null!;
    public Text currScoreText = null!, maxScoreText = null!;
    public Text currRoundText = null!, maxRoundText = null!;
    /// <summary>The screen's canvas scaler (the screen adapter sets its match).</summary>
    public CanvasScaler canvasScaler = null!;
    public Transform PropsList = null!;
    public Transform topPointTop = null!, topPointBottom = null!, bottomPointBottom = null!;
    public Transform redPacketIconPos = null!;
    public SceneObject guideHandTips = null!, guideHandObj = null!, guideCircleObj = null!;
    public Text GuideHandTipsText = null!;
    public Image timeClockImg = null!;
    /// <summary>Hides the screen until its layout has been computed.</summary>
    public SceneObject childMask = null!;
    /// <summary>The lines drawn along the field's top edge and its floor.</summary>
    public RectTransform topLine = null!, floorLine = null!;
    public AimPlane aimPlane = null!;
    /// <summary>The panels around the field: the two bands and, on windows wider than the field, the sides.</summary>
    public RectTransform topBand = null!, bottomBand = null!, leftSide = null!, rightSide = null!;
}
