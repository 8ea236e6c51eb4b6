// Our tracker for a configured backend: every analytics event the dispatcher forwards becomes one event
// record (the collector's format), queued and sent in batches, one JSON object per line, to the backend's
// batch collector: when 50 records wait, after 2 seconds, and at exit. A batch the backend did not take is
// sent again under the same id, so one whose answer was lost is stored once (at most MaxQueued records wait;
// the oldest give way). Without a backend it is never registered and the SDK calls stay in events.log.
using System.Text;
using Rebound.Engine;
using TavoGames.Config;

namespace TavoGames.Tracking
{
    public sealed class BackendTracker : DataTracker
    {
        public const string BatchPath = "/events/batch";
        public const string BatchIdHeader = "Batch-Id";
        public const int BatchSize = 50;
        public const int MaxQueued = 10_000;
        public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(2);

        private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(5) };
        private static readonly object gate = new();
        private static readonly LinkedList<string> queue = new();
        private static readonly SemaphoreSlim sending = new(1, 1);
        private static Timer? timer;
        private static (string id, List<string> records)? pending;   // the batch being sent, kept until it is acknowledged
        private static bool exitHooked;

        /// <summary>Records handed to the backend and acknowledged by it, in this process.</summary>
        public static long Sent { get; private set; }

        public static int Queued { get { lock (gate) return queue.Count + (pending?.records.Count ?? 0); } }

        /// <summary>Registers the tracker when a backend is configured; the local SDK record is then left off.</summary>
        public static void StartUp()
        {
            if (!BackendSettings.IsSet) return;
            var manager = DataTrackingManager.Instance;
            if (manager == null) return;
            manager.RegisterTracker(new BackendTracker());
            TavoGames.Tracking.Sdk.TrackingEventLog.Enabled = false;
            lock (gate)
            {
                timer ??= new Timer(_ => _ = FlushAsync(), null, FlushInterval, FlushInterval);
                if (!exitHooked)
                {
                    exitHooked = true;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(3));
                }
            }
        }

        public void init(string parameters) { }
        public void trackLevel(string type, string level) { }
        public void userSet(string parameters) { }

        public void trackEvent(string eventName, string label, Dictionary<string, string>? parameters, Dictionary<string, string>? atadInfoParameters)
        {
            var record = new TrackData
            {
                eventName = eventName,
                userInfo = new Dictionary<string, string>(TavoDataTracker.userInfo) { ["userLabel"] = label ?? "" },
                parameters = parameters,
                atadInfoParameters = atadInfoParameters,
            }.ToJson();
            bool full;
            lock (gate)
            {
                queue.AddLast(record);
                while (queue.Count > MaxQueued) queue.RemoveFirst();
                full = queue.Count >= BatchSize;
            }
            if (full) _ = FlushAsync();
        }

        /// <summary>Sends everything queued, waiting at most <paramref name="limit"/>; true when nothing is left.</summary>
        public static bool Flush(TimeSpan limit)
        {
            var until = DateTime.UtcNow + limit;
            while (Queued > 0 && DateTime.UtcNow < until)
            {
                var attempt = FlushAsync();
                if (!attempt.Wait(until - DateTime.UtcNow)) break;
                if (!attempt.Result) System.Threading.Thread.Sleep(50);   // refused, or another send is under way
            }
            return Queued == 0;
        }

        private static async Task<bool> FlushAsync()
        {
            if (!BackendSettings.IsSet) return false;
            if (!await sending.WaitAsync(0).ConfigureAwait(false)) return false;
            try
            {
                while (true)
                {
                    (string id, List<string> records) batch;
                    lock (gate)
                    {
                        if (pending == null)
                        {
                            if (queue.Count == 0) return true;
                            var records = new List<string>(BatchSize);
                            while (records.Count < BatchSize && queue.Count > 0)
                            {
                                records.Add(queue.First!.Value);
                                queue.RemoveFirst();
                            }
                            pending = (Guid.NewGuid().ToString("N"), records);
                        }
                        batch = pending.Value;
                    }
                    using var content = new StringContent(string.Join("\n", batch.records) + "\n", Encoding.UTF8, "application/x-ndjson");
                    // The same id on every attempt: a batch whose answer was lost is stored once.
                    content.Headers.Add(BatchIdHeader, batch.id);
                    using var response = await client.PostAsync(BackendSettings.Url + BatchPath, content).ConfigureAwait(false);
                    // The collector answers with the number of records it committed; anything else is not a receipt.
                    var receipt = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                    if (!response.IsSuccessStatusCode || receipt.Trim() != batch.records.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    {
                        Log.Info("backend tracker: the backend answered " + (int)response.StatusCode + "; " + batch.records.Count + " events wait");
                        return false;
                    }
                    lock (gate)
                    {
                        pending = null;
                        Sent += batch.records.Count;
                    }
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Log.Info("backend tracker: send failed (" + e.Message + "); events wait");
                return false;
            }
            finally
            {
                sending.Release();
            }
        }

        /// <summary>Drops what waits (tests).</summary>
        public static void Reset()
        {
            lock (gate)
            {
                queue.Clear();
                pending = null;
            }
        }
    }
}
