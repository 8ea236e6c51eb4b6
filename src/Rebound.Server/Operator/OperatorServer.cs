// The operator's side of the backend, registered beside the cash-reward operations: the configuration
// service the game's loader reads, the report collectors and the web console. It shares the reward
// server's database (the same SQLite file, or the same PostgreSQL).
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Rebound.Server.Config;

namespace Rebound.Server.Operator;

public static class OperatorServer
{
    public const string ConfigPath = "/config/GameConfig.json";
    public const string BatchPath = "/events/batch";
    public const string BatchIdHeader = "Batch-Id";
    private const string CollectorPolicy = "collector";

    public static void AddServices(WebApplicationBuilder builder, Action<OperatorOptions>? configure = null)
    {
        var services = builder.Services;
        services.AddOptions<OperatorOptions>().Bind(builder.Configuration.GetSection(OperatorOptions.Section))
            .PostConfigure(o => configure?.Invoke(o));
        services.AddSingleton<OperatorStore>(sp =>
        {
            var rewards = sp.GetRequiredService<IRewardStore>();
            var o = sp.GetRequiredService<IOptions<RewardOptions>>().Value;
            return rewards is SqliteRewardStore lite ? new SqliteOperatorStore(lite.DatabasePath) : new PostgresOperatorStore(o.Postgres);
        });
        services.AddSingleton<ConfigDocuments>();
        services.AddSingleton<Collectors>();
        services.AddSingleton<Withdrawals>();
        services.AddSingleton<OperatorConsole>();
        var limits = new OperatorOptions();
        builder.Configuration.GetSection(OperatorOptions.Section).Bind(limits);
        configure?.Invoke(limits);
        services.AddRateLimiter(o => o.AddPolicy(CollectorPolicy, new PerAddress(limits.ReportsPerAddressPerMinute)));
    }

    public static void Map(WebApplication app)
    {
        // The operator's paths keep their own limits, out of the cash-reward operations' counts.
        var own = new OwnLimits();
        app.MapGet(ConfigPath, ServeConfig).WithMetadata(own);
        app.MapPost(TavoGames.Net.ReportSettings.ErrorPath, async (HttpContext c, Collectors collectors, IOptions<OperatorOptions> o) =>
        {
            var body = await ReadBody(c.Request, o.Value.MaxReportBytes);
            if (body == null) return TooLarge(c, "Report too large.");
            return await collectors.AddError(Encoding.UTF8.GetString(Collectors.Unframe(body)))
                ? Results.Text("ok") : Results.Text("Not an error report.", statusCode: 400);
        }).RequireRateLimiting(CollectorPolicy).WithMetadata(own);
        app.MapPost(TavoGames.Net.ReportSettings.EventPath, async (HttpContext c, Collectors collectors, IOptions<OperatorOptions> o) =>
        {
            var body = await ReadBody(c.Request, o.Value.MaxReportBytes);
            if (body == null) return TooLarge(c, "Report too large.");
            var text = Encoding.UTF8.GetString(Collectors.Unframe(body));
            return await collectors.AddEvents([text], Address(c)) == 1 ? Results.Text("ok") : Results.Text("Not an event record.", statusCode: 400);
        }).RequireRateLimiting(CollectorPolicy).WithMetadata(own);
        // The game's backend tracker: event records, one JSON object per line, stored together or not at all.
        app.MapPost(BatchPath, async (HttpContext c, Collectors collectors, IOptions<OperatorOptions> o) =>
        {
            var body = await ReadBody(c.Request, o.Value.MaxBatchBytes);
            if (body == null) return TooLarge(c, "Batch too large.");
            var lines = Encoding.UTF8.GetString(body).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var batchId = c.Request.Headers[BatchIdHeader].ToString();
            if (batchId.Length > 64) return Results.Text("Batch id too long.", statusCode: 400);
            int stored = await collectors.AddEvents(lines, Address(c), batchId.Length == 0 ? null : batchId);
            return stored < 0 ? Results.Text("A line is not an event record.", statusCode: 400) : Results.Text(stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }).RequireRateLimiting(CollectorPolicy).WithMetadata(own);
        OperatorConsole.Map(app, own);
    }

    // The game adds its version and the time to the address ("?version={0}&t={1}"); the time keeps caches from
    // answering, the ETag lets a client that kept a copy revalidate it cheaply.
    private static async Task<IResult> ServeConfig(HttpContext c, ConfigDocuments documents)
    {
        var doc = await documents.Current();
        var headers = c.Response.Headers;
        headers.ETag = doc.ETag;
        headers.CacheControl = "public, max-age=30, must-revalidate";
        headers["Config-Version"] = doc.Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (c.Request.Headers.IfNoneMatch.Any(v => v != null && v.Split(',').Select(s => s.Trim()).Contains(doc.ETag)))
            return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Text(doc.Body, "application/json; charset=utf-8", Encoding.UTF8);
    }

    // The rest of an oversized body is not read, so the connection cannot carry another request.
    private static IResult TooLarge(HttpContext c, string text)
    {
        c.Response.Headers.Connection = "close";
        return Results.Text(text, statusCode: StatusCodes.Status413PayloadTooLarge);
    }

    internal static string Address(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "";

    internal static async Task<byte[]?> ReadBody(HttpRequest request, int limit)
    {
        if (request.ContentLength > limit) return null;
        // The server's own limit is the cash-reward operations' (16 KiB); reports may be larger.
        var size = request.HttpContext.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>();
        if (size is { IsReadOnly: false }) size.MaxRequestBodySize = limit;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                if (buffer.Length + n > limit) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        return buffer.ToArray();
    }
}

/// <summary>Marks an endpoint that the cash-reward operations' limits leave alone.</summary>
public sealed class OwnLimits;

/// <summary>Reports per client address and minute, refused with 429 and Retry-After (the senders ignore the answer; our tracker retries).</summary>
internal sealed class PerAddress(int perMinute) : IRateLimiterPolicy<string>
{
    public Func<OnRejectedContext, CancellationToken, ValueTask>? OnRejected { get; } = (context, _) =>
    {
        context.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        context.HttpContext.Response.Headers.RetryAfter = "60";
        return ValueTask.CompletedTask;
    };

    public RateLimitPartition<string> GetPartition(HttpContext c) =>
        perMinute <= 0
            ? RateLimitPartition.GetNoLimiter("reports")
            : RateLimitPartition.GetFixedWindowLimiter("reports@" + c.Connection.RemoteIpAddress, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = perMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            });
}
