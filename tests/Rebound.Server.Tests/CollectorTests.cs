// The report collectors with the game's own senders' framing: errors grouped by condition and stack, events
// stored with their level, bounded bodies and rates, the game's backend tracker delivering in batches, and
// every acknowledged event still there after the server process is killed outright.
using System.Diagnostics;
using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Rebound.Server.Operator;
using TavoGames.Net;

namespace Rebound.Server.Tests;

/// <summary>
/// The tracker test changes process-wide backend settings and uses a shared upload queue, so this
/// class joins the collection that doesn't run in parallel.
/// </summary>
[Collection(BackendTrackerCollection.Name)]
public class CollectorTests
{
    /// <summary>
    /// Lays out a report as labelled lines. The condition and the stack are the two fields the
    /// tests vary, and the server groups by them.
    /// </summary>
    private static string ErrorText(string condition, string stack) =>
        "APPIdentifier:com.example\nAppVersion:1.0\nUDID:u1\nIDFA:\nIMEI:\nTime:now\nErrorCondition:" + condition + "\nErrorStackTrace" + stack + "\n";

    /// <summary>
    /// Frames the bytes with the game's own helper, so the server has to unpack what a real client
    /// would send.
    /// </summary>
    private static ByteArrayContent Framed(string text) => new(HttpReport.Frame(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public async Task ErrorsAreGroupedByMessageAndStackWithCountsAndFirstAndLastSeen()
    {
        await using var server = ServerFixture.Start();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var sent = new[] { ("boom", "at A"), ("boom", "at A"), ("boom", "at B"), ("other", "at A") };
        foreach (var (c, s) in sent)
        {
            Assert.Equal(HttpStatusCode.OK, (await http.PostAsync(ReportSettings.ErrorPath, Framed(ErrorText(c, s)))).StatusCode);
            // Moves the server's clock rather than waiting, so successive reports are exactly one
            // minute apart.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
        }
        // A correctly framed body without an error condition is refused, and must not add a group
        // to the count below.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(ReportSettings.ErrorPath, Framed("no error in here"))).StatusCode);

        var groups = await server.App.Services.GetRequiredService<Collectors>().ErrorGroups();
        // Four reports make three groups, because a different stack or a different message each
        // starts a new one.
        Assert.Equal(3, groups.Count);
        var twice = groups.Single(g => g.Message == "boom" && g.Stack == "at A");
        Assert.Equal(2, twice.Count);
        // The two equal reports were the first and second sent, so first and last seen differ by a
        // single clock step.
        Assert.Equal(TimeSpan.FromMinutes(1).TotalMilliseconds, twice.LastMs - twice.FirstMs);
    }

    [Fact]
    public async Task EventsInBothFramingsAreStoredAndOversizedOrMalformedOnesRefused()
    {
        await using var server = ServerFixture.Start();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var collectors = server.App.Services.GetRequiredService<Collectors>();
        string small = "{\"eventName\":\"level_start\",\"userInfo\":{},\"parameters\":{\"level\":\"3\"},\"atadInfoParameters\":{}}";
        // About 40,000 characters, which must still be accepted; the oversized case below adds
        // 70,000 more.
        string large = "{\"eventName\":\"big\",\"userInfo\":{},\"parameters\":{\"pad\":\"" + new string('x', 40_000) + "\"},\"atadInfoParameters\":{}}";
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsync(ReportSettings.EventPath, Framed(small))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsync(ReportSettings.EventPath, Framed(large))).StatusCode);
        // Valid JSON, but an array where an event object is expected.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(ReportSettings.EventPath, Framed("[1,2]"))).StatusCode);
        // The added tail also breaks the JSON, so the 413 answer shows that size is judged before
        // content.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge,
            (await http.PostAsync(ReportSettings.EventPath, Framed(large.Replace("40000", "") + new string('y', 70_000)))).StatusCode);
        // A batch with one bad line stores nothing.
        var mixed = new StringContent(small + "\n{\"noName\":1}\n");
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(OperatorServer.BatchPath, mixed)).StatusCode);

        // The same batch sent twice (its first answer lost) is stored once, and both answers count it.
        for (int i = 0; i < 2; i++)
        {
            // The two lines are identical yet both count: repeats are recognised by the batch id,
            // not by comparing events.
            var batch = new StringContent(small + "\n" + small + "\n");
            batch.Headers.Add(OperatorServer.BatchIdHeader, "b-1");
            Assert.Equal("2", await (await http.PostAsync(OperatorServer.BatchPath, batch)).Content.ReadAsStringAsync());
        }

        // One small, one large and two from the batch. The refused requests and the resend add
        // nothing.
        Assert.Equal(4, await collectors.EventCount());
        // The small event is a start of level 3, stored once alone and twice in the batch; the
        // large one has another name.
        Assert.Equal(3, (await collectors.Levels()).Single(l => l.Level == 3).Starts);
    }

    [Fact]
    public async Task ReportsOverTheAddressRateAreRefusedWithRetryAfter()
    {
        await using var limited = ServerFixture.StartOperator(o => o.ReportsPerAddressPerMinute = 3);
        using var http = new HttpClient { BaseAddress = new Uri(limited.BaseUrl) };
        var codes = new List<HttpStatusCode>();
        // Each report has its own condition, so the refusals come from the number of requests and
        // not from repeated content.
        for (int i = 0; i < 5; i++) codes.Add((await http.PostAsync(ReportSettings.ErrorPath, Framed(ErrorText("e" + i, "s")))).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429], codes);
    }

    [Fact]
    public async Task TheGamesBackendTrackerDeliversEveryEventInBatches()
    {
        await using var server = ServerFixture.Start();
        // Null means the address was accepted. The setting is process-wide, so the finally block
        // takes it back even when an assertion fails.
        Assert.Null(TavoGames.Config.BackendSettings.Use(server.BaseUrl));
        try
        {
            var tracker = new TavoGames.Tracking.BackendTracker();
            // Clears the static upload state so that events left by another test aren't counted
            // here.
            TavoGames.Tracking.BackendTracker.Reset();
            // Even i sends a start and odd i a loss, 60 of each. Levels run from 1 to 4, so starts
            // fall on levels 1 and 3 and losses on 2 and 4.
            for (int i = 0; i < 120; i++)
                tracker.trackEvent(i % 2 == 0 ? "level_start" : "level_lose", "UserA",
                    new() { ["level"] = (1 + i % 4).ToString(), ["rounds"] = "2", ["props"] = "1" }, null);
            // Upload happens in the background, so the counts are read only after the flush
            // reports success within ten seconds.
            Assert.True(TavoGames.Tracking.BackendTracker.Flush(TimeSpan.FromSeconds(10)));
            var levels = await server.App.Services.GetRequiredService<Collectors>().Levels();
            Assert.Equal(120, await server.App.Services.GetRequiredService<Collectors>().EventCount());
            Assert.Equal(60, levels.Sum(l => l.Starts));
            Assert.Equal(60, levels.Sum(l => l.Losses));
            // 120 is 60 events times 2 rounds. Every event carries rounds, so counting them for
            // both kinds would give 240.
            Assert.Equal(120, levels.Sum(l => l.Rounds));
        }
        finally
        {
            TavoGames.Config.BackendSettings.Use(null);
        }
    }

    [Fact]
    public async Task EveryAcknowledgedEventSurvivesAKillOfTheServer()
    {
        var root = RepoRoot();
        // The server runs as a separate process from its Debug build, since a kill has to end a
        // real process and not a host inside the test.
        var dll = Path.Combine(root, "src/Rebound.Server/bin/Debug/net10.0/Rebound.Server.dll");
        Assert.True(File.Exists(dll), "build the server first: " + dll);
        var dir = Directory.CreateTempSubdirectory("collector-kill-").FullName;
        var db = Path.Combine(dir, "rewards.db");
        int port = FreePort();
        // Filled by eight senders at once, so it has to be a concurrent collection.
        var acked = new System.Collections.Concurrent.ConcurrentBag<int>();
        var server = StartServer(dll, db, port);
        try
        {
            // The short timeout also ends a sender whose request hangs when the server dies; it
            // surfaces as TaskCanceledException.
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(5) };
            await WaitUp(http);
            int next = 0;
            var senders = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                while (true)
                {
                    // The shared counter gives each request its own id, which makes a stored event
                    // traceable to its acknowledgement.
                    int id = Interlocked.Increment(ref next);
                    var body = "{\"eventName\":\"mark\",\"parameters\":{\"id\":\"" + id + "\"}}";
                    try
                    {
                        var r = await http.PostAsync(ReportSettings.EventPath, Framed(body));
                        // An id counts only once its 200 has arrived. A request cut off by the
                        // kill may or may not be stored, and either is allowed.
                        if (r.StatusCode == HttpStatusCode.OK) acked.Add(id);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return; }
                }
            })).ToArray();
            while (acked.Count < 300) await Task.Delay(5);
            // Killed while the senders are still posting, so the server gets no chance to flush or
            // shut down in order.
            server.Kill(entireProcessTree: true);   // SIGKILL
            // The senders stop on their first failed request. Waiting for them makes the
            // acknowledged set final before it is compared.
            await Task.WhenAll(senders);
            server.WaitForExit();
        }
        finally
        {
            // Keeps the child process from outliving the test when something above throws before
            // the kill.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }

        // Opens the same database file in this process, so only what reached the file can be
        // found.
        var store = new SqliteOperatorStore(db);
        await using (store)
        {
            var stored = (await store.Read(sql => sql.Rows("SELECT body FROM collected_events", r => r.GetString(0))))
                .Select(b => int.Parse(System.Text.Json.JsonDocument.Parse(b).RootElement.GetProperty("parameters").GetProperty("id").GetString()!))
                .ToHashSet();
            // Checked in one direction only: stored events without an acknowledgement are fine.
            var lost = acked.Where(id => !stored.Contains(id)).ToList();
            Assert.True(lost.Count == 0, $"{lost.Count} of {acked.Count} acknowledged events are gone");
        }
        // Cleanup is best effort; a file still held open must not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    internal static string RepoRoot()
    {
        // Walks up from the test's output folder until a directory holds the solution file.
        // Running past the drive root gives null, which becomes the exception.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Rebound.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose. The listener is stopped before returning so that the
        // server can bind the port.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    internal static Process StartServer(string dll, string db, int port, params string[] extra)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The limit of 0 lets the kill test get over 300 reports accepted from one address within
        // moments.
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--Rewards:DatabasePath=" + db, "--Operator:ReportsPerAddressPerMinute=0" }.Concat(extra))
            info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Both redirected streams are read and discarded, because a full pipe would block the
        // server on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    internal static async Task WaitUp(HttpClient http)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                // A refused connection or an unsuccessful status means another try after 100 ms.
                // Other exceptions, such as a request timeout, go straight to the caller.
                if ((await http.GetAsync(OperatorServer.ConfigPath)).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server did not come up");
    }
}
