// The config loader end to end: server first, shipped default as fallback, retries, publishing, failures.
using Rebound.Engine;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

/// <summary>
/// The tests start the shared loader against a small local server, pump frames until a condition
/// holds, and then compare the recorded handler calls, the log and the server's request count. Each
/// document carries its own startExtraBall number, which tells which source a configuration came
/// from.
/// </summary>
[Collection(ConfigLoaderCollection.Name)]
public class ConfigLoaderTests : ConfigTestBase
{
    /// <summary>
    /// Read anew on each use, because Reset replaces the instance and a stored reference would keep
    /// pointing at the old loader.
    /// </summary>
    private static ConfigManager<BrickConfig> Loader => ConfigManager<BrickConfig>.Instance;

    /// <summary>
    /// The published flag is taken at the moment a handler runs, so the order of publishing and
    /// handlers can be checked afterwards.
    /// </summary>
    private readonly List<(string kind, BrickConfig? config, bool published)> events = new();

    /// <summary>
    /// Starts a load with recording handlers. Passing no remote handler changes the loader's
    /// course: it then settles for the local default after one attempt and does not go on asking
    /// the server.
    /// </summary>
    private void Start(string url, bool withRemoteHandler = true)
    {
        Loader.Init(RoutineHost, url,
            c => events.Add(("loaded", c, GameConfigHelper.IsRemoteConfigLoaded())),
            () => events.Add(("failed", null, GameConfigHelper.IsRemoteConfigLoaded())),
            null,
            withRemoteHandler ? c => events.Add(("remote", c, GameConfigHelper.IsRemoteConfigLoaded())) : null);
    }

    private int Count(string kind) => events.Count(e => e.kind == kind);

    [Fact]
    public void Server_answering_at_once_gives_one_object_to_both_handlers_and_publishes_after_them()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        var now = new DateTime(2024, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);
        // The clock is fixed because the address carries the time: {0} becomes the app version and
        // {1} the Unix time in milliseconds.
        WallClock.Set(now);
        using var server = new LocalConfigServer(_ => (200, Document(("UserB", 100, 77))));

        Start(server.Url("/cfg?v={0}&t={1}"));
        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded", "remote" }, events.Select(e => e.kind));
        // One parsed object serves both handlers, so a change made by one of them is seen by the
        // other and by later readers.
        Assert.Same(events[0].config, events[1].config);
        Assert.Equal(77, events[0].config!.startExtraBall);
        Assert.False(events[1].published); // the remote handlers run before the configuration is published
        Assert.Same(events[0].config, GameConfigHelper.GetRemoteConfig<BrickConfig>());
        Assert.Same(events[0].config, Loader.GetConfig());
        Assert.Equal("/cfg?v=1.2.3&t=" + new DateTimeOffset(now).ToUnixTimeMilliseconds(), Assert.Single(server.Requests));
        Assert.Equal("UserB", TavoGames.Utils.GameUtils.GetUserLabel());
        // The local document exists as well, so this shows that it was not consulted when the
        // server answered in time.
        Assert.False(Logged(LogLevel.Info, "use local gameconfig!"));
    }

    [Fact]
    public void Server_answering_only_in_the_retry_phase_replaces_the_local_choice_and_publishes_before_the_handlers()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        // The server counts requests from 0: the first two fail and the third succeeds. The first
        // failure makes the loader take the local document, the second one falls in the retry
        // phase.
        using var server = new LocalConfigServer(n => n < 2 ? (500, "busy") : (200, Document(("UserA", 100, 2))));

        Start(server.Url("/config"));
        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded", "remote" }, events.Select(e => e.kind));
        Assert.Equal(1, events[0].config!.startExtraBall);
        Assert.Equal(2, events[1].config!.startExtraBall);
        // Here publishing comes before the remote handlers, the reverse of an answer at the first
        // attempt.
        Assert.True(events[1].published);
        Assert.Same(events[1].config, Loader.GetConfig());
        Assert.Same(events[1].config, GameConfigHelper.Instance);
        // An address without placeholders is requested unchanged every time.
        Assert.Equal(new[] { "/config", "/config", "/config" }, server.Requests);
        Assert.True(Logged(LogLevel.Info, "use local gameconfig!"));
        // A server that fails is worth a warning, not an error report per attempt.
        Assert.True(Logged(LogLevel.Warning, "Config fetch failed: HTTP/1.1 500 Error, readLocal:True"));
        Assert.True(Logged(LogLevel.Warning, "Config fetch failed: HTTP/1.1 500 Error, readLocal:False"));
        Assert.DoesNotContain(Logs, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Unreachable_server_keeps_the_local_default_in_force_retries_and_publishes_nothing()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        Start(LocalConfigServer.DeadUrl());

        // Three retry lines in the log show that the loader keeps asking and did not stop after
        // the first failure.
        Assert.True(Pump(() => Logs.Count(e => e.Message == "Load Config. ReadLocal=False") >= 3));

        Assert.Equal(new[] { "loaded" }, events.Select(e => e.kind));
        Assert.Equal(1, Loader.GetConfig().startExtraBall);
        Assert.False(GameConfigHelper.IsRemoteConfigLoaded());
        // With a remote handler waiting, the load stays open although the local default is already
        // in use.
        Assert.True(Loader.IsLoading);
    }

    [Fact]
    public void Without_remote_handlers_the_local_default_is_published_after_one_attempt()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        Start(LocalConfigServer.DeadUrl(), withRemoteHandler: false);

        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded" }, events.Select(e => e.kind));
        Assert.Same(events[0].config, GameConfigHelper.Instance);
        // Exactly one attempt was logged, so no retry followed the local default.
        Assert.Equal(1, Logs.Count(e => e.Message.StartsWith("Load Config. ReadLocal=")));
    }

    [Fact]
    public void An_empty_address_skips_the_server_uses_the_local_default_and_publishes_it_a_frame_later()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        Start("");
        // A caller can therefore still add listeners after Init without missing the result.
        Assert.Empty(events); // Init returns before any handler runs

        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded" }, events.Select(e => e.kind));
        Assert.Same(events[0].config, GameConfigHelper.Instance);
        // An empty address is a valid setting: no request line is logged and nothing is reported
        // as an error.
        Assert.DoesNotContain(Logs, e => e.Message.StartsWith("config url:") || e.Level == LogLevel.Error);
    }

    [Fact]
    public void With_neither_source_the_failure_handlers_run_and_the_load_retries_until_the_default_appears()
    {
        Start(LocalConfigServer.DeadUrl(), withRemoteHandler: false);

        // Two failures are awaited to show that the handlers run for each failed attempt and not
        // just once.
        Assert.True(Pump(() => Count("failed") >= 2));
        Assert.Equal(0, Count("loaded"));
        Assert.Contains(Logs, e => e.Level == LogLevel.Error && e.Message.StartsWith("load config fail!"));

        // The file appears while the load is still running, so a later retry has to read it again.
        WriteLocalConfig(Document(("UserA", 100, 5)));
        Assert.True(Pump(() => Count("loaded") == 1));
        Assert.Equal(5, events.Last().config!.startExtraBall);
    }

    /// <summary>
    /// The replies all come with status 200, so only their content can reject them: cut-off JSON, a
    /// list at the top, an empty or null configs, a web page, and text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"configs\": [ {\"userLabel\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"configs\": []}")]
    [InlineData("{\"configs\": null}")]
    [InlineData("<html><body>Sign in to the hotel network</body></html>")]
    [InlineData("{\"configs\": [ {\"userLabel\": \"UserA\", \"adLoadInterval\": \"four\"} ]}")]
    public void A_reply_that_is_no_usable_document_is_a_failed_fetch_and_the_shipped_one_takes_effect(string body)
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        using var server = new LocalConfigServer(_ => (200, body));

        Start(server.Url("/config"));
        // Waits for the first retry, by which time the first reply has been judged and the
        // handlers have run.
        Assert.True(Pump(() => Logs.Any(e => e.Message == "Load Config. ReadLocal=False")));

        Assert.Equal(new[] { "loaded" }, events.Select(e => e.kind));
        Assert.Equal(1, Loader.GetConfig().startExtraBall);
        Assert.False(GameConfigHelper.IsRemoteConfigLoaded());
        Assert.True(Loader.IsLoading); // and the server is asked again later
        Assert.Contains(Logs, e => e.Level == LogLevel.Warning && e.Message.Contains("not a usable configuration"));
    }

    [Fact]
    public void A_bad_server_document_in_the_retry_phase_keeps_the_default_until_a_good_one_comes()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        // Request 0 fails by status, request 1 by content and request 2 is good, so both kinds of
        // failure must lead to another attempt.
        using var server = new LocalConfigServer(n => n == 0 ? (404, "") : n == 1 ? (200, "{oops") : (200, Document(("UserA", 100, 9))));

        Start(server.Url("/config"));
        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded", "remote" }, events.Select(e => e.kind));
        Assert.Equal(1, events[0].config!.startExtraBall);
        Assert.Equal(9, Loader.GetConfig().startExtraBall);
        Assert.Equal(3, server.RequestCount);
    }

    [Fact]
    public void A_silent_server_does_not_hold_back_the_shipped_document()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        // Connections are accepted by the system and never answered.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Listening without ever accepting lets the client connect and then wait, which differs
        // from a refused connection that fails at once.
        silent.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
            // The grace is how long the server may hold back the shipped document; the request
            // itself goes on waiting.
            ConfigManager<BrickConfig>.LocalGraceSeconds = 1.5f;
            Start($"http://127.0.0.1:{port}/config");
            Assert.True(Pump(() => Count("loaded") == 1));
            // Within the grace of one and a half seconds of play, not the request's ten-second time-out.
            Assert.InRange(Headless.World.Clock.UnscaledTime, 0, ConfigManager<BrickConfig>.LocalGraceSeconds + 0.5);
            Assert.Equal(1, Loader.GetConfig().startExtraBall);
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public void An_oversized_reply_is_refused_without_being_buffered_and_the_shipped_document_is_used()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        // The document is well formed and its label is usable, so only its size, just over
        // MaxBodyBytes, can be the reason for refusing it.
        var huge = "{\"configs\":[{\"userLabel\":\"UserA\",\"extraInfo\":\"" + new string('x', ConfigRequest.MaxBodyBytes) + "\"}]}";
        using var server = new LocalConfigServer(_ => (200, huge));

        Start(server.Url("/config"));
        Assert.True(Pump(() => Count("loaded") == 1));

        Assert.Equal(1, Loader.GetConfig().startExtraBall);
        Assert.Contains(Logs, e => e.Level == LogLevel.Warning && e.Message.Contains("longer than"));
    }

    [Fact]
    public void A_redirect_is_not_followed_and_counts_as_a_failed_fetch()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        // Any further request would be answered with the value 4. The value 1 and a single request
        // show that the redirect ended the attempt.
        using var server = new LocalConfigServer(n => n == 0 ? (302, "") : (200, Document(("UserA", 100, 4))));

        Start(server.Url("/config"), withRemoteHandler: false);
        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(1, Loader.GetConfig().startExtraBall);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void A_failing_server_is_asked_with_waits_doubling_to_a_minute()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        // A jitter of 1 leaves the waits at full length, which makes the number of attempts
        // predictable.
        ConfigManager<BrickConfig>.Jitter = () => 1.0;
        // Jitter is static, so it has to be put back even when an assertion fails, or later tests
        // would run with fixed waits.
        try
        {
            using var server = new LocalConfigServer(_ => (503, "down"), maxRequests: 200);
            Start(server.Url("/config"));
            // Two minutes of play: waits of 1, 2, 4, … 60 seconds make eight attempts, not a hundred and twenty.
            Assert.True(Pump(() => Headless.World.Clock.UnscaledTime >= 120, realSeconds: 60));
            // The range leaves some room, since the server answers in real time while the waits
            // run on the game clock.
            Assert.InRange(server.RequestCount, 6, 9);
        }
        finally { ConfigManager<BrickConfig>.Jitter = () => Random.Shared.NextDouble(); }
    }

    /// <summary>
    /// The wait is 1 × 2^(failures - 1), capped at 60, and the jitter scales only its second half.
    /// Three failures give 4, or 2 with jitter 0; seven give 64, capped to 60, and with jitter 0.5
    /// that is 30 + 15 = 45. Forty failures must still give 60 and not overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0, 1f)]
    [InlineData(2, 1.0, 2f)]
    [InlineData(6, 1.0, 32f)]
    [InlineData(7, 1.0, 60f)]
    [InlineData(40, 1.0, 60f)]
    [InlineData(3, 0.0, 2f)]
    [InlineData(7, 0.5, 45f)]
    public void Retry_waits_double_up_to_a_minute_with_a_random_half_taken_off(int failures, double jitter, float seconds) =>
        Assert.Equal(seconds, ConfigManager<BrickConfig>.RetryDelay(1f, 60f, failures, jitter), 3);

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_and_the_publishing_still_happen()
    {
        using var server = new LocalConfigServer(_ => (200, Document(("UserA", 100, 3))));
        var after = new List<string>();
        // The throwing handler is registered first, so the others are only reached if its
        // exception is caught for that handler alone.
        Loader.Init(RoutineHost, server.Url("/config"), _ => throw new InvalidOperationException("boom"), null, null,
            _ => after.Add("remote"));
        Loader.AddConfigLoadedListener(_ => after.Add("loaded"));

        Assert.True(Pump(() => !Loader.IsLoading));

        // Loaded handlers run before remote ones, even though this one was added later.
        Assert.Equal(new[] { "loaded", "remote" }, after);
        Assert.True(GameConfigHelper.IsRemoteConfigLoaded());
        Assert.Contains(Logs, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Removed_listeners_are_not_called()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        int loaded = 0, failed = 0;
        // The delegates are kept in variables because removal needs the same delegate that was
        // added; a second, identical lambda would not match.
        Action<BrickConfig> onLoaded = _ => loaded++;
        Action onFailed = () => failed++;
        Loader.AddConfigLoadedListener(onLoaded);
        Loader.AddConfigFailedListener(onFailed);
        Loader.RemoveConfigLoadedListener(onLoaded);
        Loader.RemoveConfigFailedListener(onFailed);
        Loader.Init(RoutineHost, "", null, null, null);

        Assert.True(Pump(() => !Loader.IsLoading));
        Assert.Equal((0, 0), (loaded, failed));
        // A configuration was loaded, so the zero counts come from the removal and not from a load
        // that never happened.
        Assert.NotNull(Loader.Config);
    }

    [Fact]
    public void GetConfig_before_any_load_gives_a_fresh_default_record_each_time()
    {
        var a = Loader.GetConfig();
        var b = Loader.GetConfig();
        // Separate objects mean that changing one default record cannot affect the next caller.
        Assert.NotSame(a, b);
        Assert.Equal(("UserA", 100, 15, 0.8f), (a.userLabel, a.labelRatio, a.startExtraBall, a.blockLifeRecent));
        // Asking for the defaults does not store them, so Config still tells whether a load has
        // succeeded.
        Assert.Null(Loader.Config);
    }

    [Fact]
    public void Reset_stops_a_running_load_so_it_publishes_nothing_later()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        Start(LocalConfigServer.DeadUrl());
        // The load is stopped in its retry phase, when a later attempt is still due.
        Assert.True(Pump(() => Count("loaded") == 1));
        // Kept before the reset, since Loader returns the new instance afterwards.
        var old = Loader;

        ConfigManager<BrickConfig>.Reset();
        // Three seconds are longer than the first retry wait, so a routine that survived the reset
        // would have had time to act.
        Headless.RunSeconds(3);

        Assert.False(old.IsLoading);
        Assert.NotSame(old, Loader);
        Assert.False(GameConfigHelper.IsRemoteConfigLoaded());
    }
}
