using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The game's one short toast: a dark strip with a line of text that fades in, stays a second and fades out.
/// It is persistent: a second one made later in the same world removes itself and the first keeps working.
/// Without a view (headless set-ups that never built one) tips still reach the log.
/// </summary>
public class TipsManager : Component
{
    private static readonly WorldLocal<TipsManager?> instanceSlot = new();
    public static TipsManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>The last tip shown (the HUD and tests read it).</summary>
    private static readonly WorldLocal<string> lastTipSlot = new(static () => "");
    public static string LastTip { get => lastTipSlot.Value; private set => lastTipSlot.Value = value; }

    /// <summary>Width of one line of the strip and height per line, in reference pixels.</summary>
    public const float LineWidth = 900f, LineHeight = 100f;

    public Text? tips;
    public Image? tipsFather;
    public bool tipIsPlaying;

    /// <summary>When false the toast builds no view of its own (a layout assigns <see cref="tips"/> and <see cref="tipsFather"/>).</summary>
    public bool buildView = true;

    protected override void OnAwake()
    {
        if (Instance != null && Instance != this && Instance.IsAlive && Instance.World == World)
        {
            Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnStart()
    {
        if (Instance == this && buildView && tips == null) BuildView();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void Destroy() => World.Destroy(this);

    public static void ShowTips(string text)
    {
        LastTip = text;
        Log.Info("Tips: " + text);
        Instance?.Show(text);
    }

    /// <summary>Height of the strip for a text: one line of <see cref="LineHeight"/> per started strip width.</summary>
    public static float StripHeight(int characters, float fontSize, float width = LineWidth)
    {
        float needed = characters * fontSize;
        int lines = Math.Max(1, (int)MathF.Ceiling(needed / width));
        return LineHeight * lines;
    }

    public void Show(string text)
    {
        var bg = tipsFather;
        var label = tips;
        if (bg == null || label == null || !bg.IsAlive) return;
        if (tipIsPlaying) return;
        tipIsPlaying = true;
        SetAlpha(bg, 0f);
        SetAlpha(label, 0f);
        label.Content = text;

        var rect = bg.Rect();
        float width = rect.SizeDelta.X > 0 ? rect.SizeDelta.X : LineWidth;
        var size = new Vector2(LineWidth, StripHeight(text.Length, label.FontSize, width));
        rect.SizeDelta = size;
        bg.Sprite = ScreenKit.RoundedSprite(size);

        bg.SceneObject.SetActive(true);
        bg.FadeTo(0.8f, 0.3f).SetUpdate(true);
        label.FadeTo(1f, 0.3f).SetUpdate(true);
        bg.FadeTo(0f, 0.3f).SetDelay(1f).SetUpdate(true).OnComplete(() =>
        {
            SetAlpha(label, 0f);
            bg.SceneObject.SetActive(false);
            tipIsPlaying = false;
        });
    }

    private static void SetAlpha(Graphic g, float a)
    {
        var c = g.Color;
        c.A = a;
        g.Color = c;
    }

    /// <summary>Its own overlay canvas above every window, holding the strip (hidden until a tip comes).</summary>
    private void BuildView()
    {
        var root = UIObject.Create("TipsCanvas", Transform);
        var canvas = root.AddComponent<Canvas>();
        RootCanvas.AddScaler(root);
        canvas.OverrideSorting = true;
        canvas.SortingLayerId = UILayers.IdOf(EWindowPriority.UILayer80);
        canvas.SortingOrder = 1000;

        var stripObj = UIObject.Create("tipsFather", root.Transform, new Vector2(LineWidth, LineHeight), new Vector2(0, -200));
        var strip = stripObj.AddComponent<Image>();
        strip.Sprite = ScreenKit.RoundedSprite(new Vector2(LineWidth, LineHeight));
        strip.Color = new Color(0.05f, 0.06f, 0.15f, 0f);
        strip.RaycastTarget = false;
        tipsFather = strip;

        var labelObj = UIObject.Create("tips", stripObj.Transform);
        labelObj.Rect().Stretch();
        var label = labelObj.AddComponent<Text>();
        label.FontSize = 52;
        label.Bold = true;
        label.Wrap = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = ScreenKit.Ink.WithAlpha(0f);
        label.RaycastTarget = false;
        tips = label;
        stripObj.SetActive(false);
    }
}
