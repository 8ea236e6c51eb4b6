// Raw requests to a reward server, as the game sends them (the JSON body and four zero bytes, the device
// headers), optionally signed with a device secret at a given time.
using System.Net;
using System.Text;
using System.Text.Json;
using Rebound.Protocol;

namespace Rebound.Server.Tests;

public static class Wire
{
    public const string Package = "com.rebound.test";
    /// <summary>
    /// One client serves every call, so connections are reused between tests. A reply that takes
    /// longer than 30 seconds throws instead of hanging the run.
    /// </summary>
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static async Task<(HttpStatusCode status, string text)> Post(string baseUrl, string path, string body, string udid = "dev-A",
        string package = Package, byte[]? secret = null, long signedMs = 0)
    {
        // The four zero bytes are added before signing, so the signature covers exactly the bytes
        // that are sent.
        var bytes = Encoding.UTF8.GetBytes(body + "\0\0\0\0");
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/" + path) { Content = new ByteArrayContent(bytes) };
        // An empty udid or package leaves its header out, which lets a test send a request that
        // lacks it.
        if (udid.Length > 0) request.Headers.TryAddWithoutValidation("deviceudid", udid);
        if (package.Length > 0) request.Headers.TryAddWithoutValidation("gamePackage", package);
        // The signed path needs its leading slash, to match the path in the URL. signedMs has no
        // effect when there is no secret.
        if (secret != null) request.Headers.TryAddWithoutValidation(RequestSignature.Header, RequestSignature.Create(secret, "POST", "/" + path, signedMs, bytes));
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The values are inserted without JSON escaping, so pass only text that has no quotes or
    /// backslashes.
    /// </summary>
    public static string LoginBody(string udid, string package = Package) => $"{{\"deviceudid\":\"{udid}\",\"gamePackage\":\"{package}\"}}";

    public static Task<(HttpStatusCode status, string text)> Login(string baseUrl, string udid = "dev-A", string package = Package,
        byte[]? secret = null, long signedMs = 0) =>
        Post(baseUrl, "login/v2", LoginBody(udid, package), udid, package, secret, signedMs);

    /// <summary>
    /// The document is not disposed here, because the returned element goes on reading from it.
    /// </summary>
    public static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement;
}
