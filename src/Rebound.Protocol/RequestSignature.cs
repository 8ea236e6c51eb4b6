// How a device proves a request is its own: the server issues it a secret at its first login, and from then
// on every request carries the header "deviceSign" = "<unix ms>:<hex HMAC-SHA256>", the MAC taken with the
// secret over "METHOD\nPATH\nMS\n" followed by the body bytes exactly as sent. The server refuses a MAC that
// does not match and a time outside its window, so a captured request cannot be replayed later.
// Shared by the game and the server.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Rebound.Protocol
{
    public static class RequestSignature
    {
        public const string Header = "deviceSign";
        public const int MacBytes = 32;

        /// <summary>The header value for a request.</summary>
        public static string Create(byte[] secret, string method, string path, long unixMs, ReadOnlySpan<byte> body) =>
            unixMs.ToString(CultureInfo.InvariantCulture) + ":" + Convert.ToHexStringLower(Mac(secret, method, path, unixMs, body));

        /// <summary>Splits a header value; false for anything that is not a time and a MAC of the right length.</summary>
        public static bool TryParse(string? header, out long unixMs, out byte[] mac)
        {
            unixMs = 0;
            mac = [];
            if (string.IsNullOrEmpty(header) || header.Length > 100) return false;
            int colon = header.IndexOf(':');
            if (colon <= 0 || header.Length - colon - 1 != MacBytes * 2) return false;
            if (!long.TryParse(header.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out unixMs)) return false;
            try { mac = Convert.FromHexString(header.AsSpan(colon + 1)); }
            catch (FormatException) { return false; }
            return true;
        }

        /// <summary>True when <paramref name="mac"/> is the MAC of the request under <paramref name="secret"/> (constant time).</summary>
        public static bool Verify(byte[] secret, string method, string path, long unixMs, ReadOnlySpan<byte> body, byte[] mac) =>
            CryptographicOperations.FixedTimeEquals(Mac(secret, method, path, unixMs, body), mac);

        private static byte[] Mac(byte[] secret, string method, string path, long unixMs, ReadOnlySpan<byte> body)
        {
            using var h = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, secret);
            h.AppendData(Encoding.UTF8.GetBytes(method.ToUpperInvariant() + "\n" + path + "\n" +
                unixMs.ToString(CultureInfo.InvariantCulture) + "\n"));
            h.AppendData(body);
            return h.GetHashAndReset();
        }
    }
}
