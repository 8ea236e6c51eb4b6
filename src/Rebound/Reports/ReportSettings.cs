// Where the report senders post: two collector hosts that are settings of the build, read from the optional
// text resource "Configs/ReportConfig" ({"errorReportHost": "...", "eventReportHost": "..."}). Both are empty by
// default, so a build without the resource sends nothing anywhere; a configured backend replaces both. A host
// without a scheme is reached over HTTPS; an explicit "http://" address is accepted only for the loopback
// interface (local test collectors).
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Platform;

namespace TavoGames.Net
{
    public static class ReportSettings
    {
        public const string ResourcePath = "Configs/ReportConfig";
        public const string ErrorPath = "/MusicError";
        public const string EventPath = "/event";

        private static readonly WorldLocal<Document?> loadedSlot = new();
        private static Document? loaded { get => loadedSlot.Value; set => loadedSlot.Value = value; }

        public sealed class Document
        {
            public string errorReportHost = "";
            public string eventReportHost = "";
        }

        /// <summary>Replaces the shipped settings (launchers, tests); null reads the resource again on next use.</summary>
        private static readonly WorldLocal<Document?> overrideSlot = new();
        public static Document? Override { get => overrideSlot.Value; set => overrideSlot.Value = value; }

        private static readonly WorldLocal<Document?> backendSlot = new();
        private static Document? backend { get => backendSlot.Value; set => backendSlot.Value = value; }

        public static string ErrorReportUrl => BuildUrl(Current.errorReportHost, ErrorPath);
        public static string EventReportUrl => BuildUrl(Current.eventReportHost, EventPath);

        private static Document Current => Override ?? Backend() ?? (loaded ??= Load());

        /// <summary>With a backend configured (<see cref="TavoGames.Config.BackendSettings"/>) both collectors are the backend.</summary>
        private static Document? Backend()
        {
            var url = TavoGames.Config.BackendSettings.Url;
            if (url.Length == 0) return null;
            if (backend?.errorReportHost != url) backend = new Document { errorReportHost = url, eventReportHost = url };
            return backend;
        }

        /// <summary>Forgets the loaded resource and any override (tests).</summary>
        public static void Reset()
        {
            loaded = null;
            Override = null;
        }

        /// <summary>"https://host" + path; "" for an empty host or one that would travel in clear text to another machine.</summary>
        public static string BuildUrl(string? host, string path)
        {
            host = host?.Trim() ?? "";
            if (host.Length == 0) return "";
            var text = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
            if (!Uri.TryCreate(text.TrimEnd('/') + path, UriKind.Absolute, out var uri))
            {
                Log.Warning("Report host is not a valid address: " + host);
                return "";
            }
            bool secure = uri.Scheme == Uri.UriSchemeHttps;
            bool localPlain = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
            if (!secure && !localPlain)
            {
                Log.Warning("Report host must use https: " + host);
                return "";
            }
            return uri.AbsoluteUri;
        }

        private static Document Load()
        {
            var text = Resources.LoadText(ResourcePath);
            if (string.IsNullOrEmpty(text)) return new Document();
            if (JsonRecords.TryFromJson<Document>(text, out var doc)) return doc;
            Log.Warning("Report settings could not be read: " + ResourcePath);
            return new Document();
        }
    }
}
