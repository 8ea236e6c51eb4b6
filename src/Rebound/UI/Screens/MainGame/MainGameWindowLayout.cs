using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>
/// Layout "UI/MainGameWindow": a top band (pause button, title, the running mode's score row, the super-aim
/// panel), the markers of the field's top edge and floor, a bottom band with the prop row (balls resting) or
/// the recall button (balls flying), the flashes and the level-1 aiming guide. The field between the bands
/// stays clear so the board shows through; only buttons catch the pointer.
/// </summary>
internal static class MainGameWindowLayout
{
    public const float TopBandHeight = 300f;
    public const float BottomBandHeight = 260f;
    /// <summary>Anchored heights (from the top) of the title row and the score row.</summary>
    public const float TitleY = -75f, ModeRowY = -228f;
    public static readonly Vector2 StarBarSize = new(520, 34);

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static SceneObject Build(Transform? parent)
    {
        var (root, ctrl) = Root<MainGameCtrl>(nameof(MainGameWindow), parent, EWindowPriority.UILayer0, animated: false, mask: false);
        ctrl.canvasScaler = root.GetComponent<CanvasScaler>()!;
        var content = Group("Content", root.Transform);
        var t = content.Transform;

        // The bands and the side panels frame the field; the layout routine sizes them to the window.
        var topBand = Box("TopBand", t, new Vector2(0, TopBandHeight), Vector2.Zero, Panel, rounded: false);
        topBand.Rect().Set(new Vector2(0, 1), Vector2.One, Top, Vector2.Zero, new Vector2(0, TopBandHeight));
        var bottomBand = Box("BottomBand", t, new Vector2(0, BottomBandHeight), Vector2.Zero, Panel, rounded: false);
        bottomBand.Rect().Set(Vector2.Zero, new Vector2(1, 0), Bottom, Vector2.Zero, new Vector2(0, BottomBandHeight));
        var leftSide = Box("LeftSide", t, Vector2.Zero, Vector2.Zero, Panel, rounded: false);
        leftSide.Rect().Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var rightSide = Box("RightSide", t, Vector2.Zero, Vector2.Zero, Panel, rounded: false);
        rightSide.Rect().Set(new Vector2(1, 0), Vector2.One, new Vector2(1, 0), Vector2.Zero, Vector2.Zero);
        ctrl.topBand = topBand.Rect();
        ctrl.bottomBand = bottomBand.Rect();
        ctrl.leftSide = leftSide.Rect();
        ctrl.rightSide = rightSide.Rect();

        ctrl.topPointTop = Marker("topPointTop", t, Top, new Vector2(0, 0));
        ctrl.topPointBottom = Marker("topPointBottom", t, Top, new Vector2(0, -150));
        ctrl.topBound = Marker("topBound", t, Top, new Vector2(0, -TopBandHeight));
        ctrl.bottomBound = Marker("bottomBound", t, Bottom, new Vector2(0, BottomBandHeight));
        ctrl.bottomPointBottom = Marker("bottomPointBottom", t, Bottom, Vector2.Zero);
        // The cash-reward chip's spot: the top row, level with the corner buttons, left of the shop button.
        ctrl.redPacketIconPos = Marker("redPacketIconPos", t, Vector2.One, new Vector2(-250, -75));
        // Where the alarm clock of the empty-row prop appears: low in the middle of the field, so its rise of
        // three units and its ringing stay in the field, clear of both bands. An unseen point, not a picture.
        var clockPoint = Icon("timeClockImg", t, null, new Vector2(10, 10), Vector2.Zero);
        clockPoint.Rect().AnchorAt(new Vector2(0.5f, 0.5f), new Vector2(0, -220));
        clockPoint.Enabled = false;
        ctrl.timeClockImg = clockPoint;
        ctrl.topLine = EdgeLine("topLine", t);
        ctrl.floorLine = EdgeLine("floorLine", t);

        ctrl.levelTitle = Label("levelTitle", t, "", 64, new Vector2(700, 100), Vector2.Zero);
        ctrl.levelTitle.Rect().AnchorAt(Top, new Vector2(0, TitleY));

        ctrl.pauseBtn = Button("pauseBtn", t, "II", new Vector2(120, 120), Vector2.Zero, PanelLight, 52);
        ctrl.pauseBtn.Rect().AnchorAt(new Vector2(0, 1), new Vector2(30, -15));
        ctrl.ballShopBtn = Button("ballShopBtn", t, "", new Vector2(120, 120), Vector2.Zero, PanelLight);
        ctrl.ballShopBtn.Rect().AnchorAt(Vector2.One, new Vector2(-30, -15));
        Icon("ball", ctrl.ballShopBtn.Transform, ImageManager.Instance?.GetSpriteByBallIndex(1), new Vector2(70, 70), Vector2.Zero);

        BuildModeRows(ctrl, t);
        BuildAimPlane(ctrl, t);
        BuildBottom(ctrl, t);
        BuildCues(ctrl, t);

        var mask = Box("childMask", t, Vector2.Zero, Vector2.Zero, Navy, rounded: false);
        mask.Rect().Stretch();
        ctrl.childMask = mask.SceneObject;
        GetDiamondShowPlane.Create(root.Transform);
        return root;
    }

    private static Transform Marker(string name, Transform parent, Vector2 anchor, Vector2 pos)
    {
        var so = UIObject.Create(name, parent, new Vector2(10, 10), Vector2.Zero);
        so.Rect().AnchorAt(anchor, pos);
        // A marker is a point: centre pivot, so its position is the edge itself.
        so.Rect().Pivot = new Vector2(0.5f, 0.5f);
        so.Rect().AnchoredPosition = pos;
        return so.Transform;
    }

    private static RectTransform EdgeLine(string name, Transform parent)
    {
        var line = Box(name, parent, new Vector2(0, 6), Vector2.Zero, SoftInk.WithAlpha(0.55f), rounded: false);
        line.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 6));
        return line.Rect();
    }

    private static void BuildModeRows(MainGameCtrl ctrl, Transform t)
    {
        var rowPos = new Vector2(0, ModeRowY);

        var normal = UIObject.Create("normalModelObj", t, new Vector2(1000, 100), Vector2.Zero);
        normal.Rect().AnchorAt(Top, rowPos);
        ctrl.normalModelObj = normal;
        ctrl.normalScore = Label("normalScore", normal.Transform, "0", 48, new Vector2(200, 80), new Vector2(-395, 0), Yellow, TextAnchor.MiddleLeft);
        var barBack = Box("starBar", normal.Transform, StarBarSize, new Vector2(60, 0), Navy);
        var fill = Box("starProgressImg", barBack.Transform, StarBarSize, Vector2.Zero, Yellow, rounded: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigins.Left;
        fill.FillAmount = 0;
        ctrl.starProgressImg = fill;
        var star = SpriteBook.Get(ArtCatalog.StarFilled);
        var empty = SpriteBook.Get(ArtCatalog.StarEmpty);
        Image StarAt(string name, float progress)
        {
            var x = 60 - StarBarSize.X / 2 + StarBarSize.X * progress;
            Icon(name + "Slot", normal.Transform, empty, new Vector2(70, 70), new Vector2(x, 0));
            return Icon(name, normal.Transform, star, new Vector2(70, 70), new Vector2(x, 0));
        }
        ctrl.Star1 = StarAt("Star1", 0.3f);
        ctrl.Star2 = StarAt("Star2", 0.6f);
        ctrl.Star3 = StarAt("Star3", 0.99f);

        (Text Curr, Text Max) ScoreRow(string name, string currLabelKey, out SceneObject group)
        {
            group = UIObject.Create(name, t, new Vector2(1000, 100), Vector2.Zero);
            group.Rect().AnchorAt(Top, rowPos);
            Label("currLabel", group.Transform, "", 40, new Vector2(140, 80), new Vector2(-330, 0), SoftInk, TextAnchor.MiddleRight).Bind(currLabelKey);
            var curr = Label("curr", group.Transform, "0", 56, new Vector2(220, 80), new Vector2(-140, 0), Yellow, TextAnchor.MiddleLeft);
            Label("maxLabel", group.Transform, "", 40, new Vector2(140, 80), new Vector2(90, 0), SoftInk, TextAnchor.MiddleRight).Bind("ui_best");
            var max = Label("max", group.Transform, "0", 56, new Vector2(220, 80), new Vector2(280, 0), Ink, TextAnchor.MiddleLeft);
            return (curr, max);
        }
        (ctrl.currScoreText, ctrl.maxScoreText) = ScoreRow("hundredModelObj", "ui_score", out var hundred);
        ctrl.hundredModelObj = hundred;
        (ctrl.currRoundText, ctrl.maxRoundText) = ScoreRow("infiniteModelObj", "ui_round", out var infinite);
        ctrl.infiniteModelObj = infinite;
    }

    private static void BuildAimPlane(MainGameCtrl ctrl, Transform t)
    {
        var planeObj = UIObject.Create("AimPlane", t, new Vector2(230, 80), Vector2.Zero);
        planeObj.Rect().AnchorAt(new Vector2(1f, 1f), new Vector2(-20, -350));
        var plane = planeObj.AddComponent<AimPlane>();
        var child = Box("allChild", planeObj.Transform, new Vector2(230, 80), Vector2.Zero, Purple);
        // The pill's picture is the long-aim prop's own, so the count-down says which prop it times.
        Icon("aimIcon", child.Transform, SpriteBook.Get(ArtCatalog.PropId((int)PropsType.SuperAim + 1)), new Vector2(60, 60), new Vector2(-78, 0));
        plane.countTimer = Label("countTimer", child.Transform, "00:00", 44, new Vector2(140, 70), new Vector2(30, 0));
        plane.allChild = child.SceneObject;
        ctrl.aimPlane = plane;
    }

    private static void BuildBottom(MainGameCtrl ctrl, Transform t)
    {
        var idle = UIObject.Create("idlePlane", t);
        idle.Rect().Stretch();
        ctrl.idlePlane = idle;
        // Changing skins mid-flight would re-dress the flying balls: the shop opens only while they rest.
        ctrl.ballShopBtn.Transform.SetParent(idle.Transform, true);
        // The props stay at hand during a flight (taking a shot back is only useful then); the layout
        // routine centres the row in the bottom band.
        var props = PropsRowLayout.Build(t);
        props.AnchorAt(Bottom, new Vector2(0, 50));
        ctrl.PropsList = props;

        var fly = UIObject.Create("flyPlane", t);
        fly.Rect().Stretch();
        ctrl.flyPlane = fly;
        // In flight the recall button takes the shop button's corner, clear of the prop row.
        ctrl.resetBtn = Button("resetBtn", fly.Transform, "ui_recall", new Vector2(160, 120), Vector2.Zero, Orange, 44).Bind("ui_recall");
        ctrl.resetBtn.Rect().AnchorAt(Vector2.One, new Vector2(-30, -15));
    }

    private static void BuildCues(MainGameCtrl ctrl, Transform t)
    {
        var warning = Box("warningTipsImg", t, Vector2.Zero, Vector2.Zero, new Color(1, 0, 0, 0.3f), rounded: false);
        warning.Rect().Stretch();
        ctrl.warningTipsImg = warning;

        // White in the picture; the flash tweens only its alpha, so the tint is set per frame by the colour.
        var speed = Icon("speedTips", t, SpeedSprite, new Vector2(240, 150), new Vector2(0, 260));
        ctrl.speedTips = speed;

        var guide = UIObject.Create("guideHandTips", t);
        guide.Rect().Stretch();
        ctrl.guideHandTips = guide;
        var circle = UIObject.Create("guideCircleObj", guide.Transform, new Vector2(150, 150), new Vector2(0, -300));
        var ring = circle.AddComponent<Image>();
        ring.Sprite = DiscSprite;
        ring.Color = Ink.WithAlpha(0.25f);
        ring.RaycastTarget = false;
        ctrl.guideCircleObj = circle;
        var hand = Icon("guideHandObj", guide.Transform, DiscSprite, new Vector2(90, 90), new Vector2(0, -300), Ink);
        ctrl.guideHandObj = hand.SceneObject;
        ctrl.GuideHandTipsText = Label("GuideHandTipsText", guide.Transform, "", 52, new Vector2(900, 90), new Vector2(0, -120)).Bind("ui_aim_guide");
    }
}
