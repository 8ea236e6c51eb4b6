// The config loader end to end: server first, shipped default as fallback, retries, publishing, failures.
using Rebound.Engine;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

public class ConfigLoaderTests : ConfigTestBase
{
    private static ConfigManager<BrickConfig> Loader => ConfigManager<BrickConfig>.Instance;

    private readonly List<(string kind, BrickConfig? config, bool published)> events = new();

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
        WallClock.Set(now);
        using var server = new LocalConfigServer(_ => (200, Document(("UserB", 100, 77))));

        Start(server.Url("/cfg?v={0}&t={1}"));
        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded", "remote" }, events.Select(e => e.kind));
        Assert.Same(events[0].config, events[1].config);
        Assert.Equal(77, events[0].config!.startExtraBall);
        Assert.False(events[1].published); // the remote handlers run before the configuration is published
        Assert.Same(events[0].config, GameConfigHelper.GetRemoteConfig<BrickConfig>());
        Assert.Same(events[0].config, Loader.GetConfig());
        Assert.Equal("/cfg?v=1.2.3&t=" + new DateTimeOffset(now).ToUnixTimeMilliseconds(), Assert.Single(server.Requests));
        Assert.Equal("UserB", TavoGames.Utils.GameUtils.GetUserLabel());
        Assert.False(Logged(LogLevel.Info, "use local gameconfig!"));
    }

    [Fact]
    public void Server_answering_only_in_the_retry_phase_replaces_the_local_choice_and_publishes_before_the_handlers()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        using var server = new LocalConfigServer(n => n < 2 ? (500, "busy") : (200, Document(("UserA", 100, 2))));

        Start(server.Url("/config"));
        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded", "remote" }, events.Select(e => e.kind));
        Assert.Equal(1, events[0].config!.startExtraBall);
        Assert.Equal(2, events[1].config!.startExtraBall);
        Assert.True(events[1].published);
        Assert.Same(events[1].config, Loader.GetConfig());
        Assert.Same(events[1].config, GameConfigHelper.Instance);
        // An address without placeholders is requested unchanged every time.
        Assert.Equal(new[] { "/config", "/config", "/config" }, server.Requests);
        Assert.True(Logged(LogLevel.Info, "use local gameconfig!"));
        Assert.True(Logged(LogLevel.Error, "HTTP/1.1 500 Error, readLocal:True"));
        Assert.True(Logged(LogLevel.Error, "HTTP/1.1 500 Error, readLocal:False"));
    }

    [Fact]
    public void Unreachable_server_keeps_the_local_default_in_force_retries_and_publishes_nothing()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        Start(LocalConfigServer.DeadUrl());

        Assert.True(Pump(() => Logs.Count(e => e.Message == "Load Config. ReadLocal=False") >= 3));

        Assert.Equal(new[] { "loaded" }, events.Select(e => e.kind));
        Assert.Equal(1, Loader.GetConfig().startExtraBall);
        Assert.False(GameConfigHelper.IsRemoteConfigLoaded());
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
        Assert.Equal(1, Logs.Count(e => e.Message.StartsWith("Load Config. ReadLocal=")));
    }

    [Fact]
    public void An_empty_address_skips_the_server_uses_the_local_default_and_publishes_it_a_frame_later()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        Start("");
        Assert.Empty(events); // Init returns before any handler runs

        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded" }, events.Select(e => e.kind));
        Assert.Same(events[0].config, GameConfigHelper.Instance);
        Assert.DoesNotContain(Logs, e => e.Message.StartsWith("config url:") || e.Level == LogLevel.Error);
    }

    [Fact]
    public void With_neither_source_the_failure_handlers_run_and_the_load_retries_until_the_default_appears()
    {
        Start(LocalConfigServer.DeadUrl(), withRemoteHandler: false);

        Assert.True(Pump(() => Count("failed") >= 2));
        Assert.Equal(0, Count("loaded"));
        Assert.Contains(Logs, e => e.Level == LogLevel.Error && e.Message.StartsWith("load config fail!"));

        WriteLocalConfig(Document(("UserA", 100, 5)));
        Assert.True(Pump(() => Count("loaded") == 1));
        Assert.Equal(5, events.Last().config!.startExtraBall);
    }

    [Theory]
    [InlineData("{\"configs\": [ {\"userLabel\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"configs\": []}")]
    [InlineData("{\"configs\": null}")]
    public void A_server_document_that_cannot_be_used_ends_the_load_without_a_loaded_event(string body)
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        using var server = new LocalConfigServer(_ => (200, body));

        Start(server.Url("/config"));
        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "failed" }, events.Select(e => e.kind));
        Assert.Null(Loader.Config);
        Assert.False(GameConfigHelper.IsRemoteConfigLoaded());
        Assert.Contains(Logs, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_bad_server_document_in_the_retry_phase_keeps_the_default_and_publishes_nothing()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        using var server = new LocalConfigServer(n => n == 0 ? (404, "") : (200, "{oops"));

        Start(server.Url("/config"));
        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded", "failed" }, events.Select(e => e.kind));
        Assert.Same(events[0].config, Loader.GetConfig());
        Assert.False(GameConfigHelper.IsRemoteConfigLoaded());
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_and_the_publishing_still_happen()
    {
        using var server = new LocalConfigServer(_ => (200, Document(("UserA", 100, 3))));
        var after = new List<string>();
        Loader.Init(RoutineHost, server.Url("/config"), _ => throw new InvalidOperationException("boom"), null, null,
            _ => after.Add("remote"));
        Loader.AddConfigLoadedListener(_ => after.Add("loaded"));

        Assert.True(Pump(() => !Loader.IsLoading));

        Assert.Equal(new[] { "loaded", "remote" }, after);
        Assert.True(GameConfigHelper.IsRemoteConfigLoaded());
        Assert.Contains(Logs, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Removed_listeners_are_not_called()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        int loaded = 0, failed = 0;
        Action<BrickConfig> onLoaded = _ => loaded++;
        Action onFailed = () => failed++;
        Loader.AddConfigLoadedListener(onLoaded);
        Loader.AddConfigFailedListener(onFailed);
        Loader.RemoveConfigLoadedListener(onLoaded);
        Loader.RemoveConfigFailedListener(onFailed);
        Loader.Init(RoutineHost, "", null, null, null);

        Assert.True(Pump(() => !Loader.IsLoading));
        Assert.Equal((0, 0), (loaded, failed));
        Assert.NotNull(Loader.Config);
    }

    [Fact]
    public void GetConfig_before_any_load_gives_a_fresh_default_record_each_time()
    {
        var a = Loader.GetConfig();
        var b = Loader.GetConfig();
        Assert.NotSame(a, b);
        Assert.Equal(("UserA", 100, 15, 0.8f), (a.userLabel, a.labelRatio, a.startExtraBall, a.blockLifeRecent));
        Assert.Null(Loader.Config);
    }

    [Fact]
    public void Reset_stops_a_running_load_so_it_publishes_nothing_later()
    {
        WriteLocalConfig(Document(("UserA", 100, 1)));
        Start(LocalConfigServer.DeadUrl());
        Assert.True(Pump(() => Count("loaded") == 1));
        var old = Loader;

        ConfigManager<BrickConfig>.Reset();
        Headless.RunSeconds(3);

        Assert.False(old.IsLoading);
        Assert.NotSame(old, Loader);
        Assert.False(GameConfigHelper.IsRemoteConfigLoaded());
    }
}
