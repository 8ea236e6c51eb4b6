// The desktop's record of analytics SDK calls: each call becomes one JSON line in "events.log" in the data
// folder. The file is bounded: when a line would push it past MaxBytes it is moved to "events.log.1" (one
// older generation is kept) and a fresh file is started. Nothing here leaves the machine.
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Rebound.Engine;
using Rebound.Engine.Platform;

namespace TavoGames.Tracking.Sdk
{
    public static class TrackingEventLog
    {
        public const string FileName = "events.log";

        private static readonly object gate = new();
        private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        /// <summary>Size at which the file is rotated.</summary>
        private static readonly WorldLocal<long> maxBytesSlot = new(static () => 1024 * 1024);
        public static long MaxBytes { get => maxBytesSlot.Value; set => maxBytesSlot.Value = value; }

        /// <summary>Writes nothing while false (a launcher or a test can turn the record off).</summary>
        private static readonly WorldLocal<bool> enabledSlot = new(static () => true);
        public static bool Enabled { get => enabledSlot.Value; set => enabledSlot.Value = value; }

        /// <summary>Another file than the data folder's (tests); null means the data folder's "events.log".</summary>
        private static readonly WorldLocal<string?> pathOverrideSlot = new();
        public static string? PathOverride { get => pathOverrideSlot.Value; set => pathOverrideSlot.Value = value; }

        public static string CurrentPath => PathOverride ?? DataPaths.Combine(FileName);

        /// <summary>
        /// Appends {"utc":…,"sdk":…,"call":…,"args":{…}}. Argument values may be text, booleans, or maps of text
        /// (written as objects; an absent map is null). Write failures are logged at info level and dropped, so a
        /// full disk never turns into an error report.
        /// </summary>
        public static void Append(string sdk, string call, params (string name, object? value)[] args)
        {
            if (!Enabled) return;
            string line;
            try { line = Format(sdk, call, args); }
            catch (Exception e)
            {
                Log.Info("event log: could not write " + sdk + "." + call + ": " + e.Message);
                return;
            }
            lock (gate)
            {
                try
                {
                    var path = CurrentPath;
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                    var bytes = Encoding.UTF8.GetBytes(line + "\n");
                    var info = new FileInfo(path);
                    if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
                        File.Move(path, path + ".1", overwrite: true);
                    using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                    stream.Write(bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Info("event log: write failed: " + e.Message);
                }
            }
        }

        private static string Format(string sdk, string call, (string name, object? value)[] args)
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, writerOptions))
            {
                w.WriteStartObject();
                w.WriteString("utc", WallClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("sdk", sdk);
                w.WriteString("call", call);
                w.WriteStartObject("args");
                foreach (var (name, value) in args)
                {
                    w.WritePropertyName(name);
                    WriteValue(w, value);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        private static void WriteValue(Utf8JsonWriter w, object? value)
        {
            switch (value)
            {
                case null: w.WriteNullValue(); break;
                case string s: w.WriteStringValue(s); break;
                case bool b: w.WriteBooleanValue(b); break;
                case IEnumerable<KeyValuePair<string, string>> map:
                    w.WriteStartObject();
                    foreach (var pair in map) w.WriteString(pair.Key ?? "", pair.Value ?? "");
                    w.WriteEndObject();
                    break;
                case IEnumerable<KeyValuePair<string, object>> objects:
                    w.WriteStartObject();
                    foreach (var pair in objects) w.WriteString(pair.Key ?? "", pair.Value?.ToString() ?? "");
                    w.WriteEndObject();
                    break;
                default: w.WriteStringValue(value.ToString()); break;
            }
        }
    }
}
