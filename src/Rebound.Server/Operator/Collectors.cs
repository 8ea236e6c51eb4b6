// The collectors behind the game's report senders. Bodies come framed the way the senders frame them: the
// payload followed by four zero bytes, or, from 32 KiB on, two zero bytes, the body length as a 32-bit
// big-endian integer, the payload and two zero bytes. An error report is grouped by its condition and stack
// trace; an event is stored whole, with its name and level pulled out for the level charts. Every accepted
// report is committed before it is acknowledged.
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Rebound.Server.Operator;

public sealed record ErrorGroup(string Key, string Message, string Stack, long Count, long FirstMs, long LastMs, string LastReport);

public sealed record LevelStats(int Level, long Starts, long Wins, long Losses, long Rounds, long Props);

public sealed class Collectors(OperatorStore store, TimeProvider clock)
{
    /// <summary>The payload of a framed body; a body without framing is taken as it is, less trailing zero bytes.</summary>
    public static ReadOnlySpan<byte> Unframe(ReadOnlySpan<byte> body)
    {
        if (body.Length >= 8 && body[0] == 0 && body[1] == 0 && BinaryPrimitives.ReadInt32BigEndian(body[2..6]) == body.Length)
            return body[6..^2];
        int end = body.Length;
        while (end > 0 && body.Length - end < 4 && body[end - 1] == 0) end--;
        return body[..end];
    }

    /// <summary>The condition and stack of an error report text ("…\nErrorCondition:C\nErrorStackTraceS\n").</summary>
    public static (string message, string stack)? ParseError(string text)
    {
        const string condition = "\nErrorCondition:", stackMark = "\nErrorStackTrace";
        int c = text.IndexOf(condition, StringComparison.Ordinal);
        if (c < 0) return null;
        int s = text.IndexOf(stackMark, c + condition.Length, StringComparison.Ordinal);
        if (s < 0) return null;
        var message = text[(c + condition.Length)..s];
        var stack = text[(s + stackMark.Length)..].TrimEnd('\n');
        return (message, stack);
    }

    public async Task<bool> AddError(string text)
    {
        var parsed = ParseError(text);
        if (parsed == null) return false;
        var (message, stack) = parsed.Value;
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(message + "\0" + stack)))[..40].ToLowerInvariant();
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await store.Atomically(sql => sql.Exec(
            "INSERT INTO error_groups (group_key, message, stack, report_count, first_ms, last_ms, last_report) " +
            "VALUES (@p0, @p1, @p2, 1, @p3, @p3, @p4) ON CONFLICT (group_key) DO UPDATE SET " +
            "report_count = error_groups.report_count + 1, last_ms = excluded.last_ms, last_report = excluded.last_report",
            key, message, stack, now, text));
        return true;
    }

    /// <summary>One event record ({"eventName": …, "parameters": {…}, …}); null when it is not one.</summary>
    public static (string name, int? level)? ParseEvent(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("eventName", out var name) ||
                name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()) || name.GetString()!.Length > 200)
                return null;
            int? level = null;
            if (root.TryGetProperty("parameters", out var p) && p.ValueKind == JsonValueKind.Object &&
                p.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.String &&
                int.TryParse(l.GetString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                level = n;
            return (name.GetString()!, level);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stores every record of a batch in one transaction, or none when one of them is not an event. A batch id
    /// seen before stores nothing again (a sender that lost the answer sends the same batch once more).
    /// </summary>
    public async Task<int> AddEvents(IReadOnlyList<string> records, string address, string? batchId = null)
    {
        var parsed = new List<(string text, string name, int? level)>(records.Count);
        foreach (var text in records)
        {
            var e = ParseEvent(text);
            if (e == null) return -1;
            parsed.Add((text, e.Value.name, e.Value.level));
        }
        if (parsed.Count == 0) return 0;
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await store.Atomically(async sql =>
        {
            if (batchId != null && await sql.Exec("INSERT INTO event_batches (batch_id, received_ms) VALUES (@p0, @p1) ON CONFLICT (batch_id) DO NOTHING",
                    batchId, now) == 0)
                return 0;
            foreach (var (text, name, level) in parsed)
                await sql.Exec("INSERT INTO collected_events (received_ms, address, event_name, level, body) VALUES (@p0, @p1, @p2, @p3, @p4)",
                    now, address, name, level.HasValue ? (long)level.Value : null, text);
            return 0;
        });
        return parsed.Count;
    }

    public Task<List<ErrorGroup>> ErrorGroups(int limit = 200) => store.Read(sql => sql.Rows(
        "SELECT group_key, message, stack, report_count, first_ms, last_ms, last_report FROM error_groups ORDER BY last_ms DESC LIMIT @p0",
        r => new ErrorGroup(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetString(6)),
        (long)limit));

    public Task<long> EventCount() => store.Read(async sql => Convert.ToInt64(await sql.Scalar("SELECT COUNT(*) FROM collected_events")));

    /// <summary>Per level: level_start, level_win and level_lose events; rounds and props summed from the ends' parameters.</summary>
    public async Task<List<LevelStats>> Levels()
    {
        var counts = await store.Read(sql => sql.Rows(
            "SELECT level, event_name, COUNT(*) FROM collected_events WHERE level IS NOT NULL AND event_name IN " +
            "('level_start', 'level_win', 'level_lose') GROUP BY level, event_name",
            r => (level: (int)r.GetInt64(0), name: r.GetString(1), count: r.GetInt64(2))));
        var ends = await store.Read(sql => sql.Rows(
            "SELECT level, body FROM collected_events WHERE level IS NOT NULL AND event_name IN ('level_win', 'level_lose')",
            r => (level: (int)r.GetInt64(0), body: r.GetString(1))));
        var byLevel = new SortedDictionary<int, LevelStats>();
        LevelStats At(int level) => byLevel.TryGetValue(level, out var s) ? s : byLevel[level] = new LevelStats(level, 0, 0, 0, 0, 0);
        foreach (var (level, name, count) in counts)
        {
            var s = At(level);
            byLevel[level] = name switch
            {
                "level_start" => s with { Starts = s.Starts + count },
                "level_win" => s with { Wins = s.Wins + count },
                _ => s with { Losses = s.Losses + count },
            };
        }
        foreach (var (level, body) in ends)
        {
            var s = At(level);
            byLevel[level] = s with { Rounds = s.Rounds + Parameter(body, "rounds"), Props = s.Props + Parameter(body, "props") };
        }
        return byLevel.Values.ToList();
    }

    private static long Parameter(string body, string name)
    {
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.TryGetProperty("parameters", out var p) && p.TryGetProperty(name, out var v) &&
               v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), out var n) ? n : 0;
    }
}
