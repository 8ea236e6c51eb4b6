// A throw-away HTTP server on 127.0.0.1 with a random port that answers GETs from a script of replies. It
// serves at most a bounded number of requests, stops by itself after a deadline, and records each request's
// path and query so tests can check the addresses the loader asked for.
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rebound.Tests.Configuration;

public sealed class LocalConfigServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly Func<int, (int status, string body)> reply;
    private readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(60));
    private readonly Task loop;

    /// <param name="reply">The status and body for the request with the given zero-based number.</param>
    public LocalConfigServer(Func<int, (int status, string body)> reply, int maxRequests = 20)
    {
        this.reply = reply;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(() => Serve(maxRequests));
    }

    public int Port { get; }
    public ConcurrentQueue<string> Requests { get; } = new();
    public int RequestCount => Requests.Count;

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>An address on which nothing listens: connections are refused at once.</summary>
    public static string DeadUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/config";
    }

    private async Task Serve(int maxRequests)
    {
        try
        {
            for (int n = 0; n < maxRequests && !stop.IsCancellationRequested; n++)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                await using var stream = client.GetStream();
                var head = await ReadHead(stream);
                var target = head.Split(' ', 3) is { Length: >= 2 } parts ? parts[1] : "";
                Requests.Enqueue(target);
                var (status, body) = reply(n);
                var bytes = Encoding.UTF8.GetBytes(body);
                // A redirect points at "/moved" on the same server.
                var location = status is >= 300 and < 400 ? "Location: /moved\r\n" : "";
                var header = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\n{location}Content-Type: application/json\r\n" +
                             $"Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
                await stream.WriteAsync(bytes, stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (IOException) { }
        finally { listener.Stop(); }
    }

    private async Task<string> ReadHead(NetworkStream stream)
    {
        var buffer = new byte[16 * 1024];
        int used = 0;
        while (used < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(used), stop.Token);
            if (read == 0) break;
            used += read;
            if (Encoding.ASCII.GetString(buffer, 0, used).Contains("\r\n\r\n")) break;
        }
        return Encoding.ASCII.GetString(buffer, 0, used);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
