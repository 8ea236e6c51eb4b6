// A real reward server on a random loopback port with its own database (a SQLite file, or a PostgreSQL
// database when the tests are given a server) and a settable clock, stopped and deleted on dispose. Its log
// lines are kept for inspection. Rate limits are off unless a test sets them.
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Rebound.Server;

namespace Rebound.Server.Tests;

public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 4, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

public sealed class ServerFixture : IAsyncDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rewards-").FullName;
    private readonly TestDatabase? database;
    public ManualClock Clock { get; } = new();
    public ConcurrentQueue<string> LogLines { get; } = new();
    public WebApplication App { get; }
    public string BaseUrl { get; }
    public IRewardStore Store => App.Services.GetRequiredService<IRewardStore>();

    /// <summary>
    /// Starts a server on its own fresh store: a SQLite file, or a new PostgreSQL database when the tests are
    /// given one (<see cref="TestDatabase.ConnectionVariable"/>), so every test runs on the engine under test.
    /// <paramref name="shared"/> makes it one more instance on an existing database.
    /// </summary>
    private ServerFixture(Action<RewardOptions>? configure, TestDatabase? shared, ManualClock? clock, string[]? args = null,
        Action<Operator.OperatorOptions>? configureOperator = null)
    {
        if (clock != null) Clock = clock;
        database = shared == null ? TestDatabase.CreateIfConfigured() : null;
        var pg = shared ?? database;
        App = RewardServer.Create(args ?? ["--urls", "http://127.0.0.1:0"], o =>
        {
            o.DatabasePath = Path.Combine(dir, "rewards.db");
            if (pg != null) { o.Postgres = pg.ConnectionString; o.DeviceKey = TestDatabase.DeviceKey; }
            o.RateLimits = new RateLimitOptions
            {
                LoginsPerDevice = 0, LoginsPerAddress = 0, CreditsPerDevice = 0, CreditsPerAddress = 0,
                WithdrawalsPerDevice = 0, WithdrawalsPerAddress = 0, RegistrationsPerAddressPerHour = 0,
            };
            configure?.Invoke(o);
        }, Clock, logging => logging.AddProvider(new ListLoggerProvider(LogLines)), configureOperator ?? (o => o.ReportsPerAddressPerMinute = 0));
        App.StartAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        BaseUrl = App.Urls.Single().TrimEnd('/');
        // The game in the test signs its requests with its own clock: the server's.
        var c = Clock;
        Rebound.Engine.WallClock.Set(() => c.Now.UtcDateTime);
    }

    public static ServerFixture Start(Action<RewardOptions>? configure = null) => new(configure, null, null);

    /// <summary>A server with these operator settings (collector limits, the console's password).</summary>
    public static ServerFixture StartOperator(Action<Operator.OperatorOptions> configureOperator, Action<RewardOptions>? configure = null) =>
        new(configure, null, null, null, configureOperator);

    /// <summary>A server started with these command-line arguments (its address among them).</summary>
    public static ServerFixture StartWith(string[] args, Action<RewardOptions>? configure = null) => new(configure, null, null, args);

    /// <summary>Another instance on the PostgreSQL database <paramref name="shared"/>, on the same clock.</summary>
    public static ServerFixture Join(TestDatabase shared, ManualClock clock, Action<RewardOptions>? configure = null) => new(configure, shared, clock);

    public async ValueTask DisposeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await App.StopAsync(cts.Token);
        await App.DisposeAsync();
        Rebound.Engine.WallClock.Set((Func<DateTime>?)null);
        if (database != null) await database.DisposeAsync();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private sealed class ListLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new ListLogger(lines);
        public void Dispose() { }
    }

    private sealed class ListLogger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + (exception == null ? "" : " " + exception));
    }
}
