using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>
/// Layouts "UI/GameWinWindow", "UI/GameLoseWindow" and "UI/LoseChanceWindow": centred cards over the play
/// screen, each with its title, result and buttons, and the rectangle a native ad card may use.
/// </summary>
internal static class ResultWindowLayouts
{
    private static readonly Vector2 CardSize = new(880, 1300), WinCardSize = new(880, 1600);
    private static readonly Vector2 WideButton = new(620, 150), HalfButton = new(300, 140);

    public static SceneObject BuildWin(Transform? parent)
    {
        var (root, ctrl) = Root<GameWinCtrl>(nameof(GameWinWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var t = Card(root, WinCardSize).Transform;
        Label("title", t, "", 96, new Vector2(700, 140), new Vector2(0, 715), Yellow).Bind("ui_level_clear");
        ctrl.levelText = Label("levelText", t, "", 56, new Vector2(700, 90), new Vector2(0, 618), SoftInk);

        // The star glows sit on a nested canvas of their own, drawn in the window's layer.
        var effects = UIObject.Create("childCanvas", t);
        effects.Rect().Stretch();
        ctrl.childCanvas = effects.AddComponent<Canvas>();
        ctrl.childCanvas.OverrideSorting = true;
        var star = SpriteBook.Get(ArtCatalog.StarFilled);
        var empty = SpriteBook.Get(ArtCatalog.StarEmpty);
        (Image, SceneObject) Star(string n, float x, float y, float size)
        {
            Icon(n + "Slot", t, empty, new Vector2(size, size), new Vector2(x, y));
            // The glow stays below the level title: 1.3 times the star, the middle star set low enough for it.
            var effect = Icon(n + "Effect", effects.Transform, DiscSprite, new Vector2(size * 1.3f, size * 1.3f), new Vector2(x, y), Yellow.WithAlpha(0.3f));
            effect.SceneObject.AddComponent<ImageAnim>().currAnimType = ImageAnim.AnimType.HuXi;
            return (Icon(n + "Img", effects.Transform, star, new Vector2(size, size), new Vector2(x, y)), effect.SceneObject);
        }
        (ctrl.star1Img, ctrl.star1Effect) = Star("star1", -230, 410, 160);
        (ctrl.star2Img, ctrl.star2Effect) = Star("star2", 0, 440, 190);
        (ctrl.star3Img, ctrl.star3Effect) = Star("star3", 230, 410, 160);

        Label("scoreLabel", t, "", 44, new Vector2(400, 70), new Vector2(0, 290), SoftInk).Bind("ui_points");
        ctrl.scoreText = Label("scoreText", t, "0", 88, new Vector2(600, 120), new Vector2(0, 210));
        ctrl.starReward = RewardBars.BuildStarReward(t, new Vector2(0, 80));
        var coinLayer = UIObject.Create("coinLayer", root.Transform);
        coinLayer.Rect().Stretch();
        ctrl.levelProgressPlane = RewardBars.BuildLevelProgress(t, new Vector2(0, -60), coinLayer.Transform);
        ctrl.adRect = AdRect(t, new Vector2(0, -250));

        ctrl.nextLevelBtn = Button("nextLevelBtn", t, "ui_next_level", WideButton, new Vector2(0, -440), Green, 64).Bind("ui_next_level");
        ctrl.retryBtn = Button("retryBtn", t, "ui_play_again", HalfButton, new Vector2(-165, -620), Blue, 52).Bind("ui_play_again");
        ctrl.backHomeBtn = Button("backHomeBtn", t, "ui_home", HalfButton, new Vector2(165, -620), Orange, 52).Bind("ui_home");
        ctrl.diamondPlane = RewardBars.BuildDiamondPlane(root.Transform, new Vector2(1, 1), new Vector2(-30, -40));
        // Coins fly over the card, under nothing else of the window.
        coinLayer.Transform.SetAsLastSibling();
        return root;
    }

    public static SceneObject BuildLose(Transform? parent)
    {
        var (root, ctrl) = Root<GameLoseCtrl>(nameof(GameLoseWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var t = Card(root).Transform;
        Label("title", t, "", 96, new Vector2(700, 140), new Vector2(0, 520), Pink).Bind("ui_game_over");
        ctrl.levelText = Label("levelText", t, "", 56, new Vector2(700, 90), new Vector2(0, 410), SoftInk);

        var normal = UIObject.Create("normalModelObj", t, new Vector2(800, 300), new Vector2(0, 180));
        ctrl.normalModelObj = normal;
        Label("scoreLabel", normal.Transform, "", 44, new Vector2(400, 70), new Vector2(0, 60), SoftInk).Bind("ui_points");
        ctrl.scoreText = Label("scoreText", normal.Transform, "0", 88, new Vector2(600, 120), new Vector2(0, -30));
        ctrl.starReward = RewardBars.BuildStarReward(normal.Transform, new Vector2(0, -170));

        // The two results fill the height the level view gives its score and star bar, down to the ad card.
        var other = UIObject.Create("otherModelObj", t, new Vector2(800, 300), new Vector2(0, 130));
        ctrl.otherModelObj = other;
        Label("currLabel", other.Transform, "", 48, new Vector2(300, 70), new Vector2(-190, 70), SoftInk).Bind("ui_this_run");
        ctrl.otherModelCurrScore = Label("otherModelCurrScore", other.Transform, "0", 120, new Vector2(380, 150), new Vector2(-190, -40), Yellow);
        Label("maxLabel", other.Transform, "", 48, new Vector2(300, 70), new Vector2(190, 70), SoftInk).Bind("ui_best");
        ctrl.otherModelMaxScore = Label("otherModelMaxScore", other.Transform, "0", 120, new Vector2(380, 150), new Vector2(190, -40));

        ctrl.adRect = AdRect(t, new Vector2(0, -150));
        ctrl.restartLevelBtn = Button("restartLevelBtn", t, "ui_play_again", WideButton, new Vector2(0, -360), Green, 64).Bind("ui_play_again");
        ctrl.backHomeBtn = Button("backHomeBtn", t, "ui_home", WideButton, new Vector2(0, -530), Orange, 64).Bind("ui_home");
        return root;
    }

    /// <summary>
    /// The second-chance card. The band between the two offers (a quiet "or") is where the game's toast appears,
    /// so the "not enough diamonds" tip after a tap on the first offer never covers either button.
    /// </summary>
    public static SceneObject BuildLoseChance(Transform? parent)
    {
        var (root, ctrl) = Root<LoseChanceCtrl>(nameof(LoseChanceWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var card = Box("Panel", root.Transform, new Vector2(880, 1220), Vector2.Zero, Panel, raycast: true);
        var t = card.Transform;
        Label("title", t, "", 88, new Vector2(760, 130), new Vector2(0, 500), Yellow).Bind("ui_second_chance");

        var ring = Icon("timerBgImg", t, CountdownRingSprite, new Vector2(280, 280), new Vector2(0, 255), Blue);
        ctrl.timerBgImg = ring;
        ctrl.timerText = Label("timerText", t, "10", 116, new Vector2(240, 160), new Vector2(0, 255));

        ctrl.threeRowBtn = Button("threeRowBtn", t, "", WideButton, new Vector2(0, -40), Green);
        Label("threeRowLabel", ctrl.threeRowBtn.Transform, "", 56, new Vector2(360, 100), new Vector2(-90, 0)).Bind("ui_clear_three_rows");
        Icon("diamond", ctrl.threeRowBtn.Transform, ImageManager.Instance?.DiamondSprite, new Vector2(60, 60), new Vector2(140, 0));
        ctrl.threeRowPiece = Label("threeRowPiece", ctrl.threeRowBtn.Transform, "200", 52, new Vector2(140, 100), new Vector2(230, 0), Yellow);
        Label("or", t, "", 44, new Vector2(200, 80), new Vector2(0, -200), SoftInk).Bind("ui_or");
        ctrl.freeRebornBtn = Button("freeRebornBtn", t, "", WideButton, new Vector2(0, -340), Purple);
        // The video mark: this offer costs a rewarded video, not diamonds.
        Icon("videoMark", ctrl.freeRebornBtn.Transform, VideoMarkSprite, new Vector2(88, 66), new Vector2(-150, 0));
        Label("freeRebornLabel", ctrl.freeRebornBtn.Transform, "", 56, new Vector2(360, 100), new Vector2(50, 0)).Bind("ui_free_revive");
        ctrl.closeBtn = Button("closeBtn", t, "ui_give_up", HalfButton, new Vector2(0, -515), PanelLight, 52).Bind("ui_give_up");
        return root;
    }

    /// <summary>A small screen with a play triangle: the mark of an offer paid for by watching a video.</summary>
    public static Sprite VideoMarkSprite => SpriteFactory.Get("screens/video-mark", 128, 96, p =>
    {
        p.Fill(Shapes.RoundedRect(4, 4, 120, 88, 18), Color.White);
        p.Fill(Shapes.RoundedPolygon(4, new Vector2(50, 26), new Vector2(50, 70), new Vector2(86, 48)), Purple);
    });

    private static Image Card(SceneObject root) => Card(root, CardSize);

    private static Image Card(SceneObject root, Vector2 size) => Box("Panel", root.Transform, size, Vector2.Zero, Panel, raycast: true);

    private static RectTransform AdRect(Transform parent, Vector2 pos) =>
        UIObject.Create("adRect", parent, new Vector2(760, 200), pos).Rect();
}
