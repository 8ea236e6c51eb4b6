using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The building blocks the screen layouts share: the palette, a rounded panel picture that slices to any size,
/// and small factories for window roots, panels, labels, buttons and icons. Sizes are reference pixels of the
/// 1080 × 1920 canvas.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Navy = Color.Hex("#1B1F3B");
    public static readonly Color Panel = Color.Hex("#2B3166");
    public static readonly Color PanelLight = Color.Hex("#3A4285");
    public static readonly Color Ink = Color.Hex("#F4F6FF");
    public static readonly Color SoftInk = Color.Hex("#A9B1E0");
    public static readonly Color Green = Color.Hex("#34D399");
    public static readonly Color Orange = Color.Hex("#FF9F43");
    public static readonly Color Pink = Color.Hex("#FF5C8A");
    public static readonly Color Blue = Color.Hex("#4D9DFF");
    public static readonly Color Yellow = Color.Hex("#FFD23F");
    public static readonly Color Purple = Color.Hex("#9B6BFF");
    public static readonly Color Locked = Color.Hex("#4A5080");

    /// <summary>Corner radius of panels and buttons, in reference pixels.</summary>
    public const float CornerRadius = 30f;

    /// <summary>
    /// A white rounded rectangle painted at <paramref name="size"/>, tinted by the images that use it. Painting
    /// each size whole (rather than nine-slicing one picture) keeps the edges free of seams.
    /// </summary>
    public static Sprite RoundedSprite(Vector2 size)
    {
        float w = MathF.Max(2, MathF.Round(size.X)), h = MathF.Max(2, MathF.Round(size.Y));
        float r = MathF.Min(CornerRadius, MathF.Min(w, h) / 2);
        return SpriteFactory.Get($"screens/rounded:{w}x{h}", w, h, p => p.Fill(Shapes.RoundedRect(0, 0, w, h, r), Color.White));
    }

    /// <summary>A white disc, tinted by the images that use it.</summary>
    public static Sprite DiscSprite => SpriteFactory.Circle(Color.White, 1.28f);

    /// <summary>A white ring with a bead on it, so that a spinning ring visibly turns.</summary>
    public static Sprite CountdownRingSprite => SpriteFactory.Get("screens/countdown-ring", 128, 128, p =>
    {
        p.Fill(Shapes.Ring(64, 64, 54, 10), Color.White);
        p.Fill(Shapes.Circle(64, 10, 12), Color.White);
    });

    private static readonly float[] SpeedChevronsX = [10f, 80f];

    /// <summary>A white double chevron pointing right: the speed-up cue.</summary>
    public static Sprite SpeedSprite => SpriteFactory.Get("screens/speed", 160, 100, p =>
    {
        foreach (float x in SpeedChevronsX)
            p.Fill(Shapes.Polygon(new Vector2(x, 5), new Vector2(x + 30, 5), new Vector2(x + 70, 50), new Vector2(x + 30, 95), new Vector2(x, 95), new Vector2(x + 40, 50)), Color.White);
    });

    /// <summary>A full-screen window root with its canvas, scaler and controller.</summary>
    public static (SceneObject Root, T Ctrl) Root<T>(string name, Transform? parent, EWindowPriority priority,
        bool animated, bool mask) where T : UICtrlBase, new()
    {
        var root = UIObject.Create(name, parent);
        root.Rect().Stretch();
        root.AddComponent<Canvas>();
        RootCanvas.AddScaler(root);
        var ctrl = root.AddComponent<T>();
        ctrl.WindowPriority = priority;
        ctrl.WindowOpenAnim = animated ? EWindowAnim.Scale : EWindowAnim.None;
        ctrl.WindowCloseAnim = animated ? EWindowAnim.Scale : EWindowAnim.None;
        ctrl.m_UseMask = mask;
        return (root, ctrl);
    }

    /// <summary>An invisible stretched group: the part of a window that its open and close animations scale.</summary>
    public static SceneObject Group(string name, Transform parent)
    {
        var so = UIObject.Create(name, parent);
        so.Rect().Stretch();
        return so;
    }

    public static Image Box(string name, Transform parent, Vector2 size, Vector2 pos, Color color, bool rounded = true, bool raycast = false)
    {
        var so = UIObject.Create(name, parent, size, pos);
        var image = so.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        if (rounded && size.X > 0 && size.Y > 0) image.Sprite = RoundedSprite(size);
        return image;
    }

    public static Text Label(string name, Transform parent, string content, float fontSize, Vector2 size, Vector2 pos,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var so = UIObject.Create(name, parent, size, pos);
        var text = so.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Ink;
        text.Alignment = alignment;
        text.Bold = true;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded, coloured button with a centred label; its label is the child named "Label".</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 size, Vector2 pos, Color color, float fontSize = 56)
    {
        var image = Box(name, parent, size, pos, color, rounded: true, raycast: true);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = PressTransition.Scale;
        if (label.Length > 0)
        {
            var text = Label("Label", image.Transform, label, fontSize, size, Vector2.Zero);
            text.Rect().Stretch();
        }
        return button;
    }

    public static Image Icon(string name, Transform parent, Sprite? sprite, Vector2 size, Vector2 pos, Color? tint = null)
    {
        var so = UIObject.Create(name, parent, size, pos);
        var image = so.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Anchors a rectangle to a point of its parent (0..1 on each axis) with the same pivot.</summary>
    public static RectTransform AnchorAt(this RectTransform rt, Vector2 anchor, Vector2 pos)
    {
        rt.Set(anchor, anchor, anchor, pos, rt.SizeDelta);
        return rt;
    }

    /// <summary>Plays the click sound, as every button does before it acts.</summary>
    public static void Click() => SoundManager.Instance?.PlayButtonClickSound();
}
