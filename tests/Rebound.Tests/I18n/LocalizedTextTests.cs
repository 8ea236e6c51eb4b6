// The component that fills a text control from the table whenever it is shown.
using Rebound.Engine;
using Rebound.Engine.UI;

namespace Rebound.Tests.I18n;

public sealed class LocalizedTextTests : LocalizationFixture
{
    /// <summary>
    /// Runs after the base constructor, so AssetRoot is ready and the device language is English
    /// until a test sets another.
    /// </summary>
    public LocalizedTextTests() =>
        WriteAsset("Localization.csv", "price,XXX coins 元,XXX 元,x,x,x\nstar,Pay by *,*支付,x,x,x\n");

    private static (Text text, LocalizedText loc) Make(string id, string xxx = "", bool capitalized = false)
    {
        var so = UIObject.Create("label");
        // The object stays inactive while the fields are set. Activating it is what fills the
        // text, so if it were active from the start the component would look up before it had its
        // textID.
        so.SetActive(false);
        var text = so.AddComponent<Text>();
        var loc = so.AddComponent<LocalizedText>();
        loc.textID = id;
        loc.XXX = xxx;
        loc.capitalized = capitalized;
        so.SetActive(true);
        return (text, loc);
    }

    /// <summary>
    /// The second row shows the order: \"XXX coins 元\" becomes \"5 coins 元\" and then \"5 COINS
    /// 元\". In the star row the replacement text is upper-cased too, so capitals come last.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "price", "5", false, "5 元")]
    [InlineData(SystemLanguage.English, "price", "5", true, "5 COINS 元")]
    [InlineData(SystemLanguage.English, "price", "", false, "XXX coins 元")]
    [InlineData(SystemLanguage.English, "star", "", true, "PAY BY PAYPAL")]
    [InlineData(SystemLanguage.English, "missing", "", false, "String not found!")]
    public void The_text_is_looked_up_then_marked_up_then_capitalized(SystemLanguage device, string id, string xxx, bool caps, string shown)
    {
        // Set before Make, because activating the label does the first lookup and that fixes the
        // column.
        DeviceLanguage.Override = device;
        Assert.Equal(shown, Make(id, xxx, caps).text.Content);
    }

    [Fact]
    public void Each_enable_refreshes_the_text()
    {
        var (text, loc) = Make("price", "5");
        // Overwriting the content shows that the final text was written by the second enable and
        // is not left from the first.
        text.Content = "edited";
        loc.Enabled = false;
        loc.XXX = "7";
        loc.Enabled = true;

        Assert.Equal("7 coins 元", text.Content);
    }

    [Fact]
    public void A_random_colour_is_taken_from_the_gradient_only_when_asked()
    {
        var so = UIObject.Create("label");
        so.SetActive(false);
        var text = so.AddComponent<Text>();
        text.Color = Color.Black;
        var loc = so.AddComponent<LocalizedText>();
        loc.textID = "price";
        // Both ends have green 0 and blue 1, so any point between them differs in red alone and
        // the checks hold for every random draw.
        loc.colorRange = new ColorGradient((0f, new Color(0, 0, 1)), (1f, new Color(1, 0, 1)));
        so.SetActive(true);
        Assert.Equal(Color.Black, text.Color);

        // Setting the flag does nothing by itself; the colour is drawn at the next enable. Blue 1
        // then proves a change, as black has blue 0.
        loc.randomColor = true;
        loc.Enabled = false;
        loc.Enabled = true;
        Assert.Equal(0f, text.Color.G);
        Assert.Equal(1f, text.Color.B);
        Assert.InRange(text.Color.R, 0f, 1f);
    }
}
