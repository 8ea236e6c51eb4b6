using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>
/// Layouts "UI/GameWinWindow", "UI/GameLoseWindow" and "UI/LoseChanceWindow": centred cards over the play
/// screen, each with its title, result and buttons, and the rectangle a native ad card may use.
/// </summary>
internal static class ResultWindowLayouts
{
    private static readonly Vector2 CardSize = new(880, 1300);
    private static readonly Vector2 WideButton = new(620, 150), HalfButton = new(300, 140);

    public static SceneObject BuildWin(Transform? parent)
    {
        var (root, ctrl) = Root<GameWinCtrl>(nameof(GameWinWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var t = Card(root).Transform;
        Label("title", t, "过关", 96, new Vector2(700, 140), new Vector2(0, 520), Yellow);
        ctrl.levelText = Label("levelText", t, "", 56, new Vector2(700, 90), new Vector2(0, 410), SoftInk);

        var star = SpriteBook.Get(ArtCatalog.StarFilled);
        var empty = SpriteBook.Get(ArtCatalog.StarEmpty);
        (Image, SceneObject) Star(string n, float x, float y, float size)
        {
            var effect = Icon(n + "Effect", t, DiscSprite, new Vector2(size * 1.5f, size * 1.5f), new Vector2(x, y), Yellow.WithAlpha(0.3f));
            Icon(n + "Slot", t, empty, new Vector2(size, size), new Vector2(x, y));
            return (Icon(n + "Img", t, star, new Vector2(size, size), new Vector2(x, y)), effect.SceneObject);
        }
        (ctrl.star1Img, ctrl.star1Effect) = Star("star1", -230, 220, 160);
        (ctrl.star2Img, ctrl.star2Effect) = Star("star2", 0, 260, 200);
        (ctrl.star3Img, ctrl.star3Effect) = Star("star3", 230, 220, 160);

        Label("scoreLabel", t, "得分", 44, new Vector2(400, 70), new Vector2(0, 80), SoftInk);
        ctrl.scoreText = Label("scoreText", t, "0", 88, new Vector2(600, 120), new Vector2(0, -10));
        ctrl.adRect = AdRect(t, new Vector2(0, -200));

        ctrl.nextLevelBtn = Button("nextLevelBtn", t, "下一关", WideButton, new Vector2(0, -360), Green, 64);
        ctrl.retryBtn = Button("retryBtn", t, "再玩一次", HalfButton, new Vector2(-165, -530), Blue, 52);
        ctrl.backHomeBtn = Button("backHomeBtn", t, "返回主页", HalfButton, new Vector2(165, -530), Orange, 52);
        return root;
    }

    public static SceneObject BuildLose(Transform? parent)
    {
        var (root, ctrl) = Root<GameLoseCtrl>(nameof(GameLoseWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var t = Card(root).Transform;
        Label("title", t, "游戏结束", 96, new Vector2(700, 140), new Vector2(0, 520), Pink);
        ctrl.levelText = Label("levelText", t, "", 56, new Vector2(700, 90), new Vector2(0, 410), SoftInk);

        var normal = UIObject.Create("normalModelObj", t, new Vector2(800, 300), new Vector2(0, 180));
        ctrl.normalModelObj = normal;
        Label("scoreLabel", normal.Transform, "得分", 44, new Vector2(400, 70), new Vector2(0, 60), SoftInk);
        ctrl.scoreText = Label("scoreText", normal.Transform, "0", 88, new Vector2(600, 120), new Vector2(0, -30));

        var other = UIObject.Create("otherModelObj", t, new Vector2(800, 300), new Vector2(0, 180));
        ctrl.otherModelObj = other;
        Label("currLabel", other.Transform, "本局", 44, new Vector2(300, 70), new Vector2(-190, 60), SoftInk);
        ctrl.otherModelCurrScore = Label("otherModelCurrScore", other.Transform, "0", 88, new Vector2(360, 120), new Vector2(-190, -30), Yellow);
        Label("maxLabel", other.Transform, "最高", 44, new Vector2(300, 70), new Vector2(190, 60), SoftInk);
        ctrl.otherModelMaxScore = Label("otherModelMaxScore", other.Transform, "0", 88, new Vector2(360, 120), new Vector2(190, -30));

        ctrl.adRect = AdRect(t, new Vector2(0, -150));
        ctrl.restartLevelBtn = Button("restartLevelBtn", t, "再玩一次", WideButton, new Vector2(0, -360), Green, 64);
        ctrl.backHomeBtn = Button("backHomeBtn", t, "返回主页", WideButton, new Vector2(0, -530), Orange, 64);
        return root;
    }

    public static SceneObject BuildLoseChance(Transform? parent)
    {
        var (root, ctrl) = Root<LoseChanceCtrl>(nameof(LoseChanceWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var card = Box("Panel", root.Transform, new Vector2(880, 1100), Vector2.Zero, Panel, raycast: true);
        var t = card.Transform;
        Label("title", t, "再来一次？", 88, new Vector2(760, 130), new Vector2(0, 420), Yellow);

        var ring = Icon("timerBgImg", t, CountdownRingSprite, new Vector2(300, 300), new Vector2(0, 140), Blue);
        ctrl.timerBgImg = ring;
        ctrl.timerText = Label("timerText", t, "10", 120, new Vector2(240, 160), new Vector2(0, 140));

        ctrl.threeRowBtn = Button("threeRowBtn", t, "", WideButton, new Vector2(0, -150), Green);
        Label("threeRowLabel", ctrl.threeRowBtn.Transform, "清除三行", 56, new Vector2(360, 100), new Vector2(-90, 0));
        Icon("diamond", ctrl.threeRowBtn.Transform, ImageManager.Instance?.DiamondSprite, new Vector2(60, 60), new Vector2(140, 0));
        ctrl.threeRowPiece = Label("threeRowPiece", ctrl.threeRowBtn.Transform, "200", 52, new Vector2(140, 100), new Vector2(230, 0), Yellow);
        ctrl.freeRebornBtn = Button("freeRebornBtn", t, "免费复活", WideButton, new Vector2(0, -310), Purple, 56);
        ctrl.closeBtn = Button("closeBtn", t, "放弃", HalfButton, new Vector2(0, -470), PanelLight, 52);
        return root;
    }

    private static Image Card(SceneObject root) => Box("Panel", root.Transform, CardSize, Vector2.Zero, Panel, raycast: true);

    private static RectTransform AdRect(Transform parent, Vector2 pos) =>
        UIObject.Create("adRect", parent, new Vector2(760, 200), pos).Rect();
}
