// A real reward server on a random loopback port with its own database file and a settable clock, stopped
// and deleted on dispose. Its log lines are kept for inspection.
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
    public ManualClock Clock { get; } = new();
    public ConcurrentQueue<string> LogLines { get; } = new();
    public WebApplication App { get; }
    public string BaseUrl { get; }
    public RewardStore Store => App.Services.GetRequiredService<RewardStore>();

    private ServerFixture(Action<RewardOptions>? configure)
    {
        App = RewardServer.Create(["--urls", "http://127.0.0.1:0"], o =>
        {
            o.DatabasePath = Path.Combine(dir, "rewards.db");
            configure?.Invoke(o);
        }, Clock, logging => logging.AddProvider(new ListLoggerProvider(LogLines)));
        App.StartAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        BaseUrl = App.Urls.Single().TrimEnd('/');
    }

    public static ServerFixture Start(Action<RewardOptions>? configure = null) => new(configure);

    public async ValueTask DisposeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await App.StopAsync(cts.Token);
        await App.DisposeAsync();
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
