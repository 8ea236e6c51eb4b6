// The device's proof that a cash-reward request is its own: the secret the server issues in a login reply is
// kept beside the device id (in the preference store, or in SecretPath's file where the id is kept apart from
// the store), and every request made after that carries the signature
// header over its method, path, time and body, the time read on the server's clock as the last login reply
// gave it (a device whose own clock is wrong still signs in time). The secret is never written to the log.
using System.Text;
using Rebound.Engine;
using Rebound.Engine.Platform;
using Rebound.Protocol;

namespace tavo
{
    public static class DeviceCredentials
    {
        /// <summary>Preference key of the device secret (base64), next to the device id's key.</summary>
        public const string SecretKey = "__CommonUtils_DeviceSecret___";

        private static readonly object gate = new();
        /// <summary>The server's clock minus this device's, from the last login reply (ms).</summary>
        private static readonly WorldLocal<System.Runtime.CompilerServices.StrongBox<long>> clockOffset = new(static () => new());
        private static ref long clockOffsetMs => ref clockOffset.Value.Value;

        /// <summary>
        /// A file that keeps the secret (owner-only) instead of the preference store; set it beside wherever the
        /// device id is kept for good, so that whatever keeps the id keeps its secret too. Null: the store.
        /// </summary>
        private static readonly WorldLocal<string?> secretPathSlot = new();
        public static string? SecretPath { get => secretPathSlot.Value; set => secretPathSlot.Value = value; }

        /// <summary>The stored secret of the current device id, or null while the server has issued it none.</summary>
        public static byte[]? Secret()
        {
            lock (gate)
            {
                // Kept as "<base64 secret>\n<device id>": a secret issued to another id (a reset store) is not used.
                var text = Read();
                int cut = text.IndexOf('\n');
                if (cut <= 0 || text[(cut + 1)..] != NetworkManager.GetUDID()) return null;
                try { return Convert.FromBase64String(text[..cut]); }
                catch (FormatException) { return null; }
            }
        }

        /// <summary>Keeps the secret of a login reply (an empty one, from a server that issues none or has issued it before, changes nothing).</summary>
        public static void Remember(string? secret)
        {
            if (string.IsNullOrEmpty(secret)) return;
            lock (gate)
            {
                var value = secret + "\n" + NetworkManager.GetUDID();
                if (Read() == value) return;
                Write(value);
            }
            Log.Info("Cash-reward device secret received.");
        }

        private static string Read()
        {
            var path = SecretPath;
            if (path == null) return PreferenceStore.Current.GetString(SecretKey, "");
            try { return File.Exists(path) ? File.ReadAllText(path).Trim('\0', ' ', '\r') : ""; }
            catch (IOException e) { Log.Warning("Cash-reward device secret unreadable: " + e.Message); return ""; }
            catch (UnauthorizedAccessException e) { Log.Warning("Cash-reward device secret unreadable: " + e.Message); return ""; }
        }

        // Written whole to a temporary file and moved over the old one, so a crash leaves one or the other.
        private static void Write(string value)
        {
            var path = SecretPath;
            if (path == null) { PreferenceStore.Current.SetString(SecretKey, value); return; }
            try
            {
                var temp = path + ".tmp";
                var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var f = new FileStream(temp, options))
                {
                    f.Write(Encoding.UTF8.GetBytes(value));
                    f.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Cash-reward device secret not kept: " + e.Message);
            }
        }

        /// <summary>A login reply's body, read for its secret only.</summary>
        internal static void RememberFromLoginReply(byte[] body)
        {
            var text = Encoding.UTF8.GetString(body).TrimEnd('\0');
            if (text.Contains("TIPS", StringComparison.Ordinal)) return;
            if (!JsonRecords.TryFromJson<GCLogin>(text, out var reply)) return;
            if (reply.serverTime > 0) Interlocked.Exchange(ref clockOffsetMs, reply.serverTime - NetworkManager.CurrentTimeMillis());
            Remember(reply.deviceSecret);
        }

        /// <summary>A reply's text fit for the log: a device secret in it is blanked out.</summary>
        public static string Redact(string replyText) =>
            SecretField.Replace(replyText, "\"deviceSecret\":\"***\"");

        private static readonly System.Text.RegularExpressions.Regex SecretField =
            new("\"deviceSecret\"\\s*:\\s*\"[^\"]*\"", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

        /// <summary>Forgets the server's clock (tests).</summary>
        public static void ResetClock() => Interlocked.Exchange(ref clockOffsetMs, 0);

        /// <summary>Adds the signature header to a request once the device holds a secret.</summary>
        internal static void Sign(HTTPRequest request, byte[] body)
        {
            var secret = Secret();
            if (secret == null || !Uri.TryCreate(request.url, UriKind.Absolute, out var uri)) return;
            request.AddHeader(RequestSignature.Header,
                RequestSignature.Create(secret, request.method, uri.AbsolutePath, NetworkManager.CurrentTimeMillis() + Interlocked.Read(ref clockOffsetMs), body));
        }
    }
}
