// The dispatcher: its registry, how it fans an event out to trackers and SDK stand-ins, its start-up with the
// app configuration, and the native side's JSON events.
using Rebound.Engine;
using TavoGames.Config;
using TavoGames.Tracking;
using TavoGames.Tracking.Sdk;

namespace Rebound.Tests.Tracking;

public sealed class DataTrackingManagerTests : IDisposable
{
    /// <summary>
    /// Made anew for each test. It supplies the manager's surroundings and reads back the log lines
    /// and the recorded SDK calls.
    /// </summary>
    private readonly TrackingFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Keeps the maps it is handed as they are, not copies, so a test can check identity and null.
    /// Only trackEvent is recorded; level and user calls leave Events untouched.
    /// </summary>
    private sealed class RecordingTracker : DataTracker
    {
        public readonly List<(string name, string label, Dictionary<string, string>? p, Dictionary<string, string>? ad)> Events = new();
        public void init(string parameters) { }
        public void trackEvent(string eventName, string label, Dictionary<string, string>? parameters, Dictionary<string, string>? atadInfoParameters) =>
            Events.Add((eventName, label, parameters, atadInfoParameters));
        public void trackLevel(string type, string level) { }
        public void userSet(string parameters) { }
    }

    /// <summary>
    /// Throws from the three tracking calls but not from init.
    /// </summary>
    private sealed class FailingTracker : DataTracker
    {
        public void init(string parameters) { }
        public void trackEvent(string eventName, string label, Dictionary<string, string>? parameters, Dictionary<string, string>? atadInfoParameters) =>
            throw new InvalidOperationException("tracker down");
        public void trackLevel(string type, string level) => throw new InvalidOperationException("tracker down");
        public void userSet(string parameters) => throw new InvalidOperationException("tracker down");
    }

    /// <summary>
    /// Read from Instance at each use, so it follows the manager of the current test; it needs the
    /// fixture to exist first.
    /// </summary>
    private static DataTrackingManager Manager => DataTrackingManager.Instance!;

    [Fact]
    public void Registering_a_tracker_type_twice_keeps_the_first_and_logs_the_type()
    {
        // StartUp already registers the tracker, so the explicit call two lines below is the
        // duplicate.
        TavoDataTracker.StartUp();
        var first = Manager.dataTrackers[typeof(TavoDataTracker)];
        Manager.RegisterTracker(TavoDataTracker.Instance!);
        var other = new RecordingTracker();
        Manager.RegisterTracker(other);
        // A second object of the same type: since the registry is keyed by type, the first must
        // stay. The Tavo tracker cannot show this, as the same instance is offered twice.
        Manager.RegisterTracker(new RecordingTracker());

        Assert.Equal([typeof(TavoDataTracker), typeof(RecordingTracker)], Manager.dataTrackers.Keys);
        Assert.Same(first, Manager.dataTrackers[typeof(TavoDataTracker)]);
        Assert.Same(other, Manager.dataTrackers[typeof(RecordingTracker)]);
        Assert.Contains("Tracker [TavoGames.Tracking.TavoDataTracker] has been registered!", fx.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_failing_tracker_does_not_stop_later_trackers_or_the_sdk_calls()
    {
        var recorder = new RecordingTracker();
        // Registered ahead of the recorder, so its exception comes before the recorder's turn.
        Manager.RegisterTracker(new FailingTracker());
        Manager.RegisterTracker(recorder);
        // Starts AppsFlyer, so that the event has a second SDK to reach after the failure.
        Manager.InitAppsFlyer("dev-key");
        fx.Config.userLabel = "UserB";
        Rebound.Engine.Platform.PreferenceStore.Current.SetString("userLabel", "UserB");

        // The null value checks that both the log line and the SDK call turn it into empty text
        // and do not fail on it.
        var parameters = new Dictionary<string, string> { ["a"] = "1", ["b"] = null! };
        Manager.trackEvent("Shot", parameters, null);
        Manager.trackLevel("start", "3");
        Manager.userSet(new Dictionary<string, string> { ["k"] = "v" });

        var e = Assert.Single(recorder.Events);
        Assert.Equal(("Shot", "UserB"), (e.name, e.label));
        // Trackers get the caller's own map, so a tracker that changed it would change it for the
        // caller too.
        Assert.Same(parameters, e.p);
        // One error for each of the three calls: trackEvent, trackLevel and userSet.
        Assert.Equal(3, fx.Lines(LogLevel.Error).Count(l => l.Contains("tracker down")));
        // The whole line is compared, including the space after each colon and none after the
        // comma.
        Assert.Contains("+++++++++++++++++++++trackEvent:Shot, jsonParams:{\"a\": \"1\",\"b\": \"\"}", fx.Lines());
        Assert.Contains("+++++++++++++++++++++userSet, jsonParams:{\"k\": \"v\"}", fx.Lines());

        var td = Assert.Single(fx.SdkCalls("TalkingData", "TrackEventWithParameters"));
        Assert.Equal("UserB", td.GetProperty("args").GetProperty("eventLabel").GetString());
        Assert.Equal("", td.GetProperty("args").GetProperty("parameters").GetProperty("b").GetString());
        Assert.Single(fx.SdkCalls("AppsFlyer", "trackRichEvent"));
    }

    [Fact]
    public void An_event_without_parameters_uses_the_plain_sdk_call_and_passes_the_absent_map_on()
    {
        var recorder = new RecordingTracker();
        Manager.RegisterTracker(recorder);

        Manager.trackEvent("RewardVideo_ReqeustShow", null, null);

        var e = Assert.Single(recorder.Events);
        // An absent map stays null on its way to a tracker and is not replaced by an empty one, so
        // trackers must accept null.
        Assert.Null(e.p);
        Assert.Null(e.ad);
        Assert.Equal("", e.label);
        Assert.Equal("RewardVideo_ReqeustShow", Assert.Single(fx.SdkCalls("TalkingData", "TrackEvent")).GetProperty("args").GetProperty("eventId").GetString());
        Assert.Empty(fx.SdkCalls("TalkingData", "TrackEventWithParameters"));
        Assert.Contains("+++++++++++++++++++++trackEvent:RewardVideo_ReqeustShow, jsonParams:", fx.Lines());
    }

    [Theory]
    [InlineData("", "", false, false)]
    [InlineData("af-key", "", true, false)]
    [InlineData("", "rangers-1", false, true)]
    public void Init_starts_the_sdks_the_app_config_names(string appsFlyerKey, string rangersId, bool appsFlyerOn, bool rangersOn)
    {
        // Registered before Init, because Init itself sends EnterGame and the recorder has to be
        // there to receive it.
        var recorder = new RecordingTracker();
        Manager.RegisterTracker(recorder);
        var app = new AppConfig
        {
            applicationID = "com.example.rebound",
            channelID = "store",
            appFlyersKey = appsFlyerKey,
            RangersAppLogId = rangersId,
            localizedConfigs = [new LocalizedConfig { lang = "cn", talkingDataKey = "td-cn" }, new LocalizedConfig { lang = "en", talkingDataKey = "td-en" }],
        };

        Manager.Init(app);
        // Sent after Init, to see whether a started AppsFlyer receives events.
        Manager.trackEvent("Later", null, null);

        Assert.Same(app, Manager.appConfig);
        Assert.True(TalkingData.SessionRunning);
        // Two languages have a TalkingData key, yet just one session may start.
        var session = Assert.Single(fx.SdkCalls("TalkingData", "SessionStarted")).GetProperty("args");
        Assert.Equal("store", session.GetProperty("channelId").GetString());
        var enter = recorder.Events[0];
        Assert.Equal("EnterGame", enter.name);
        // The screen size travels as text, because event parameters are string maps.
        Assert.Equal(new Dictionary<string, string> { ["ScreenWidth"] = "720", ["ScreenHeight"] = "1280" }, enter.p);
        Assert.Null(enter.ad);

        Assert.Equal(appsFlyerOn ? appsFlyerKey : "", Manager.appFlyersKey);
        Assert.Equal(appsFlyerOn, AppsFlyer.Initialized);
        Assert.Equal(appsFlyerOn ? "com.example.rebound" : "", AppsFlyer.AppID);
        // Init sends EnterGame and the test sends Later, but the count is 1, so only one of the
        // two reaches AppsFlyer.
        Assert.Equal(appsFlyerOn ? 1 : 0, AppsFlyer.RichEventCount);
        Assert.Equal(rangersOn, tavo.RangersAppLogPlugin.LogEnabled && tavo.RangersAppLogPlugin.PlayEnabled);
        Assert.Equal(rangersOn ? rangersId : "", tavo.RangersAppLogPlugin.AppId);
        // Keys never reach the event log in the clear.
        Assert.DoesNotContain("td-", File.ReadAllText(fx.EventLogPath));
        // Only the row that names an AppsFlyer key has one to look for.
        if (appsFlyerOn) Assert.DoesNotContain(appsFlyerKey, File.ReadAllText(fx.EventLogPath));
    }

    /// <summary>
    /// Each row holds the JSON, the event name expected or null for a dropped event, and the two
    /// maps as key=value texts. The number 3 must arrive as the text "3", and parameters given as
    /// an array must yield an empty map.
    /// </summary>
    public static TheoryData<string, string?, string[], string[]> NativeEvents => new()
    {
        { "{\"eventName\":\"x\"}", "x", [], [] },
        { "{\"eventName\":\"ad\",\"parameters\":{\"pos\":\"top\",\"n\":3},\"atadInfoParameters\":{\"callbackInfo\":\"{}\"}}", "ad", ["pos=top", "n=3"], ["callbackInfo={}"] },
        { "{\"eventName\":\"y\",\"parameters\":[1,2]}", "y", [], [] },
        { "{\"parameters\":{}}", null, [], [] },
        { "", null, [], [] },
        { "not json", null, [], [] },
    };

    [Theory]
    [MemberData(nameof(NativeEvents))]
    public void Native_json_events_are_forwarded_with_both_maps_or_dropped(string json, string? expected, string[] parameters, string[] adInfo)
    {
        var recorder = new RecordingTracker();
        Manager.RegisterTracker(recorder);

        Manager.NativeTrackEvent(json);

        if (expected == null)
        {
            Assert.Empty(recorder.Events);
            // Of the dropped inputs only the malformed text logs a warning; the ones without an
            // event name are dropped silently.
            Assert.Equal(json == "not json", fx.Lines(LogLevel.Warning).Contains("JavaTrackEvent Error"));
            return;
        }
        var e = Assert.Single(recorder.Events);
        Assert.Equal(expected, e.name);
        // Both maps must be present, though possibly empty, and keep the order of the JSON. This
        // differs from trackEvent called with null, which passes null on.
        Assert.Equal(parameters, e.p!.Select(p => p.Key + "=" + p.Value));
        Assert.Equal(adInfo, e.ad!.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void The_ios_form_keeps_only_position_and_callback_info()
    {
        var recorder = new RecordingTracker();
        Manager.RegisterTracker(recorder);

        // The position goes into the parameters and callbackInfo into the ad map, while "other" is
        // left out. callbackInfo is itself JSON inside a string and must arrive unparsed.
        Manager.IOSNativeTrackEvent("{\"eventName\":\"v\",\"position\":\"end\",\"other\":\"1\",\"callbackInfo\":\"{\\\"channel\\\":\\\"c\\\"}\"}");
        // Broken JSON must not throw; it leaves a warning and adds no event, as the single
        // recorded event shows.
        Manager.IOSNativeTrackEvent("{oops");

        var e = Assert.Single(recorder.Events);
        Assert.Equal(["position=end"], e.p!.Select(p => p.Key + "=" + p.Value));
        Assert.Equal(["callbackInfo={\"channel\":\"c\"}"], e.ad!.Select(p => p.Key + "=" + p.Value));
        Assert.Contains("IOSrackEvent Error", fx.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Tracking_register_logs_the_stored_account()
    {
        Manager.trackingRegister();
        // Read after the call, with an empty default, so the length check fails if no account was
        // stored.
        var account = Rebound.Engine.Platform.PreferenceStore.Current.GetString("tavo_account", "");
        Assert.Equal(32, account.Length);
        Assert.Contains("tracking Register:" + account, fx.Lines());
    }
}
