// A throw-away collector on 127.0.0.1 with a random port that accepts POSTs, answers 200 with an empty body
// and records each request's path and body bytes. It serves a bounded number of requests and stops by itself
// after a deadline.
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rebound.Tests.Reports;

public sealed class LocalCollector : IDisposable
{
    /// <summary>
    /// Body holds the bytes after the blank line that ends the head, with the report framing still
    /// in place.
    /// </summary>
    public sealed record Received(string Method, string Path, byte[] Body);

    private readonly TcpListener listener;
    /// <summary>
    /// The 60 seconds count from construction. The token ends a pending accept, read or write, so a
    /// forgotten collector doesn't run on.
    /// </summary>
    private readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(60));
    private readonly Task loop;

    public LocalCollector(int maxRequests = 50)
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        // The listener must be started before its endpoint is read, because port 0 is replaced by
        // a real one only then.
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(() => Serve(maxRequests));
    }

    public int Port { get; }
    /// <summary>
    /// Filled by the serving task while the test thread reads it, hence the concurrent queue.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>The base address to put into the report settings.</summary>
    public string Host => $"http://127.0.0.1:{Port}";

    /// <summary>Waits in real time until at least <paramref name="count"/> requests have arrived.</summary>
    public bool WaitFor(int count, int timeoutMs = 30000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (Requests.Count < count && DateTime.UtcNow < deadline) Thread.Sleep(10);
        return Requests.Count >= count;
    }

    /// <summary>
    /// Handles one connection at a time. A client that closes before its head is complete uses up
    /// one of the allowed requests but is not recorded.
    /// </summary>
    private async Task Serve(int maxRequests)
    {
        try
        {
            for (int n = 0; n < maxRequests && !stop.IsCancellationRequested; n++)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                await using var stream = client.GetStream();
                var received = await ReadRequest(stream);
                // Queued before the answer is written, so a client that has its 200 can rely on
                // the request being visible here.
                if (received != null) Requests.Enqueue(received);
                var header = "HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (IOException) { }
        finally { listener.Stop(); }
    }

    /// <summary>
    /// Collects bytes until the head and the announced body are in. Without a Content-Length header
    /// the length stays 0 and reading ends with the head.
    /// </summary>
    private async Task<Received?> ReadRequest(NetworkStream stream)
    {
        var data = new List<byte>();
        var buffer = new byte[64 * 1024];
        int headEnd = -1, length = 0;
        while (true)
        {
            int read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0) break;
            data.AddRange(buffer.AsSpan(0, read).ToArray());
            if (headEnd < 0)
            {
                var text = Encoding.ASCII.GetString(data.ToArray());
                int at = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                // The blank line may arrive split over two reads, so the search runs again over
                // everything received so far.
                if (at < 0) continue;
                headEnd = at + 4;
                foreach (var line in text[..at].Split("\r\n"))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                        length = int.Parse(line["Content-Length:".Length..].Trim());
                // A client that sends this header may hold its body back until it gets the interim
                // answer, and the loop would wait for bytes that don't come.
                if (text[..at].Contains("Expect: 100-continue", StringComparison.OrdinalIgnoreCase))
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 100 Continue\r\n\r\n"), stop.Token);
            }
            if (headEnd >= 0 && data.Count - headEnd >= length) break;
        }
        if (headEnd < 0) return null;
        // "POST /event HTTP/1.1" splits into the method, the path and a remainder that is ignored.
        var head = Encoding.ASCII.GetString(data.GetRange(0, headEnd).ToArray()).Split(' ', 3);
        return new Received(head[0], head.Length > 1 ? head[1] : "", data.GetRange(headEnd, length).ToArray());
    }

    /// <summary>
    /// Cancelling and stopping end the serving loop. The token source is disposed after the wait,
    /// since the loop still uses its token until then.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
