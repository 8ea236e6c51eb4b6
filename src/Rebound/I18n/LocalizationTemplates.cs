// Registers the object template the localization manager is created from on first use.
using Rebound.Engine;
using Rebound.Engine.Assets;

public static class LocalizationTemplates
{
    public static void Register() =>
        Resources.RegisterTemplate(nameof(tavo.LanguageLocalizationManager), parent =>
        {
            var so = new SceneObject(nameof(tavo.LanguageLocalizationManager), parent);
            so.AddComponent<tavo.LanguageLocalizationManager>();
            return so;
        });
}
