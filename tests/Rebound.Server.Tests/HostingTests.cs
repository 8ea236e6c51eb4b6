// How the server runs as a program: its settings found wherever it is started from, a log without a line per
// request, refusals that name the problem without framework or parser internals, and HTTPS from a configured
// certificate.
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Rebound.Server.Tests;

/// <summary>
/// Tests of the server as a hosted program, each starting it through ServerFixture and talking to
/// it over a real socket. The first moves the process to another folder, then checks settings,
/// refusals and the log they leave. The second writes a certificate to disk, names it on the
/// command line and logs in over HTTPS. PushStreamContent helps the first to send a body without a
/// declared length.
/// </summary>
public class HostingTests
{
    [Fact]
    public async Task StartedFromAnotherFolderItReadsItsOwnSettingsAndLogsNoRequestsOrInternals()
    {
        // The current directory belongs to the whole process, so it is noted here and restored in
        // the finally block even when an assertion fails; other tests would otherwise resolve
        // relative paths in the temporary folder.
        var cwd = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(Directory.CreateTempSubdirectory("elsewhere-").FullName);
        try
        {
            await using var s = ServerFixture.Start();
            var env = s.App.Services.GetRequiredService<IWebHostEnvironment>();
            // The content root is where appsettings.json is looked for. Had it followed the
            // current directory, the empty folder would have given no settings.
            Assert.Equal(Path.GetFullPath(AppContext.BaseDirectory), Path.GetFullPath(env.ContentRootPath));
            Assert.Equal("30", s.App.Configuration["Rewards:CashLimit"]);   // from the server's appsettings.json

            await Wire.Login(s.BaseUrl);
            // The JSON breaks off after the colon. The whole reply is compared, so parser text
            // such as a position in the body would fail the test.
            var malformed = await Wire.Post(s.BaseUrl, "cash/trigger/v2", "{\"cashNum\":");
            Assert.Equal((HttpStatusCode.BadRequest, "Malformed JSON body."), malformed);

            // A body of undeclared length over the limit: refused, with one quiet line at most.
            using var http = new HttpClient();
            using var big = new HttpRequestMessage(HttpMethod.Post, s.BaseUrl + "/look/ad/v2")
            {
                Content = new PushStreamContent(new byte[40_000]),
            };
            big.Headers.TryAddWithoutValidation("deviceudid", "dev-A");
            big.Headers.TryAddWithoutValidation("gamePackage", Wire.Package);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await http.SendAsync(big)).StatusCode);

            Assert.DoesNotContain(s.LogLines, l => l.Contains("Request starting") || l.Contains("Request finished"));
            // "   at " is how a stack trace line begins in .NET. The check has to follow the two
            // refused requests, as those are what could log one.
            Assert.DoesNotContain(s.LogLines, l => l.Contains("   at ") || l.Contains("Exception"));
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
        }
    }

    [Fact]
    public async Task ItServesHttpsFromAConfiguredCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // Clients match an address against the alternative names, so the loopback IP is entered
        // there as an IP and not left to the subject.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var pfx = Path.Combine(Directory.CreateTempSubdirectory("tls-").FullName, "server.pfx");
        // The password must match the one given to Kestrel below, or the server cannot open the
        // file.
        File.WriteAllBytes(pfx, cert.Export(X509ContentType.Pfx, "pw"));

        // Port 0 lets the system pick a free one; BaseUrl then carries the actual port.
        await using var s = ServerFixture.StartWith(["--urls", "https://127.0.0.1:0",
            "--Kestrel:Certificates:Default:Path=" + pfx, "--Kestrel:Certificates:Default:Password=pw"]);
        Assert.StartsWith("https://", s.BaseUrl);
        using var handler = new HttpClientHandler
        {
            // Trust exactly this certificate.
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == cert.Thumbprint,
        };
        using var http = new HttpClient(handler);
        using var login = new HttpRequestMessage(HttpMethod.Post, s.BaseUrl + "/login/v2") { Content = new StringContent(Wire.LoginBody("dev-A")) };
        login.Headers.TryAddWithoutValidation("deviceudid", "dev-A");
        login.Headers.TryAddWithoutValidation("gamePackage", Wire.Package);
        var response = await http.SendAsync(login);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.True(Wire.Json(await response.Content.ReadAsStringAsync()).GetProperty("id").GetInt32() > 0);
    }

    /// <summary>Content of unknown length, so the body goes out chunked.</summary>
    private sealed class PushStreamContent(byte[] data) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(data).AsTask();
        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so no Content-Length is
        /// sent.
        /// </summary>
        protected override bool TryComputeLength(out long length) { length = 0; return false; }
    }
}
