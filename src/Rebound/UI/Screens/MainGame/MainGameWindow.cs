using System.Collections;
using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The screen around the play field while a game runs: the title, the running mode's score, stars or rounds,
/// the pause and recall buttons and the short visual cues. Its layout routine fixes the field's world edges
/// two frames after it opens and only then lets the board be built.
/// </summary>
public class MainGameWindow : WindowBase
{
    private static readonly WorldLocal<MainGameWindow?> instanceSlot = new();
    public static MainGameWindow? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public MainGameCtrl mainGameCtrl = null!;
    public Tween? speedTipsAnim;
    public Sequence? guideTipsSequence;
    /// <summary>The guide text's endless pulse; a tween of its own, since a sequence cannot hold an endless loop.</summary>
    public Tween? guideTextPulse;
    public float star1Progress = 0.3f, star2Progress = 0.6f, star3Progress = 0.99f;

    private IRelease? guideInput;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        mainGameCtrl = (MainGameCtrl)CtrlBase;
        Instance = this;
        var ctrl = mainGameCtrl;
        RedEnvelopeLayout.WhenCreated(cash =>
        {
            cash.SetIsNeedShowCashBtn(false);
            if (ctrl.redPacketIconPos is Rebound.Engine.UI.RectTransform iconPos) cash.SetIconPosition(iconPos, 0);
        });

        ctrl.normalModelObj.SetActive(false);
        ctrl.hundredModelObj.SetActive(false);
        ctrl.infiniteModelObj.SetActive(false);
        ctrl.guideHandTips.SetActive(false);

        var config = Config.GameConfigManager.Instance;
        if (config != null && config.isLoadConfig) config.InitRedPacket(null);

        ctrl.warningTipsImg.Enabled = false;
        RefreshLevel();

        ctrl.resetBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            BallManager.Instance?.ResetAllBall();
        });
        ctrl.StartRoutine(startCalcBoundSize());
        ctrl.pauseBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            GameUIManager.GetInstance().OpenUI<PauseWindow>();
        });
        ctrl.ballShopBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            GameUIManager.GetInstance().OpenUI<BallShopWindow>();
        });
        ctrl.speedTips.Enabled = false;

        ctrl.AutoRelease(GameSetting.LevelChangeFEvent.Subscribe(RefreshLevel));
        ctrl.AutoRelease(GameSetting.AddSpeedFEvent.Subscribe(ShowSpeedTips));
        RefreshFuncPlane();
        ctrl.AutoRelease(GameSetting.BallFlyStateChangeEvent.Subscribe(RefreshFuncPlane));

        var player = PlayerDataManager.Instance;
        switch (Mode)
        {
            case GameMode.Hundred:
                ctrl.hundredModelObj.SetActive(true);
                ctrl.currScoreText.Content = "0";
                ctrl.maxScoreText.Content = Num(player.PlayerHundredMaxScore);
                ctrl.AutoRelease(GameSetting.PlayerCurrLevelTotalScoreChange.Subscribe(RefreshScoreState));
                break;
            case GameMode.Infinite:
                ctrl.infiniteModelObj.SetActive(true);
                ctrl.currRoundText.Content = "0";
                ctrl.maxRoundText.Content = Num(player.PlayerInfiniteMaxRound);
                ctrl.AutoRelease(GameSetting.BallShootRoundChangeEvent.Subscribe(RefreshRoundState));
                break;
            default:
                ctrl.normalModelObj.SetActive(true);
                ResetStars();
                ctrl.AutoRelease(GameSetting.PlayerCurrLevelTotalScoreChange.Subscribe(RefreshStarState));
                ctrl.AutoRelease(GameSetting.MapPreviewWindowCloseEvent.Subscribe(CheckGuideTips));
                break;
        }
        ctrl.AutoRelease(GameSetting.BlockWarningEvent.Subscribe(ShowWarningTips));

        ctrl.AddUpdateAction(() =>
        {
            if (ctrl.guideHandTips.ActiveInHierarchy)
                ctrl.guideCircleObj.Transform.LocalPosition = ctrl.guideHandObj.Transform.LocalPosition;
        });
    }

    private static GameMode Mode => BrickManager.Instance?.gameMode ?? GameMode.Normal;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>World position of the clock icon of the last loaded in-game screen, where prop effects start.</summary>
    public static Vector2 GetTimeClockPos() =>
        Instance?.mainGameCtrl?.timeClockImg is { } img && img.IsAlive ? FieldSpace.WorldOf(img.Transform) : Vector2.Zero;

    public void RefreshLevel() => mainGameCtrl.levelTitle.Bind(() => BrickManager.Instance?.GetCurrGameModeName() ?? "");

    public void RefreshFuncPlane()
    {
        var ctrl = mainGameCtrl;
        ctrl.idlePlane.SetActive(false);
        ctrl.flyPlane.SetActive(false);
        bool resting = BallManager.Instance?.isBallFlyOver ?? true;
        (resting ? ctrl.idlePlane : ctrl.flyPlane).SetActive(true);
    }

    public void RefreshScoreState() =>
        mainGameCtrl.currScoreText.Content = Num(ScoreManager.Instance?.currLevelScore ?? 0);

    public void RefreshRoundState()
    {
        int round = (BlockManager.Instance?.currShootRound ?? 0) + 1;
        mainGameCtrl.currRoundText.Content = Num(round);
        if (PlayerDataManager.Instance.PlayerInfiniteMaxRound < round) mainGameCtrl.maxRoundText.Content = Num(round);
    }

    /// <summary>
    /// A new game on this screen (the screen stays open across a restart or the next level): its stars start
    /// unlit. Within a game a star once shown stays shown.
    /// </summary>
    public void ResetStars()
    {
        var ctrl = mainGameCtrl;
        ctrl.Star1.SceneObject.SetActive(false);
        ctrl.Star2.SceneObject.SetActive(false);
        ctrl.Star3.SceneObject.SetActive(false);
        RefreshStarState();
    }

    public void RefreshStarState()
    {
        var ctrl = mainGameCtrl;
        int s = ScoreManager.Instance?.currLevelScore ?? 0;
        ctrl.normalScore.Content = Num(s);
        var level = LevelManager.Instance?.levelData;
        float fill;
        if (level == null) fill = 0;
        else if (s < level.oneStarScore) fill = Lerp(0, star1Progress, s, level.oneStarScore);
        else
        {
            ctrl.Star1.SceneObject.SetActive(true);
            if (s < level.twoStarScore) fill = Lerp(star1Progress, star2Progress, s, level.twoStarScore);
            else
            {
                ctrl.Star2.SceneObject.SetActive(true);
                if (s < level.threeStarScore) fill = Lerp(star2Progress, star3Progress, s, level.threeStarScore);
                else
                {
                    ctrl.Star3.SceneObject.SetActive(true);
                    fill = 1;
                }
            }
        }
        ctrl.starProgressImg.FillAmount = fill;
    }

    // The share of the next star's threshold, not of the way between two marks.
    private static float Lerp(float a, float b, int score, int threshold)
    {
        float t = threshold > 0 ? Math.Clamp(score / (float)threshold, 0f, 1f) : 1f;
        return a + (b - a) * t;
    }

    public void ShowWarningTips()
    {
        var img = mainGameCtrl.warningTipsImg;
        img.Enabled = true;
        img.Color = new Color(1, 0, 0, 0.3f);
        img.FadeTo(0f, 0.5f).SetLoops(5, LoopType.Yoyo).OnComplete(() => { if (img.IsAlive) img.Enabled = false; });
    }

    public void ShowSpeedTips()
    {
        var img = mainGameCtrl.speedTips;
        img.Enabled = true;
        img.Color = new Color(1, 1, 1, 0);
        // One tween kept and played again: the speed-ups of a long round allocate nothing.
        if (speedTipsAnim is Tweener<float> { IsActive: true } blink) blink.Replay(0f, 1f);
        else speedTipsAnim = BlinkSpeedTips(img);
    }

    // Apart from ShowSpeedTips: the callback's capture of the picture is made with the tween, not on every speed-up.
    private static Tweener<float> BlinkSpeedTips(Image img) =>
        img.FadeTo(1f, 0.1f).SetLoops(3, LoopType.Restart).SetAutoKill(false)
            .OnComplete(() => { if (img.IsAlive) img.Enabled = false; });

    public void CheckGuideTips()
    {
        var ctrl = mainGameCtrl;
        if ((LevelManager.Instance?.currLevel ?? 0) != 1 || Mode != GameMode.Normal)
        {
            ctrl.guideHandTips.SetActive(false);
            return;
        }
        ctrl.guideHandTips.SetActive(true);
        guideTipsSequence?.Kill();
        guideTipsSequence = Tween.Sequence();
        float w = ((RectTransform)mPanelRoot.Transform).Rect.Width;
        var hand = ctrl.guideHandObj.Transform;
        var circle = ctrl.guideCircleObj.Transform;
        circle.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        hand.LocalPosition = new Vector3(-w * 0.25f, 0, 0);
        circle.LocalRotation = 0;

        guideTextPulse?.Kill();
        guideTextPulse = ctrl.GuideHandTipsText.Transform.ScaleTo(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        guideTipsSequence.Append(circle.ScaleTo(1f, 0.5f));
        guideTipsSequence.Append(hand.LocalMoveXTo(w * 0.25f, 1.5f).OnUpdate(() =>
        {
            var launcher = BallManager.Instance;
            if (launcher == null || !hand.IsAlive) return;
            DrawRay.Instance.DrawLine(launcher.ballStartPos, FieldSpace.WorldOf(hand), false);
        }));
        guideTipsSequence.Join(circle.LocalRotateTo(-180f, 1.5f));
        guideTipsSequence.SetLoops(-1);
        guideTipsSequence.Play();

        guideInput?.Release();
        guideInput = GameInputManager.gameInputEvent.Subscribe(OnInputEventHandle);
        ctrl.AutoRelease(guideInput);
    }

    public void OnInputEventHandle(InputType inputType)
    {
        if (inputType != InputType.Down) return;
        mainGameCtrl.guideHandTips.SetActive(false);
        DrawRay.Instance.HideLine();
        StopGuideTweens();
        // The first touch ends the guide for the rest of the window's life.
        guideInput?.Release();
        guideInput = null;
    }

    /// <summary>
    /// Two frames after opening: fixes the field's world edges (the same at every window shape: the camera frames
    /// them, see <see cref="FieldCamera"/>), fits the bands around the field, builds the field geometry and walls
    /// once, and uncovers the screen. From then on every refit of the camera refits the bands too.
    /// </summary>
    public IEnumerator startCalcBoundSize()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        CalcBoundSize();
    }

    private bool followsRefits;

    public void CalcBoundSize()
    {
        var ctrl = mainGameCtrl;
        var field = ScreenFit.WorldField;
        GameSetting.SetLeftBound(field.X);
        GameSetting.SetRightBound(field.X + field.Width);
        GameSetting.SetTopBound(field.Y + field.Height);
        GameSetting.SetBottomBound(field.Y);
        FitBands();
        if (!followsRefits)
        {
            followsRefits = true;
            FieldCamera.Refitted += FitBands;
            // The event is static: a world that ends with this window still open must not stay reachable through it.
            refitsWorld = mPanelRoot.World;
            refitsWorld.Quitting += StopFollowingRefits;
        }

        var brick = BrickManager.Instance;
        if (brick != null && !brick.mapInitOver)
        {
            BoundManager.Instance?.Init();
            MapManager.Instance.Init();
            brick.mapInitOver = true;
        }
        ctrl.childMask.SetActive(false);
    }

    /// <summary>
    /// Sizes the bands and side panels to the field's place on the current window and centres the title and the
    /// prop row in their bands; all in canvas units, from the same fit the camera uses.
    /// </summary>
    public void FitBands()
    {
        var ctrl = mainGameCtrl;
        if (ctrl == null || !ctrl.IsAlive) return;
        var frame = FieldCamera.Current;
        float s = frame.Scale;
        var canvas = frame.CanvasSize;
        float fieldBottom = frame.Field.Y / s, fieldTop = (frame.Field.Y + frame.Field.Height) / s;
        float fieldLeft = frame.Field.X / s, fieldRight = (frame.Field.X + frame.Field.Width) / s;
        float topBand = canvas.Y - fieldTop, bottomBand = fieldBottom;

        ctrl.topBand.SizeDelta = new Vector2(0, topBand);
        ctrl.bottomBand.SizeDelta = new Vector2(0, bottomBand);
        ctrl.leftSide.SizeDelta = new Vector2(MathF.Max(0, fieldLeft), 0);
        ctrl.rightSide.SizeDelta = new Vector2(MathF.Max(0, canvas.X - fieldRight), 0);
        SetY(ctrl.topBound, -topBand);
        SetY(ctrl.bottomBound, bottomBand);
        SetY(ctrl.topLine, fieldTop - canvas.Y / 2);
        SetY(ctrl.floorLine, fieldBottom - canvas.Y / 2);
        // On a tall window the title and the score row move down to the middle of the taller band; the corner
        // buttons and the cash-reward chip between them stay in the top row.
        float drop = MathF.Max(0, topBand - MainGameWindowLayout.TopBandHeight) / 2;
        foreach (var (t, y) in new (Transform, float)[]
                 {
                     (ctrl.levelTitle.Transform, MainGameWindowLayout.TitleY),
                     (ctrl.normalModelObj.Transform, MainGameWindowLayout.ModeRowY), (ctrl.hundredModelObj.Transform, MainGameWindowLayout.ModeRowY),
                     (ctrl.infiniteModelObj.Transform, MainGameWindowLayout.ModeRowY),
                 })
            SetY(t, y - drop);
        // The prop row sits in the middle of the bottom band (its pivot is its bottom edge).
        var props = (RectTransform)ctrl.PropsList;
        SetY(props, MathF.Max(0, (bottomBand - props.SizeDelta.Y * props.LocalScale.Y) / 2));
        GameSetting.ScreenRate = -1f;
    }

    private static void SetY(Transform t, float y)
    {
        var rt = (RectTransform)t;
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = y };
    }

    private World? refitsWorld;

    private void StopFollowingRefits()
    {
        if (followsRefits) FieldCamera.Refitted -= FitBands;
        followsRefits = false;
        if (refitsWorld != null) refitsWorld.Quitting -= StopFollowingRefits;
        refitsWorld = null;
    }

    public override void Dispose()
    {
        base.Dispose();
        StopFollowingRefits();
        if (speedTipsAnim != null && speedTipsAnim.IsActive) { speedTipsAnim.Complete(true); speedTipsAnim.Kill(); }
        StopGuideTweens();
    }

    private void StopGuideTweens()
    {
        guideTipsSequence?.Kill();
        guideTipsSequence = null;
        guideTextPulse?.Kill();
        guideTextPulse = null;
    }
}
