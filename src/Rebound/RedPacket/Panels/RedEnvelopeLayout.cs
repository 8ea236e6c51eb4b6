// Layout "Prefabs/RedEnvelope": an overlay canvas above the windows (below the toast) holding the manager and,
// under the feature root "RedEnvelope", its backdrop and panels, and the chip (balance and packet buttons) on a
// canvas of its own just above the home and in-game screens. Sizes are reference pixels of the 1080 × 1920 canvas.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;
using tavo.uiframework;

public static class RedEnvelopeLayout
{
    public const string TemplatePath = "Prefabs/RedEnvelope";
    /// <summary>Above the windows and their native ad cards, below a full-screen ad and the toast.</summary>
    public const int SortingOrder = 600;

    public static readonly Color PacketRed = Color.Hex("#E8413C");
    public static readonly Color PacketDeep = Color.Hex("#B8262B");
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color Cream = Color.Hex("#F7E5CF");
    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.12f, 0.72f);

    /// <summary>Builds the feature from its template and returns its manager (which becomes the instance).</summary>
    public static RedEnvelopeManager Create(Transform? parent = null)
    {
        if (!Resources.HasTemplate(TemplatePath)) Register();
        var root = Resources.Instantiate(TemplatePath, parent)!;
        return root.GetComponent<RedEnvelopeManager>()!;
    }

    // What the screens asked of the layer while it was still to be built, in order; null when no build is pending.
    private static readonly WorldLocal<List<Action<RedEnvelopeManager>>?> pendingSlot = new();

    /// <summary>Whether the layer is to be built later (<see cref="CreateLater"/>) and is not built yet.</summary>
    public static bool Pending => pendingSlot.Value != null;

    /// <summary>
    /// Builds the layer <paramref name="delay"/> seconds (unscaled) from now instead of at once: it is not on the first
    /// screen, so the window's start leaves it until after the first frame. Until then <see cref="WhenCreated"/> keeps
    /// what the screens ask of it, and <see cref="CreatePending"/> builds it early for a caller that cannot wait.
    /// </summary>
    public static void CreateLater(World world, float delay)
    {
        pendingSlot.Value ??= new();
        world.Delay(delay, () => CreatePending(), unscaled: true);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the layer: now when it exists, once it is built when it is pending, and not
    /// at all in a scene without one.
    /// </summary>
    public static void WhenCreated(Action<RedEnvelopeManager> action)
    {
        if (RedEnvelopeManager.Instance is { IsAlive: true } manager) action(manager);
        else pendingSlot.Value?.Add(action);
    }

    /// <summary>Builds the pending layer now and gives it what the screens asked of it meanwhile; the layer, or null in a scene without one.</summary>
    public static RedEnvelopeManager? CreatePending()
    {
        var asked = pendingSlot.Value;
        if (asked == null) return RedEnvelopeManager.Instance;
        pendingSlot.Value = null;
        var manager = RedEnvelopeManager.Instance is { IsAlive: true } built ? built : Create();
        foreach (var action in asked) action(manager);
        return manager;
    }

    public static SceneObject Build(Transform? parent)
    {
        var root = UIObject.Create("RedEnvelopeManager", parent);
        root.Rect().Stretch();
        var canvas = root.AddComponent<Canvas>();
        RootCanvas.AddScaler(root);
        canvas.OverrideSorting = true;
        canvas.SortingLayerId = UILayers.IdOf(EWindowPriority.UILayer80);
        canvas.SortingOrder = SortingOrder;
        var m = root.AddComponent<RedEnvelopeManager>();

        var feature = ScreenKit.Group("RedEnvelope", root.Transform);
        m.RedEnvelope = feature;
        var f = feature.Transform;

        BuildButtons(m, f);
        var mask = ScreenKit.Box("mask", f, Vector2.Zero, Vector2.Zero, Backdrop, rounded: false, raycast: true);
        mask.Rect().Stretch();
        m.mask = mask.SceneObject;
        var haveOne = ScreenKit.Icon("haveOne", f, RedPacketArt.Packet, new Vector2(150, 190), new Vector2(0, 452));
        m.haveOne = haveOne.SceneObject;
        BuildWaitOpen(m, f);
        BuildHaveOpen(m, f);
        RedEnvelopeFormsLayout.BuildCashTips(m, f);
        RedEnvelopeFormsLayout.BuildFillInfo(m, f);
        RedEnvelopeFormsLayout.BuildSubInfo(m, f);
        RedEnvelopeFormsLayout.BuildCashRecord(m, f);
        BuildEffect(m, f);
        // Nothing of the feature shows until the configuration turns it on.
        feature.SetActive(false);
        return root;
    }

    /// <summary>
    /// Where the chip sits on level select: in the footer, between the two mode buttons (the header is full with
    /// the skin, shop, wheel, title, diamond balance and settings). Anchored to the bottom centre.
    /// </summary>
    public static readonly Vector2 ChipHomeAnchor = new(0.5f, 0f);
    public static readonly Vector2 ChipHome = new(0, ChoseLevelWindowLayout.FooterHeight / 2);
    public static readonly Vector2 ChipSize = new(180, 84);

    /// <summary>
    /// The balance chip and the packet button share one spot, on a canvas of their own that sorts just above the
    /// home and in-game screens, so every window opened over those (and its dimming) covers them.
    /// </summary>
    private static void BuildButtons(RedEnvelopeManager m, Transform f)
    {
        var chip = UIObject.Create("Chip", f);
        chip.Rect().Stretch();
        var chipCanvas = chip.AddComponent<Canvas>();
        chipCanvas.OverrideSorting = true;
        chipCanvas.SortingLayerId = UILayers.IdOf(EWindowPriority.UILayer20);
        var c = chip.Transform;

        var getCash = ScreenKit.Button("getCash", c, "", ChipSize, Vector2.Zero, ScreenKit.PanelLight);
        getCash.Rect().Set(ChipHomeAnchor, ChipHomeAnchor, new Vector2(0.5f, 0.5f), ChipHome, ChipSize);
        getCash.OnClick.AddListener(m.GetCashHandler);
        ScreenKit.Icon("Coin", getCash.Transform, RedPacketArt.Coin, new Vector2(48, 48), new Vector2(-58, 0));
        m.cashNum = ScreenKit.Label("cashNum", getCash.Transform, "", 32, new Vector2(120, 76), new Vector2(26, 0), Gold);
        m.getCash = getCash.SceneObject;

        var getAD = UIObject.Create("getAD", c, new Vector2(110, 120), Vector2.Zero);
        getAD.Rect().Set(ChipHomeAnchor, ChipHomeAnchor, new Vector2(0.5f, 0.5f), ChipHome, new Vector2(110, 120));
        var hit = getAD.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0);
        var button = getAD.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.Transition = PressTransition.Scale;
        button.OnClick.AddListener(m.GetADHandler);
        ScreenKit.Icon("Icon", getAD.Transform, RedPacketArt.Packet, new Vector2(86, 110), Vector2.Zero);
        m.getAD = getAD;
    }

    private static void BuildWaitOpen(RedEnvelopeManager m, Transform f)
    {
        var panel = ScreenKit.Icon("waitOpen", f, RedPacketArt.BigPacket, new Vector2(760, 1000), new Vector2(0, 60));
        panel.RaycastTarget = true;
        var p = panel.Transform;
        var desc = ScreenKit.Label("waitOpenDesc", p, "", 50, new Vector2(640, 420), new Vector2(0, 200), Cream);
        desc.Wrap = true;
        m.waitOpenDesc = desc;
        var open = ScreenKit.Button("waitOpenClickButton", p, Loc.T("kai"), new Vector2(250, 250), new Vector2(0, -180), Gold, 110);
        open.GetComponent<Image>()!.Sprite = ScreenKit.DiscSprite;
        open.SceneObject.Find("Label")!.GetComponent<Text>()!.Color = PacketDeep;
        m.waitOpenClickButton = open;
        var close = CloseButton(p, new Vector2(330, 450), m.CloseRedEnvelope);
        m.waitOpenClose = close;
        m.waitOpen = panel.SceneObject;
    }

    private static void BuildHaveOpen(RedEnvelopeManager m, Transform f)
    {
        // A red panel with a cream card on top: the amount and the balance view sit on the card, the balance
        // line of an opened packet and the progress tip on the red.
        var panel = ScreenKit.Box("haveOpen", f, new Vector2(820, 940), new Vector2(0, 40), PacketRed, raycast: true);
        var p = panel.Transform;
        ScreenKit.Box("Card", p, new Vector2(740, 300), new Vector2(0, 290), Cream);
        m.haveOpenTitle = ScreenKit.Label("haveOpenTitle", p, Loc.T("gongxihuode"), 56, new Vector2(700, 80), new Vector2(0, 400), PacketDeep);
        m.currRedNum = ScreenKit.Label("currRedNum", p, "", 110, new Vector2(700, 150), new Vector2(0, 260), PacketDeep);
        m.haveOpenGetCashTitle = ScreenKit.Label("haveOpenGetCashTitle", p, "", 34, new Vector2(700, 60), new Vector2(0, 175), Color.Hex("#A05614")).Bind("yicunru");
        var all = ScreenKit.Label("allRedNum", p, "", 60, new Vector2(700, 160), new Vector2(0, 14), Cream);
        all.Wrap = true;
        m.allRedNum = all;
        m.haveOpenCashTips = ScreenKit.Label("haveOpenCashTips", p, "", 40, new Vector2(700, 70), new Vector2(0, -110), Cream);

        // Painted gold and tinted white, so the tint can dim it while the limit is not reached.
        var withdraw = ScreenKit.Button("haveOpenGetCashImg", p, "", new Vector2(440, 120), new Vector2(0, -250), Color.White);
        withdraw.GetComponent<Image>()!.Sprite = RedPacketArt.GoldButton(new Vector2(440, 120));
        ScreenKit.Label("Label", withdraw.Transform, "", 54, new Vector2(420, 110), Vector2.Zero, PacketDeep).Bind("lijitixian");
        withdraw.OnClick.AddListener(m.OpenCashTips);
        m.haveOpenGetCashImg = withdraw.GetComponent<Image>();

        var record = ScreenKit.Button("cashRecordBtn", p, "tixianjilu", new Vector2(240, 70), new Vector2(0, -380), PacketDeep, 34).Bind("tixianjilu");
        record.OnClick.AddListener(m.OpenCashRecord);
        m.cashRecordBtn = record.SceneObject;
        CloseButton(p, new Vector2(370, 430), m.CloseRedEnvelope);
        m.haveOpen = panel.SceneObject;
    }

    private static void BuildEffect(RedEnvelopeManager m, Transform f)
    {
        var obj = UIObject.Create("getPacketEffectObj", f, new Vector2(600, 600), new Vector2(0, 100));
        var rays = ScreenKit.Icon("getPacketEffectImgBg", obj.Transform, RedPacketArt.Rays, new Vector2(600, 600), Vector2.Zero, new Color(1, 0.85f, 0.3f, 0.8f));
        ScreenKit.Icon("Packet", obj.Transform, RedPacketArt.Packet, new Vector2(220, 280), Vector2.Zero);
        m.getPacketEffectObj = obj;
        m.getPacketEffectImgBg = rays;
        m.getPacketEffectText = ScreenKit.Label("getPacketEffectText", f, "", 80, new Vector2(400, 110), new Vector2(0, -260), Gold);
    }

    /// <summary>A round close button at <paramref name="pos"/> of its panel.</summary>
    public static SceneObject CloseButton(Transform panel, Vector2 pos, Action onClick)
    {
        var close = ScreenKit.Button("Close", panel, "X", new Vector2(96, 96), pos, ScreenKit.Navy, 50);
        close.GetComponent<Image>()!.Sprite = ScreenKit.DiscSprite;
        close.OnClick.AddListener(onClick);
        return close.SceneObject;
    }

    public static void Register() => Resources.RegisterTemplate(TemplatePath, Build);
}
