// One HTTP exchange started from a worker thread; the outcome goes to the callback on whatever thread the
// exchange ends on. Statuses of 400 and above, refused connections, time-outs and certificates that do not
// validate are all transport failures (status -1). Redirects are not followed, so a redirect never carries
// the request's headers to another host; it is reported as its status like any other below 400.
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Rebound.Engine;

namespace tavo
{
    public class HTTPRequest
    {
        public const int TransportFailure = -1;
        /// <summary>Replies are a few hundred bytes; anything past this is refused rather than buffered.</summary>
        public const int MaxResponseBytes = Rebound.Engine.Platform.HttpPolicy.CashRewardReplyBytes;

        private static readonly Lazy<HttpMessageInvoker> direct = new(() => CreateInvoker(null));
        private static readonly ConcurrentDictionary<string, HttpMessageInvoker> viaProxy = new(StringComparer.Ordinal);

        public string url;
        public int timeout;
        public Action<HTTPResponse>? callback;
        public string method;
        public string? contentType;
        public WebProxy? proxy;
        public int range = -1;
        public string? postBuilder;
        public byte[]? postBytes;
        public readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>The running exchange once <see cref="Start"/> has been called.</summary>
        public Task? Exchange { get; private set; }

        public HTTPRequest(string url, string method, int timeout, Action<HTTPResponse>? callback)
        {
            this.url = url ?? "";
            this.method = (method ?? "GET").ToUpperInvariant();
            this.timeout = timeout;
            this.callback = callback;
        }

        public void AddHeader(string key, string value) => headers[key] = value ?? "";

        /// <summary>The platform's standard validation: a certificate with any policy error fails the exchange.</summary>
        public static bool ValidateServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
            Rebound.Engine.Platform.HttpPolicy.ValidateServerCertificate(sender, certificate, chain, errors);

        /// <summary>Creates the shared connection pool with its certificate check (idempotent).</summary>
        internal static void EnsureTransport() => _ = direct.Value;

        private static HttpMessageInvoker CreateInvoker(IWebProxy? webProxy)
        {
            return new HttpMessageInvoker(Rebound.Engine.Platform.HttpPolicy.CreateHandler(webProxy), disposeHandler: true);
        }

        private HttpMessageInvoker Invoker =>
            proxy?.Address == null ? direct.Value : viaProxy.GetOrAdd(proxy.Address.ToString(), _ => CreateInvoker(proxy));

        /// <summary>Starts the exchange without waiting for it.</summary>
        public void Start() => Exchange = RunAsync();

        private async Task RunAsync()
        {
            int code = TransportFailure;
            byte[]? body = null;
            string text = "";
            using var cts = new CancellationTokenSource();
            try
            {
                if (timeout > 0) cts.CancelAfter(timeout);
                using var request = BuildRequest();
                using var response = await Invoker.SendAsync(request, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status >= 400) throw new HttpRequestException($"HTTP {status} {response.ReasonPhrase}", null, response.StatusCode);
                code = status;
                if (status != 200) text = "";
                else if (method == "HEAD") text = (response.Content.Headers.ContentLength ?? 0).ToString(CultureInfo.InvariantCulture);
                else body = await ReadBody(response, cts.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                code = TransportFailure;
                body = null;
                if (e is OperationCanceledException && cts.IsCancellationRequested)
                {
                    text = $"The request timed out after {timeout} ms.";
                    Log.Info("HttpRequest  Time  Out ");
                }
                else
                {
                    text = e.InnerException != null ? e.Message + " " + e.InnerException.Message : e.Message;
                    Log.Warning("HttpRequest failed: " + text);
                }
            }
            // Outside the try: a failing callback must not be reported a second time as a transport failure.
            if (body != null) CallBack(code, body);
            else CallBack(code, text);
        }

        private HttpRequestMessage BuildRequest()
        {
            var request = new HttpRequestMessage(new HttpMethod(method), new Uri(url, UriKind.Absolute));
            foreach (var pair in headers)
                if (!request.Headers.TryAddWithoutValidation(pair.Key, pair.Value))
                    Log.Warning("HttpRequest header ignored: " + pair.Key);
            if (range >= 0) request.Headers.Range = new RangeHeaderValue(range, null);
            if (method == "POST")
            {
                var bytes = postBytes ?? (string.IsNullOrEmpty(postBuilder) ? null : Encoding.UTF8.GetBytes(postBuilder));
                if (bytes != null)
                {
                    request.Content = new ByteArrayContent(bytes);
                    if (!string.IsNullOrEmpty(contentType)) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
                }
            }
            return request;
        }

        private static Task<byte[]> ReadBody(HttpResponseMessage response, CancellationToken token) =>
            Rebound.Engine.Platform.HttpPolicy.ReadBodyAsync(response, MaxResponseBytes, token);

        private void CallBack(int code, string content)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Handle Http Callback, code:{0} content:{1}", code, content));
            if (code == TransportFailure) NetworkManager.PostToMainThread(NetworkManager.ErrorCallBack);
            callback?.Invoke(new HTTPResponse(code, null, content));
        }

        private void CallBack(int code, byte[] content) => callback?.Invoke(new HTTPResponse(code, content, null));
    }
}
