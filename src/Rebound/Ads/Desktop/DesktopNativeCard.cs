// A native ad (or banner) drawn as a card in a pixel rectangle given from the screen's top-left corner.
// Its canvas works in plain screen pixels, so the rectangle is used as given, whatever the window size.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;

namespace TavoGames.ad
{
    /// <summary>
    /// Draws one native ad or banner on a canvas of its own and reports show, click and close to an
    /// optional listener. Open creates the canvas, lets Build lay out the card and then raises
    /// onAdShow; the owner keeps the returned card and ends it with Close. Build converts the
    /// top-left rectangle into the canvas's bottom-left coordinates and sizes all contents from one
    /// unit, so they shrink with the card.
    /// </summary>
    public class DesktopNativeCard : Component
    {
        public enum Style { Native, Banner }

        /// <summary>Above the windows, below a full-screen ad.</summary>
        public const int SortingOrder = 500;

        public string CodeID { get; private set; } = "";
        /// <summary>The card's rectangle in canvas pixels (origin bottom-left, y up).</summary>
        public RectTransform Card { get; private set; } = null!;
        public Button ActionButton { get; private set; } = null!;

        private AdShowListener? listener;

        public static DesktopNativeCard Open(Style style, float x, float y, float width, float height, string codeID, AdShowListener? listener)
        {
            var root = UIObject.Create("DesktopNative" + style);
            root.Rect().Stretch();
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingLayerId = UILayers.IdOf(EWindowPriority.UILayer80);
            // Full-screen ads use the same sorting layer, so this number alone puts the card
            // beneath them.
            canvas.SortingOrder = SortingOrder;
            canvas.ScaleFactor = 1f;
            root.World.KeepAcrossScenes(root);
            var card = root.AddComponent<DesktopNativeCard>();
            card.CodeID = codeID;
            card.listener = listener;
            // Width and height are raised to at least 1, so a zero or negative request still gives
            // a valid rectangle and a positive unit.
            card.Build(style, x, y, Math.Max(1f, width), Math.Max(1f, height));
            listener?.onAdShow(codeID);
            return card;
        }

        private void Build(Style style, float x, float y, float w, float h)
        {
            var screenHeight = Screen.Size.Y;
            var box = ScreenKit.Box("Card", Transform, new Vector2(w, h), Vector2.Zero, ScreenKit.Ink, raycast: true);
            Card = box.Rect();
            // Places the card by its centre and flips y. On a 1920-pixel-high screen, x 100, y
            // 200, width 400 and height 200 give the centre (300, 1920 - 300) = (300, 1620).
            Card.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x + w / 2, screenHeight - (y + h / 2)), new Vector2(w, h));

            // Limiting the unit by width keeps the row from overlapping: texts start 0.75 units
            // from the left and the button takes 0.7 on the right, so a text width of w - 1.6
            // units leaves a 0.15 gap. A 660 x 200 card has unit 200; a 220 x 200 card has unit
            // 100.
            float unit = Math.Min(h, w / 2.2f);
            var badge = ScreenKit.Box("AdBadge", Card, new Vector2(unit * 0.32f, unit * 0.16f), Vector2.Zero, ScreenKit.Yellow);
            badge.Rect().AnchorAt(new Vector2(0, 1), new Vector2(unit * 0.12f, -unit * 0.06f));
            ScreenKit.Label("Label", badge.Transform, "", unit * 0.1f, badge.Rect().SizeDelta, Vector2.Zero, ScreenKit.Navy).Bind("ad_badge");

            // Anchored by its left edge: the icon spans 0.15 to 0.65 units from the card's left, clear of the
            // texts that start at 0.75.
            var icon = ScreenKit.Icon("Icon", Card, ScreenKit.DiscSprite, new Vector2(unit * 0.5f, unit * 0.5f), Vector2.Zero, ScreenKit.Green);
            icon.Rect().AnchorAt(new Vector2(0, 0.5f), new Vector2(unit * 0.15f, 0));

            var title = ScreenKit.Label("Title", Card, "Pixel Garden", unit * (style == Style.Banner ? 0.3f : 0.17f),
                new Vector2(w - unit * 1.6f, unit * 0.3f), Vector2.Zero, ScreenKit.Navy, TextAnchor.MiddleLeft);
            // A banner has no body line, so its title sits on the middle line; a native title
            // moves up to make room.
            title.Rect().AnchorAt(new Vector2(0, 0.5f), new Vector2(unit * 0.75f, unit * (style == Style.Banner ? 0 : 0.12f)));
            if (style == Style.Native)
            {
                var body = ScreenKit.Label("Body", Card, Loc.T("ad_tagline"),
                    unit * 0.1f, new Vector2(w - unit * 1.6f, unit * 0.2f), Vector2.Zero, ScreenKit.Panel, TextAnchor.MiddleLeft);
                body.Rect().AnchorAt(new Vector2(0, 0.5f), new Vector2(unit * 0.75f, -unit * 0.12f));
            }

            ActionButton = ScreenKit.Button("Action", Card, Loc.T("ad_open"), new Vector2(unit * 0.6f, unit * 0.25f), Vector2.Zero,
                ScreenKit.Blue, unit * 0.12f);
            ActionButton.Rect().AnchorAt(new Vector2(1, 0.5f), new Vector2(-unit * 0.1f, 0));
            ActionButton.OnClick.AddListener(() =>
            {
                ScreenKit.Click();
                Log.Info("desktop native ad clicked: " + CodeID);
                // A click is only reported; the card stays open until its owner closes it.
                listener?.onAdClicked(CodeID);
            });
        }

        public void Close()
        {
            // A second call, or one after the card was destroyed, does nothing, so onClose is
            // raised at most once.
            if (!IsAlive || IsDestroyPending) return;
            SceneObject.Destroy();
            listener?.onClose(CodeID);
        }
    }
}
