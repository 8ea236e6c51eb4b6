// Fills the text control on its object from the localization table each time it is shown, with an optional
// replacement for the "XXX" marker, upper-casing and a random colour from a gradient.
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

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var text = GetComponent<Text>();
        if (text == null)
        {
            Log.Warning("LocalizedText on '" + Name + "' has no Text to fill.");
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
