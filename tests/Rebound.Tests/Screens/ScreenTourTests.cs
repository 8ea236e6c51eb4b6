// The headless walk over every screen and state, at window shapes from tall phones to landscape monitors: each
// state is reached and its layout has no problem. (The CI step runs the full table of sizes from the command line.)
using Rebound.Engine.MonoGame;

namespace Rebound.Tests.Screens;

public class ScreenTourTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(600, 900)]
    [InlineData(1080, 2400)]
    [InlineData(1024, 768)]
    public void Every_state_is_walked_and_lays_out_without_problems(int width, int height)
    {
        var defaults = new GameHostOptions();
        var view = DesktopGameHost.ViewFor(width, height, defaults.MinAspect, defaults.MaxAspect);
        var problems = new List<string>();
        var (count, states, finished) = ScreenTourLauncher.Walk(view.Width, view.Height, null, problems.Add);

        Assert.True(finished, "the walk did not finish");
        Assert.Equal(22, states);
        Assert.True(count == 0, string.Join("\n", problems));
    }

    // In every language each state fits and shows no missing key; in English and Portuguese no CJK character.
    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("pt")]
    [InlineData("ko")]
    public void Every_state_reads_right_in_each_language(string code)
    {
        tavo.LanguageLocalizationManager.RunOverride = tavo.LanguageLocalizationManager.NumberOfCode(code);
        try
        {
            var problems = new List<string>();
            var (count, _, finished) = ScreenTourLauncher.Walk(540, 960, null, problems.Add);
            Assert.True(finished, "the walk did not finish");
            Assert.True(count == 0, string.Join("\n", problems));
        }
        finally
        {
            tavo.LanguageLocalizationManager.RunOverride = null;
        }
    }
}
