/*
 * Opens the pause window over a running game, taps its controls and checks both the window and the
 * game state behind it. Pause() is the common entry and returns the controls once the opening has
 * had time to run. The mute flags and the bounce interval are static settings that outlive a
 * window, so the tests set them first or put them back afterwards.
 */
using tavo.uiframework;

namespace Rebound.Tests.Screens;

/// <summary>The pause window: frozen balls, the sound switches, its ways out and the hidden tuning slider.</summary>
public class PauseWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a game,
    /// and Dispose ends it.
    /// </summary>
    private readonly GameFixture f = new();
    public void Dispose() => f.Dispose();

    private static GameUIManager UI => GameFixture.UI;

    private PauseCtrl Pause()
    {
        UI.OpenUI<PauseWindow>();
        // Gives the window 0.3 s to open before a caller taps a button or reads a position.
        f.Host.RunSeconds(0.3f);
        return UI.GetUI<PauseWindow>()!.pauseCtrl;
    }

    [Fact]
    public void The_switches_flip_the_mute_flags_and_show_the_state_in_label_picture_and_colour()
    {
        f.StartGame(GameMode.Normal, 1);
        // Both flags are set before the window opens, so the first labels and pictures start from
        // a known state.
        GameSetting.IsMusicMute = false;
        GameSetting.IsSoundMute = false;
        var ctrl = Pause();
        // Checks both switches on each call, so a tap that also changes the other switch is
        // caught.
        void Shows(bool music, bool sound)
        {
            Assert.Equal(music ? SwitchArt.MusicOn : SwitchArt.MusicOff, ctrl.musicSwitchIcon.Sprite);
            Assert.Equal(sound ? SwitchArt.SoundOn : SwitchArt.SoundOff, ctrl.soundSwitchIcon.Sprite);
            Assert.Equal(music ? PauseWindow.SwitchOnColor : PauseWindow.SwitchOffColor, ctrl.musicSwitchBtn.TargetGraphic!.Color);
            Assert.Equal(sound ? PauseWindow.SwitchOnColor : PauseWindow.SwitchOffColor, ctrl.soundSwitchBtn.TargetGraphic!.Color);
        }
        Assert.Equal((Loc.T(PauseWindow.MusicOn), Loc.T(PauseWindow.SoundOn)), (ctrl.musicSwitchText.Content, ctrl.SoundSwitchText.Content));
        Shows(true, true);
        f.Host.Tap(GameFixture.CentreOf(ctrl.musicSwitchBtn));
        Assert.True(GameSetting.IsMusicMute);
        Assert.Equal("音乐：关", ctrl.musicSwitchText.Content);
        Shows(false, true);
        f.Host.Tap(GameFixture.CentreOf(ctrl.soundSwitchBtn));
        Assert.True(GameSetting.IsSoundMute);
        Assert.Equal("音效：关", ctrl.SoundSwitchText.Content);
        Shows(false, false);
        f.Host.Tap(GameFixture.CentreOf(ctrl.musicSwitchBtn));
        Assert.Equal(("音乐：开", false), (ctrl.musicSwitchText.Content, GameSetting.IsMusicMute));
        Shows(true, false);
    }

    [Theory]
    [InlineData("goon")]
    [InlineData("close")]
    [InlineData("restart")]
    [InlineData("main")]
    public void Every_way_out_resumes_the_balls(string button)
    {
        f.StartGame(GameMode.Hundred);
        var ctrl = Pause();
        Assert.True(f.Launcher.isPause);
        // Any name other than the first three falls through to the main button, so a new
        // InlineData value needs its own arm here.
        var target = button switch
        {
            "goon" => ctrl.goonBtn, "close" => ctrl.closeBtn, "restart" => ctrl.restartBtn, _ => ctrl.mainBtn,
        };
        f.Host.Tap(GameFixture.CentreOf(target));
        Assert.Null(UI.GetUI<PauseWindow>());
        Assert.False(f.Launcher.isPause);
        if (button == "restart")
        {
            Assert.Equal(GameMode.Hundred, f.Brick.gameMode);
            // A restart must also get as far as a launcher ready to shoot, within 2 s.
            Assert.True(f.Host.RunUntil(() => f.Launcher.isInit, 2f));
        }
        if (button == "main") Assert.NotNull(UI.GetUI<ChoseLevelWindow>());
    }

    [Fact]
    public void The_hidden_slider_tunes_the_bounce_sound_spacing()
    {
        f.StartGame(GameMode.Normal, 1);
        float before = GameSetting.BallColliderInterval;
        var slider = Pause().SoundSlider;
        try
        {
            Assert.False(slider.SceneObject.ActiveSelf);
            Assert.Equal((0.01f, 0.1f), (slider.MinValue, slider.MaxValue));
            Assert.Equal(before, slider.Value, 4);
            // The slider object is inactive, yet setting its value must still write the setting.
            slider.Value = 0.08f;
            Assert.Equal(0.08f, GameSetting.BallColliderInterval, 4);
            // 0.5 lies beyond the slider's maximum, so the setting receives the clamped 0.1.
            slider.Value = 0.5f;
            Assert.Equal(0.1f, GameSetting.BallColliderInterval, 4);
        }
        finally { GameSetting.BallColliderInterval = before; }
    }
}
