using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>The win window's controls, as its layout wires them.</summary>
public class GameWinCtrl : UICtrlBase
{
    public Button nextLevelBtn = null!, backHomeBtn = null!, retryBtn = null!;
    public Text levelText = null!, scoreText = null!;
    public Image star1Img = null!, star2Img = null!, star3Img = null!;
    public SceneObject star1Effect = null!, star2Effect = null!, star3Effect = null!;
    /// <summary>The rectangle reserved for a native ad card.</summary>
    public RectTransform adRect = null!;
    public StarReward starReward = null!;
    public LevelProgressPlane levelProgressPlane = null!;
    public DiamondPlane diamondPlane = null!;
    /// <summary>The nested canvas of the star effects.</summary>
    public Canvas childCanvas = null!;

    // The nested canvas sorts on its own; one step above the window keeps the stars over the card.
    protected override void OnLateUpdate()
    {
        if (childCanvas != null && childCanvas.IsAlive) childCanvas.SortingOrder = ctrlCanvas.SortingOrder + 1;
    }
}

/// <summary>The run-over window's controls, as its layout wires them.</summary>
public class GameLoseCtrl : UICtrlBase
{
    public Button restartLevelBtn = null!, backHomeBtn = null!;
    public Text levelText = null!, scoreText = null!;
    public RectTransform adRect = null!;
    public SceneObject normalModelObj = null!, otherModelObj = null!;
    public Text otherModelCurrScore = null!, otherModelMaxScore = null!;
    public StarReward starReward = null!;
}

/// <summary>The second-chance window's controls, as its layout wires them.</summary>
public class LoseChanceCtrl : UICtrlBase
{
    public Image timerBgImg = null!;
    public Text timerText = null!;
    public Text threeRowPiece = null!;
    public Button threeRowBtn = null!, freeRebornBtn = null!, closeBtn = null!;
}
