// Switching the language from level select's settings: every open window speaks the new language at once, the
// choice outlives the run, and a language forced for one run wins over it.
using Rebound.Engine;
using Rebound.Engine.Platform;
using Rebound.Engine.UI;
using tavo;

namespace Rebound.Tests.Screens;

public class LanguageSwitchTests
{
    private static string TextOf(SceneObject root, string name) =>
        root.Transform.FindDeep(name)!.SceneObject.GetComponent<Text>()!.Content;

    private static string Label(Button b) => b.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void The_settings_switch_changes_every_open_window_at_once_and_the_choice_is_kept()
    {
        using var f = new GameFixture();
        var select = GameFixture.UI.GetUI<ChoseLevelWindow>()!;
        var c = select.choseLevelCtrl;
        Assert.Equal("选择关卡", TextOf(c.SceneObject, "title"));
        Assert.Equal("中文", Label(c.languageBtn));

        // Unfold the settings and tap the language switch: Chinese is followed by English.
        f.Host.Tap(GameFixture.CentreOf(c.settingBtn));
        f.Host.RunSeconds(0.5f);
        var plane = c.settingPlane.Rect().WorldBounds;
        var r = c.languageBtn.Rect().WorldBounds;
        Assert.True(plane.X <= r.X && r.XMax <= plane.XMax && plane.Y <= r.Y && r.YMax <= plane.YMax, $"language switch at {r} is off the panel {plane}");
        f.Host.Tap(GameFixture.CentreOf(c.languageBtn));
        Assert.Equal(0, LanguageLocalizationManager.Current);
        Assert.Equal(("Levels", "Endless", "100 Balls", "EN"),
            (TextOf(c.SceneObject, "title"), Label(c.unLimitedModelBtn), Label(c.hundredBallModelBtn), Label(c.languageBtn)));
        Assert.Equal(0, PreferenceStore.Current.GetInt(LanguageLocalizationManager.ChosenLanguageKey, -1));

        // With a game, its HUD and the pause window open, a switch to Korean rewrites all of them.
        f.StartGame(GameMode.Normal, 3);
        GameFixture.UI.OpenUI<PauseWindow>();
        f.Host.RunFrames(2);
        var hud = GameFixture.UI.GetUI<MainGameWindow>()!.mainGameCtrl;
        var pause = GameFixture.UI.GetUI<PauseWindow>()!.pauseCtrl;
        Assert.Equal(("Level 3", "Paused", "Resume"), (hud.levelTitle.Content, TextOf(pause.SceneObject, "title"), Label(pause.goonBtn)));
        LanguageLocalizationManager.GetInstance()!.SetLanguage(4);
        Assert.Equal(("스테이지 3", "일시 정지", "계속하기", "음악: 켜짐"),
            (hud.levelTitle.Content, TextOf(pause.SceneObject, "title"), Label(pause.goonBtn), pause.musicSwitchText.Content));

        // A fresh load (the next start) reads the stored choice, unless this run forces a language.
        var manager = LanguageLocalizationManager.GetInstance()!;
        manager.localization = null;
        Assert.Equal(4, LanguageLocalizationManager.Current);
        try
        {
            LanguageLocalizationManager.RunOverride = 2;
            manager.localization = null;
            Assert.Equal("一時停止", Loc.T("ui_pause"));
        }
        finally { LanguageLocalizationManager.RunOverride = null; }
    }

    [Theory]
    [InlineData("zh", 1)]
    [InlineData("EN", 0)]
    [InlineData("ja", 2)]
    [InlineData("pt", 3)]
    [InlineData("ko", 4)]
    [InlineData("fr", -1)]
    [InlineData(null, -1)]
    public void The_lang_switch_takes_five_codes(string? code, int number)
    {
        var line = CommandLine.Parse(code == null ? ["--lang"] : ["--lang", code]);
        Assert.Equal(number < 0 ? null : number, line.Language);
        Assert.Equal(number < 0, line.Error != null);
    }

    [Fact]
    public void Every_key_has_a_text_in_all_five_languages()
    {
        var lines = File.ReadAllLines(Path.Combine(Rebound.Engine.Assets.Resources.Root, "Localization.csv"));
        foreach (var line in lines.Where(l => l.Length > 0))
        {
            var fields = LanguageLocalizationManager.SplitCsvLine(line);
            Assert.True(fields.Length == 6 && fields.All(x => x.Trim().Length > 0), "incomplete row: " + line);
        }
    }
}
