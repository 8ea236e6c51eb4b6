// Fills the text control on its object from the localization table each time it is shown, and again whenever
// the player switches the language while it is shown, with an optional replacement for the "XXX" marker,
// upper-casing and a random colour from a gradient. A text composed in code (a counter with its label, a level
// number) can bind a composer instead of a key.
using Rebound.Engine;
using Rebound.Engine.UI;

public class LocalizedText : Component
{
    public string textID = "";
    /// <summary>Replaces every "XXX" in the looked-up text; empty means no replacement.</summary>
    public string XXX = "";
    public bool capitalized;
    public bool randomColor;
    public ColorGradient colorRange = new();
    /// <summary>When set, the text is this composer's result instead of the key's text.</summary>
    public Func<string>? compose;

    protected override void OnEnable()
    {
        tavo.LanguageLocalizationManager.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => tavo.LanguageLocalizationManager.LanguageChanged -= Refresh;

    public void Refresh()
    {
        // A world torn down without disabling its objects must not be written to by a later switch.
        if (!IsAlive)
        {
            tavo.LanguageLocalizationManager.LanguageChanged -= Refresh;
            return;
        }
        var text = GetComponent<Text>();
        if (text == null)
        {
            Log.Warning("LocalizedText on '" + Name + "' has no Text to fill.");
            return;
        }
        if (compose != null)
        {
            text.Content = compose();
            return;
        }
        var manager = tavo.LanguageLocalizationManager.GetInstance();
        if (manager == null) return;
        var content = manager.GetString(textID);
        if (randomColor) text.Color = colorRange.Evaluate(Rng.Cosmetic.Value);
        if (!string.IsNullOrEmpty(XXX)) content = content.Replace("XXX", XXX, StringComparison.Ordinal);
        if (capitalized) content = content.ToUpperInvariant();
        text.Content = content;
    }
}
