// What the game puts on the wire: the bodies and reply class names of the six requests, and the exact bytes
// and headers of a post, seen by a server that echoes the body back.
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using tavo;

namespace Rebound.Server.Tests;

public class WireFormatTests
{
    /// <summary>
    /// Each row holds a request, the class name of its reply and its body. The wheel's reply is the
    /// one name without the "tavo." prefix.
    /// </summary>
    public static TheoryData<CGBase, string, string> Requests => new()
    {
        { new CGCash(), "tavo.GCCash", "{\"videoTicket\":\"\"}" },
        { new CGVideoStart(), "tavo.GCVideoStart", "{}" },
        { new CGCashRecord(), "tavo.GCCashRecord", "{}" },
        { new CGLookAd(), "tavo.GCLookAd", "{\"currentPassedID\":-1}" },
        { new CGTurnTableTrigger(), "GCTurnTableTrigger", "{}" },
        { new CGCashTrigger("a@b.cn", "13800001111", "O'Brien \"Jr\""), "tavo.GCCashTrigger",
            "{\"cashNum\":30,\"aliPayAccount\":\"a@b.cn\",\"phoneNumber\":\"13800001111\",\"realName\":\"O'Brien \\\"Jr\\\"\",\"cashKey\":\"\"}" },
    };

    /// <summary>
    /// The bodies are compared as whole strings, so field order, spacing and default values all
    /// count: a new CGLookAd must write -1, and a new CGCashTrigger must ask for 30.
    /// </summary>
    [Theory, MemberData(nameof(Requests))]
    public void RequestsWriteTheirOwnFieldsAndNameTheirReply(CGBase request, string replyType, string body)
    {
        Assert.Equal(replyType, request.GetReceiveType());
        Assert.Equal(body, Encoding.UTF8.GetString(request.GetBody()));
    }

    [Fact]
    public void TheLoginCarriesItsFieldsInOrderAndNotThePath()
    {
        // The store is static, so a new one keeps values left by another test out of the login.
        Rebound.Engine.Platform.PreferenceStore.Current = Rebound.Engine.Platform.PreferenceStore.InMemory();
        var json = Encoding.UTF8.GetString(new CGLogin().GetBody());
        string[] keys = ["device", "deviceidfa", "appversion", "deviceudid", "gamePackage", "realGamePackage", "channelId", "IMEI"];
        // The quotes and colon around each key keep "device" from matching inside "deviceidfa".
        var positions = keys.Select(k => json.IndexOf("\"" + k + "\":", StringComparison.Ordinal)).ToArray();
        // This has to be checked apart from the order: a missing first key gives -1, and positions
        // such as -1, 10, 20 are still sorted.
        Assert.All(positions, p => Assert.True(p >= 0, json));
        Assert.Equal(positions.Order(), positions);
        Assert.DoesNotContain("path", json);
        Assert.Contains("\"device\":\"android\"", json);
    }

    [Fact]
    public async Task APostIsTheBodyAndFourZeroBytesWithTheDeviceHeaders()
    {
        // The handler fills this in while it serves the post, so it is read only after the reply
        // has arrived.
        Dictionary<string, string>? seen = null;
        // Port 0 lets the system pick a free port. The real address is known only once the server
        // has started, so the client is created after StartAsync.
        var builder = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0"]);
        await using var echo = builder.Build();
        echo.MapPost("/cash/v2", async (HttpContext c) =>
        {
            // The headers are copied out because they belong to the request and must not be read
            // after it ends. Lookups ignore case, as HTTP header names do.
            seen = c.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            using var ms = new MemoryStream();
            await c.Request.Body.CopyToAsync(ms);
            return Results.Bytes(ms.ToArray());
        });
        await echo.StartAsync();
        using var client = new ClientHarness(echo.Urls.Single(), package: "com.rebound.echo");

        new CGCash().SendMessage(5000);
        var reply = client.NextReply();

        Assert.NotNull(reply);
        Assert.Equal([.. new CGCash().GetBody(), 0, 0, 0, 0], reply.Payload);
        Assert.Equal("com.rebound.echo", seen!["gamePackage"]);
        Assert.Equal(NetworkManager.GetUDID(), seen["deviceudid"]);
        Assert.False(seen.ContainsKey("Content-Type"));
        await echo.StopAsync();
    }
}
