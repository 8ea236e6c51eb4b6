// The operations on the wire. Every request is a POST whose headers name the device ("deviceudid") and the
// package ("gamePackage"), and, once the device holds a secret, sign it (RequestSignature.Header); the body
// is a JSON object, possibly followed by zero bytes, of at most 16 KiB. Refusals say what was wrong in a
// sentence of our own, never with a parser's or the framework's internals.
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rebound.Protocol;

namespace Rebound.Server;

/// <summary>
/// Routes the reward operations and runs every request through one path. Map chooses the body type,
/// the RewardService method and the rate limit; Handle checks headers and package, reads and parses
/// the body, and gives the operation a RewardCall together with the parsed object. The call also
/// carries the raw bytes and the signature header, because the signature covers the bytes as sent;
/// Handle passes it on without checking it. ToHttp turns the returned RewardResult into the
/// response.
/// </summary>
public static class Endpoints
{
    public const int MaxBodyBytes = 16 * 1024;
    public const string VideoStartPath = "video/start/v2";

    /// <summary>
    /// Serves both directions: Handle reads requests with it and ToHttp writes answers. Names are
    /// matched by exact case and written as the members spell them, so renaming a body member
    /// changes the wire format. Numbers may also arrive as strings, so "5" fills an int just as 5
    /// does.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Map(WebApplication app)
    {
        app.MapPost("/login/v2", (HttpContext c, RewardService s) =>
            Handle<LoginRequest>(c, (call, body) =>
            {
                // An absent field passes; one over 256 characters or with a control character is
                // refused before the service is called.
                if (!InputRules.IsOptionalText(body.device) || !InputRules.IsOptionalText(body.deviceidfa) ||
                    !InputRules.IsOptionalText(body.appversion) || !InputRules.IsOptionalText(body.realGamePackage) ||
                    !InputRules.IsOptionalText(body.channelId) || !InputRules.IsOptionalText(body.IMEI))
                    return Task.FromResult(RewardResult.Refuse(400, "A login field is too long or holds control characters."));
                return s.Login(call, body);
            })).RequireRateLimiting(RateLimits.Login);
        app.MapPost("/look/ad/v2", (HttpContext c, RewardService s) => Handle<LookAdRequest>(c, (call, _) => s.LookAd(call)))
            .RequireRateLimiting(RateLimits.Credit);
        // The constant has no leading slash, so the route adds one.
        app.MapPost("/" + VideoStartPath, (HttpContext c, RewardService s) => Handle<EmptyRequest>(c, (call, _) => s.StartVideo(call)))
            .RequireRateLimiting(RateLimits.Credit);
        app.MapPost("/cash/v2", (HttpContext c, RewardService s) => Handle<CashRequest>(c, (call, body) => s.OpenPacket(call, body)))
            .RequireRateLimiting(RateLimits.Credit);
        app.MapPost("/cash/trigger/v2", (HttpContext c, RewardService s) => Handle<CashTriggerRequest>(c, (call, body) => s.Withdraw(call, body)))
            .RequireRateLimiting(RateLimits.Withdrawal);
        app.MapPost("/cash/record/v2", (HttpContext c, RewardService s) => Handle<EmptyRequest>(c, (call, _) => s.LastRecord(call)))
            .RequireRateLimiting(RateLimits.Credit);
        app.MapPost("/turntable/trigger/v2", (HttpContext c, RewardService s) => Handle<EmptyRequest>(c, (call, _) => s.Spin(call)))
            .RequireRateLimiting(RateLimits.Credit);
    }

    /// <summary>
    /// For operations that take no fields. The body must still be empty or a JSON object; its
    /// members are skipped.
    /// </summary>
    private sealed class EmptyRequest { }

    private static async Task<IResult> Handle<T>(HttpContext context, Func<RewardCall, T, Task<RewardResult>> operation) where T : class, new()
    {
        var request = context.Request;
        string udid = request.Headers["deviceudid"].ToString();
        string package = request.Headers["gamePackage"].ToString();
        // The count matters because ToString joins repeated headers with a comma, and "a,b" would
        // pass as an identifier.
        if (request.Headers["deviceudid"].Count != 1 || !InputRules.IsIdentifier(udid))
            return Results.Text("Missing or malformed deviceudid header.", statusCode: 400);
        if (request.Headers["gamePackage"].Count != 1 || !InputRules.IsPackageName(package))
            return Results.Text("Missing or malformed gamePackage header.", statusCode: 400);
        var allowed = context.RequestServices.GetRequiredService<Microsoft.Extensions.Options.IOptions<RewardOptions>>().Value.AllowedPackages;
        // An empty list admits every well-formed package name. The comparison is case-sensitive.
        if (allowed.Length > 0 && !allowed.Contains(package, StringComparer.Ordinal))
            return Results.Text("This package is not served here.", statusCode: 403);
        var signatures = request.Headers[RequestSignature.Header];
        if (signatures.Count > 1) return Results.Text("More than one request signature.", statusCode: 400);

        var bytes = await ReadBody(request, context.RequestAborted);
        if (bytes == null) return Results.Text("Body too large.", statusCode: 413);
        string text = JsonText(bytes);
        T body;
        try
        {
            // An empty body becomes new T(), hence the new() constraint. The JSON literal null
            // deserializes to null, so it is thrown as a JsonException to end in the same 400.
            body = text.Length == 0 ? new T() : JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException("null body");
        }
        catch (JsonException)
        {
            return Results.Text("Malformed JSON body.", statusCode: 400);
        }
        // A missing signature is passed on as null, not refused here. The path includes PathBase
        // but no query string.
        var call = new RewardCall(udid, package, request.Method, request.PathBase + request.Path, bytes,
            signatures.Count == 1 ? signatures.ToString() : null, context.Connection.RemoteIpAddress?.ToString() ?? "");
        return ToHttp(await operation(call, body));
    }

    // The body exactly as sent (the signature covers it), or null when it is over the limit.
    private static async Task<byte[]?> ReadBody(HttpRequest request, CancellationToken token)
    {
        // ContentLength is null when the sender declares no length; the comparison is then false
        // and the loop below does the measuring.
        if (request.ContentLength > MaxBodyBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(chunk, token)) > 0)
            {
                // Checked before writing, so the buffer never grows past the limit: 16384 bytes
                // pass, 16385 give null.
                if (buffer.Length + n > MaxBodyBytes) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;   // the server's own body limit, met by a body of undeclared length
        }
        return buffer.ToArray();
    }

    // The game follows its JSON with four zero bytes; whitespace and zero bytes at the end are not part of it.
    private static string JsonText(byte[] bytes)
    {
        // For {"a":1} and four zero bytes, end goes from 11 to 7. A body of only zeros and
        // whitespace gives "", which Handle treats as empty.
        int end = bytes.Length;
        while (end > 0 && (bytes[end - 1] == 0 || bytes[end - 1] is (byte)' ' or (byte)'\r' or (byte)'\n' or (byte)'\t')) end--;
        return Encoding.UTF8.GetString(bytes, 0, end);
    }

    private static IResult ToHttp(RewardResult result)
    {
        // An object is sent with the default status 200; Status is used only for text. Serializing
        // by GetType() writes the members of the actual class, whatever type Body is declared as.
        if (result.Body != null)
            return Results.Text(JsonSerializer.Serialize(result.Body, result.Body.GetType(), Json), "application/json; charset=utf-8", Encoding.UTF8);
        return Results.Text(result.Text ?? "", "text/plain; charset=utf-8", Encoding.UTF8, result.Status);
    }
}
