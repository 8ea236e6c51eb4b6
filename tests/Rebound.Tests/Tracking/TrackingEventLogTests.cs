// The local record of analytics calls: one JSON line per call, bounded by rotation.
using System.Text.Json;
using TavoGames.Tracking.Sdk;

namespace Rebound.Tests.Tracking;

public sealed class TrackingEventLogTests : IDisposable
{
    private readonly TrackingFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void Each_call_is_one_json_line_with_its_arguments()
    {
        // The quotes and the non-ASCII key and value would break or garble a line written without
        // proper JSON escaping and encoding; reading them back unchanged proves the round trip.
        TalkingData.TrackEventWithParameters("Win \"big\"", "UserA", new Dictionary<string, object> { ["level"] = "7", ["名"] = "值" });
        AppsFlyer.trackRichEvent("Lose", null);

        var lines = fx.EventLog();
        Assert.Equal(2, lines.Count);
        var args = lines[0].GetProperty("args");
        Assert.Equal("Win \"big\"", args.GetProperty("eventId").GetString());
        Assert.Equal("值", args.GetProperty("parameters").GetProperty("名").GetString());
        // A null argument is kept as an explicit JSON null, so the property still exists. The
        // initialized flag is false because the fixture reset the SDK and nothing here initialised
        // it.
        Assert.Equal(JsonValueKind.Null, lines[1].GetProperty("args").GetProperty("eventValues").ValueKind);
        Assert.False(lines[1].GetProperty("args").GetProperty("initialized").GetBoolean());
    }

    [Fact]
    public void The_file_is_rotated_before_it_grows_past_the_bound()
    {
        // Small enough for sixty events to force rotation. The fixture puts the limit back to 1
        // MiB afterwards.
        TrackingEventLog.MaxBytes = 2000;
        for (int i = 0; i < 60; i++) TalkingData.TrackEvent("event-" + i);

        var current = new FileInfo(fx.EventLogPath);
        var older = new FileInfo(fx.EventLogPath + ".1");
        Assert.True(current.Length <= 2000);
        Assert.True(older.Exists && older.Length <= 2000);
        var last = fx.EventLog().Last().GetProperty("args").GetProperty("eventId").GetString();
        Assert.Equal("event-59", last);
        // Nothing is lost between the two generations: the older file ends where the current one starts.
        var olderLast = JsonDocument.Parse(File.ReadLines(older.FullName).Last()).RootElement.GetProperty("args").GetProperty("eventId").GetString();
        var currentFirst = fx.EventLog().First().GetProperty("args").GetProperty("eventId").GetString();
        // Event numbers rise by one per call, so if the older file ends at event-40, the current
        // one must start at event-41. A gap means a lost line, an equal number a duplicate.
        Assert.Equal(int.Parse(olderLast!["event-".Length..]) + 1, int.Parse(currentFirst!["event-".Length..]));
    }
}
