// The server instances under test: each a separate process of the built server on its own loopback port,
// all on one database, so one can be killed (SIGKILL) and started again like a crashed machine.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LoadTest;

/// <summary>
/// Runs copies of the server DLL as child processes, each on a loopback URL fixed in the
/// constructor, so a caller can start, kill and restart them by index. StartAll brings up index 0
/// and then the rest through Start, which returns once the instance answers a probe with 200. Kill
/// ends a process but leaves its URL, so a later Start comes back at the same address. Dispose
/// kills whatever still runs.
/// </summary>
public sealed class Instances : IDisposable
{
    private readonly string serverDll;
    private readonly string[] settings;
    private readonly string logDir;
    private readonly Process?[] processes;
    public string[] Urls { get; }

    public Instances(string serverDll, int count, string[] settings, string logDir)
    {
        this.serverDll = serverDll;
        this.settings = settings;
        this.logDir = logDir;
        processes = new Process?[count];
        Urls = Enumerable.Range(0, count).Select(_ => $"http://127.0.0.1:{FreePort()}").ToArray();
    }

    private static int FreePort()
    {
        // Port 0 makes the system assign an unused port, readable only after Start; disposing the
        // listener on return frees the number for the server.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public async Task StartAll(HttpClient http)
    {
        // One first, so the migrations run once before the others start; then the rest together.
        await Start(0, http);
        // With one instance the range is empty and this completes at once.
        await Task.WhenAll(Enumerable.Range(1, Urls.Length - 1).Select(i => Start(i, http)));
    }

    public async Task Start(int i, HttpClient http)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(serverDll);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(Urls[i]);
        foreach (var s in settings) info.ArgumentList.Add(s);
        var p = Process.Start(info)!;
        var log = new StreamWriter(Path.Combine(logDir, $"instance-{i}.log"), append: true) { AutoFlush = true };
        // The two streams can deliver lines on different threads, so both handlers lock the shared
        // writer; null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Stored before the wait below, so that Kill and Dispose also reach a process that never
        // answers.
        processes[i] = p;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (p.HasExited) throw new InvalidOperationException($"instance {i} exited at start (see {logDir}/instance-{i}.log)");
            try
            {
                using var probe = new HttpRequestMessage(HttpMethod.Post, Urls[i] + "/cash/record/v2") { Content = new StringContent("{}") };
                probe.Headers.TryAddWithoutValidation("deviceudid", "probe");
                probe.Headers.TryAddWithoutValidation("gamePackage", Driver.Package);
                using var r = await http.SendAsync(probe);
                // Only 200 counts as ready; another status or a refused connection leads to a new
                // try after 100 ms.
                if (r.StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException($"instance {i} did not answer within 60 s");
    }

    /// <summary>SIGKILL: no shutdown, no flush, in-flight requests cut.</summary>
    public void Kill(int i)
    {
        var p = processes[i];
        if (p == null || p.HasExited) return;
        p.Kill(entireProcessTree: true);
        p.WaitForExit(10_000);
    }

    public void Dispose()
    {
        for (int i = 0; i < processes.Length; i++) Kill(i);
    }
}
