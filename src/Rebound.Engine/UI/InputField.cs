using System.Numerics;
using System.Text;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits, and a minus sign in front.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, and a minus sign in front.</summary>
    DecimalNumber,
    /// <summary>Digits, and a plus sign in front.</summary>
    PhoneNumber,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A single-line text entry. A press on it takes the focus; while focused it appends the frame's typed or
/// committed text (IME) and deletes with backspace, filtering by content type and the character limit; Enter or
/// a press elsewhere ends the edit. The caret is a thin image at the end of the text, blinking.
/// </summary>
public sealed class InputField : Selectable, ISelectionHandler
{
    private string text = "";
    private bool focused;
    private float focusTime;
    private Image? caret;

    public Rebound.Engine.UI.Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    public InputContentType ContentType { get; set; }
    /// <summary>Most characters allowed; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }
    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 3f;
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1);
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => focused;

    /// <summary>The text; setting it filters and limits it like typing would, and notifies when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string value, bool notify)
    {
        var sb = new StringBuilder();
        foreach (var c in value ?? "") if (Accepts(sb, c)) sb.Append(c);
        var filtered = sb.ToString();
        if (filtered == text) { Refresh(); return; }
        text = filtered;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>Whether <paramref name="c"/> may be appended to <paramref name="current"/>.</summary>
    private bool Accepts(StringBuilder current, char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && current.Length >= CharacterLimit) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0)
                || (c == '.' && current.ToString().IndexOf('.') < 0),
            InputContentType.PhoneNumber => char.IsAsciiDigit(c) || (c == '+' && current.Length == 0),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    /// <summary>Takes the focus (as a press on the field does).</summary>
    public void Focus() => UIInput.Of(World).Select(SceneObject);

    /// <summary>Ends the edit, raising <see cref="OnEndEdit"/>.</summary>
    public void Unfocus() { if (UIInput.Of(World).Selected == SceneObject) UIInput.Of(World).Select(null); else OnDeselect(); }

    public void OnSelect()
    {
        if (!IsInteractable) return;
        focused = true;
        focusTime = World.Clock.UnscaledTime;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!focused) return;
        focused = false;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    protected internal override void OnStart() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (focused) Unfocus();
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (!focused) { UpdateCaret(); return; }
        var input = World.Input;
        var typed = input.TextThisFrame;
        var sb = new StringBuilder(text);
        bool submit = false, sawBackspace = false, sawReturn = false;
        foreach (var c in typed)
        {
            if (c == '\b') { sawBackspace = true; if (sb.Length > 0) sb.Length--; }
            else if (c is '\r' or '\n') { sawReturn = true; submit = true; break; }
            else if (Accepts(sb, c)) sb.Append(c);
        }
        // Backends may report these keys as characters, as key presses, or both; count each press once.
        if (!sawBackspace && input.GetKeyDown(Key.Backspace) && sb.Length > 0) sb.Length--;
        if (!sawReturn && input.GetKeyDown(Key.Enter)) submit = true;
        var edited = sb.ToString();
        if (edited != text)
        {
            text = edited;
            focusTime = World.Clock.UnscaledTime; // the caret stays lit while typing
            Refresh();
            OnValueChanged.Invoke(text);
        }
        if (submit) { Unfocus(); return; }
        UpdateCaret();
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Content = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (TextComponent == null || !IsAlive) return;
        bool on = focused && (CaretBlinkRate <= 0 || (World.Clock.UnscaledTime - focusTime) * CaretBlinkRate * 2 % 2 < 1);
        if (caret == null)
        {
            if (!on) return;
            var so = UIObject.Create("Caret", TextComponent.Transform);
            caret = so.AddComponent<Image>();
            caret.RaycastTarget = false;
        }
        caret.Enabled = on;
        if (!on) return;
        caret.Color = CaretColor;
        var rt = caret.Rect();
        var r = TextComponent.Rect().Rect;
        float width = MathF.Min(r.Width, Rebound.Engine.UI.Text.Measurer.MeasureText(
            new TextStyle { Text = text, FontSize = TextComponent.FontSize, Bold = TextComponent.Bold, Wrap = false, RichText = false },
            float.PositiveInfinity).X);
        float x = ((int)TextComponent.Alignment % 3) switch
        {
            0 => r.X + width,
            1 => r.Center.X + width / 2,
            _ => r.XMax,
        };
        float h = MathF.Min(r.Height, TextComponent.FontSize * 1.2f);
        rt.AnchorMin = rt.AnchorMax = TextComponent.Rect().Pivot; // the text's own origin
        rt.SizeDelta = new Vector2(CaretWidth, h);
        rt.AnchoredPosition = new Vector2(x + CaretWidth / 2, r.Center.Y);
    }
}
