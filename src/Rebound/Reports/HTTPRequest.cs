// One HTTP exchange for the report senders. Start() is called on a worker thread; the exchange completes on
// whatever thread the client finishes on and hands an HTTPResponse to the callback. Certificates get the
// platform's standard validation (a certificate with any policy error fails the request); redirects are not
// followed and replies are capped (the shared HttpPolicy). Failures are logged
// at info level only: these requests carry error reports, and an error line here would be reported again.
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Rebound.Engine;
using Rebound.Engine.Platform;

namespace TavoGames.Net
{
    public sealed class HTTPRequest
    {
        private static readonly HttpClient client = new(HttpPolicy.CreateHandler()) { Timeout = Timeout.InfiniteTimeSpan };

        public readonly string url;
        public readonly string method;
        public readonly int timeout;
        public readonly Action<HTTPResponse>? callback;
        public string? contentType;
        public string? postBuilder;
        public byte[]? postBytes;
        public readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);

        public HTTPRequest(string url, string method, int timeout, Action<HTTPResponse>? callback)
        {
            this.url = url ?? "";
            this.method = (method ?? "GET").ToUpperInvariant();
            this.timeout = timeout;
            this.callback = callback;
        }

        /// <summary>A later value for the same name replaces the earlier one.</summary>
        public void AddHeader(string key, string value) => headers[key] = value;

        /// <summary>Starts the exchange and returns once it has ended (the returned task never faults).</summary>
        public Task Start() => Run();

        private async Task Run()
        {
            using var cancel = new CancellationTokenSource(timeout > 0 ? timeout : Timeout.Infinite);
            try
            {
                using var message = new HttpRequestMessage(new HttpMethod(method), url);
                if (method == "POST")
                {
                    var body = postBytes ?? (string.IsNullOrEmpty(postBuilder) ? null : Encoding.UTF8.GetBytes(postBuilder));
                    if (body != null)
                    {
                        message.Content = new ByteArrayContent(body);
                        if (contentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
                    }
                }
                foreach (var (name, value) in headers)
                    if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);

                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status == 200)
                {
                    if (method == "HEAD")
                    {
                        var length = response.Content.Headers.ContentLength?.ToString(CultureInfo.InvariantCulture) ?? "";
                        CallBack(200, length);
                        return;
                    }
                    var bytes = await HttpPolicy.ReadBodyAsync(response, HttpPolicy.ReportReplyBytes, cancel.Token).ConfigureAwait(false);
                    callback?.Invoke(new HTTPResponse(200, bytes, null));
                }
                else if (status < 400) CallBack(status, "");
                else CallBack(-1, "HTTP status " + status.ToString(CultureInfo.InvariantCulture));
            }
            catch (OperationCanceledException)
            {
                Log.Info("HttpRequest  Time  Out ");
                CallBack(-1, "timed out after " + timeout.ToString(CultureInfo.InvariantCulture) + " ms");
            }
            catch (Exception e)
            {
                CallBack(-1, e.Message);
            }
        }

        private void CallBack(int code, string content)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Handle Http Callback, code:{0} content:{1}", code, content));
            try { callback?.Invoke(new HTTPResponse(code, null, content)); }
            catch (Exception e) { Log.Info("Http callback failed: " + e.Message); }
        }
    }
}
