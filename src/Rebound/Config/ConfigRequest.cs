// One HTTP GET of the configuration document. The exchange runs on the thread pool; the loader's routine
// polls IsDone once per frame and reads the outcome on the main thread, so no callback crosses threads.
// Requests are bounded in time and size so a silent or hostile server cannot stall or flood the loader.
using Rebound.Engine;
namespace TavoGames.Config
{
    public sealed class ConfigRequest
    {
        /// <summary>Whole-request time limit; without one a server that never answers would stall the load for good.</summary>
        private static readonly WorldLocal<TimeSpan> timeoutSlot = new(static () => TimeSpan.FromSeconds(10));
        public static TimeSpan Timeout { get => timeoutSlot.Value; set => timeoutSlot.Value = value; }

        /// <summary>Largest accepted body; a configuration document is a few kilobytes.</summary>
        public const int MaxBodyBytes = Rebound.Engine.Platform.HttpPolicy.ConfigReplyBytes;

        private static readonly HttpClient client = new(Rebound.Engine.Platform.HttpPolicy.CreateHandler())
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan, // per request, below
        };

        private readonly Task task;

        private ConfigRequest(string url)
        {
            Url = url;
            task = Run(url);
        }

        public string Url { get; }
        public bool IsDone => task.IsCompleted;
        /// <summary>Null on success; otherwise what went wrong (transport failure or an HTTP error status).</summary>
        public string? Error { get; private set; }
        public string Text { get; private set; } = "";

        /// <summary>Starts a GET of an absolute http or https address; any other address fails at once.</summary>
        public static ConfigRequest Get(string url) => new(url);

        private async Task Run(string url)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Error = "Unsupported configuration address: " + url;
                return;
            }
            using var cts = new CancellationTokenSource(Timeout);
            try
            {
                using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var bytes = await Rebound.Engine.Platform.HttpPolicy.ReadBodyAsync(response, MaxBodyBytes, cts.Token).ConfigureAwait(false);
                var body = System.Text.Encoding.UTF8.GetString(bytes);
                if (!response.IsSuccessStatusCode)
                {
                    Error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
                    Text = body;
                    return;
                }
                Text = body;
            }
            catch (OperationCanceledException)
            {
                Error = "Request timeout";
            }
            catch (Exception e)
            {
                Error = e.Message;
            }
        }
    }
}
