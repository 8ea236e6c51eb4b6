/*
 * Ties the pause card to the game: opening pauses the balls, draws the switches and wires the
 * buttons, and OnClose releases the balls again. The switches keep no state of their own; a tap
 * flips a mute flag in GameSetting and RefreshSwitchTexts redraws both from the flags. Restart and
 * home close the window first, then end the run and start a new one or open level select.
 */
using tavo.uiframework;

/// <summary>
/// Freezes the balls while it is open and offers the music and sound switches, restart, home and resume.
/// Every way out resumes the balls, also before a restart or the return home.
/// </summary>
public class PauseWindow : WindowBase
{
    public PauseCtrl pauseCtrl = null!;

    public const string MusicOn = "ui_music_on", MusicOff = "ui_music_off";
    public const string SoundOn = "ui_sound_on", SoundOff = "ui_sound_off";

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        BallManager.Instance?.PauseAllBall(true);
        pauseCtrl = (PauseCtrl)CtrlBase;
        var ctrl = pauseCtrl;
        // The layout gives both switches their on pictures and no text, so the real mute flags are
        // drawn here before the first tap.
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
            // The range is set before the value and the listener is added last, so showing the
            // present interval does not write the setting back.
            slider.MinValue = SliderMin;
            slider.MaxValue = SliderMax;
            slider.SetValueWithoutNotify(GameSetting.BallColliderInterval);
            slider.OnValueChanged.AddListener(v => GameSetting.BallColliderInterval = v);
        }
    }

    /// <summary>Range of the bounce-sound spacing the tuning slider offers, in seconds.</summary>
    public const float SliderMin = 0.01f, SliderMax = 0.1f;

    /// <summary>Colour of a switch that is on; an off switch keeps the card's plain button colour.</summary>
    public static readonly Rebound.Engine.Color SwitchOnColor = ScreenKit.Green, SwitchOffColor = ScreenKit.PanelLight;

    /// <summary>
    /// Turns the mute flags round into on flags. With IsMusicMute true, music is false, so the
    /// switch gets ui_music_off, the MusicOff picture and the PanelLight colour.
    /// </summary>
    private void RefreshSwitchTexts()
    {
        var ctrl = pauseCtrl;
        bool music = !GameSetting.IsMusicMute, sound = !GameSetting.IsSoundMute;
        ctrl.musicSwitchText.Bind(music ? MusicOn : MusicOff);
        ctrl.SoundSwitchText.Bind(sound ? SoundOn : SoundOff);
        ctrl.musicSwitchIcon.Sprite = music ? SwitchArt.MusicOn : SwitchArt.MusicOff;
        ctrl.soundSwitchIcon.Sprite = sound ? SwitchArt.SoundOn : SwitchArt.SoundOff;
        ShowState(ctrl.musicSwitchBtn, music);
        ShowState(ctrl.soundSwitchBtn, sound);
    }

    private static void ShowState(Rebound.Engine.UI.Button button, bool on)
    {
        // A button whose target graphic is missing or not an Image keeps its colour; its picture
        // and text still show the state.
        if (button.TargetGraphic is Rebound.Engine.UI.Image image) image.Color = on ? SwitchOnColor : SwitchOffColor;
    }

    private static void Close() => GameUIManager.GetInstance().CloseUI<PauseWindow>();

    public override void OnClose()
    {
        base.OnClose();
        // Undoes the pause made in OnLoadSuccess. It sits here and not in the button handlers, so
        // a new button that closes the window needs no resume call of its own.
        BallManager.Instance?.PauseAllBall(false);
    }
}
