using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>
/// Layout "UI/ChoseLevelWindow" and the level button template "Prefabs/LevelChoseListItem": a header with the
/// cycling ball and the sound and music switches, the scrolling level map, and the two mode buttons below it.
/// </summary>
internal static class ChoseLevelWindowLayout
{
    public const float HeaderHeight = 220f, FooterHeight = 300f;

    public static SceneObject Build(Transform? parent)
    {
        var (root, ctrl) = Root<ChoseLevelCtrl>(nameof(ChoseLevelWindow), parent, EWindowPriority.UILayer10, animated: false, mask: false);
        var content = Group("Content", root.Transform);
        var t = content.Transform;
        var bg = Box("Background", t, Vector2.Zero, Vector2.Zero, Navy, rounded: false);
        bg.Rect().Stretch();

        var header = Box("Header", t, new Vector2(0, HeaderHeight), Vector2.Zero, Panel, rounded: false);
        header.Rect().Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderHeight));
        ctrl.ballIcon = Icon("ballIcon", header.Transform, ImageManager.Instance?.GetSpriteByBallIndex(1), new Vector2(110, 110), new Vector2(-440, -6));
        Label("title", header.Transform, "", 56, new Vector2(240, 120), new Vector2(-2, -6)).Bind("ui_select_level");
        // The diamond balance, between the title and the settings button; it rolls to a new balance when it changes.
        ctrl.diamondPlane = RewardBars.BuildDiamondPlane(header.Transform, new Vector2(0.5f, 0.5f), new Vector2(250, -6));
        ctrl.ballShopBtn = BallShopEntry.Create("ballShopBtn", header.Transform, new Vector2(110, 110), new Vector2(-300, -6));
        ctrl.wheelBtn = WheelEntry.Create("wheelBtn", header.Transform, new Vector2(110, 110), new Vector2(-180, -6));

        var faker = UIObject.Create("listFakerRect", t);
        faker.Rect().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f),
            new Vector2(0, (FooterHeight - HeaderHeight) / 2), new Vector2(LevelChoseListItem.OtherLength * LevelChoseListItem.PerRow, -(HeaderHeight + FooterHeight + 20)));
        ctrl.listFakerRect = faker.Rect();

        var view = UIObject.Create("LevelListScrollRect", faker.Transform, new Vector2(100, 100), Vector2.Zero);
        // Catches drags that start between the buttons.
        view.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var listContent = UIObject.Create("Content", view.Transform, new Vector2(LevelChoseListItem.OtherLength * LevelChoseListItem.PerRow, 0), Vector2.Zero);
        scroll.Content = listContent.Rect();
        ctrl.LevelListScrollRect = scroll;

        var footer = Box("Footer", t, new Vector2(0, FooterHeight), Vector2.Zero, Panel, rounded: false);
        footer.Rect().Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, FooterHeight));
        // The mode buttons leave the footer's middle free for the cash-reward chip.
        ctrl.unLimitedModelBtn = Button("unLimitedModelBtn", footer.Transform, "ui_mode_endless", new Vector2(360, 170), new Vector2(-300, 0), Purple, 60).Bind("ui_mode_endless");
        ctrl.hundredBallModelBtn = Button("hundredBallModelBtn", footer.Transform, "ui_mode_hundred", new Vector2(360, 170), new Vector2(300, 0), Orange, 60).Bind("ui_mode_hundred");
        BuildSettings(ctrl, t);
        return root;
    }

    /// <summary>
    /// The settings button at the header's right end, with the two switches folded behind it. The group is built
    /// last so the switches slide out over the level map; local y 0 is the button's place.
    /// </summary>
    private static void BuildSettings(ChoseLevelCtrl ctrl, Transform parent)
    {
        var group = UIObject.Create("settingGroup", parent, SettingSize, Vector2.Zero);
        group.Rect().AnchorAt(new Vector2(1, 1), new Vector2(-SettingSize.X / 2 - 40, -HeaderHeight / 2 - 6));
        group.Rect().Pivot = new Vector2(0.5f, 0.5f);
        // The panel the unfolded switches stand on, so they never float over the level bubbles.
        var panel = Box("settingPlane", group.Transform, new Vector2(SettingSize.X + 40, 3 * 120 + SettingSize.Y + 30), Vector2.Zero, PanelLight, raycast: true);
        panel.Rect().Pivot = new Vector2(0.5f, 1f);
        panel.Transform.LocalPosition = new Vector3(0, SettingSize.Y / 2 + 15, 0);
        panel.SceneObject.SetActive(false);
        ctrl.settingPlane = panel.SceneObject;
        ctrl.HaveMusicSprite = SwitchArt.MusicOn;
        ctrl.NoMuiscSprite = SwitchArt.MusicOff;
        ctrl.HaveSoundSprite = SwitchArt.SoundOn;
        ctrl.NoSoundSprite = SwitchArt.SoundOff;
        ctrl.soundBtn = SwitchButton("soundBtn", group.Transform, ctrl.HaveSoundSprite);
        ctrl.musicBtn = SwitchButton("musicBtn", group.Transform, ctrl.HaveMusicSprite);
        ctrl.languageBtn = Button("languageBtn", group.Transform, "", SettingSize, Vector2.Zero, Purple, 34);
        Label("Label", ctrl.languageBtn.Transform, "", 34, SettingSize, Vector2.Zero)
            .Bind(() => tavo.LanguageLocalizationManager.ShortNames[tavo.LanguageLocalizationManager.Current]);
        ctrl.settingBtn = SwitchButton("settingBtn", group.Transform, SwitchArt.Settings);
    }

    private static readonly Vector2 SettingSize = new(110, 110);

    private static Button SwitchButton(string name, Transform parent, Sprite sprite)
    {
        var image = Icon(name, parent, sprite, SettingSize, Vector2.Zero);
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = PressTransition.Scale;
        return button;
    }

    public static SceneObject BuildItem(Transform? parent)
    {
        var root = UIObject.Create("LevelChoseListItem", parent, new Vector2(LevelChoseListItem.OtherLength, LevelChoseListItem.Length), Vector2.Zero);
        var item = root.AddComponent<LevelChoseListItem>();
        var t = root.Transform;
        var centre = new Vector2(0, 14);

        var effect = UIObject.Create("currChoseEffect", t, new Vector2(200, 200), centre);
        item.currChoseEffect = effect;
        item.choseCircle2 = Icon("choseCircle2", effect.Transform, DiscSprite, new Vector2(200, 200), Vector2.Zero, Yellow.WithAlpha(0.25f));
        item.choseCircle1 = Icon("choseCircle1", effect.Transform, DiscSprite, new Vector2(200, 200), Vector2.Zero, Yellow.WithAlpha(0.45f));

        var arrowSprite = ImageManager.Instance?.unLockArrowSprite;
        // The side arrows sit between two bubbles of a line; the up arrow in the gap between this bubble's top and
        // the badges (stars or lock) on the rim of the bubble above, so nothing of one button covers the next.
        item.RightArrowImg = Arrow("RightArrowImg", t, arrowSprite, new Vector2(LevelChoseListItem.OtherLength / 2, centre.Y), 0, 56);
        item.LeftArrowImg = Arrow("LeftArrowImg", t, arrowSprite, new Vector2(-LevelChoseListItem.OtherLength / 2, centre.Y), 180, 56);
        item.TopArrowImg = Arrow("TopArrowImg", t, arrowSprite, new Vector2(0, centre.Y + 75 + 24), 90, 44);

        var unlocked = UIObject.Create("unLockObj", t);
        unlocked.Rect().Stretch();
        item.unLockObj = unlocked;
        Icon("disc", unlocked.Transform, DiscSprite, new Vector2(150, 150), centre, Blue);
        var starSprite = SpriteBook.Get(ArtCatalog.StarFilled);
        item.star1 = Icon("star1", unlocked.Transform, starSprite, new Vector2(42, 42), new Vector2(-44, -46));
        item.star2 = Icon("star2", unlocked.Transform, starSprite, new Vector2(42, 42), new Vector2(0, -56));
        item.star3 = Icon("star3", unlocked.Transform, starSprite, new Vector2(42, 42), new Vector2(44, -46));

        var locked = UIObject.Create("lockObj", t);
        locked.Rect().Stretch();
        item.lockObj = locked;
        Icon("disc", locked.Transform, DiscSprite, new Vector2(150, 150), centre, Locked);
        Icon("lock", locked.Transform, SpriteBook.Get(ArtCatalog.Lock), new Vector2(48, 48), new Vector2(0, -54));

        item.levelText = Label("levelText", t, "", 58, new Vector2(150, 90), centre);

        var hit = UIObject.Create("startGameBtn", t, new Vector2(160, 160), centre);
        var hitImage = hit.AddComponent<Image>();
        hitImage.Color = new Color(1, 1, 1, 0.01f);
        item.startGameBtn = hit.AddComponent<Button>();
        item.startGameBtn.Transition = PressTransition.None;
        return root;
    }

    private static Image Arrow(string name, Transform parent, Sprite? sprite, Vector2 pos, float degrees, float size)
    {
        var image = Icon(name, parent, sprite, new Vector2(size, size), pos);
        image.Transform.LocalRotation = degrees;
        image.Enabled = false;
        return image;
    }
}
