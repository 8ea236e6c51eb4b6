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
    public static MainGameWindow? Instance { get; private set; }

    public MainGameCtrl mainGameCtrl = null!;
    public Tween? speedTipsAnim;
    public Sequence? guideTipsSequence;
    public float star1Progress = 0.3f, star2Progress = 0.6f, star3Progress = 0.99f;

    /// <summary>Smallest scale of the prop row on a very tall screen (it would otherwise shrink to nothing).</summary>
    public const float MinPropsScale = 0.3f;

    private IRelease? guideInput;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        mainGameCtrl = (MainGameCtrl)CtrlBase;
        Instance = this;
        var ctrl = mainGameCtrl;
        RedEnvelopeManager.Instance?.SetIsNeedShowCashBtn(false);
        if (ctrl.redPacketIconPos is Rebound.Engine.UI.RectTransform iconPos) RedEnvelopeManager.Instance?.SetIconPosition(iconPos, 0);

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
                ctrl.Star1.SceneObject.SetActive(false);
                ctrl.Star2.SceneObject.SetActive(false);
                ctrl.Star3.SceneObject.SetActive(false);
                RefreshStarState();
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
        speedTipsAnim = img.FadeTo(1f, 0.1f).SetLoops(3, LoopType.Restart)
            .OnComplete(() => { if (img.IsAlive) img.Enabled = false; });
    }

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

        guideTipsSequence.Append(ctrl.GuideHandTipsText.Transform.ScaleTo(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo));
        guideTipsSequence.Join(circle.ScaleTo(1f, 0.5f));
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
        guideTipsSequence?.Kill();
        guideTipsSequence = null;
        // The first touch ends the guide for the rest of the window's life.
        guideInput?.Release();
        guideInput = null;
    }

    /// <summary>
    /// Two frames after opening: fixes the field's world edges from the layout's markers (a wide screen also
    /// narrows the field, a tall one grows it to 14/11 of its width), places the title and the prop row in
    /// their bands, builds the field geometry and walls once, and uncovers the screen.
    /// </summary>
    public IEnumerator startCalcBoundSize()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        CalcBoundSize();
    }

    public void CalcBoundSize()
    {
        var ctrl = mainGameCtrl;
        float m = ctrl.canvasScaler.MatchWidthOrHeight;
        if (m > 0.8f)
        {
            float x = FieldSpace.ToWorld(new Vector2(Rebound.Engine.Rendering.Screen.Width, 0)).X;
            GameSetting.SetRightBound(x * 0.7f);
            GameSetting.SetLeftBound(-0.7f * x);
        }
        float right = GameSetting.GetRightBound(), left = GameSetting.GetLeftBound();
        float a = 0;
        if (MathF.Abs(m) < 0.1f)
        {
            var top = FieldSpace.WorldOf(ctrl.topBound);
            var bottom = FieldSpace.WorldOf(ctrl.bottomBound);
            float d = (right - left) / GameSetting.ShowMapWidth * 14 - (top.Y - bottom.Y);
            a = d * 0.5f;
            FieldSpace.PlaceAtWorld(ctrl.topBound, top with { Y = top.Y + a });
            FieldSpace.PlaceAtWorld(ctrl.bottomBound, bottom with { Y = bottom.Y - a });
            if (d > 1)
            {
                Log.Info("heightDiff" + d.ToString(CultureInfo.InvariantCulture));
                float s = MathF.Max(MinPropsScale, 1 - (d - 1) * 2);
                ctrl.PropsList.LocalScale = new Vector3(s, s, s);
            }
        }
        float topY = FieldSpace.WorldOf(ctrl.topBound).Y, bottomY = FieldSpace.WorldOf(ctrl.bottomBound).Y;
        GameSetting.SetTopBound(topY);
        GameSetting.SetBottomBound(bottomY);

        var tpb = FieldSpace.WorldOf(ctrl.topPointBottom);
        FieldSpace.PlaceAtWorld(ctrl.topPointBottom, tpb with { Y = tpb.Y + a });
        float titleY = (FieldSpace.WorldOf(ctrl.topPointTop).Y + FieldSpace.WorldOf(ctrl.topPointBottom).Y) / 2;
        FieldSpace.PlaceAtWorld(ctrl.levelTitle.Transform, new Vector2(0, titleY));
        float propsY = (FieldSpace.WorldOf(ctrl.bottomPointBottom).Y + bottomY) / 2;
        FieldSpace.PlaceAtWorld(ctrl.PropsList, new Vector2(0, propsY));
        PlaceEdgeLines(topY, bottomY);

        var brick = BrickManager.Instance;
        if (brick != null && !brick.mapInitOver)
        {
            BoundManager.Instance?.Init();
            MapManager.Instance.Init();
            brick.mapInitOver = true;
        }
        ctrl.childMask.SetActive(false);
    }

    private void PlaceEdgeLines(float topY, float bottomY)
    {
        var ctrl = mainGameCtrl;
        FieldSpace.PlaceAtWorld(ctrl.topLine, new Vector2(0, topY));
        FieldSpace.PlaceAtWorld(ctrl.floorLine, new Vector2(0, bottomY));
    }

    public override void Dispose()
    {
        base.Dispose();
        if (speedTipsAnim != null && speedTipsAnim.IsActive) speedTipsAnim.Complete(true);
        guideTipsSequence?.Kill();
    }
}
