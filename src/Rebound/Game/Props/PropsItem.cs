using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// One prop button of the in-game screen. It shows how many of its prop the player owns (or the price
/// when none is owned); a press spends one (buying it on the spot when needed), plays the prop's
/// animation and then applies it. Each button fires once per shot round.
/// </summary>
public class PropsItem : UIFEventAutoRelease
{
    public PropsType propsType;
    public Button clickBtn = null!;
    public SceneObject freeObj = null!;
    public Text freeCountText = null!;
    public SceneObject chargeObj = null!;
    public Text pieceText = null!;

    /// <summary>
    /// Prop animations still waiting to act. Shooting stays blocked until the last of them has acted, so an
    /// early prop that finishes does not open the launcher while a later one is still in the air.
    /// </summary>
    private static readonly WorldLocal<int> pendingEffectsSlot = new();
    public static int pendingEffects { get => pendingEffectsSlot.Value; set => pendingEffectsSlot.Value = value; }

    /// <summary>The launcher the pending count belongs to; a new scene starts from none pending.</summary>
    private static readonly WorldLocal<BallManager?> pendingOwnerSlot = new();
    private static BallManager? pendingOwner { get => pendingOwnerSlot.Value; set => pendingOwnerSlot.Value = value; }

    private bool bound;

    private bool canUse = true;

    public bool isCanUse
    {
        set
        {
            // While the long aim runs its button stays off, whatever the round changes say.
            if (propsType == PropsType.SuperAim && (BallManager.Instance?.SuperAimTime ?? -1f) >= 0) return;
            canUse = value;
            ApplyInteractable();
        }
    }

    /// <summary>
    /// The hundred balls join the next shot, so they can only be added while the balls rest: added mid-flight
    /// they would be taken away again when the flying balls come back, unused. The empty row moves the board,
    /// which must not happen under flying balls. The take-back is off (and looks it) while there is no shot
    /// to take back.
    /// </summary>
    private void ApplyInteractable()
    {
        if (clickBtn == null) return;
        clickBtn.Interactable = canUse && IsAvailable(propsType);
        // An off button looks off: the whole button fades.
        var look = clickBtn.SceneObject.GetComponent<CanvasGroup>() ?? clickBtn.SceneObject.AddComponent<CanvasGroup>();
        look.Alpha = clickBtn.Interactable ? 1f : DisabledAlpha;
    }

    /// <summary>How visible a button is while it cannot be used.</summary>
    public const float DisabledAlpha = 0.4f;

    /// <summary>Whether the game is in a state where a prop of <paramref name="type"/> can act at all.</summary>
    public static bool IsAvailable(PropsType type)
    {
        bool resting = BallManager.Instance?.isBallFlyOver ?? true;
        return type switch
        {
            PropsType.AddOneHundredBall or PropsType.AddOneNullRow => resting,
            PropsType.BackToLastMove => BlockManager.Instance?.CanTakeBack ?? false,
            _ => true,
        };
    }

    protected override void OnAwake()
    {
        AutoRelease(GameSetting.BallShootRoundChangeEvent.Subscribe(OnRoundChange));
        AutoRelease(GameSetting.BallFlyStateChangeEvent.Subscribe(ApplyInteractable));
        AutoRelease(GameSetting.TakeBackStateChangeEvent.Subscribe(ApplyInteractable));
        Bind();
    }

    protected override void OnStart() => Bind();

    private void Bind()
    {
        if (bound || clickBtn == null) return;
        bound = true;
        clickBtn.OnClick.AddListener(OnClick);
        RefreshBtn();
    }

    private void OnRoundChange()
    {
        isCanUse = true;
        RefreshBtn();
    }

    public void RefreshBtn()
    {
        if (freeObj == null || chargeObj == null) return;
        int n = PlayerDataManager.Instance.GetPropsNum(propsType);
        if (n <= 0)
        {
            freeObj.SetActive(false);
            chargeObj.SetActive(true);
            pieceText.Content = GameSetting.NormalPropPiece.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            freeObj.SetActive(true);
            chargeObj.SetActive(false);
            freeCountText.Content = "X " + n.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClick()
    {
        if (clickBtn != null && !clickBtn.Interactable) return;
        SoundManager.Instance?.PlayButtonClickSound();
        Use(pay: true);
    }

    /// <summary>
    /// Uses this button's prop now; false when it cannot act. <paramref name="pay"/> false (a replay) neither
    /// charges the store nor counts the prop down: the store belongs to the player, not to the game replayed.
    /// </summary>
    internal bool Use(bool pay)
    {
        if (BrickManager.Instance is { isGameStart: false }) return false;
        // A prop that cannot act now is never spent (its button is faded meanwhile).
        if (!IsAvailable(propsType)) return false;
        var player = PlayerDataManager.Instance;
        if (pay && player.GetPropsNum(propsType) <= 0 && !player.BuySth(GameSetting.NormalPropPiece)) return false;
        isCanUse = false;
        var balls = BallManager.Instance;
        if (balls != null) balls.isPlayEffect = true;
        // A take-back undoes one shot; a prop that changes the board or the balls ends that chance.
        if (propsType is not (PropsType.BackToLastMove or PropsType.SuperAim)) BlockManager.Instance?.ForgetShotStart();

        Act(propsType);
        TavoGames.Tracking.LevelTracking.PropUsed();

        BlockManager.Instance?.CheckGameOver(true);
        if (pay) player.AddProps(propsType, -1);
        RefreshBtn();
        GameInputs.Raise(GameInputKind.Prop, (int)propsType);
        return true;
    }

    private static void Act(PropsType type)
    {
        var balls = BallManager.Instance;
        var board = BlockManager.Instance;
        switch (type)
        {
            case PropsType.BackToLastMove:
                EffectDone();
                board?.BackLastMap(false);
                // The take-back landed every ball at once; the screen shows its resting controls again.
                GameSetting.BallFlyStateChangeEvent.BroadCastEvent();
                break;
            case PropsType.AllBlockSubLife:
                Delayed(type, Vector2.Zero, b => b.SubAllBlocksLife(10));
                break;
            case PropsType.AddOneHundredBall:
                EffectDone();
                SoundManager.Instance?.PlaySound("add_ball", 1f);
                if (balls != null)
                {
                    PropsEffect.Current.PlayAddBallEffect(balls.ballStartPos);
                    balls.AddOneRoundBall(100);
                }
                break;
            case PropsType.DestroyLastRow:
                float y = board?.GetLastRowYPos() ?? float.NaN;
                // No live block left: the game is already won; the ship simply fires at the middle.
                if (!float.IsFinite(y)) y = 0f;
                Delayed(type, new Vector2(0, y), b => b.SubLastRowAllLife());
                break;
            case PropsType.AddOneNullRow:
                Delayed(type, Vector2.Zero, b =>
                {
                    b.AddOneNullRow(-1);
                    b.DrawMap(true);
                });
                break;
            case PropsType.SuperAim:
                EffectDone();
                if (balls != null) balls.SuperAimTime = 300f;
                break;
        }
    }

    /// <summary>Plays the prop's animation and applies the prop to the board when it lands.</summary>
    private static void Delayed(PropsType type, Vector2 point, Action<BlockManager> apply)
    {
        float d = PropsEffect.Current.PlayPropEffect(type, point);
        SyncOwner();
        pendingEffects++;
        var world = World.Current;
        if (world == null) { Land(apply); return; }
        world.StepDelay(d, () => Land(apply));
    }

    private static void Land(Action<BlockManager> apply)
    {
        var board = BlockManager.Instance;
        bool running = board != null && board.IsAlive && BrickManager.Instance is not { isGameStart: false };
        // A row advance in progress finishes first: the board never changes under a moving board.
        if (running && board!.isMove && World.Current is { } world)
        {
            world.StepDelay(GameSetting.BlockMoveStepAnimDuration, () => Land(apply));
            return;
        }
        EffectDone(landing: true);
        // The game this prop was fired in has ended meanwhile: nothing to apply it to.
        if (!running) return;
        apply(board!);
        board!.CheckGameOver(true);
    }

    private static void SyncOwner()
    {
        if (pendingOwner == BallManager.Instance) return;
        pendingOwner = BallManager.Instance;
        pendingEffects = 0;
    }

    private static void EffectDone(bool landing = false)
    {
        SyncOwner();
        if (landing) pendingEffects = Math.Max(0, pendingEffects - 1);
        var balls = BallManager.Instance;
        if (balls != null) balls.isPlayEffect = pendingEffects > 0;
    }
}
