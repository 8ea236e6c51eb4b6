// Body framing of the report posts and the collector addresses built from the report settings.
using System.Text;
using TavoGames.Net;

namespace Rebound.Tests.Reports;

public sealed class HttpReportTests
{
    /// <summary>
    /// The upper case sits on the border: 32763 + 4 = 32767, the largest signed 16-bit value. An
    /// empty payload still gets its four zero bytes.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(100, 104)]
    [InlineData(32763, 32767)]
    public void Short_payloads_are_followed_by_four_zero_bytes(int length, int expected)
    {
        // The pattern runs from 1 to 251 and holds no zero, so a payload byte can't pass for
        // framing and a shifted copy fails the comparison.
        var payload = Enumerable.Range(0, length).Select(i => (byte)(i % 251 + 1)).ToArray();
        var body = HttpReport.Frame(payload);
        Assert.Equal(expected, body.Length);
        Assert.Equal(payload, body[..length]);
        Assert.Equal(new byte[4], body[length..]);
    }

    /// <summary>
    /// The frame is four zero bytes, a two-byte length, the payload and two more zero bytes. The
    /// length counts the whole frame: 32764 + 8 = 32772 = 0x8004, and 40000 + 8 = 40008 = 0x9C48.
    /// </summary>
    [Theory]
    [InlineData(32764, new byte[] { 0, 0, 0, 0, 0x80, 0x04 })]
    [InlineData(40000, new byte[] { 0, 0, 0, 0, 0x9C, 0x48 })]
    public void Long_payloads_carry_a_big_endian_total_length(int length, byte[] head)
    {
        var payload = Enumerable.Range(0, length).Select(i => (byte)(i % 251 + 1)).ToArray();
        var body = HttpReport.Frame(payload);
        Assert.Equal(length + 8, body.Length);
        Assert.Equal(head, body[..6]);
        Assert.Equal(payload, body[6..^2]);
        Assert.Equal(new byte[2], body[^2..]);
    }

    /// <summary>
    /// A bare host gets https and loses its trailing slash, while plain http is kept for the
    /// loopback address alone. A blank host, another scheme or a missing host name gives an empty
    /// address, which HttpPost treats as nothing to send.
    /// </summary>
    [Theory]
    [InlineData("", "/event", "")]
    [InlineData("   ", "/event", "")]
    [InlineData("collect.example.com", "/event", "https://collect.example.com/event")]
    [InlineData("collect.example.com:8443/", "/MusicError", "https://collect.example.com:8443/MusicError")]
    [InlineData("https://collect.example.com", "/event", "https://collect.example.com/event")]
    [InlineData("http://127.0.0.1:5000", "/event", "http://127.0.0.1:5000/event")]
    [InlineData("http://collect.example.com", "/event", "")]
    [InlineData("ftp://collect.example.com", "/event", "")]
    [InlineData("https://", "/event", "")]
    public void Collector_addresses_are_https_except_on_loopback(string host, string path, string expected) =>
        Assert.Equal(expected, ReportSettings.BuildUrl(host, path));

    [Fact]
    public void Posting_with_no_collector_configured_sends_nothing()
    {
        // The settings are static and shared with other tests, so they are cleared before the
        // check and again in the finally block.
        ReportSettings.Reset();
        try
        {
            Assert.Equal("", ReportSettings.EventReportUrl);
            Assert.Equal("", ReportSettings.ErrorReportUrl);
            Assert.Null(HttpReport.HttpPost("", Encoding.UTF8.GetBytes("x"), 5000));
        }
        finally { ReportSettings.Reset(); }
    }

    [Fact]
    public async Task A_collector_answering_with_a_huge_body_is_cut_off_at_the_cap()
    {
        var big = new string('x', 10 * 1024 * 1024);
        using var server = new Rebound.Tests.Configuration.LocalConfigServer(_ => (200, big));
        TavoGames.Net.HTTPResponse? got = null;
        var request = new TavoGames.Net.HTTPRequest(server.Url("/event"), "post", 10000, r => got = r) { postBytes = [1, 2] };

        await request.Start().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(got);
        // The server did answer 200, but a body over the cap turns the whole result into a
        // failure: status -1, no bytes and an error text.
        Assert.Equal(-1, got!.statusCode);
        Assert.Null(got.responseBytes);
        Assert.Contains("longer than", got.error);
    }

    [Fact]
    public async Task A_refused_connection_reaches_the_callback_as_status_minus_one()
    {
        // Binding to port 0 lets the system pick a free port. Stopping the listener then leaves an
        // address where nothing listens, so the connection is refused.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        TavoGames.Net.HTTPResponse? got = null;
        var request = new TavoGames.Net.HTTPRequest($"http://127.0.0.1:{port}/event", "post", 2000, r => got = r) { postBytes = [1, 2] };

        await request.Start().WaitAsync(TimeSpan.FromSeconds(5));
        // The request was created with "post", so the method name is put into upper case on the
        // way.
        Assert.Equal("POST", request.method);
        Assert.NotNull(got);
        Assert.Equal(-1, got!.statusCode);
        Assert.Null(got.responseBytes);
        Assert.False(string.IsNullOrEmpty(got.error));
    }
}
