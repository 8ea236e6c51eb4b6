using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Rebound.Engine.Platform;

/// <summary>
/// The one set of rules for the game's HTTP clients (configuration, cash rewards, reports): redirects are never
/// followed (a redirect would carry the request's headers to another host; it arrives as its status), the
/// platform's certificate validation with no exceptions, no automatic decompression, a connect time-out, and
/// reply bodies read with a hard size cap so a misbehaving server can never make the game buffer more.
/// </summary>
public static class HttpPolicy
{
    /// <summary>Largest configuration document accepted (the shipped one is a few kilobytes).</summary>
    public const int ConfigReplyBytes = 256 * 1024;
    /// <summary>Largest cash-reward reply accepted (replies are a few hundred bytes).</summary>
    public const int CashRewardReplyBytes = 1 << 20;
    /// <summary>Largest reply a report collector may send back (nothing in it is used).</summary>
    public const int ReportReplyBytes = 64 * 1024;

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The platform's standard validation: a certificate with any policy error fails the exchange.</summary>
    public static bool ValidateServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        errors == SslPolicyErrors.None;

    /// <summary>A handler with the rules above, optionally through <paramref name="proxy"/>.</summary>
    public static SocketsHttpHandler CreateHandler(IWebProxy? proxy = null)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            SslOptions = { RemoteCertificateValidationCallback = ValidateServerCertificate },
        };
        if (proxy != null) { handler.Proxy = proxy; handler.UseProxy = true; }
        return handler;
    }

    /// <summary>
    /// Reads the reply body, refusing (with <see cref="InvalidDataException"/>) one that says or turns out to be
    /// longer than <paramref name="maxBytes"/>; never buffers more than that.
    /// </summary>
    public static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            throw new InvalidDataException($"Reply of {declared} bytes is longer than {maxBytes} bytes.");
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var all = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (all.Length + n > maxBytes) throw new InvalidDataException($"Reply longer than {maxBytes} bytes.");
            all.Write(chunk, 0, n);
        }
        return all.ToArray();
    }
}
