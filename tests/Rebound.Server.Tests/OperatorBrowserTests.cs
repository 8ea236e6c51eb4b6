// The console in a real headless browser (the distribution's Chromium, driven by Playwright): an operator
// logs in, approves a withdrawal and publishes a changed configuration after reviewing its diff.
using Microsoft.Playwright;

namespace Rebound.Server.Tests;

public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string Variable = "REBOUND_CHROMIUM";

    /// <summary>The browser named by the variable (when it is set, and only if it is there), else the distribution's.</summary>
    public static string? Executable =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given ? (File.Exists(given) ? given : null)
        : new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    public ChromiumFactAttribute()
    {
        if (Executable == null) Skip = "Chromium not installed: apt-get install chromium (or set " + Variable + ") to run the console's browser tests.";
    }
}

public class OperatorBrowserTests
{
    /// <summary>A backend with a pending withdrawal, and a browser page logged in to its console.</summary>
    private static async Task WithConsole(Func<ConsoleFixture, IPage, Task> test)
    {
        await using var f = new ConsoleFixture();
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumFactAttribute.Executable,
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu"],
        });
        var page = await browser.NewPageAsync();
        await LogIn(page, f.Server.BaseUrl);
        await test(f, page);
    }

    private static async Task LogIn(IPage page, string baseUrl)
    {
        await page.GotoAsync(baseUrl + "/console/login");
        await page.FillAsync("input[name=password]", ConsoleFixture.Password);
        await page.ClickAsync("button:has-text('Log in')");
        await page.WaitForSelectorAsync("#withdrawals");
    }

    [ChromiumFact]
    public async Task AnOperatorLogsInAndApprovesAWithdrawal()
    {
        await WithConsole(async (f, page) =>
        {
            var row = page.Locator($"tr[data-order='{f.OrderId}']");
            Assert.Equal("pending", (await row.Locator("td.pending").TextContentAsync())?.Trim());
            await row.Locator("button:has-text('Approve')").ClickAsync();
            await page.WaitForSelectorAsync($"tr[data-order='{f.OrderId}'] td.approved");
            Assert.Contains("approve done", await page.Locator("[role=status]").TextContentAsync());
            Assert.Contains(f.OrderId, await page.Locator("#audit").TextContentAsync());
            // Approved orders offer "Mark paid" and no second "Approve".
            Assert.Equal(0, await row.Locator("button:has-text('Approve')").CountAsync());
            Assert.Equal(1, await row.Locator("button:has-text('Mark paid')").CountAsync());
        });
    }

    [ChromiumFact]
    public async Task AnOperatorReviewsTheDiffAndPublishesAConfiguration()
    {
        await WithConsole(async (f, page) =>
        {
            await page.GotoAsync(f.Server.BaseUrl + "/console/config");
            var text = await page.InputValueAsync("textarea[name=body]");
            Assert.Contains("\"adLoadInterval\": 4", text);
            await page.FillAsync("textarea[name=body]", text.Replace("\"adLoadInterval\": 4", "\"adLoadInterval\": 8"));
            await page.FillAsync("input[name=note]", "fewer ads");
            await page.ClickAsync("button:has-text('Check and save')");
            await page.WaitForSelectorAsync("#diff");
            Assert.Contains("/console/config/1", page.Url);
            var changed = (await page.Locator("#diff").InnerTextAsync()).Split('\n').Where(l => l.StartsWith('-') || l.StartsWith('+'))
                .Select(l => l[0] + " " + l[1..].Trim()).ToList();
            Assert.Equal(["- \"adLoadInterval\": 4,", "+ \"adLoadInterval\": 8,"], changed);
            await page.ClickAsync("button:has-text('Publish version 1')");
            await page.Locator("[role=status]:has-text('is published')").WaitForAsync();
            Assert.Equal("version 1", await page.Locator("#in-force").TextContentAsync());

            using var http = new HttpClient();
            Assert.Contains("\"adLoadInterval\": 8", await http.GetStringAsync(f.Server.BaseUrl + "/config/GameConfig.json?version=1&t=2"));

            // A document the game would refuse is turned away with the reason, and nothing new is served.
            await page.FillAsync("textarea[name=body]", "{\"configs\": []}");
            await page.ClickAsync("button:has-text('Check and save')");
            await page.Locator("[role=status]:has-text('Not saved')").WaitForAsync();
            Assert.Equal("version 1", await page.Locator("#in-force").TextContentAsync());
        });
    }
}
