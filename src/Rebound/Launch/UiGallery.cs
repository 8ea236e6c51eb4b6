/*
 * Builds a single canvas that holds one or more samples of each control and wires them so that
 * using one shows a visible result. Build is the entry point: it makes the root, then lays out
 * buttons, texts, fills, slider, input field, scroll list and grid from top to bottom, leaving the
 * repeated construction to the private Make helpers and Label. Most interactive samples write to
 * one shared status text, which is why it is created before them and captured by their listeners.
 * The sprites are painted in code at build time, so the scene needs no image files.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;
using Rebound.Engine.UI;
using UiText = Rebound.Engine.UI.Text;

/// <summary>
/// A scene that shows every UI control at the 1080×1920 reference size, for checking the UI toolkit and the
/// renderer by eye (the launcher's --gallery option).
/// </summary>
public static class UiGallery
{
    /// <summary>
    /// Serves both as the background and as the ink on light surfaces: button captions, typed text
    /// and grid numbers. A change here shifts the contrast of all of them.
    /// </summary>
    private static readonly Color Navy = Color.Hex("#0E1A33");
    private static readonly Color Panel = Color.Hex("#22335A");
    private static readonly Color Accent = Color.Hex("#F5A623");
    private static readonly Color Sky = Color.Hex("#4FC3F7");

    /// <summary>Builds the gallery in <paramref name="world"/> and returns its canvas object.</summary>
    public static SceneObject Build(World world)
    {
        // The world is not passed to any later call in this method, so this assignment has to come
        // before the first object is created. It stays in force after Build returns.
        World.Current = world;
        var root = UIObject.Create("UiGallery");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var background = root.AddComponent<Image>();
        background.Color = Navy;
        // The background sits on the root behind everything else; taking it out of hit testing
        // keeps it from counting as the target of a tap on an empty spot.
        background.RaycastTarget = false;
        // Parent of the top-level samples. Their positions are offsets from the middle of the
        // reference size with y pointing up: the title at y 880 with height 90 ends at 925, inside
        // the top edge at 960.
        var canvas = root.Rect();
        // Painted once and handed to the helpers, so buttons, boxes, rows of cells and the input
        // field share one texture and differ only by their image colour.
        var panelSprite = RoundedPanelSprite();

        Label(canvas, "UI gallery", new(0, 880), new(1000, 90), 64, Color.White).Bold = true;

        // Buttons: tint feedback, scale feedback, disabled, and a switch with two pictures.
        var status = Label(canvas, "Tap a button", new(0, 600), new(1000, 60), 36, Sky);
        // The three large buttons are 280 wide and their centres 320 apart, which leaves 40 units
        // between neighbours. Changing the width in MakeButton means moving these positions too.
        MakeButton(canvas, "Tint", new(-360, 760), Accent, panelSprite, PressTransition.ColorTint, () => status.Content = "Tint pressed");
        MakeButton(canvas, "Scale", new(-40, 760), Accent, panelSprite, PressTransition.Scale, () => status.Content = "Scale pressed");
        MakeButton(canvas, "Disabled", new(280, 760), Accent, panelSprite, PressTransition.ColorTint, () => { }).Interactable = false;
        // The empty caption makes MakeButton skip the text, and white leaves the switch pictures
        // in their own colours. The null sprite is filled in by the ImageSwap added below.
        var switchButton = MakeButton(canvas, "", new(440, 660), Color.White, null, PressTransition.Scale, () => { });
        // Replaces the standard button size with 120 by 70, the pixel size SwitchSprite paints, so
        // the pill keeps its proportions.
        switchButton.Rect().SizeDelta = new Vector2(120, 70);
        var swap = switchButton.AddComponent<ImageSwap>();
        swap.OnSprite = SwitchSprite(true);
        swap.OffSprite = SwitchSprite(false);
        // Set after both sprites are assigned, so the swap already has a picture for either state
        // when it is switched on.
        swap.IsOn = true;
        switchButton.OnClick.AddListener(swap.Toggle);

        // Texts: Chinese, rich text with an outline, best fit and a shadow.
        Label(canvas, "开始游戏", new(-300, 500), new(420, 90), 60, Color.White).AddComponent<Outline>().EffectDistance = new(2, -2);
        Label(canvas, "<b>Rich</b> <color=#F5A623>text</color> <size=30>small</size> <i>slanted</i>", new(220, 500), new(560, 90), 44, Color.White);
        var fit = Label(canvas, "Best fit shrinks this sentence to stay inside its box", new(-300, 400), new(420, 70), 40, Color.White);
        // The sentence is too long for its box at large sizes, so the chosen size has to fall
        // between these limits instead of staying at the 40 passed above.
        fit.BestFit = true; fit.BestFitMin = 12; fit.BestFitMax = 60;
        Label(canvas, "Shadowed", new(220, 400), new(560, 70), 48, Color.White).AddComponent<Shadow>().EffectDistance = new(4, -4);

        // A nine-sliced panel holding filled bars and radial fills.
        var panel = MakeImage(canvas, "SlicedPanel", new(0, 110), new(1000, 440), Panel);
        panel.Sprite = panelSprite;
        panel.Type = ImageType.Sliced;
        // One bar is made per entry. The loop puts them 60 units apart from y 150 downward, so
        // four entries end at -30; more entries would run down into the quarter and half fills at
        // y -150.
        float[] amounts = [0.25f, 0.5f, 0.75f, 1f];
        for (int i = 0; i < amounts.Length; i++)
        {
            var track = MakeImage(panel.Rect(), $"BarTrack{i}", new(-220, 150 - i * 60), new(500, 36), Color.Hex("#101A30"));
            // The bar has exactly the size of its track, so the unfilled part shows the darker
            // track. At 0.25, 125 of the 500 units are coloured.
            var bar = MakeImage(track.Rect(), "Bar", Vector2.Zero, new(500, 36), i % 2 == 0 ? Accent : Sky);
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = amounts[i];
        }
        var vertical = MakeImage(panel.Rect(), "VerticalFill", new(110, 60), new(50, 260), Sky);
        vertical.Type = ImageType.Filled; vertical.FillMethod = FillMethod.Vertical; vertical.FillAmount = 0.6f;
        var radial = MakeImage(panel.Rect(), "Radial360", new(300, 60), new(220, 220), Accent);
        radial.Sprite = DiscSprite();
        radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360;
        // The origin is chosen from the constants that belong to Radial360, so it must change
        // together with the fill method. The 0.66 covers about 238 of 360 degrees.
        radial.FillOrigin = FillOrigins.Radial360Top; radial.FillAmount = 0.66f;
        var quarter = MakeImage(panel.Rect(), "Radial90", new(-340, -150), new(120, 120), Sky);
        // The amount is a share of the method's own sweep, not of a full circle: 0.5 of Radial90
        // is 45 degrees, and 0.75 of Radial180 below is 135.
        quarter.Type = ImageType.Filled; quarter.FillMethod = FillMethod.Radial90; quarter.FillAmount = 0.5f;
        var half = MakeImage(panel.Rect(), "Radial180", new(-160, -150), new(160, 100), Accent);
        half.Type = ImageType.Filled; half.FillMethod = FillMethod.Radial180; half.FillAmount = 0.75f;

        // Slider driving the radial fill, and an input field.
        var slider = MakeSlider(canvas, new(-200, -180));
        // The slider value goes into FillAmount unchanged. MakeSlider sets no limits, so this
        // relies on the slider's default range fitting a fill amount.
        slider.OnValueChanged.AddListener(v => { radial.FillAmount = v; status.Content = $"Slider {v:0.00}"; });
        // Repeats the starting fill of the radial disc, so that the handle and the disc agree
        // before the first drag.
        slider.Value = 0.66f;
        var input = MakeInput(canvas, new(280, -180), panelSprite);
        input.OnEndEdit.AddListener(s => status.Content = $"Entered: {s}");

        // A vertical scroll view of 30 rows and a grid.
        var scroll = MakeScrollList(canvas, new(-250, -600), new(480, 560), panelSprite, status);
        scroll.Velocity = Vector2.Zero;
        MakeGrid(canvas, new(280, -600), panelSprite);
        return root;
    }

    /// <summary>
    /// Takes position before size, while UIObject.Create takes size before position; both are
    /// Vector2, so a swap would compile unnoticed. Raycasts are turned off so that a caption does
    /// not take the tap meant for the button or row beneath it.
    /// </summary>
    private static UiText Label(RectTransform parent, string text, Vector2 at, Vector2 size, float fontSize, Color color)
    {
        var t = UIObject.Create("Text", parent, size, at).AddComponent<UiText>();
        t.Content = text; t.FontSize = fontSize; t.Color = color; t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Leaves the sprite, the image type and the raycast setting at their defaults. Callers that
    /// need a shaped or sliced picture, or one that ignores taps, set that on the returned image.
    /// </summary>
    private static Image MakeImage(RectTransform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var img = UIObject.Create(name, parent, size, at).AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// The Button sits on the same object as its image, so the image is both the visible face and
    /// the tap area. The caption is a child stretched over that face, and an empty label creates no
    /// child at all.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string label, Vector2 at, Color color, Sprite? sprite, PressTransition transition, Action onClick)
    {
        var img = MakeImage(parent, "Button " + label, at, new(280, 110), color);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var b = img.AddComponent<Button>();
        b.Transition = transition;
        b.OnClick.AddListener(onClick);
        if (label.Length > 0) Label(img.Rect(), label, Vector2.Zero, new(260, 100), 40, Navy).Rect().Stretch();
        return b;
    }

    /// <summary>
    /// Builds the parts first and hands them to the Slider last. The component lives on the track,
    /// with the fill and the handle area as children, so the handle is drawn over the fill.
    /// </summary>
    private static Slider MakeSlider(RectTransform parent, Vector2 at)
    {
        var track = MakeImage(parent, "Slider", at, new(560, 30), Color.Hex("#101A30"));
        var slider = track.AddComponent<Slider>();
        var fill = MakeImage(track.Rect(), "Fill", Vector2.Zero, Vector2.Zero, Sky);
        // Presses on the coloured part should land on the track, which carries the Slider.
        fill.RaycastTarget = false;
        var handleArea = UIObject.Create("HandleArea", track.Rect()).Rect();
        handleArea.Stretch();
        var handle = MakeImage(handleArea, "Handle", Vector2.Zero, new(0, 0), Color.White);
        handle.Sprite = DiscSprite();
        handle.Rect().SizeDelta = new Vector2(60, 60);
        handle.Rect().AnchorMin = new Vector2(0, 0); handle.Rect().AnchorMax = new Vector2(0, 1);
        // With anchors running from 0 to 1 in height, this y value is added to the height of the
        // area: 30 of track plus 30 gives 60, matching the width, so the disc stays round. It must
        // be set with those anchors in mind.
        handle.Rect().SizeDelta = new Vector2(60, 30);
        slider.FillRect = fill.Rect();
        slider.HandleRect = handle.Rect();
        return slider;
    }

    private static InputField MakeInput(RectTransform parent, Vector2 at, Sprite sprite)
    {
        var box = MakeImage(parent, "InputField", at, new(400, 90), Color.White);
        box.Sprite = sprite; box.Type = ImageType.Sliced;
        var field = box.AddComponent<InputField>();
        field.Transition = PressTransition.None;
        var text = Label(box.Rect(), "", Vector2.Zero, Vector2.Zero, 40, Navy);
        // The placeholder below gets the same insets and alignment, so typed text begins exactly
        // where the hint stood. Change both together.
        text.Rect().Stretch(20, 0, 20, 0);
        text.Alignment = TextAnchor.MiddleLeft; text.Wrap = false;
        var placeholder = Label(box.Rect(), "Type here…", Vector2.Zero, Vector2.Zero, 40, new Color(0.1f, 0.15f, 0.3f, 0.45f));
        placeholder.Rect().Stretch(20, 0, 20, 0);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;
        return field;
    }

    private static ScrollRect MakeScrollList(RectTransform parent, Vector2 at, Vector2 size, Sprite sprite, UiText status)
    {
        var view = MakeImage(parent, "ScrollView", at, size, Panel);
        view.Sprite = sprite; view.Type = ImageType.Sliced;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UIObject.Create("Content", view.Rect()).Rect();
        // Pins the content to the top edge of the view across its full width, with the pivot at
        // the top, so that added height extends downward and the first row is in view at the
        // start.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8; column.Padding = new Padding(12, 12, 12, 12); column.ChildForceExpandWidth = true;
        // The height follows from the rows: 30 of 80 units, 29 gaps of 8 and 24 of padding make
        // 2656, far more than the 560 of the view, so there is something to scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 1; i <= 30; i++)
        {
            var row = MakeImage(content, $"Row{i}", Vector2.Zero, new(0, 80), i % 2 == 0 ? Color.Hex("#2E4577") : Color.Hex("#3A5590"));
            // A for loop has one variable for all its turns, so a listener that captured i would
            // report row 31 for each tap. The copy gives every listener its own number.
            int n = i;
            row.AddComponent<Button>().OnClick.AddListener(() => status.Content = $"Row {n}");
            Label(row.Rect(), $"Item {i}", Vector2.Zero, Vector2.Zero, 36, Color.White).Rect().Stretch(20, 0, 20, 0);
        }
        scroll.Content = content;
        return scroll;
    }

    private static void MakeGrid(RectTransform parent, Vector2 at, Sprite sprite)
    {
        var box = MakeImage(parent, "Grid", at, new(440, 560), Panel);
        box.Sprite = sprite; box.Type = ImageType.Sliced;
        var grid = box.AddComponent<GridLayoutGroup>();
        // Three cells of 120, two gaps of 16 and 40 of padding take 432 of the 440 units of width.
        // Keep that sum in view when changing the cell size or the column count.
        grid.CellSize = new(120, 120); grid.Spacing = new(16, 16); grid.Padding = new Padding(20, 20, 20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount; grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 11; i++)
        {
            // Created with no size because the grid gives its children CellSize. The three colours
            // repeat at the same interval as the column count, which makes a misplaced cell easy
            // to spot.
            var cell = MakeImage(box.Rect(), $"Cell{i}", Vector2.Zero, Vector2.Zero, Color.Hex(i % 3 == 0 ? "#F5A623" : i % 3 == 1 ? "#4FC3F7" : "#8BC34A"));
            cell.Sprite = sprite; cell.Type = ImageType.Sliced;
            Label(cell.Rect(), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, 44, Navy).Rect().Stretch();
        }
    }

    /// <summary>
    /// Painted in white so the image colour decides the final tint. The border of 18 exceeds the
    /// corner radius of 16, so the curves stay wholly in the unstretched corners, and 12 pixels
    /// remain in the middle to stretch.
    /// </summary>
    private static Sprite RoundedPanelSprite()
    {
        var px = new PixelBuffer(48, 48);
        var p = new Painter(px);
        p.Fill(Shapes.RoundedRect(0, 0, 48, 48, 16), Color.White);
        return new Sprite(new Texture(px, "gallery-panel"), border: new Vector4(18, 18, 18, 18));
    }

    /// <summary>
    /// The radius of 63 in a half size of 64 leaves one pixel free all round, so the smoothed edge
    /// is not cut off by the texture.
    /// </summary>
    private static Sprite DiscSprite()
    {
        var px = new PixelBuffer(128, 128);
        new Painter(px).Fill(Shapes.Circle(64, 64, 63), Color.White);
        return new Sprite(new Texture(px, "gallery-disc"));
    }

    /// <summary>
    /// The corner radius of 35 is half the height, which makes a pill. The knob's centre is 35 from
    /// one end or the other (120 - 35 = 85), and its radius of 28 leaves a rim of 7.
    /// </summary>
    private static Sprite SwitchSprite(bool on)
    {
        var px = new PixelBuffer(120, 70);
        var p = new Painter(px);
        p.Fill(Shapes.RoundedRect(0, 0, 120, 70, 35), on ? Color.Hex("#8BC34A") : Color.Hex("#5A6478"));
        p.Fill(Shapes.Circle(on ? 85 : 35, 35, 28), Color.White);
        return new Sprite(new Texture(px, on ? "gallery-switch-on" : "gallery-switch-off"));
    }
}
