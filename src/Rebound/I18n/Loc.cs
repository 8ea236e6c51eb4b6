// Short hands for the game's texts: a key's text in the game's language, a filled format, and binding a text
// control to a key (or a composer) so it follows a language switch at once and shrinks to fit its box.
using Rebound.Engine;
using Rebound.Engine.UI;

public static class Loc
{
    /// <summary>The text of <paramref name="key"/> in the game's language.</summary>
    public static string T(string key) => tavo.LanguageLocalizationManager.Text(key);

    /// <summary>The text of <paramref name="key"/> with {0}, {1}... filled in order.</summary>
    public static string F(string key, params object[] args) => tavo.LanguageLocalizationManager.Format(key, args);

    /// <summary>Shows <paramref name="key"/>'s text now and after every language switch; the text shrinks to fit.</summary>
    public static Text Bind(this Text text, string key)
    {
        var bound = Binding(text);
        bound.compose = null;
        bound.textID = key;
        bound.Refresh();
        return text;
    }

    /// <summary>Shows the composer's text now and after every language switch; the text shrinks to fit.</summary>
    public static Text Bind(this Text text, Func<string> compose)
    {
        var bound = Binding(text);
        bound.compose = compose;
        bound.Refresh();
        return text;
    }

    /// <summary>
    /// Binds the button's label (its child "Label") to <paramref name="key"/>; a label that fills the button keeps
    /// a margin at each side, so a long text that shrinks to fit never touches the button's edges.
    /// </summary>
    public static Button Bind(this Button button, string key)
    {
        var label = button.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        if (label == null) return button;
        var rect = label.Rect();
        if (rect.AnchorMin == System.Numerics.Vector2.Zero && rect.AnchorMax == System.Numerics.Vector2.One)
        {
            float margin = MathF.Min(24f, button.Rect().SizeDelta.X * 0.06f);
            rect.Stretch(margin, 0, margin, 0);
        }
        label.Bind(key);
        return button;
    }

    /// <summary>Lets a text shrink (never grow) to stay inside its box when a language needs more room.</summary>
    public static void FitToBox(Text text)
    {
        if (text.BestFit) return;
        int size = (int)MathF.Round(text.FontSize);
        text.BestFitMax = Math.Max(size, 1);
        text.BestFitMin = Math.Max(Math.Min(size, 12), size / 2);
        text.BestFit = true;
    }

    private static LocalizedText Binding(Text text)
    {
        FitToBox(text);
        return text.SceneObject.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
    }
}
