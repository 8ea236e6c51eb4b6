// The clients: C workers, each playing one device at a time (and a fresh device every few rounds) through a
// round of login, offer, video, opened packet, wheel spin and, once the balance allows, a keyed withdrawal,
// every request sent to an instance chosen at random, as a balancer would. Each device keeps a ledger of what
// the server told it; a request whose answer was lost (its instance was killed) is counted as in doubt, never
// guessed. Requests that are safe to repeat (logins, offers, records, keyed withdrawals) are sent again to
// another instance.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Rebound.Protocol;

namespace LoadTest;

public sealed class Ledger
{
    public string Udid = "";
    public int Opens, Spins, DoubtOpens, DoubtSpins, DoubtOrders;
    public long CreditedCents;             // packets and wheel cash the server reported
    public long WithdrawnCents;
    public readonly HashSet<string> Orders = new();
}

public sealed class Driver(string[] urls, long[] wheelCentsByArea, int roundsPerDevice) : IDisposable
{
    public void Dispose()
    {
        client?.Dispose();
        handler.Dispose();
    }

    public const string Package = "com.rebound.load";
    private readonly SocketsHttpHandler handler = new()
    {
        MaxConnectionsPerServer = 4096, PooledConnectionLifetime = TimeSpan.FromMinutes(5), ConnectTimeout = TimeSpan.FromSeconds(3),
    };
    private HttpClient? client;
    private HttpClient Http => client ??= new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(15) };

    public readonly ConcurrentBag<Ledger> Ledgers = new();
    private readonly ConcurrentQueue<double> latencies = new();
    private long requests, errors, doubts;
    public long Requests => Interlocked.Read(ref requests);
    public long Errors => Interlocked.Read(ref errors);
    public long Doubts => Interlocked.Read(ref doubts);
    public readonly ConcurrentQueue<string> ErrorSamples = new();

    public double[] Latencies() => latencies.ToArray();

    private enum Outcome { Ok, Doubt, Failed }

    private sealed record Reply(Outcome Outcome, string Text);

    private void Error(string what)
    {
        Interlocked.Increment(ref errors);
        if (ErrorSamples.Count < 20) ErrorSamples.Enqueue(what);
    }

    // One request, by the rules above. idempotent: may be sent again after a lost answer.
    private async Task<Reply> Send(string path, string body, Ledger device, byte[]? secret, bool idempotent, CancellationToken stop)
    {
        var bytes = Encoding.UTF8.GetBytes(body + "\0\0\0\0");
        var start = Random.Shared.Next(urls.Length);
        var until = DateTime.UtcNow.AddSeconds(30);
        for (int attempt = 0; DateTime.UtcNow < until; attempt++)
        {
            var url = urls[(start + attempt) % urls.Length];
            using var request = new HttpRequestMessage(HttpMethod.Post, url + "/" + path) { Content = new ByteArrayContent(bytes) };
            request.Headers.TryAddWithoutValidation("deviceudid", device.Udid);
            request.Headers.TryAddWithoutValidation("gamePackage", Package);
            if (secret != null)
                request.Headers.TryAddWithoutValidation(RequestSignature.Header,
                    RequestSignature.Create(secret, "POST", "/" + path, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), bytes));
            var watch = Stopwatch.StartNew();
            try
            {
                using var response = await Http.SendAsync(request, CancellationToken.None);
                var text = await response.Content.ReadAsStringAsync(CancellationToken.None);
                latencies.Enqueue(watch.Elapsed.TotalMilliseconds);
                Interlocked.Increment(ref requests);
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    Error($"{path}: {(int)response.StatusCode} {text}");
                    return new Reply(Outcome.Failed, text);
                }
                return new Reply(Outcome.Ok, text);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // A refused connection alone does not prove the request was never served: the handler itself may
                // have sent it on a pooled connection first and retried when that one died. So only a request that
                // is safe to repeat is sent again.
                if (!idempotent)
                {
                    Interlocked.Increment(ref doubts);
                    return new Reply(Outcome.Doubt, "");
                }
                // Refused (the instance is down) or safe to repeat: the next instance, after a short pause once all were tried.
                if (attempt % urls.Length == urls.Length - 1) await Task.Delay(Math.Min(1000, 50 * (attempt + 1)), CancellationToken.None);
            }
        }
        Error($"{path}: no instance answered for 30 s");
        return new Reply(Outcome.Failed, "");
    }

    public async Task Worker(int id, CancellationToken stop)
    {
        int generation = 0;
        while (!stop.IsCancellationRequested)
        {
            var device = new Ledger { Udid = $"load-{id}-{generation++}-{Guid.NewGuid():N}"[..40] };
            Ledgers.Add(device);
            await PlayDevice(device, stop);
        }
    }

    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement;

    private async Task PlayDevice(Ledger d, CancellationToken stop)
    {
        var login = await Send("login/v2", $"{{\"deviceudid\":\"{d.Udid}\",\"gamePackage\":\"{Package}\"}}", d, null, true, stop);
        if (login.Outcome != Outcome.Ok) return;
        byte[] secret = Convert.FromBase64String(Json(login.Text).GetProperty("deviceSecret").GetString()!);
        long balance = 0;
        for (int round = 0; round < roundsPerDevice && !stop.IsCancellationRequested; round++)
        {
            var offer = await Send("look/ad/v2", "{\"currentPassedID\":-1}", d, secret, true, stop);
            if (offer.Outcome != Outcome.Ok) return;
            if (Json(offer.Text).GetProperty("hasRedPacket").GetBoolean())
            {
                var video = await Send("video/start/v2", "{}", d, secret, true, stop);
                if (video.Outcome != Outcome.Ok) return;
                string ticket = Json(video.Text).GetProperty("ticket").GetString()!;
                var open = await Send("cash/v2", $"{{\"videoTicket\":\"{ticket}\"}}", d, secret, false, stop);
                if (open.Outcome == Outcome.Doubt) { d.DoubtOpens++; return; }
                if (open.Outcome != Outcome.Ok) return;
                if (open.Text.StartsWith("TIPS:")) { Error("cash/v2: " + open.Text); return; }
                var o = Json(open.Text);
                d.Opens++;
                d.CreditedCents += Cents(o.GetProperty("redMoney").GetSingle());
                balance = Cents(o.GetProperty("sumCash").GetSingle());
            }
            var spin = await Send("turntable/trigger/v2", "{}", d, secret, false, stop);
            if (spin.Outcome == Outcome.Doubt) { d.DoubtSpins++; return; }
            if (spin.Outcome != Outcome.Ok) return;
            if (spin.Text.StartsWith("TIPS:")) { Error("turntable: " + spin.Text); return; }
            var s = Json(spin.Text);
            int area = s.GetProperty("areaID").GetInt32();
            d.Spins++;
            d.CreditedCents += wheelCentsByArea[area];
            balance = Cents(s.GetProperty("sumCash").GetSingle());

            if (balance >= 100)
            {
                string key = Guid.NewGuid().ToString("N");
                var w = await Send("cash/trigger/v2", "{\"cashNum\":1,\"aliPayAccount\":\"load@example.com\",\"phoneNumber\":\"13800001111\"," +
                    $"\"realName\":\"测试\",\"cashKey\":\"{key}\"}}", d, secret, true, stop);
                if (w.Outcome != Outcome.Ok) { d.DoubtOrders++; return; }
                var r = Json(w.Text);
                if (!r.GetProperty("isCash").GetBoolean()) { Error("withdrawal refused: " + r.GetProperty("TIP").GetString()); return; }
                if (d.Orders.Add(r.GetProperty("uuid").GetString()!)) d.WithdrawnCents += 100;
                balance = Cents(r.GetProperty("surplusCash").GetSingle());
            }
        }
        var record = await Send("cash/record/v2", "{}", d, secret, true, stop);
        _ = record;
    }

    private static long Cents(float yuan) => (long)Math.Round((decimal)yuan * 100m, MidpointRounding.AwayFromZero);
}
