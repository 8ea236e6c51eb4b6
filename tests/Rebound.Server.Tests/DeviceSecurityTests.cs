// A device's requests are its own: the secret of its first login signs everything after it, a request for a
// device that signs is refused without a good signature or outside its time window, and an operator may
// refuse devices that never sign. Withdrawals are made once per client key; a rewarded video's ticket is good
// only once the video has run; too many requests are answered with a tip.
using System.Net;
using Rebound.Engine.Platform;
using tavo;

namespace Rebound.Server.Tests;

/// <summary>
/// Tests of how the server ties requests to a device, run over HTTP against a server started afresh
/// by ServerFixture. Plain requests go through Wire, which signs when given a secret and a time;
/// ClientHarness sends the game's own messages instead, so that the game's signing is tested too.
/// Time comes from the fixture's clock, which tests move by hand, so windows and video lengths need
/// no waiting. A device begins unsigned, gets its secret in the login reply, and is held to signing
/// after its first accepted signature; the order of requests within a test therefore matters.
/// </summary>
public class DeviceSecurityTests
{
    /// <summary>
    /// Logs the device in unsigned and decodes the Base64 secret from the reply. It fits just a
    /// device that has not signed yet: after that an unsigned login is answered 401 and the status
    /// check here fails.
    /// </summary>
    private static async Task<byte[]> FirstLogin(ServerFixture s, string udid = "dev-A")
    {
        var (status, text) = await Wire.Login(s.BaseUrl, udid);
        Assert.Equal(HttpStatusCode.OK, status);
        return Convert.FromBase64String(Wire.Json(text).GetProperty("deviceSecret").GetString()!);
    }

    /// <summary>
    /// The fixture clock's time in Unix milliseconds, the unit signatures carry. Taking it from the
    /// machine's clock would put signatures outside the server's window whenever the two clocks
    /// differ.
    /// </summary>
    private static long Ms(ServerFixture s) => s.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    [Fact]
    public async Task OnceADeviceHasSignedOnlyItsOwnTimelySignaturesAreServed()
    {
        // The device names are left to defaults here: Wire's requests without a udid and
        // FirstLogin's "dev-A" have to mean the same device, or the secret would not fit the
        // requests signed with it.
        await using var s = ServerFixture.Start();
        var secret = await FirstLogin(s);
        // Until the device signs, its unsigned requests are served (a game that predates signing).
        Assert.Equal(HttpStatusCode.OK, (await Wire.Post(s.BaseUrl, "look/ad/v2", "{}")).status);
        // This is the turning point: the first accepted signature binds the device, and the
        // unsigned request that was served a moment ago would now be refused.
        Assert.Equal(HttpStatusCode.OK, (await Wire.Post(s.BaseUrl, "look/ad/v2", "{}", secret: secret, signedMs: Ms(s))).status);

        // A genuine secret the server itself issued, so its refusal below shows that signatures
        // are checked against the secret of the device named in the request.
        var someoneElse = await FirstLogin(s, "dev-B");
        // The body stays the same in the four cases, leaving secret and time as what differs.
        // 360,000 ms is six minutes, tried on both sides of the server's clock, since a window
        // checked on one side would let the other through.
        var refused = new (string what, byte[]? secret, long ms, string body)[]
        {
            ("unsigned", null, Ms(s), "{}"),
            ("another device's secret", someoneElse, Ms(s), "{}"),
            ("six minutes old", secret, Ms(s) - 360_000, "{}"),
            ("six minutes ahead", secret, Ms(s) + 360_000, "{}"),
        };
        // The path differs from the one signed above, so the duty to sign is seen to follow the
        // device and not the endpoint. The case's name is the assertion message, which tells which
        // of the four was served.
        foreach (var r in refused)
            Assert.True((await Wire.Post(s.BaseUrl, "cash/trigger/v2", r.body, secret: r.secret, signedMs: r.ms)).status == HttpStatusCode.Unauthorized, r.what);
        // A login without the signature cannot fetch the secret again either.
        var relogin = await Wire.Login(s.BaseUrl);
        Assert.Equal(HttpStatusCode.Unauthorized, relogin.status);
        // A signed login may carry any time (it changes nothing), and its reply gives the server's clock.
        var signed = await Wire.Login(s.BaseUrl, secret: secret, signedMs: Ms(s) - 3_600_000);
        // 3,600,000 ms is an hour behind, ten times the age refused above, yet the login is
        // served. A game with a wrong clock depends on this, because the login reply is where it
        // learns the right time.
        Assert.Equal(HttpStatusCode.OK, signed.status);
        // The secret is handed out while the device has not yet signed. Afterwards the field is
        // still present but empty, so a client must keep the secret it has and not overwrite it
        // with this.
        Assert.Equal("", Wire.Json(signed.text).GetProperty("deviceSecret").GetString());
        // Exact equality works because the fixture's clock does not move between the reply and
        // this line.
        Assert.Equal(Ms(s), Wire.Json(signed.text).GetProperty("serverTime").GetInt64());

        // A signature covers the body: the same header on another body does not match.
        var bytes = System.Text.Encoding.UTF8.GetBytes("{}\0\0\0\0");
        // The header is made for this method, path, time and body. The request below keeps the
        // first three and the secret, and changes the text before the four zero bytes from {} to
        // {"x":1}, so a refusal comes from the body.
        var header = Rebound.Protocol.RequestSignature.Create(secret, "POST", "/cash/record/v2", Ms(s), bytes);
        using var http = new HttpClient();
        using var tampered = new HttpRequestMessage(HttpMethod.Post, s.BaseUrl + "/cash/record/v2")
        {
            Content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes("{\"x\":1}\0\0\0\0")),
        };
        tampered.Headers.TryAddWithoutValidation("deviceudid", "dev-A");
        tampered.Headers.TryAddWithoutValidation("gamePackage", Wire.Package);
        tampered.Headers.TryAddWithoutValidation(Rebound.Protocol.RequestSignature.Header, header);
        // The request is built by hand because Wire.Post takes a secret, not a finished header,
        // and so cannot send a signature made for a different body.
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(tampered)).StatusCode);
        // Looks for the Base64 form, which is how the secret travels in the login reply. It stands
        // last so that the log already holds the logins and the refusals.
        Assert.DoesNotContain(s.LogLines, l => l.Contains(Convert.ToBase64String(secret)));
    }

    [Fact]
    public async Task TheGameSignsWithTheSecretOfItsFirstLoginAndAForeignClientIsThenRefused()
    {
        // One packet amount of 100 cents makes the later balance predictable: it reads 1 in the
        // reply.
        await using var server = ServerFixture.Start(o => o.PacketAmountsCents = [100]);
        using var client = new ClientHarness(server.BaseUrl);
        client.Exchange<GCLogin>(new CGLogin());
        // The secret arrives with the login reply, so the login itself goes out unsigned and the
        // exchange after it is the first that can be signed.
        Assert.NotNull(DeviceCredentials.Secret());
        Assert.True(client.Exchange<GCLookAd>(new CGLookAd()).hasRedPacket);
        // Unsigned requests of a new device are served too, so a good reply alone would not prove
        // that the game signed. SecretConfirmed does.
        Assert.True((await server.Store.FindPlayerAsync(NetworkManager.GetUDID()))!.SecretConfirmed);

        // Someone who knows the device id but not the secret gets nothing, not even the balance.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Wire.Post(server.BaseUrl, "cash/v2", "{}", NetworkManager.GetUDID())).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Wire.Login(server.BaseUrl, NetworkManager.GetUDID())).status);
        // The game's session is unharmed by the two refusals: its signed request still opens the
        // packet offered above.
        Assert.Equal(1f, client.Exchange<GCCash>(new CGCash()).sumCash);
    }

    [Fact]
    public async Task AGameWhoseClockIsAnHourWrongSignsByTheServersClock()
    {
        await using var server = ServerFixture.Start(o => o.PacketAmountsCents = [100]);
        // The function is read anew at each call, so the game stays an hour behind even if the
        // server's clock moves. Signing by this time would miss the window by far, as six minutes
        // is already refused.
        Rebound.Engine.WallClock.Set(() => server.Clock.Now.UtcDateTime.AddHours(-1));
        using var client = new ClientHarness(server.BaseUrl);
        client.Exchange<GCLogin>(new CGLogin());
        Assert.True(client.Exchange<GCLookAd>(new CGLookAd()).hasRedPacket);
        Assert.True((await server.Store.FindPlayerAsync(NetworkManager.GetUDID()))!.SecretConfirmed);
        Assert.Equal(1f, client.Exchange<GCCash>(new CGCash()).sumCash);
        // The game has to correct its time before it first signs; signing wrongly, being refused
        // and trying again would show up here as an error.
        Assert.Equal(0, client.NetworkErrors);
    }

    [Fact]
    public async Task AKeptSecretFileOutlivesAResetStore()
    {
        await using var server = ServerFixture.Start(o => o.PacketAmountsCents = [100]);
        using var client = new ClientHarness(server.BaseUrl);
        // SecretPath is static, so it is set before the login that fills the file and put back to
        // null in the finally block; otherwise later tests would read this device's secret.
        DeviceCredentials.SecretPath = Path.Combine(Directory.CreateTempSubdirectory("secret-").FullName, "device.secret");
        try
        {
            client.Exchange<GCLogin>(new CGLogin());
            Assert.True(client.Exchange<GCLookAd>(new CGLookAd()).hasRedPacket);   // signed: the device now must sign
            // Owner read and write, nothing for group or others. Windows has no such modes, and
            // GetUnixFileMode throws there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DeviceCredentials.SecretPath));

            // The store is lost; the device id is kept elsewhere, and so is its secret.
            var udid = NetworkManager.GetUDID();
            // The new store gets back the device id alone. The server already holds this device to
            // signing, so the request below succeeds only if the secret is found outside the
            // store.
            PreferenceStore.Current = PreferenceStore.InMemory();
            PreferenceStore.Current.SetString(NetworkManager.CommonUtils_UDID, udid);
            Assert.Equal(1f, client.Exchange<GCCash>(new CGCash()).sumCash);
        }
        finally
        {
            DeviceCredentials.SecretPath = null;
        }
    }

    [Fact]
    public async Task AnOperatorCanRefuseDevicesThatNeverSign()
    {
        await using var s = ServerFixture.Start(o => o.AllowUnsignedDevices = false);
        // The login is served unsigned even under this setting, since a new device has no other
        // way to get a secret to sign with.
        var secret = await FirstLogin(s);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Wire.Post(s.BaseUrl, "look/ad/v2", "{}")).status);
        // A device the server has not met is refused like the known one above, so skipping the
        // login is no way round the setting.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Wire.Post(s.BaseUrl, "look/ad/v2", "{}", "dev-never-seen")).status);
        Assert.Equal(HttpStatusCode.OK, (await Wire.Post(s.BaseUrl, "look/ad/v2", "{}", secret: secret, signedMs: Ms(s))).status);
    }

    /// <summary>
    /// The payee fields as a bare JSON fragment, without braces or outer commas, so that a body can
    /// put cashNum before it and a key after it.
    /// </summary>
    private const string Form = "\"aliPayAccount\":\"lilei@example.com\",\"phoneNumber\":\"13800001111\",\"realName\":\"李雷\"";

    [Fact]
    public async Task AWithdrawalKeyMakesOneOrderHoweverOftenAndConcurrentlyItIsSent()
    {
        // 9,000 cents are enough for exactly three withdrawals of 3,000, which lets the final
        // balance of zero count the orders made.
        await using var s = ServerFixture.Start(o => o.PacketAmountsCents = [9000]);
        await Wire.Login(s.BaseUrl);
        await Wire.Post(s.BaseUrl, "look/ad/v2", "{}");
        await Wire.Post(s.BaseUrl, "cash/v2", "{}");

        var body = "{\"cashNum\":30," + Form + ",\"cashKey\":\"k-1\"}";
        // WhenAll enumerates the query and so starts the twenty requests before waiting for any,
        // which makes them overlap at the server. Sent one after another they would not test two
        // requests meeting before the order exists.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Wire.Post(s.BaseUrl, "cash/trigger/v2", body)));
        var orders = replies.Select(r => Wire.Json(r.text)).ToList();
        Assert.All(orders, o => Assert.True(o.GetProperty("isCash").GetBoolean()));
        Assert.Single(orders.Select(o => o.GetProperty("uuid").GetString()).Distinct());
        // cashNum 30 is 3,000 cents: 9,000 - 3,000 leaves 6,000. The balance and the order sum are
        // both checked, because one order with two deductions, or the reverse, would pass the uuid
        // check.
        Assert.Equal(6000, (await s.Store.FindPlayerAsync("dev-A"))!.BalanceCents);
        Assert.Equal(3000, await s.Store.SumWithdrawalsAsync());

        // Another key is another order; a request without a key is served as before.
        Assert.True(Wire.Json((await Wire.Post(s.BaseUrl, "cash/trigger/v2", body.Replace("k-1", "k-2"))).text).GetProperty("isCash").GetBoolean());
        Assert.True(Wire.Json((await Wire.Post(s.BaseUrl, "cash/trigger/v2", "{\"cashNum\":30," + Form + "}")).text).GetProperty("isCash").GetBoolean());
        // Three orders in all, under k-1, under k-2 and without a key: 9,000 - 3 × 3,000 = 0.
        Assert.Equal(0, (await s.Store.FindPlayerAsync("dev-A"))!.BalanceCents);
    }

    [Fact]
    public async Task APacketNeedsTheTicketOfAVideoThatHasRunItsLength()
    {
        // With no cooldown, a refused packet can be put down to its ticket and not to the time
        // since the last one.
        await using var s = ServerFixture.Start(o => { o.RequireVideoTicket = true; o.VideoSeconds = 15; o.PacketAmountsCents = [100]; o.PacketCooldownSeconds = 0; });
        await Wire.Login(s.BaseUrl);
        // Returns the raw text, because a refusal comes as "TIPS:" and a message, not as JSON;
        // callers parse it where they expect success.
        async Task<string> OpenWith(string ticket) => (await Wire.Post(s.BaseUrl, "cash/v2", $"{{\"videoTicket\":\"{ticket}\"}}")).text;
        // Asks for an offer first and then reports the start of a video, which is when the server
        // begins to count the ticket's seconds.
        async Task<string> Ticket()
        {
            Assert.True(Wire.Json((await Wire.Post(s.BaseUrl, "look/ad/v2", "{}")).text).GetProperty("hasRedPacket").GetBoolean());
            return Wire.Json((await Wire.Post(s.BaseUrl, Endpoints.VideoStartPath, "{}")).text).GetProperty("ticket").GetString()!;
        }

        // Below the video threshold the first packet opens without one.
        await Wire.Post(s.BaseUrl, "look/ad/v2", "{}");
        Assert.Equal(1f, Wire.Json(await OpenWith("")).GetProperty("sumCash").GetSingle());
        var ticket = await Ticket();
        // One second short of the fifteen. The refusal must use up neither the ticket nor the
        // offer, as both are needed again below without a new request for them.
        s.Clock.Advance(TimeSpan.FromSeconds(14));
        Assert.Equal("TIPS:" + RewardService.WatchVideoTip, await OpenWith(ticket));
        Assert.Equal("TIPS:" + RewardService.WatchVideoTip, await OpenWith("made-up"));
        // 14 + 1 = 15 seconds: the full length itself is enough. The sum rises from 1 to 2.
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2f, Wire.Json(await OpenWith(ticket)).GetProperty("sumCash").GetSingle());
        // Used once: it opens nothing further.
        await Wire.Post(s.BaseUrl, "look/ad/v2", "{}");
        // A fresh offer is waiting and the ticket is far older than fifteen seconds, so its
        // earlier use is what is left to refuse it.
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("TIPS:" + RewardService.WatchVideoTip, await OpenWith(ticket));
    }

    [Fact]
    public async Task TooManyRequestsAreAnsweredWithATipPerDeviceAndPerAddress()
    {
        const string busy = "TIPS:" + RateLimits.BusyTip;
        // A limit of 0 means no limit, so each block below can switch on the one it tests.
        // Withdrawals stay at one per device throughout.
        static RateLimitOptions Limits(int loginsPerDevice, int loginsPerAddress, int registrations = 0) => new()
        {
            LoginsPerDevice = loginsPerDevice, LoginsPerAddress = loginsPerAddress, CreditsPerDevice = 0, CreditsPerAddress = 0,
            WithdrawalsPerDevice = 1, WithdrawalsPerAddress = 0, RegistrationsPerAddressPerHour = registrations,
        };
        // A server per block, since counts left over from one set of limits would spoil the next.
        await using (var s = ServerFixture.Start(o => o.RateLimits = Limits(2, 0)))
        {
            Assert.NotEqual(busy, (await Wire.Login(s.BaseUrl, "d1")).text);
            Assert.NotEqual(busy, (await Wire.Login(s.BaseUrl, "d1")).text);
            // The third login exceeds the limit of two. The status is still 200: the tip travels
            // as an ordinary reply, so a client must look at the text to notice it.
            Assert.Equal((HttpStatusCode.OK, busy), await Wire.Login(s.BaseUrl, "d1"));
            Assert.NotEqual(busy, (await Wire.Login(s.BaseUrl, "d2")).text);
            // An empty body is no complete withdrawal, yet it uses up the device's allowance of
            // one, and the next attempt gets the tip. Attempts are counted, not orders.
            Assert.NotEqual(busy, (await Wire.Post(s.BaseUrl, "cash/trigger/v2", "{}", "d1")).text);
            Assert.Equal(busy, (await Wire.Post(s.BaseUrl, "cash/trigger/v2", "{}", "d1")).text);
            Assert.NotEqual(busy, (await Wire.Post(s.BaseUrl, "look/ad/v2", "{}", "d1")).text);   // credits are not limited here
        }
        // The requests come from one address, so three different devices share its limit of three
        // and the fourth is turned away although it has not logged in before.
        await using (var s = ServerFixture.Start(o => o.RateLimits = Limits(0, 3)))
        {
            foreach (var d in new[] { "d1", "d2", "d3" }) Assert.NotEqual(busy, (await Wire.Login(s.BaseUrl, d)).text);
            Assert.Equal(busy, (await Wire.Login(s.BaseUrl, "d4")).text);     // no more new devices from this address
            // The login refused for d4 left no player behind; the limit acts before a device is
            // stored.
            Assert.Equal(3, await s.Store.CountPlayersAsync());
        }
        await using (var s = ServerFixture.Start(o => o.RateLimits = Limits(0, 0, registrations: 2)))
        {
            // New devices, by whatever request comes first; known ones are served on.
            Assert.NotEqual(busy, (await Wire.Login(s.BaseUrl, "d1")).text);
            Assert.NotEqual(busy, (await Wire.Post(s.BaseUrl, "look/ad/v2", "{}", "d2")).text);
            // d1 registered by a login and d2 by asking for an offer, which fills the limit of
            // two. d3 and d4 then fail by either route, while d1 is no new device and passes.
            Assert.Equal(busy, (await Wire.Post(s.BaseUrl, "look/ad/v2", "{}", "d3")).text);
            Assert.Equal(busy, (await Wire.Login(s.BaseUrl, "d4")).text);
            Assert.NotEqual(busy, (await Wire.Login(s.BaseUrl, "d1")).text);
            Assert.Equal(2, await s.Store.CountPlayersAsync());
        }
    }
}
