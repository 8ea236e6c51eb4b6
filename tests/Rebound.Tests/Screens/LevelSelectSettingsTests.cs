// The settings fold-out of level select: the switches slide out below the settings button and back, taps
// during the slide are ignored, and each switch shows the picture of its mute flag.
using Rebound.Engine.UI;

namespace Rebound.Tests.Screens;

/// <summary>
/// Two flags describe the fold-out: isShowSettingPlane is the state being moved to and flips with
/// an accepted tap, while isShowSettingPlaneAnim stays true until the slide has ended.
/// </summary>
public class LevelSelectSettingsTests
{
    private static ChoseLevelWindow Window => GameFixture.UI.GetUI<ChoseLevelWindow>()!;

    /// <summary>
    /// Local heights relative to the switches' parent: 0 for both when folded, −120 for music and
    /// −240 for sound when unfolded.
    /// </summary>
    private static (float Music, float Sound) SwitchYs(ChoseLevelCtrl c) =>
        (c.musicBtn.Transform.LocalPosition.Y, c.soundBtn.Transform.LocalPosition.Y);

    [Fact]
    public void The_switches_fold_out_and_back_and_taps_during_the_slide_are_ignored()
    {
        using var f = new GameFixture();
        var w = Window;
        var c = w.choseLevelCtrl;
        Assert.Equal((0f, 0f), SwitchYs(c));

        f.Host.Tap(GameFixture.CentreOf(c.settingBtn));
        Assert.True(w.isShowSettingPlane);
        Assert.True(w.isShowSettingPlaneAnim);
        // A tenth of a second is still inside the slide. Had the second tap been accepted,
        // isShowSettingPlane would have flipped back to false.
        f.Host.RunSeconds(0.1f);
        f.Host.Tap(GameFixture.CentreOf(c.settingBtn));
        Assert.True(w.isShowSettingPlane);

        // Together with the 0.1 s above this is at least 0.55 s, enough for the whole slide out.
        f.Host.RunSeconds(0.45f);
        Assert.False(w.isShowSettingPlaneAnim);
        Assert.Equal((-120f, -240f), SwitchYs(c));
        // The unfolded switches stand on a panel that covers both of them.
        Assert.True(c.settingPlane.ActiveInHierarchy);
        var plane = c.settingPlane.Rect().WorldBounds;
        foreach (var b in new[] { c.musicBtn, c.soundBtn })
        {
            var r = b.Rect().WorldBounds;
            Assert.True(plane.X <= r.X && r.XMax <= plane.XMax && plane.Y <= r.Y && r.YMax <= plane.YMax, $"{b.SceneObject.Name} at {r} is off the panel {plane}");
        }

        f.Host.Tap(GameFixture.CentreOf(c.settingBtn));
        Assert.False(w.isShowSettingPlane);
        // The sound switch restarts from −200 (the tap's own frame already moved it a little).
        Assert.InRange(c.soundBtn.Transform.LocalPosition.Y, -200f, -180f);
        // Checked halfway: after 0.25 s both switches are still moving, and another 0.25 s brings
        // them home. The open ranges leave room for the easing and the frame steps.
        f.Host.RunSeconds(0.25f);
        Assert.True(w.isShowSettingPlaneAnim);
        // Past −120, both switches are on their way home together.
        Assert.InRange(c.soundBtn.Transform.LocalPosition.Y, -119f, -1f);
        Assert.InRange(c.musicBtn.Transform.LocalPosition.Y, -119f, -1f);
        f.Host.RunSeconds(0.25f);
        Assert.False(w.isShowSettingPlaneAnim);
        Assert.Equal((0f, 0f), SwitchYs(c));
        // The panel must end up inactive, otherwise it would stay behind the folded switches.
        Assert.False(c.settingPlane.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Each_switch_shows_its_mute_flag_and_tapping_it_toggles_the_flag(bool musicMuted, bool soundMuted)
    {
        // The flags are set before the first frames, so the first Check tests the pictures chosen
        // on opening, without any tap.
        using var f = new GameFixture(beforeStart: () =>
        {
            GameSetting.IsMusicMute = musicMuted;
            GameSetting.IsSoundMute = soundMuted;
        });
        var c = Window.choseLevelCtrl;
        // Reads the picture from the button's target graphic, which must be an Image; the cast
        // fails otherwise.
        Rebound.Engine.Rendering.Sprite? Shown(Button b) => ((Image)b.TargetGraphic!).Sprite;
        void Check()
        {
            // Compares by reference against the flag's current value, so the same check serves
            // before and after each tap.
            Assert.Same(GameSetting.IsMusicMute ? c.NoMuiscSprite : c.HaveMusicSprite, Shown(c.musicBtn));
            Assert.Same(GameSetting.IsSoundMute ? c.NoSoundSprite : c.HaveSoundSprite, Shown(c.soundBtn));
        }
        Check();
        // With four different sprites, Check cannot pass because two states or two switches share
        // a picture.
        Assert.Equal(4, new[] { c.NoMuiscSprite, c.HaveMusicSprite, c.NoSoundSprite, c.HaveSoundSprite }.Distinct().Count());

        // The switches have to be unfolded, and the slide finished, before their centres are taken
        // as tap targets.
        f.Host.Tap(GameFixture.CentreOf(c.settingBtn));
        f.Host.RunSeconds(0.5f);
        f.Host.Tap(GameFixture.CentreOf(c.musicBtn));
        Assert.Equal(!musicMuted, GameSetting.IsMusicMute);
        Check();
        // Music has been toggled by now, so the Check that follows also shows that the sound tap
        // left the music picture matching its flag.
        f.Host.Tap(GameFixture.CentreOf(c.soundBtn));
        Assert.Equal(!soundMuted, GameSetting.IsSoundMute);
        Check();
    }
}
