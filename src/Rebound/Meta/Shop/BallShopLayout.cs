// Layout "UI/BallShopWindow" and the skin template "Prefabs/BallShopItem": a full-screen shop with a header
// (title, diamond balance, close button) over a clipped, scrolling grid of skin cards.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>
/// Builds the object trees in code and hands their live parts to BallShopCtrl and BallShopListItem;
/// texts, prices and visibility are filled in later by the window and by BlindUI.
/// </summary>
public static class BallShopLayout
{
    public const float HeaderHeight = 220f;

    /// <summary>Registers the shop window's layout and its item template.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate("UI/" + nameof(BallShopWindow), Build);
        // The list creates its cards by this same path constant, so registration has to come
        // before the shop opens.
        Resources.RegisterTemplate(BallShopListItem.TemplatePath, BuildItem);
    }

    public static SceneObject Build(Transform? parent)
    {
        var (root, ctrl) = Root<BallShopCtrl>(nameof(BallShopWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var t = Group("Content", root.Transform).Transform;
        // Takes every press that misses a control, so none reaches the play field below.
        var bg = Box("Background", t, Vector2.Zero, Vector2.Zero, Navy, rounded: false, raycast: true);
        // The box is made with zero size; stretching is what makes it cover the whole window.
        bg.Rect().Stretch();

        var header = Box("Header", t, Vector2.Zero, Vector2.Zero, Panel, rounded: false);
        // Anchored to both top corners with the pivot on the top edge: the width follows the
        // parent and the header hangs 220 units down.
        header.Rect().Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderHeight));
        var h = header.Transform;
        Label("title", h, "", 76, new Vector2(500, 120), new Vector2(0, -6)).Bind("shop_title");
        var badge = Box("diamondBadge", h, new Vector2(260, 90), new Vector2(-360, -6), Navy);
        Icon("diamond", badge.Transform, ImageManager.Instance?.DiamondSprite, new Vector2(64, 64), new Vector2(-80, 0));
        // Left empty here; the window's RefreshDiamond writes the balance on loading and after
        // each diamond event.
        ctrl.diamondText = Label("diamondText", badge.Transform, "", 48, new Vector2(160, 80), new Vector2(30, 0), Yellow);
        // Gets its click listener in BallShopWindow.OnLoadSuccess, not here.
        ctrl.closeBtn = Button("closeBtn", h, "X", new Vector2(110, 110), new Vector2(440, -6), Pink, 56);

        var faker = UIObject.Create("ballFakerRect", t);
        // The 240 units are the header's 220 plus a gap of 20, so the list area follows
        // HeaderHeight if that changes.
        faker.Rect().Stretch(0, 20, 0, HeaderHeight + 20);
        ctrl.ballFakerRect = faker.Rect();

        // The 100 by 100 size is provisional: on loading, the window sets it to the measured size
        // of ballFakerRect.
        var view = UIObject.Create("ballListRect", faker.Transform, new Vector2(100, 100), Vector2.Zero);
        // Catches drags that start between the cards.
        view.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        // Clips cards that are partly scrolled out, which would otherwise draw over the header.
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        // Three cards of 360 make the content 1080 wide. Its height starts at 0 because the number
        // of skins is not known here.
        var listContent = UIObject.Create("Content", view.Transform,
            new Vector2(BallShopListItem.CrossLength * BallShopWindow.ItemsPerLine, 0), Vector2.Zero);
        scroll.Content = listContent.Rect();
        ctrl.ballListRect = scroll;
        return root;
    }

    /// <summary>
    /// Builds one blank card. Cards are recycled between skins, so whatever depends on the skin
    /// must be set again in BlindUI.
    /// </summary>
    public static SceneObject BuildItem(Transform? parent)
    {
        var root = UIObject.Create("BallShopItem", parent, new Vector2(BallShopListItem.CrossLength, BallShopListItem.Length), Vector2.Zero);
        var item = root.AddComponent<BallShopListItem>();
        var t = root.Transform;
        // Made before the card so that it lies behind it; being 20 units larger each way, it shows
        // as a 10-unit border when active.
        var frame = Box("usingFrame", t, new Vector2(344, 440), Vector2.Zero, Green);
        item.usingFrame = frame.SceneObject;
        var card = Box("card", t, new Vector2(324, 420), Vector2.Zero, Panel);
        var c = card.Transform;
        Icon("halo", c, DiscSprite, new Vector2(220, 220), new Vector2(0, 70), PanelLight);
        // Skin 1 is only a starting picture, replaced by BlindUI. SkinCelebration later scales
        // this image and places its stars at the same spot.
        item.ballIconImg = Icon("ballIconImg", c, ImageManager.Instance?.GetSpriteByBallIndex(1), new Vector2(170, 170), new Vector2(0, 70));
        item.ballNameText = Label("ballNameText", c, "", 46, new Vector2(300, 70), new Vector2(0, -80));

        // The buy button, select button and in-use mark share this size and place, since BlindUI
        // shows just one of them at a time.
        var actionSize = new Vector2(260, 96);
        var actionPos = new Vector2(0, -155);
        item.ballBuyBtn = Button("ballBuyBtn", c, "", actionSize, actionPos, Orange);
        Icon("diamond", item.ballBuyBtn.Transform, ImageManager.Instance?.DiamondSprite, new Vector2(56, 56), new Vector2(-75, 0));
        // A child of the buy button, so the price disappears with it once the skin is owned.
        item.ballPieceText = Label("ballPieceText", item.ballBuyBtn.Transform, "", 46, new Vector2(160, 90), new Vector2(30, 0));

        item.haveBuyObj = Button("haveBuyObj", c, "shop_select", actionSize, actionPos, Blue, 46).Bind("shop_select");

        var inUse = Box("isUsingObj", c, actionSize, actionPos, Green);
        Label("Label", inUse.Transform, "", 46, actionSize, Vector2.Zero).Bind("shop_in_use");
        item.isUsingObj = inUse.SceneObject;
        return root;
    }
}
