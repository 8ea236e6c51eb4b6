// The main windows in a Latin-script language show no Chinese, Japanese or Korean character and never a missing
// key: every text on them comes from the table in the chosen language.
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo;

namespace Rebound.Tests.Screens;

public class LanguageWalkTests
{
    /// <summary>
    /// Reads World.Current, so it needs a live fixture. The latinScript flag fits because the
    /// theories here pass only 0 (English) and 3 (Portuguese).
    /// </summary>
    internal static List<string> Problems(string screen) => TextScriptCheck.Problems(World.Current!, screen, latinScript: true);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_main_windows_speak_only_the_chosen_language(int language)
    {
        // The language is set before the fixture runs its first frames, so the walk starts in it
        // instead of switching on the way.
        using var f = new GameFixture(beforeStart: () => LanguageLocalizationManager.GetInstance()!.SetLanguage(language));
        var ui = GameFixture.UI;
        var problems = new List<string>();
        // Runs the host before scanning so that a window just opened has had frames to fill its
        // texts. Findings are collected, not asserted, so one run reports the problems of every
        // screen visited.
        void Look(string screen, float seconds = 0.5f)
        {
            f.Host.RunSeconds(seconds);
            problems.AddRange(Problems(screen));
        }
        // SetLanguage stores its choice in the process-wide PreferenceStore, so the key is deleted
        // in the finally block even when a check fails.
        try
        {
            var select = ui.GetUI<ChoseLevelWindow>()!;
            select.RefreshSettingPlane();
            Look("level select");
            ui.OpenUI<BallShopWindow>();
            Look("shop");
            ui.CloseUI<BallShopWindow>();
            ui.OpenUI<WheelWindow>();
            Look("wheel");
            ui.CloseUI<WheelWindow>();

            // StartGame also closes level select and dismisses the map preview of a normal level,
            // which leaves the HUD to be scanned.
            f.StartGame(GameMode.Normal, 2);
            Look("play");
            ui.OpenUI<PauseWindow>();
            Look("pause");
            ui.CloseUI<PauseWindow>();
            ui.OpenUI<LoseChanceWindow>();
            Look("second chance");
            ui.CloseUI<LoseChanceWindow>();
            ui.OpenUI<GameLoseWindow>();
            Look("game over");
            ui.CloseUI<GameLoseWindow>();
            ui.OpenUI<GameWinWindow>();
            Look("level clear");
        }
        finally { Rebound.Engine.Platform.PreferenceStore.Current.DeleteKey(LanguageLocalizationManager.ChosenLanguageKey); }
        // A text that stays up through several looks can be found more than once; Distinct
        // shortens the failure message.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_overseas_cash_panels_speak_only_the_chosen_language(int language)
    {
        using var f = new Rebound.Tests.RedPacket.RedPacketFixture(chinese: false);
        // The abroad flag selects the overseas panels, and the balance starts at 12.5.
        f.Start(config: Rebound.Tests.RedPacket.RedPacketFixture.Config(c => c.isAbroad = true), sumCash: 12.5f);
        try
        {
            var problems = new List<string>();
            void Look(string screen)
            {
                f.Host.RunSeconds(0.4f);
                problems.AddRange(Problems(screen));
            }
            // The offer is already up (in the device's English) when the player switches: it is reworded at once.
            f.Offer();
            Assert.True(f.Manager.waitOpen!.ActiveInHierarchy);
            LanguageLocalizationManager.GetInstance()!.SetLanguage(language);
            // Looks for the title inside the description, so other wording around it does not
            // matter. No frame has run since SetLanguage, so the rewording must happen within that
            // call.
            Assert.Contains(Loc.T("offer_title"), f.Manager.waitOpenDesc!.Content);
            Look("offer");
            // Credits 0.3 on top of the starting 12.5, hence the new total of 12.8.
            f.Credit(0.3f, 12.8f);
            Assert.True(f.Manager.haveOpen!.ActiveInHierarchy);
            Look("opened");
            f.Manager.OpenCashTips();
            Look("cash tips");
            // The envelope is closed first so that the last look is at the balance panel, not at
            // the envelope's texts.
            f.Manager.CloseRedEnvelope();
            f.Manager.GetCashHandler();
            Look("balance");
            Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        }
        finally { Rebound.Engine.Platform.PreferenceStore.Current.DeleteKey(LanguageLocalizationManager.ChosenLanguageKey); }
    }
}
