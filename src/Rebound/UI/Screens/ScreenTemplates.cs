/*
 * Ties resource paths to the methods that build the screens, passing those methods as delegates
 * for the registry to call. Layouts with templates of their own register them through their own
 * Register or RegisterCell methods.
 */
using Rebound.Engine.Assets;

/// <summary>Registers the screens' layouts under "UI/" + window class name, and the templates they use.</summary>
public static class ScreenTemplates
{
    public static void Register()
    {
        BallShopLayout.Register();
        WheelLayout.Register();
        // With nameof, renaming a window class renames its path too, so a lookup by class name
        // keeps matching.
        Resources.RegisterTemplate("UI/" + nameof(MainGameWindow), MainGameWindowLayout.Build);
        Resources.RegisterTemplate("UI/" + nameof(ChoseLevelWindow), ChoseLevelWindowLayout.Build);
        // A list item is no window, so its path comes from the item class instead of the "UI/"
        // pattern.
        Resources.RegisterTemplate(LevelChoseListItem.TemplatePath, ChoseLevelWindowLayout.BuildItem);
        Resources.RegisterTemplate("UI/" + nameof(MapPreviewWindow), MapPreviewWindowLayout.Build);
        MapPreviewWindowLayout.RegisterCell();
        Resources.RegisterTemplate("UI/" + nameof(PauseWindow), PauseWindowLayout.Build);
        Resources.RegisterTemplate("UI/" + nameof(GameWinWindow), ResultWindowLayouts.BuildWin);
        Resources.RegisterTemplate("UI/" + nameof(GameLoseWindow), ResultWindowLayouts.BuildLose);
        Resources.RegisterTemplate("UI/" + nameof(LoseChanceWindow), ResultWindowLayouts.BuildLoseChance);
        RayPointTemplate.Register();
        Resources.RegisterTemplate("UI/" + nameof(DebugWindow), DebugWindowLayout.Build);
        Resources.RegisterTemplate("UI/" + nameof(QuitConfirmWindow), QuitConfirmWindowLayout.Build);
    }
}
