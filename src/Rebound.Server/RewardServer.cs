// Builds the server: settings, the store (SQLite, or PostgreSQL when Rewards:Postgres is set), the device
// key, the wheel table, the rate limits, the policy and the endpoints. Listens on the loopback interface
// only (http://127.0.0.1:5080 unless --urls says otherwise) unless Rewards:AllowRemote is set; an https://
// address is served with the certificate of Kestrel:Certificates:Default.
using System.Net;
using Microsoft.Extensions.Options;

namespace Rebound.Server;

public static class RewardServer
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <param name="configure">Changes to the settings after configuration is read (tests).</param>
    /// <param name="clock">The time the policy runs on; the system clock by default.</param>
    /// <param name="logging">Extra logging set-up (tests capture the log).</param>
    /// <param name="configureOperator">Changes to the operator's settings (tests).</param>
    public static WebApplication Create(string[] args, Action<RewardOptions>? configure = null, TimeProvider? clock = null,
        Action<ILoggingBuilder>? logging = null, Action<Operator.OperatorOptions>? configureOperator = null)
    {
        // Settings sit beside the server's own files, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // One line per request is the framework's Information level: kept out of the log unless asked for.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging?.Invoke(builder.Logging);
        builder.Services.AddOptions<RewardOptions>()
            .Bind(builder.Configuration.GetSection(RewardOptions.Section))
            .PostConfigure(o => { o.ApplyDefaults(); configure?.Invoke(o); })
            .Validate(o => { o.Validate(); return true; });
        builder.Services.AddSingleton(clock ?? TimeProvider.System);
        builder.Services.AddSingleton<IRewardStore>(sp => OpenStore(sp.GetRequiredService<IOptions<RewardOptions>>().Value));
        builder.Services.AddSingleton(sp =>
        {
            var o = sp.GetRequiredService<IOptions<RewardOptions>>().Value;
            return DeviceSecrets.FromOptions(o, sp.GetRequiredService<IRewardStore>() is SqliteRewardStore lite ? lite.DatabasePath : null);
        });
        builder.Services.AddSingleton(sp => WheelTableFile.Load(sp.GetRequiredService<IOptions<RewardOptions>>().Value.WheelTablePath));
        builder.Services.AddSingleton<RewardService>();
        var limits = new RewardOptions();
        builder.Configuration.GetSection(RewardOptions.Section).Bind(limits);
        configure?.Invoke(limits);
        RateLimits.Add(builder.Services, limits.RateLimits);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = Endpoints.MaxBodyBytes);
        Operator.OperatorServer.AddServices(builder, configureOperator);

        var app = builder.Build();
        var configured = app.Configuration["urls"];
        if (string.IsNullOrEmpty(configured)) app.Urls.Add(DefaultUrl);
        else if (!app.Services.GetRequiredService<IOptions<RewardOptions>>().Value.AllowRemote)
            foreach (var url in configured.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (!IsLoopback(url))
                    throw new InvalidOperationException($"Refusing to serve on {url}: bind to 127.0.0.1 or set Rewards:AllowRemote=true.");
        app.Lifetime.ApplicationStarted.Register(() => CheckBinding(app));
        app.UseRateLimiter();
        Endpoints.Map(app);
        Operator.OperatorServer.Map(app);
        // Resolve the store, the key and the wheel table now, so a bad setting fails at start-up rather than at
        // the first request.
        _ = app.Services.GetRequiredService<RewardService>();
        return app;
    }

    private static IRewardStore OpenStore(RewardOptions o) =>
        string.IsNullOrWhiteSpace(o.Postgres) ? new SqliteRewardStore(ResolveDatabasePath(o)) : new PostgresRewardStore(o.Postgres);

    private static string ResolveDatabasePath(RewardOptions o)
    {
        if (!string.IsNullOrWhiteSpace(o.DatabasePath)) return o.DatabasePath;
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "Rebound.Server", "rewards.db");
    }

    // Player balances must not be reachable from the network by accident.
    private static void CheckBinding(WebApplication app)
    {
        if (app.Services.GetRequiredService<IOptions<RewardOptions>>().Value.AllowRemote) return;
        foreach (var url in app.Urls)
        {
            if (IsLoopback(url)) continue;
            app.Logger.RefusingRemoteAddress(url);
            app.Lifetime.StopApplication();
            return;
        }
    }

    public static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url.Replace("://+", "://any").Replace("://*", "://any"), UriKind.Absolute, out var uri)) return false;
        if (uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
