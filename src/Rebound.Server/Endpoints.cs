// The six operations on the wire. Every request is a POST whose headers name the device ("deviceudid") and the
// package ("gamePackage"); the body is a JSON object, possibly followed by zero bytes, of at most 16 KiB.
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rebound.Server;

public static class Endpoints
{
    public const int MaxBodyBytes = 16 * 1024;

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
            Handle<LoginRequest>(c, (udid, pkg, body) =>
            {
                if (!InputRules.IsOptionalText(body.device) || !InputRules.IsOptionalText(body.deviceidfa) ||
                    !InputRules.IsOptionalText(body.appversion) || !InputRules.IsOptionalText(body.realGamePackage) ||
                    !InputRules.IsOptionalText(body.channelId) || !InputRules.IsOptionalText(body.IMEI))
                    return RewardResult.Refuse(400, "A login field is too long or holds control characters.");
                return s.Login(udid, pkg, body);
            }));
        app.MapPost("/look/ad/v2", (HttpContext c, RewardService s) => Handle<LookAdRequest>(c, (udid, pkg, _) => s.LookAd(udid, pkg)));
        app.MapPost("/cash/v2", (HttpContext c, RewardService s) => Handle<EmptyRequest>(c, (udid, pkg, _) => s.OpenPacket(udid, pkg)));
        app.MapPost("/cash/trigger/v2", (HttpContext c, RewardService s) =>
            Handle<CashTriggerRequest>(c, (udid, pkg, body) => s.Withdraw(udid, pkg, body)));
        app.MapPost("/cash/record/v2", (HttpContext c, RewardService s) => Handle<EmptyRequest>(c, (udid, pkg, _) => s.LastRecord(udid, pkg)));
        app.MapPost("/turntable/trigger/v2", (HttpContext c, RewardService s) => Handle<EmptyRequest>(c, (udid, pkg, _) => s.Spin(udid, pkg)));
    }

    private sealed class EmptyRequest { }

    private static async Task<IResult> Handle<T>(HttpContext context, Func<string, string, T, RewardResult> operation) where T : class, new()
    {
        var request = context.Request;
        string udid = request.Headers["deviceudid"].ToString();
        string package = request.Headers["gamePackage"].ToString();
        if (request.Headers["deviceudid"].Count != 1 || !InputRules.IsIdentifier(udid))
            return Results.Text("Missing or malformed deviceudid header.", statusCode: 400);
        if (request.Headers["gamePackage"].Count != 1 || !InputRules.IsPackageName(package))
            return Results.Text("Missing or malformed gamePackage header.", statusCode: 400);
        var allowed = context.RequestServices.GetRequiredService<Microsoft.Extensions.Options.IOptions<RewardOptions>>().Value.AllowedPackages;
        if (allowed.Length > 0 && !allowed.Contains(package, StringComparer.Ordinal))
            return Results.Text("This package is not served here.", statusCode: 403);

        var (ok, text) = await ReadBody(request, context.RequestAborted);
        if (!ok) return Results.Text(text, statusCode: 413);
        T body;
        try
        {
            body = text.Length == 0 ? new T() : JsonSerializer.Deserialize<T>(text, Json) ?? throw new JsonException("null body");
        }
        catch (JsonException e)
        {
            return Results.Text("Malformed JSON body: " + e.Message, statusCode: 400);
        }
        return ToHttp(operation(udid, package, body));
    }

    // The game follows its JSON with four zero bytes; whitespace and zero bytes at the end are not part of it.
    private static async Task<(bool ok, string text)> ReadBody(HttpRequest request, CancellationToken token)
    {
        if (request.ContentLength > MaxBodyBytes) return (false, "Body too large.");
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + n > MaxBodyBytes) return (false, "Body too large.");
            buffer.Write(chunk, 0, n);
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        int end = bytes.Length;
        while (end > 0 && (bytes[end - 1] == 0 || bytes[end - 1] is (byte)' ' or (byte)'\r' or (byte)'\n' or (byte)'\t')) end--;
        return (true, Encoding.UTF8.GetString(bytes[..end]));
    }

    private static IResult ToHttp(RewardResult result)
    {
        if (result.Body != null)
            return Results.Text(JsonSerializer.Serialize(result.Body, result.Body.GetType(), Json), "application/json; charset=utf-8", Encoding.UTF8);
        return Results.Text(result.Text ?? "", "text/plain; charset=utf-8", Encoding.UTF8, result.Status);
    }
}
