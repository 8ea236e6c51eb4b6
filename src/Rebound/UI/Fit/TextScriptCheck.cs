// Finds texts a player should never see on the current screen: a missing key ("String not found!") in any
// language, and in a Latin-script language any Chinese, Japanese or Korean character.
using System.Text;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo;

public static class TextScriptCheck
{
    /// <summary>Han, kana, Hangul and full-width punctuation: what a Latin-script screen must not draw.</summary>
    public static bool IsCjk(Rune r) => r.Value is (>= 0x3000 and <= 0x30FF) or (>= 0x3400 and <= 0x9FFF)
        or (>= 0xAC00 and <= 0xD7AF) or (>= 0x1100 and <= 0x11FF) or (>= 0xFF00 and <= 0xFFEF);

    /// <summary>English and Portuguese: the languages whose screens must hold no CJK character.</summary>
    public static bool IsLatinScript(int language) => LanguageLocalizationManager.Codes[language] is "en" or "pt";

    /// <summary>Texts drawn right now that show a missing key, or (with <paramref name="latinScript"/>) a CJK character.</summary>
    public static List<string> Problems(World world, string state, bool latinScript)
    {
        var found = new List<string>();
        foreach (var root in world.Roots)
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (!text.IsActiveAndEnabled || text.Content.Length == 0) continue;
            bool missing = text.Content.Contains(LanguageLocalizationManager.NotFound, StringComparison.Ordinal);
            // The language switch names each language in its own script, on purpose.
            bool wrongScript = latinScript && text.Transform.Parent?.SceneObject.Name != "languageBtn"
                && text.Content.EnumerateRunes().Any(IsCjk);
            if (missing || wrongScript) found.Add($"{state}: {text.SceneObject.Name} shows \"{text.Content}\"");
        }
        return found;
    }
}
