using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rebound.Engine.Platform;

/// <summary>
/// Integer, float and string values by key in one SQLite file (WAL). Every write is committed before the
/// call returns, so nothing is lost on a crash; reads come from an in-memory cache. A corrupt or unreadable
/// file is moved aside with a warning and a fresh store starts; a single row it cannot read (an unknown kind,
/// a value of the wrong type) is skipped with a warning and every other value is kept.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private enum Kind { Int = 0, Float = 1, String = 2 }
    private readonly record struct Entry(Kind Kind, long I, double F, string? S);

    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private SqliteCommand? upsert, delete;

    /// <summary>The store the game reads and writes; the desktop entry opens it in the data folder.</summary>
    public static PreferenceStore Current { get; set; } = InMemory();

    public string? FilePath { get; }

    private PreferenceStore(string? path) { FilePath = path; }

    /// <summary>A store kept only in memory (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null);

    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        try { store.Load(); }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException)
        {
            store.CloseConnection();
            var aside = store.FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Warning($"Preference store '{store.FilePath}' could not be read ({e.Message}); moved aside to '{aside}' and starting fresh.");
            MoveAside(store.FilePath!, aside);
            store.cache.Clear();
            store.Load();
        }
        return store;
    }

    private static void MoveAside(string path, string aside)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (!File.Exists(path + suffix)) continue;
            try { File.Move(path + suffix, aside + suffix, overwrite: true); }
            catch (IOException) { File.Delete(path + suffix); }
        }
    }

    private void Load()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath!)!);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        connection.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check: {result}");
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT);");
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs;";
            using var r = read.ExecuteReader();
            int skipped = 0;
            while (r.Read())
            {
                if (!TryReadRow(r, out var key, out var entry, out var why))
                {
                    skipped++;
                    Log.Warning($"Preference store '{FilePath}': row '{key}' could not be read ({why}); skipped, the other values are kept.");
                    continue;
                }
                cache[key] = entry;
            }
            if (skipped > 0) Log.Warning($"Preference store '{FilePath}': {skipped} unreadable row(s) skipped, {cache.Count} read.");
        }
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, kind, ivalue, fvalue, svalue) VALUES ($k, $kind, $i, $f, $s) " +
                             "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, ivalue=excluded.ivalue, fvalue=excluded.fvalue, svalue=excluded.svalue;";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add("$i", SqliteType.Integer);
        upsert.Parameters.Add("$f", SqliteType.Real);
        upsert.Parameters.Add("$s", SqliteType.Text);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        delete.Parameters.Add("$k", SqliteType.Text);
    }

    // One row of the table; a row of an unknown kind or with values of the wrong type is refused, not thrown.
    private static bool TryReadRow(SqliteDataReader r, out string key, out Entry entry, out string why)
    {
        entry = default;
        key = "?";
        try
        {
            key = r.IsDBNull(0) ? "?" : Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture) ?? "?";
            if (r.IsDBNull(0) || r.GetFieldType(0) != typeof(string)) { why = "key is not text"; return false; }
            if (r.IsDBNull(1) || r.GetFieldType(1) != typeof(long)) { why = "kind is not a number"; return false; }
            long code = r.GetInt64(1);
            if (code is not ((long)Kind.Int or (long)Kind.Float or (long)Kind.String)) { why = $"unknown kind {code}"; return false; }
            var kind = (Kind)code;
            entry = new Entry(kind,
                r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? 0 : r.GetDouble(3), r.IsDBNull(4) ? null : r.GetString(4));
            why = "";
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or InvalidOperationException or FormatException or OverflowException)
        {
            why = e.Message;
            return false;
        }
    }

    private void Exec(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public bool HasKey(string key) => cache.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)Math.Clamp(e.I, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        cache.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        cache.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string? value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (!cache.Remove(key) || delete == null) return;
        delete.Parameters["$k"].Value = key;
        Persist(delete);
    }

    public void DeleteAll()
    {
        cache.Clear();
        if (connection == null) return;
        try { Exec("DELETE FROM prefs;"); }
        catch (SqliteException e) { Log.Error($"Preference store write failed: {e.Message}"); }
    }

    /// <summary>Writes are already durable; kept for callers that save explicitly.</summary>
    public void Save() { }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (cache.TryGetValue(key, out var old) && old == entry) return;
        cache[key] = entry;
        if (upsert == null) return;
        upsert.Parameters["$k"].Value = key;
        upsert.Parameters["$kind"].Value = (int)entry.Kind;
        upsert.Parameters["$i"].Value = entry.I;
        upsert.Parameters["$f"].Value = entry.F;
        upsert.Parameters["$s"].Value = (object?)entry.S ?? DBNull.Value;
        Persist(upsert);
    }

    private static void Persist(SqliteCommand cmd)
    {
        // The value stays in the cache even if the disk write fails; the failure is logged, never thrown.
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException e) { Log.Error($"Preference store write failed: {e.Message}"); }
    }

    private void CloseConnection()
    {
        upsert?.Dispose(); delete?.Dispose();
        upsert = delete = null;
        connection?.Dispose();
        connection = null;
    }

    public void Dispose() => CloseConnection();
}
