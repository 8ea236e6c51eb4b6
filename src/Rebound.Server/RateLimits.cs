// Requests per minute per device and per client address, for each kind of request (logins, credits,
// withdrawals), and new devices per address and hour, on ASP.NET Core's rate limiter. A request over a limit is answered the way
// the protocol refuses anything the player should read, a "TIPS:" text, so the game shows it as a tip rather
// than as a lost connection. The counts live in each instance: behind a balancer of K instances a client
// gets at most K times a limit, which bounds abuse without deciding any credit.
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Rebound.Server;

public static class RateLimits
{
    public const string Login = "login", Credit = "credit", Withdrawal = "withdrawal";
    public const string BusyTip = "操作太频繁，请稍后再试";

    public static void Add(IServiceCollection services, RateLimitOptions limits)
    {
        services.AddRateLimiter(o =>
        {
            o.AddPolicy(Login, c => PerMinute("login:", Device(c), limits.LoginsPerDevice));
            o.AddPolicy(Credit, c => PerMinute("credit:", Device(c), limits.CreditsPerDevice));
            o.AddPolicy(Withdrawal, c => PerMinute("withdrawal:", Device(c), limits.WithdrawalsPerDevice));
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(c =>
            {
                string address = c.Connection.RemoteIpAddress?.ToString() ?? "";
                if (c.GetEndpoint()?.Metadata.GetMetadata<Operator.OwnLimits>() != null) return RateLimitPartition.GetNoLimiter("operator");
                return KindOf(c.Request.Path) switch
                {
                    Login => PerMinute("login@", address, limits.LoginsPerAddress),
                    Withdrawal => PerMinute("withdrawal@", address, limits.WithdrawalsPerAddress),
                    _ => PerMinute("credit@", address, limits.CreditsPerAddress),
                };
            });
            o.OnRejected = async (context, token) =>
            {
                var response = context.HttpContext.Response;
                response.StatusCode = (int)HttpStatusCode.OK;
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                response.ContentType = "text/plain; charset=utf-8";
                await response.WriteAsync(RewardResult.TipsPrefix + BusyTip, token);
            };
        });
    }

    internal static RateLimitPartition<string> PerWindow(string scope, string key, int permits, TimeSpan window) =>
        permits <= 0
            ? RateLimitPartition.GetNoLimiter(scope)
            : RateLimitPartition.GetFixedWindowLimiter(scope + key, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            });

    private static string KindOf(PathString path) =>
        path.StartsWithSegments("/login") ? Login : path.StartsWithSegments("/cash/trigger") ? Withdrawal : Credit;

    private static string Device(HttpContext c) => c.Request.Headers["deviceudid"].ToString();

    private static RateLimitPartition<string> PerMinute(string scope, string key, int permits) => PerWindow(scope, key, permits, TimeSpan.FromMinutes(1));
}

/// <summary>
/// New devices per client address and hour: the first request of an unknown device takes a permit, so a script
/// cannot mint devices (each with its own daily packets) without end. Counted per instance, like the others.
/// </summary>
public sealed class RegistrationLimit(int perHour)
{
    private readonly PartitionedRateLimiter<string> limiter =
        PartitionedRateLimiter.Create<string, string>(address => RateLimits.PerWindow("register@", address, perHour, TimeSpan.FromHours(1)));

    public bool TryRegister(string address)
    {
        using var lease = limiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }
}
