// Everything that keeps a reply from arriving is one outcome for the game: status -1, the network error
// handlers run once on the main thread, and no reply is queued.
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using tavo;

namespace Rebound.Server.Tests;

/// <summary>
/// Points the game's client at peers that fail in different ways and checks that the outcome is the
/// same for each. FailingTarget.Start builds the peer for a Failure value and gives its address in
/// Url. The theory then tries two routes, a bare HTTPRequest and NetworkManager.SendMessage, and
/// expects one more network error from each. The second test covers the opposite case, replies that
/// are dropped without an error.
/// </summary>
public class TransportFailureTests
{
    public enum Failure { Refused, TimedOut, RefusedPackage, ServerError, UntrustedCertificate }

    [Theory]
    [InlineData(Failure.Refused)]
    [InlineData(Failure.TimedOut)]
    [InlineData(Failure.RefusedPackage)]
    [InlineData(Failure.ServerError)]
    [InlineData(Failure.UntrustedCertificate)]
    public async Task AFailedExchangeIsMinusOneAndReachesTheErrorHandlersOnly(Failure failure)
    {
        await using var target = await FailingTarget.Start(failure);
        using var client = new ClientHarness(target.Url);

        // The transport alone: the callback sees -1 and a reason.
        var done = new TaskCompletionSource<HTTPResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The callback only completes the task. Its continuation option keeps the rest of the test
        // off the thread that runs the callback.
        var direct = new HTTPRequest(target.Url + "/cash/v2", "post", 1000, r => done.TrySetResult(r)) { postBytes = "{}"u8.ToArray() };
        direct.Start();
        // The guard of 10 seconds is well above the request's own limit of 1000 ms, so even the
        // silent peer fails by the client's timeout first.
        var response = await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(-1, response.statusCode);
        Assert.False(string.IsNullOrEmpty(response.error));
        Assert.Null(response.responseBytes);
        client.RunFor(0.1);
        // Even a request sent without NetworkManager counts as one network error.
        Assert.Equal(1, client.NetworkErrors);

        // Through the request path: one more error run, nothing for the reply handlers.
        NetworkManager.SendMessage(target.Url + "/cash/v2", new CGCash().GetReceiveType(), new CGCash().GetBody(), 1000);
        // The failure arrives in its own time, after about a second for the silent peer, so the
        // loop runs the client until the count reaches 2. The stopwatch ends the wait if it never
        // does, and the assertion then fails.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (client.NetworkErrors < 2 && watch.Elapsed < TimeSpan.FromSeconds(10)) client.RunFor(0.02);
        Assert.Equal(2, client.NetworkErrors);
        Assert.False(NetworkManager.HasBufferedMessage());
    }

    [Fact]
    public async Task StatusesBelow400OtherThan200AndEmptyRepliesAreDroppedQuietly()
    {
        var builder = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0"]);
        await using var app = builder.Build();
        // Nothing is expected to listen on port 1, so a client that followed the redirect would
        // show a network error.
        app.MapPost("/moved", () => Results.Redirect("http://127.0.0.1:1/elsewhere"));
        app.MapPost("/empty", () => Results.Ok());
        await app.StartAsync();
        using var client = new ClientHarness(app.Urls.Single());

        NetworkManager.SendMessage(app.Urls.Single() + "/moved", "tavo.GCCash", [], 2000);
        NetworkManager.SendMessage(app.Urls.Single() + "/empty", "tavo.GCCash", [], 2000);
        // Nothing signals a dropped reply, so the client has to run for a while before the absence
        // of errors and messages means anything.
        client.RunFor(1.0);

        Assert.Equal(0, client.NetworkErrors);
        Assert.False(NetworkManager.HasBufferedMessage());
        await app.StopAsync();
    }

    /// <summary>A peer that fails in one particular way.</summary>
    private sealed class FailingTarget : IAsyncDisposable
    {
        /// <summary>
        /// A target sets at most one of these three fields, and Refused sets none, so disposal
        /// checks each for null.
        /// </summary>
        private WebApplication? app;
        private ServerFixture? rewards;
        private TcpListener? silent;
        public string Url { get; private set; } = "";

        public static async Task<FailingTarget> Start(Failure failure)
        {
            var t = new FailingTarget();
            switch (failure)
            {
                case Failure.Refused:
                    // Port 0 lets the system pick a free port. Once the listener stops,
                    // connections to that port are refused.
                    var probe = new TcpListener(IPAddress.Loopback, 0);
                    probe.Start();
                    int port = ((IPEndPoint)probe.LocalEndpoint).Port;
                    probe.Stop();
                    t.Url = $"http://127.0.0.1:{port}";
                    break;
                case Failure.TimedOut:
                    // Accepts connections and never answers.
                    t.silent = new TcpListener(IPAddress.Loopback, 0);
                    // The system completes connections for a listening socket even though nobody
                    // accepts them, so the client connects and then waits until its time runs out.
                    t.silent.Start();
                    t.Url = $"http://127.0.0.1:{((IPEndPoint)t.silent.LocalEndpoint).Port}";
                    break;
                case Failure.RefusedPackage:
                    // The reward server itself: it does not serve this game's package.
                    t.rewards = ServerFixture.Start(o => o.AllowedPackages = ["com.rebound.other"]);
                    // The refusal is a complete HTTP reply, status 403, which the client must
                    // still report as -1.
                    t.Url = t.rewards.BaseUrl;
                    break;
                case Failure.ServerError:
                    t.app = Slim(b => { });
                    t.app.MapPost("/cash/v2", () => Results.StatusCode(500));
                    await t.app.StartAsync();
                    t.Url = t.app.Urls.Single();
                    break;
                case Failure.UntrustedCertificate:
                    // The endpoint set here takes the place of the plain HTTP address from Slim,
                    // so the app has a single https address.
                    t.app = Slim(b => b.WebHost.ConfigureKestrel(k =>
                        k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(SelfSigned()))));
                    // A good reply, so that a client which skipped the certificate check would
                    // succeed and fail the test.
                    t.app.MapPost("/cash/v2", () => Results.Text("{\"redMoney\":1}"));
                    await t.app.StartAsync();
                    // The certificate is issued for localhost. Using that name leaves the missing
                    // trust as the only thing wrong with it.
                    t.Url = t.app.Urls.Single().Replace("127.0.0.1", "localhost");
                    break;
            }
            // Callers append paths that begin with a slash.
            t.Url = t.Url.TrimEnd('/');
            return t;
        }

        private static WebApplication Slim(Action<WebApplicationBuilder> configure)
        {
            var builder = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0"]);
            configure(builder);
            return builder.Build();
        }

        private static X509Certificate2 SelfSigned()
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var san = new SubjectAlternativeNameBuilder();
            san.AddDnsName("localhost");
            request.CertificateExtensions.Add(san.Build());
            // Valid for a day either side of the real time, so the dates cannot be what the client
            // rejects.
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // Loading the exported bytes gives a certificate with its own copy of the private key,
            // which Kestrel needs after the key and certificate here are disposed.
            return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
        }

        public async ValueTask DisposeAsync()
        {
            silent?.Stop();
            if (rewards != null) await rewards.DisposeAsync();
            if (app != null) { await app.StopAsync(); await app.DisposeAsync(); }
        }
    }
}
