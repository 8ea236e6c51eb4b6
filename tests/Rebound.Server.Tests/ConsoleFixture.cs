// A backend with an operator password and a player who has asked for a withdrawal, and an HTTP client that
// keeps the console's cookies, for the console's tests (plain HTTP and the browser).
using System.Net;
using System.Text.RegularExpressions;
using Rebound.Server.Operator;
using tavo;

namespace Rebound.Server.Tests;

public sealed partial class ConsoleFixture : IAsyncDisposable
{
    public const string Password = "a long operator passphrase";
    public const string Account = "player@example.com", Phone = "13812345678", Name = "Lin";
    private static readonly string hash = OperatorPassword.Hash(Password, 10_000);

    public ServerFixture Server { get; }
    public ClientHarness Player { get; }
    public string OrderId { get; }

    public ConsoleFixture(bool withPassword = true)
    {
        Server = ServerFixture.StartOperator(o =>
        {
            o.ReportsPerAddressPerMinute = 0;
            if (withPassword) o.PasswordHash = hash;
        }, r => r.PacketAmountsCents = [4500]);
        Player = new ClientHarness(Server.BaseUrl);
        Player.Exchange<GCLogin>(new CGLogin());
        Player.Exchange<GCLookAd>(new CGLookAd());
        Player.Exchange<GCCash>(new CGCash());
        OrderId = Player.Exchange<GCCashTrigger>(new CGCashTrigger(Account, Phone, Name)).uuid;
    }

    public HttpClient Browser() => new(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = true })
    {
        BaseAddress = new Uri(Server.BaseUrl),
    };

    /// <summary>Logs in the way the form does; true when the console opened.</summary>
    public static async Task<bool> LogIn(HttpClient http, string password)
    {
        var form = await http.GetStringAsync("/console/login");
        var token = LoginToken().Match(form).Groups[1].Value;
        var r = await http.PostAsync("/console/login", new FormUrlEncodedContent(new Dictionary<string, string> { ["login"] = token, ["password"] = password }));
        return r.RequestMessage!.RequestUri!.AbsolutePath == "/console/withdrawals";
    }

    public static string CsrfOf(string page) => Csrf().Match(page).Groups[1].Value;

    [GeneratedRegex("name=\"login\" value=\"([^\"]+)\"")]
    private static partial Regex LoginToken();

    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex Csrf();

    public async ValueTask DisposeAsync()
    {
        Player.Dispose();
        await Server.DisposeAsync();
    }
}
