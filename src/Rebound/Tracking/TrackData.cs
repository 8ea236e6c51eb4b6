// One event record as the event collector receives it: a compact JSON object with the members eventName,
// userInfo, parameters and atadInfoParameters in that order, every map an object of strings ({} when empty).
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TavoGames.Tracking
{
    public sealed class TrackData
    {
        private static readonly JsonWriterOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        public string eventName = "";
        public IReadOnlyDictionary<string, string>? userInfo;
        public IReadOnlyDictionary<string, string>? parameters;
        public IReadOnlyDictionary<string, string>? atadInfoParameters;

        public string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, options))
            {
                w.WriteStartObject();
                w.WriteString("eventName", eventName ?? "");
                WriteMap(w, "userInfo", userInfo);
                WriteMap(w, "parameters", parameters);
                WriteMap(w, "atadInfoParameters", atadInfoParameters);
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        private static void WriteMap(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, string>? map)
        {
            w.WriteStartObject(name);
            if (map != null)
                foreach (var pair in map) w.WriteString(pair.Key ?? "", pair.Value ?? "");
            w.WriteEndObject();
        }
    }
}
