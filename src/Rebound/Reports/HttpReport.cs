// The body framing and fire-and-forget POST the report senders share. Short payloads are followed by four
// zero bytes; payloads that would reach 32 KiB are framed as two zero bytes, the total length as a 32-bit
// big-endian integer, the payload and two zero bytes. Responses are not observed.
using System.Buffers.Binary;
using Rebound.Engine;

namespace TavoGames.Net
{
    public class HttpReport
    {
        public const int LargeBodyThreshold = 32768;

        public string severUrl = "";
        public int timeOut = 5000;

        public static byte[] Frame(byte[] payload)
        {
            ArgumentNullException.ThrowIfNull(payload);
            int length = payload.Length;
            if (length + 4 < LargeBodyThreshold)
            {
                var small = new byte[length + 4];
                payload.CopyTo(small, 0);
                return small;
            }
            int total = checked(length + 8);
            var large = new byte[total];
            BinaryPrimitives.WriteInt32BigEndian(large.AsSpan(2, 4), total);
            payload.CopyTo(large, 6);
            return large;
        }

        /// <summary>
        /// Frames <paramref name="payload"/> and posts it from a thread-pool worker. An empty address (no collector
        /// configured) sends nothing. Failures are logged at info level and dropped; the result is null then.
        /// </summary>
        public static HTTPRequest? HttpPost(string url, byte[] payload, int timeOut)
        {
            if (string.IsNullOrEmpty(url)) return null;
            try
            {
                var request = new HTTPRequest(url, "POST", timeOut, _ => { }) { postBytes = Frame(payload) };
                ThreadPool.QueueUserWorkItem(static r => _ = r.Start(), request, preferLocal: false);
                return request;
            }
            catch (Exception e)
            {
                Log.Info("Report post failed: " + e.Message);
                return null;
            }
        }
    }
}
