/*
 * Builds the pause card and stores its controls in PauseCtrl, which PauseWindow wires when it
 * opens. Positions are offsets from the card's centre, so the rows run downwards as y falls. The
 * switches' pictures and empty texts are only starting values, since the window redraws them from
 * the mute flags as it loads; it also turns the slider inactive.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>Layout "UI/PauseWindow": a centred card with the two switches and three large buttons.</summary>
internal static class PauseWindowLayout
{
    public static SceneObject Build(Transform? parent)
    {
        var (root, ctrl) = Root<PauseCtrl>(nameof(PauseWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        // The card takes taps itself, so a tap between the buttons does not fall through to the
        // mask, which would close the window.
        var card = Box("Panel", root.Transform, new Vector2(820, 1000), Vector2.Zero, Panel, raycast: true);
        var t = card.Transform;
        Label("title", t, "", 80, new Vector2(600, 120), new Vector2(0, 400)).Bind("ui_pause");
        ctrl.closeBtn = Button("closeBtn", t, "X", new Vector2(100, 100), new Vector2(340, 430), Pink, 52);

        // Each switch shows its state three ways: its picture (crossed out when off), its colour and its text.
        ctrl.musicSwitchBtn = Button("musicSwitchBtn", t, "", new Vector2(330, 110), new Vector2(-180, 230), PanelLight, 44);
        // Inside the 330-wide button the picture covers x from -150 to -70 and the text from -65
        // to 155, so the two do not overlap.
        ctrl.musicSwitchIcon = Icon("musicSwitchIcon", ctrl.musicSwitchBtn.Transform, SwitchArt.MusicOn, new Vector2(80, 80), new Vector2(-110, 0));
        ctrl.musicSwitchText = Label("musicSwitchText", ctrl.musicSwitchBtn.Transform, "", 42, new Vector2(220, 110), new Vector2(45, 0));
        ctrl.soundSwitchBtn = Button("soundSwitchBtn", t, "", new Vector2(330, 110), new Vector2(180, 230), PanelLight, 44);
        ctrl.soundSwitchIcon = Icon("soundSwitchIcon", ctrl.soundSwitchBtn.Transform, SwitchArt.SoundOn, new Vector2(80, 80), new Vector2(-110, 0));
        ctrl.SoundSwitchText = Label("SoundSwitchText", ctrl.soundSwitchBtn.Transform, "", 42, new Vector2(220, 110), new Vector2(45, 0));

        ctrl.goonBtn = Button("goonBtn", t, "ui_resume", new Vector2(600, 140), new Vector2(0, 40), Green).Bind("ui_resume");
        ctrl.restartBtn = Button("restartBtn", t, "ui_restart", new Vector2(600, 140), new Vector2(0, -140), Blue).Bind("ui_restart");
        ctrl.mainBtn = Button("mainBtn", t, "ui_home", new Vector2(600, 140), new Vector2(0, -320), Orange).Bind("ui_home");
        ctrl.SoundSlider = BuildSlider(t, new Vector2(0, -440));
        return root;
    }

    private static Slider BuildSlider(Transform parent, Vector2 pos)
    {
        var track = Box("SoundSlider", parent, new Vector2(560, 30), pos, Navy, raycast: true);
        var slider = track.SceneObject.AddComponent<Slider>();
        // The fill starts with no size; the slider lays it out through FillRect to match its
        // value.
        var fill = Box("Fill", track.Transform, Vector2.Zero, Vector2.Zero, Blue, rounded: false);
        var handleArea = UIObject.Create("HandleArea", track.Transform).Rect();
        handleArea.Stretch();
        var handle = Icon("Handle", handleArea, DiscSprite, new Vector2(60, 30), Vector2.Zero);
        // Anchored across the full height of the track, the handle adds its own 30 to the track's
        // 30 and so stands 60 high, equal to its width, which keeps the disc round.
        handle.Rect().AnchorMin = new Vector2(0, 0);
        handle.Rect().AnchorMax = new Vector2(0, 1);
        slider.FillRect = fill.Rect();
        slider.HandleRect = handle.Rect();
        return slider;
    }
}
