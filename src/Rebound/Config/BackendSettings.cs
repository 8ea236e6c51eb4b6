// One address for everything remote: given a backend (the --backend option or the REBOUND_BACKEND
// environment variable), the configuration loader reads the backend's document, the error and event
// reports post to its collectors, the backend tracker sends the analytics events there, and the cash-reward
// feature talks to it. Without one nothing changes: the shipped document, no report hosts, events.log.
using Rebound.Engine;

namespace TavoGames.Config
{
    public static class BackendSettings
    {
        public const string EnvironmentVariable = "REBOUND_BACKEND";
        /// <summary>The loader's address format: {0} the app's version, {1} the time (keeps caches from answering).</summary>
        public const string ConfigPathFormat = "/config/GameConfig.json?version={0}&t={1}";

        /// <summary>The backend's base address without a trailing slash; "" when none is configured.</summary>
        private static readonly WorldLocal<string> urlSlot = new(static () => "");
        public static string Url { get { ReadEnvironment(); return urlSlot.Value; } private set => urlSlot.Value = value; }

        public static bool IsSet => Url.Length > 0;

        private static readonly WorldLocal<bool> environmentRead = new();

        /// <summary>Each world starts from the environment's backend, if one is named there.</summary>
        internal static void ReadEnvironment()
        {
            if (environmentRead.Value) return;
            environmentRead.Value = true;
            var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment))
            {
                var error = Use(fromEnvironment);
                if (error != null) Log.Warning(EnvironmentVariable + ": " + error);
            }
        }

        /// <summary>
        /// Points the game at a backend (null or "" turns it off). Only https, or plain http to this machine, is
        /// taken: player data must not cross a network in clear text. Returns why an address was refused.
        /// </summary>
        public static string? Use(string? url)
        {
            ReadEnvironment();
            url = url?.Trim() ?? "";
            if (url.Length == 0)
            {
                Url = "";
                return null;
            }
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Query.Length > 0 ||
                !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
                return "the backend must be an https:// address, or http:// on this machine (" + url + ")";
            Url = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
            return null;
        }

        /// <summary>The configuration address the loader uses: the backend's, or the build's own when none is set.</summary>
        public static string ConfigUrl(string? buildAddress) => IsSet ? Url + ConfigPathFormat : buildAddress ?? "";

        /// <summary>Sends the cash-reward feature to the backend (the document's own server list is kept without one).</summary>
        public static void ApplyTo(RedPacketConfig? config)
        {
            if (IsSet && config != null) config.redPacketServerUrl = [Url];
        }
    }
}
