using tavo.uiframework;

/// <summary>
/// Freezes the balls while it is open and offers the music and sound switches, restart, home and resume.
/// Every way out resumes the balls, also before a restart or the return home.
/// </summary>
public class PauseWindow : WindowBase
{
    public PauseCtrl pauseCtrl = null!;

    public const string MusicOn = "音乐：开", MusicOff = "音乐：关";
    public const string SoundOn = "音效：开", SoundOff = "音效：关";

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        BallManager.Instance?.PauseAllBall(true);
        pauseCtrl = (PauseCtrl)CtrlBase;
        var ctrl = pauseCtrl;
        RefreshSwitchTexts();

        ctrl.musicSwitchBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            GameSetting.IsMusicMute = !GameSetting.IsMusicMute;
            RefreshSwitchTexts();
        });
        ctrl.soundSwitchBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            GameSetting.IsSoundMute = !GameSetting.IsSoundMute;
            RefreshSwitchTexts();
        });
        ctrl.restartBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            Close();
            BrickManager.Instance?.EndGame();
            BrickManager.Instance?.StartGame();
        });
        ctrl.mainBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            Close();
            BrickManager.Instance?.EndGame();
            BrickManager.Instance?.OpenChoseLevel();
        });
        ctrl.goonBtn.OnClick.AddListener(() => { ScreenKit.Click(); Close(); });
        ctrl.closeBtn.OnClick.AddListener(() => { ScreenKit.Click(); Close(); });
        ClickMaskAcion = Close;

        ctrl.SoundSlider.SceneObject.SetActive(false);
        if (GameSetting.isDebug)
        {
            var slider = ctrl.SoundSlider;
            slider.MinValue = SliderMin;
            slider.MaxValue = SliderMax;
            slider.SetValueWithoutNotify(GameSetting.BallColliderInterval);
            slider.OnValueChanged.AddListener(v => GameSetting.BallColliderInterval = v);
        }
    }

    /// <summary>Range of the bounce-sound spacing the tuning slider offers, in seconds.</summary>
    public const float SliderMin = 0.01f, SliderMax = 0.1f;

    private void RefreshSwitchTexts()
    {
        pauseCtrl.musicSwitchText.Content = GameSetting.IsMusicMute ? MusicOff : MusicOn;
        pauseCtrl.SoundSwitchText.Content = GameSetting.IsSoundMute ? SoundOff : SoundOn;
    }

    private static void Close() => GameUIManager.GetInstance().CloseUI<PauseWindow>();

    public override void OnClose()
    {
        base.OnClose();
        BallManager.Instance?.PauseAllBall(false);
    }
}
