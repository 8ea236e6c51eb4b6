// Posts the event tracker's records to the event collector, one record per post.
using Rebound.Engine;
using System.Text;

namespace TavoGames.Net
{
    public sealed class EventReport : HttpReport
    {
        private static readonly WorldLocal<EventReport?> instanceSlot = new();
        private static EventReport? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
        private static readonly object gate = new();

        private EventReport() => severUrl = ReportSettings.EventReportUrl;

        public static EventReport GetInstance()
        {
            lock (gate) return instance ??= new EventReport();
        }

        /// <summary>Replaces the collector address.</summary>
        public void Init(string url) => severUrl = url ?? "";

        public void SendEvent(string text) => HttpPost(severUrl, Encoding.UTF8.GetBytes(text ?? ""), timeOut);

        /// <summary>Forgets the instance so the next one reads the settings again (tests).</summary>
        public static void Reset()
        {
            lock (gate) instance = null;
        }
    }
}
