// The game's own tracker: its switches, the record it posts to the event collector, the device blocks and
// the selection of ad-revenue members from an ad callback.
using System.Text;
using System.Text.Json;
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Tracking;

namespace Rebound.Tests.Tracking;

/// <summary>
/// Each test follows one order: StartUp, set the switches on fx.Config, Publish, then track. xUnit
/// builds a new instance per test, so every test gets its own fixture, which resets the static
/// tracker state on the way in and out. Log lines prove what was sent and in which order; the
/// collector's requests prove what the posted record holds.
/// </summary>
public sealed class TavoDataTrackerTests : IDisposable
{
    private readonly TrackingFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Read afresh on each use rather than cached, so an instance from before a reset is never
    /// held. The null-forgiving mark relies on StartUp having run, which the tests do before they
    /// touch it.
    /// </summary>
    private static DataTrackingManager Manager => DataTrackingManager.Instance!;

    /// <summary>
    /// Names come from the captured log, not from the collector, so they keep the order of the log
    /// calls even though posts may arrive in any order. The text after the prefix is cut at its
    /// first comma, so "Shot,..." gives "Shot"; an event name with a comma in it would be
    /// shortened.
    /// </summary>
    private List<string> Sent() =>
        fx.LinesStartingWith("Tavo DataTracker: eventId:").Select(l => l["Tavo DataTracker: eventId:".Length..].Split(',')[0]).ToList();

    /// <summary>
    /// The index counts arrivals, not calls. It is dependable only where a single event is posted,
    /// which is why callers pass 0; with several events, use the overload that looks up the name.
    /// </summary>
    private JsonElement SentRecord(int index)
    {
        Assert.True(fx.Collector.WaitFor(index + 1), "the event collector received nothing");
        return Parse(fx.Collector.Requests.ElementAt(index));
    }

    /// <summary>The record of the named event. Posts leave on pool threads, so they may arrive in any order.</summary>
    private JsonElement SentRecord(string eventName, int expectedTotal)
    {
        // Waiting for the full total first matters: searching after the first arrival could miss
        // an event that is still on its way.
        Assert.True(fx.Collector.WaitFor(expectedTotal), "the event collector did not receive every event");
        foreach (var r in fx.Collector.Requests)
        {
            var record = Parse(r);
            if (record.GetProperty("eventName").GetString() == eventName) return record;
        }
        throw new Xunit.Sdk.XunitException($"no record of {eventName} arrived");
    }

    private static JsonElement Parse(Rebound.Tests.Reports.LocalCollector.Received r)
    {
        Assert.Equal(("POST", "/event"), (r.Method, r.Path));
        // The body ends in four zero bytes after the JSON. They are checked here and left out of
        // the decoded text below, because the JSON parser would reject them as trailing data.
        // Clone then detaches the element from its document, so it can be returned on its own.
        Assert.Equal(new byte[4], r.Body[^4..]);
        return JsonDocument.Parse(Encoding.UTF8.GetString(r.Body, 0, r.Body.Length - 4)).RootElement.Clone();
    }

    [Fact]
    public void Nothing_is_sent_before_a_configuration_and_the_two_switches_act_separately()
    {
        TavoDataTracker.StartUp();
        Manager.trackEvent("Early", null, null);
        TavoDataTracker.trackBase("Base_Early", null);
        fx.Host.RunFrames(3);
        // Running frames gives any queued event a chance to leave. The later lists lack Early and
        // Base_Early too, so events from before the configuration are dropped, not held back.
        Assert.Empty(Sent());

        fx.Config.openDataTracker = false;
        fx.Config.openDataTrackerBase = true;
        fx.Publish();
        fx.Host.RunFrames(3);
        Manager.trackEvent("Shot", null, null);
        // Losing focus yields Base_Backstage and regaining it Base_Reception. Both belong to the
        // base switch, so they go out while the plain Shot above is held back.
        Manager.OnApplicationFocus(false);
        Manager.OnApplicationFocus(true);
        Assert.Equal(["Base_Backstage", "Base_Reception"], Sent());

        // The switches are flipped on the object already published, with no second Publish, so
        // this also shows that they are read at the time of use.
        fx.Config.openDataTracker = true;
        fx.Config.openDataTrackerBase = false;
        fx.Host.RunFrames(3);
        Manager.trackEvent("Shot", null, null);
        TavoDataTracker.trackBase("Base_Backstage", null);
        // The list is cumulative. Its first two names date from the earlier phase, so the
        // trackBase call just above added nothing, and the start-up event came out during the
        // frames, ahead of Shot.
        Assert.Equal(["Base_Backstage", "Base_Reception", "TavoDataTracker_Init", "Shot"], Sent());
    }

    [Fact]
    public void A_plain_event_is_posted_with_the_short_device_block_and_empty_maps()
    {
        tavo.GamePlugin.AndroidIdSource = () => "aid-1";
        tavo.TrackingDeviceInfo.PackageIdSource = () => "com.example.rebound";
        // Stored before StartUp on purpose. The value is overwritten between the two events below,
        // yet both records must say vip: the user type is taken once and not read again per event.
        PreferenceStore.Current.SetString(TavoDataTracker.UserTypeKey, "vip");
        WallClock.Set(new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc));
        TavoDataTracker.StartUp();
        fx.Config.openDataTracker = true;
        fx.Publish();

        Manager.trackEvent("Interstitial_RequestShow", null, null);
        PreferenceStore.Current.SetString(TavoDataTracker.UserTypeKey, "changed");
        Manager.trackEvent("Second", new Dictionary<string, string> { ["canShow"] = "True", ["numCount"] = "2" }, null);

        // The total is 2 because this test runs no frames; the tests that expect
        // TavoDataTracker_Init run some first.
        var first = SentRecord("Interstitial_RequestShow", 2);
        // EnumerateObject keeps document order, so this fixes the order of the members as well as
        // their names. The null arguments of the call must come out as empty objects, not as JSON
        // null.
        Assert.Equal(["eventName", "userInfo", "parameters", "atadInfoParameters"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Interstitial_RequestShow", first.GetProperty("eventName").GetString());
        Assert.Equal("{}", first.GetProperty("parameters").GetRawText());
        Assert.Equal("{}", first.GetProperty("atadInfoParameters").GetRawText());
        var user = first.GetProperty("userInfo").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
        Assert.Equal(["identifier", "udid", "idfa", "channelID", "AndroidID", "IMEI", "OAID", "userType", "currentTimeMillis"], user.Keys);
        Assert.Equal("com.example.rebound", user["identifier"]);
        Assert.Equal(("aid-1", "aid-1"), (user["idfa"], user["AndroidID"]));
        // The udid must equal the id kept in the preference store, whereas idfa and AndroidID both
        // carry the value of AndroidIdSource.
        Assert.Equal(PreferenceStore.Current.GetString(tavo.TrackingDeviceInfo.DEVICE_UNIQUE_ID), user["udid"]);
        Assert.Equal("vip", user["userType"]);
        // 2026-01-02 03:04:05.678 UTC is 1767323045 whole seconds after the Unix epoch, followed
        // by the 678 milliseconds set on the clock. It is sent as a string, like the other fields.
        Assert.Equal("1767323045678", user["currentTimeMillis"]);

        var second = SentRecord("Second", 2);
        Assert.Equal("vip", second.GetProperty("userInfo").GetProperty("userType").GetString());
        Assert.Equal("{\"canShow\":\"True\",\"numCount\":\"2\"}", second.GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void The_start_up_event_carries_the_full_device_block_once_per_run()
    {
        TavoDataTracker.StartUp();
        fx.Config.openDataTracker = true;
        fx.Publish();
        // Several frames are run although one event is expected, so a start-up event repeated per
        // frame would show up in the list.
        fx.Host.RunFrames(5);

        Assert.Equal(["TavoDataTracker_Init"], Sent());
        var init = SentRecord(0);
        // Fourteen fields against the nine of a plain event: device, deviceModel, operatingSystem,
        // version and internet are added, and the order differs.
        Assert.Equal(["device", "deviceModel", "operatingSystem", "version", "idfa", "internet", "currentTimeMillis", "identifier",
                      "udid", "channelID", "AndroidID", "IMEI", "OAID", "userType"],
            init.GetProperty("userInfo").EnumerateObject().Select(p => p.Name));
        // Either value passes, because the result depends on the network of the machine that runs
        // the test.
        Assert.Contains(init.GetProperty("userInfo").GetProperty("internet").GetString(),
            new[] { "NotReachable", "ReachableViaLocalAreaNetwork" });
    }

    [Fact]
    public void A_failing_device_id_read_leaves_the_id_empty_and_still_registers()
    {
        // StartUp has to absorb this exception: the idfa key must still exist, holding an empty
        // string, and the tracker must be in the manager's map under its own type.
        tavo.GamePlugin.AndroidIdSource = () => throw new InvalidOperationException("no resolver");
        TavoDataTracker.StartUp();
        Assert.Equal("", TavoDataTracker.userInfo["idfa"]);
        Assert.True(Manager.dataTrackers.ContainsKey(typeof(TavoDataTracker)));
    }

    /// <summary>
    /// Mixes JSON strings and numbers on purpose: adsource_price is quoted, publisher_revenue and
    /// ecpm are not. The selection must turn them all into text.
    /// </summary>
    private const string FullCallback =
        "{\"adsource_index\":0,\"adsource_price\":\"1.5\",\"publisher_revenue\":0.0015,\"adunit_format\":\"reward\",\"channel\":\"store\",\"network\":\"n1\",\"ecpm\":12}";

    /// <summary>
    /// Columns are the callback text, the configured extra names, the expected name=value pairs in
    /// order, and whether an error line is logged.
    /// </summary>
    public static TheoryData<string, string[]?, string[], bool> AdInfoCases => new()
    {
        // All five default names in order, then the configured names the callback holds; duplicates once.
        { FullCallback, ["network", "channel", "ecpm"], ["adsource_index=0", "adsource_price=1.5", "publisher_revenue=0.0015", "adunit_format=reward", "channel=store", "network=n1", "ecpm=12"], false },
        // A null member is skipped, not an error.
        { "{\"adsource_index\":1,\"adsource_price\":\"2\",\"publisher_revenue\":3,\"adunit_format\":\"x\",\"channel\":null}", [], ["adsource_index=1", "adsource_price=2", "publisher_revenue=3", "adunit_format=x"], false },
        // A missing listed name ends the selection; what came before it still goes out.
        { "{\"adsource_index\":1,\"adsource_price\":\"2\",\"publisher_revenue\":3,\"channel\":\"c\"}", [], ["adsource_index=1", "adsource_price=2", "publisher_revenue=3"], true },
        // A configured name the callback lacks fails after the defaults.
        { FullCallback, ["missing", "network"], ["adsource_index=0", "adsource_price=1.5", "publisher_revenue=0.0015", "adunit_format=reward", "channel=store"], true },
        // No configured list: the defaults are taken, then the error is logged.
        { FullCallback, null, ["adsource_index=0", "adsource_price=1.5", "publisher_revenue=0.0015", "adunit_format=reward", "channel=store"], true },
        { "not json", [], [], true },
    };

    [Theory]
    [MemberData(nameof(AdInfoCases))]
    public void Ad_info_takes_the_listed_members_of_the_callback(string callback, string[]? extra, string[] expected, bool logsError)
    {
        TavoDataTracker.StartUp();
        fx.Config.openDataTracker = true;
        fx.Config.showAtadInfoParameters = true;
        fx.Config.atadInfoParameters = extra;
        fx.Publish();

        // Only callbackInfo is read; the other entry is there to show that it does not reach the
        // record.
        Manager.trackEvent("RewardShown", null, new Dictionary<string, string> { ["callbackInfo"] = callback, ["other"] = "ignored" });

        var ad = SentRecord(0).GetProperty("atadInfoParameters");
        // GetString throws on a JSON number, so this also requires every value to be posted as a
        // string: the number 0.0015 must arrive as "0.0015".
        Assert.Equal(expected, ad.EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()));
        Assert.Equal(logsError, fx.Lines().Any(l => l.StartsWith("Error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Ad_info_stays_empty_while_the_configuration_hides_it()
    {
        TavoDataTracker.StartUp();
        fx.Config.openDataTracker = true;
        // The callback is the full one that yields members in the cases above, so the switch alone
        // explains the empty object.
        fx.Config.showAtadInfoParameters = false;
        fx.Publish();

        Manager.trackEvent("RewardShown", null, new Dictionary<string, string> { ["callbackInfo"] = FullCallback });

        Assert.Equal("{}", SentRecord(0).GetProperty("atadInfoParameters").GetRawText());
    }
}
