// The error report: which log lines it sends, its throttle and repeat rules, its switch, and the text that
// reaches the error collector.
using System.Text;
using Rebound.Engine;
using Rebound.Tests.Tracking;
using TavoGames.Net;

namespace Rebound.Tests.Reports;

public sealed class ErrorReportTests : IDisposable
{
    private readonly TrackingFixture fx = new();
    /// <summary>
    /// The lambda given to WallClock reads this field, so assigning a new value moves the clock the
    /// report sees without any real waiting.
    /// </summary>
    private DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public ErrorReportTests()
    {
        WallClock.Set(() => now);
        // The device values have to be in place before StartUp, because the text it builds from
        // them is compared in full by the first test.
        tavo.GamePlugin.AndroidIdSource = () => "aid-7";
        tavo.TrackingDeviceInfo.PackageIdSource = () => "com.example.rebound";
        tavo.AppInfo.Version = "2.0.1";
        ErrorReport.StartUp();
    }

    public void Dispose()
    {
        tavo.AppInfo.Reset();
        fx.Dispose();
    }

    /// <summary>
    /// Cuts out what stands between the condition label and the stack-trace label of each logged
    /// report, so tests compare just the conditions, in the order they were logged.
    /// </summary>
    private List<string> Reported() =>
        fx.LinesStartingWith("错误日志汇报:").Select(l => l.Split("\nErrorCondition:")[1].Split("\nErrorStackTrace")[0]).ToList();

    private void Advance(double seconds) => now = now.AddSeconds(seconds);

    [Fact]
    public void Start_up_builds_the_device_block_and_announces_itself()
    {
        Assert.Equal($"APPIdentifier:com.example.rebound\nAppVersion:2.0.1\nUDID:{tavo.TrackingDeviceInfo.DeviceUniqueIdentifier}\nIDFA:aid-7\nIMEI:",
            ErrorReport.UserInfo);
        Assert.Contains("错误日志汇报系统初始化", fx.Lines());
    }

    [Fact]
    public void Errors_logged_while_the_switch_is_off_are_neither_sent_nor_remembered()
    {
        Log.Error("disk full");
        fx.Config.openErrorReport = false;
        fx.Publish();
        // A whole second is well past the throttle interval, so an error missing here was held
        // back by the switch and not by the throttle.
        Advance(1);
        Log.Error("disk full");
        Assert.Empty(Reported());

        fx.Config.openErrorReport = true;
        Advance(1);
        Log.Error("disk full");
        Assert.Equal(["disk full"], Reported());
    }

    [Fact]
    public void Only_errors_are_reported_and_each_once_per_run()
    {
        fx.Config.openErrorReport = true;
        fx.Publish();
        Log.Info("plain");
        Log.Warning("careful");
        Log.Error("boom");
        Advance(1);
        Log.Error("boom");
        Advance(1);
        Log.Exception(new InvalidOperationException("bad state"), "update");
        Advance(1);
        // Text and trace are both new, so this goes out. The next call has new text but a trace
        // already reported, and is dropped: a repeated trace is enough to block a report.
        ErrorReport.AddError("other text", "same trace");
        Advance(1);
        ErrorReport.AddError("third text", "same trace");

        Assert.Equal(["boom", "update: InvalidOperationException: bad state", "other text"], Reported());
    }

    [Fact]
    public void Errors_closer_than_the_interval_are_dropped_and_push_the_window_on()
    {
        fx.Config.openErrorReport = true;
        fx.Publish();
        ErrorReport.AddError("first", "t1");
        Advance(0.05);
        ErrorReport.AddError("second", "t2");
        // These calls come 0.13 to 0.45 s after "first". Counted from the last sent report, the
        // late ones would be far enough away, since a gap of 0.2 s lets "later" through; they are
        // dropped because each dropped error restarts the wait.
        for (int i = 0; i < 5; i++)
        {
            Advance(0.08);
            ErrorReport.AddError("stream " + i, "s" + i);
        }
        Advance(0.2);
        ErrorReport.AddError("later", "t3");
        // A skipped error is not remembered: after a quiet spell it can still go out.
        Advance(0.2);
        ErrorReport.AddError("second", "t2");

        Assert.Equal(["first", "later", "second"], Reported());
    }

    [Fact]
    public void The_report_reaches_the_error_collector_framed()
    {
        fx.Config.openErrorReport = true;
        fx.Publish();
        ErrorReport.AddError("null reference", "at Ball.Move()");

        // Delivery runs in real time, apart from the test clock, so the request has to be awaited
        // before the queue is read.
        Assert.True(fx.Collector.WaitFor(1));
        var r = Assert.Single(fx.Collector.Requests);
        Assert.Equal(("POST", "/MusicError"), (r.Method, r.Path));
        // The four zero bytes are the framing of a short payload and are cut off before the text
        // is decoded.
        Assert.Equal(new byte[4], r.Body[^4..]);
        var text = Encoding.UTF8.GetString(r.Body, 0, r.Body.Length - 4);
        Assert.StartsWith(ErrorReport.UserInfo + "\nTime:", text);
        Assert.EndsWith("\nErrorCondition:null reference\nErrorStackTraceat Ball.Move()\n", text);
    }
}
