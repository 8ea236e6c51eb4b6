using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Rebound.Engine.Platform;

/// <summary>How the store stands with its file.</summary>
public enum StoreCondition
{
    /// <summary>Every change reaches the file (off the frame, committed within milliseconds).</summary>
    Saving,
    /// <summary>Writes are failing (full disk, busy or read-only file, I/O error); changes are kept and retried.</summary>
    Retrying,
    /// <summary>The file cannot be used at all this run; progress lives in memory only.</summary>
    MemoryOnly,
}

/// <summary>Why the store is not saving.</summary>
public enum StoreFault { None, DiskFull, ReadOnly, Busy, IoError, FolderUnusable, Unreadable, InUse, Other }

/// <summary>
/// Integer, float and string values by key in one SQLite file (WAL, synchronous=FULL). Reads come from an
/// in-memory cache; a write updates the cache at once and is committed to the file by the store's writer
/// thread, so a frame never waits on the disk. A write that fails (full disk, busy, read-only, I/O error) is
/// kept in order and retried with back-off until it lands. <see cref="Atomically"/> groups related writes
/// into one transaction: after a crash either all of them are in the file or none is.
/// Opening never throws: only a file that is not a database or fails its integrity check is set aside (under
/// a unique name, never overwritten or deleted) and every readable row is copied into a fresh store; any
/// other failure leaves the file untouched and the game runs on what could be read. A single row it cannot
/// read (an unknown kind, a value of the wrong type) is skipped with a warning and every other value is kept.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private enum Kind { Int = 0, Float = 1, String = 2 }
    private readonly record struct Entry(Kind Kind, long I, double F, string? S);
    /// <summary>One change: Key null = delete everything; Value null = delete the key.</summary>
    private readonly record struct Op(string? Key, Entry? Value);
    private sealed class Batch { public readonly List<Op> Ops = new(); public long Ticket; }
    private sealed class CorruptStoreException(string message) : Exception(message);

    /// <summary>Seconds the writer waits for a busy file per attempt (off the frame).</summary>
    private const int WriterBusySeconds = 2;
    private const int MaxBackoffMs = 5000;
    private const int CompactAbove = 512;

    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    private readonly StoreFileSystem fs;

    // The group of writes being made (by one thread at a time, txOwner; others write past it).
    private readonly object txGate = new();
    private int txOwner;
    private int txDepth;
    private Batch? txBatch;
    private Dictionary<string, Entry?>? txUndo;

    // Shared with the writer thread, under gate.
    private readonly object gate = new();
    private readonly List<Batch> pending = new();
    private int inFlight;
    private long nextTicket, committedTicket;
    private bool stopping;
    private Thread? writer;
    private volatile StoreCondition condition = StoreCondition.Saving;
    private volatile StoreFault fault = StoreFault.None;
    private volatile string? problem;

    /// <summary>Writer thread only (and Open before the writer starts, Dispose after it ended).</summary>
    private SqliteConnection? connection;
    private bool writable;

    private static readonly WorldLocal<PreferenceStore> current = new(static () => InMemory());

    /// <summary>The store the current world's game reads and writes; the desktop entry opens it in the data folder.</summary>
    public static PreferenceStore Current { get => current.Value; set => current.Value = value; }

    public string? FilePath { get; }
    public StoreCondition Condition => condition;
    public StoreFault Fault => fault;
    /// <summary>What last went wrong with the file (for the log), or null.</summary>
    public string? Problem => problem;
    /// <summary>Where a corrupt file was set aside at opening, or null.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Rows copied from the set-aside file into the fresh store.</summary>
    public int SalvagedRows { get; private set; }
    /// <summary>Number of batches of changes made so far (a batch is one write or one <see cref="Atomically"/> group).</summary>
    public long QueuedBatches { get { lock (gate) return nextTicket; } }
    /// <summary>Batches known to be committed to the file: every batch up to this number survives a crash.</summary>
    public long CommittedBatches { get { lock (gate) return committedTicket; } }
    public int PendingBatches { get { lock (gate) return pending.Count; } }

    private PreferenceStore(string? path, StoreFileSystem fs) { FilePath = path; this.fs = fs; }

    /// <summary>A store kept only in memory (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null, StoreFileSystem.Real);

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. Never throws; see <see cref="Condition"/>.</summary>
    public static PreferenceStore Open(string path, StoreFileSystem? fileSystem = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), fileSystem ?? StoreFileSystem.Real);
        store.OpenFile();
        if (store.writable)
        {
            store.writer = new Thread(store.WriterLoop) { IsBackground = true, Name = "PreferenceStore writer" };
            store.writer.Start();
        }
        return store;
    }

    /// <summary>
    /// Reads the store at <paramref name="path"/> and never writes it (another process owns the folder):
    /// the game sees the saved progress, and its changes are kept in memory only.
    /// </summary>
    public static PreferenceStore OpenReadOnly(string path, StoreFileSystem? fileSystem = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), fileSystem ?? StoreFileSystem.Real);
        if (store.fs.FileExists(store.FilePath!)) store.TryReadOnly(store.FilePath!);
        store.GoMemoryOnly(StoreFault.InUse, "another copy of the game owns the data folder; its saved progress is read, nothing is written");
        return store;
    }

    // ---- opening ----

    private void OpenFile()
    {
        var path = FilePath!;
        try { fs.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (IsDiskError(e))
        {
            GoMemoryOnly(StoreFault.FolderUnusable, $"the data folder cannot be used ({e.Message})");
            return;
        }
        if (fs.DirectoryExists(path))
        {
            GoMemoryOnly(StoreFault.FolderUnusable, "a folder stands where the store file should be");
            return;
        }
        bool existed = fs.FileExists(path);
        try
        {
            connection = existed ? fs.Open(path, false, WriterBusySeconds) : fs.Create(path, WriterBusySeconds);
            Prepare(connection, check: existed);
            ReadRows(connection, "SELECT key, kind, ivalue, fvalue, svalue FROM prefs;", strict: true);
            writable = true;
        }
        catch (Exception e) when (IsCorruption(e))
        {
            CloseConnection();
            SetAsideAndSalvage(e.Message);
        }
        catch (Exception e) when (IsDiskError(e))
        {
            // Not corruption: the file stays exactly as it is.
            CloseConnection();
            cache.Clear();
            var (kind, text) = Classify(e);
            if (!existed)
            {
                // Nothing to lose: keep trying to create it off the frame.
                writable = true;
                SetRetrying(kind, $"the store could not be created ({text})");
            }
            else if (TryReadOnly(path))
            {
                writable = true; // the writer keeps trying to open it for writing; only changed keys are written
                SetRetrying(kind, $"the store opened read-only ({text})");
            }
            else GoMemoryOnly(StoreFault.Unreadable, $"the store could not be read ({text}); it is left untouched");
        }
    }

    private void Prepare(SqliteConnection c, bool check)
    {
        Exec(c, "PRAGMA journal_mode=WAL;");
        Exec(c, "PRAGMA synchronous=FULL;");
        // Keep the write-ahead log small (it is checkpointed at 1 MB and cut back after), so a nearly full
        // disk is not filled by the log itself.
        Exec(c, "PRAGMA wal_autocheckpoint=256;");
        Exec(c, "PRAGMA journal_size_limit=1048576;");
        if (check)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check;";
            var result = cmd.ExecuteScalar() as string;
            if (result != "ok") throw new CorruptStoreException($"integrity check: {result}");
        }
        Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT);");
    }

    private bool TryReadOnly(string path)
    {
        try
        {
            using var c = fs.Open(path, true, 1);
            ReadRows(c, "SELECT key, kind, ivalue, fvalue, svalue FROM prefs;", strict: true);
            return true;
        }
        catch (Exception e) when (IsDiskError(e) || IsCorruption(e))
        {
            cache.Clear();
            // A full disk or a closed folder refuses even the shared-memory side file a reader needs. With no
            // write-ahead log left behind, the database file alone holds every committed value.
            if (fs.FileLength(path + "-wal") == 0)
            {
                try
                {
                    using var c = fs.OpenSnapshot(path);
                    ReadRows(c, "SELECT key, kind, ivalue, fvalue, svalue FROM prefs;", strict: true);
                    return true;
                }
                catch (Exception e2) when (IsDiskError(e2) || IsCorruption(e2)) { cache.Clear(); }
            }
            Log.Warning($"Preference store '{path}' could not be read read-only either: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads rows into the cache; returns how many. Strict: a failing read throws; otherwise it stops there.</summary>
    private int ReadRows(SqliteConnection c, string sql, bool strict, Action<SqliteCommand>? bind = null, Action<long>? seen = null)
    {
        int n = 0, skipped = 0;
        try
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            bind?.Invoke(cmd);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (seen != null) seen(r.GetInt64(5));
                if (!TryReadRow(r, out var key, out var entry, out var why))
                {
                    skipped++;
                    Log.Warning($"Preference store '{FilePath}': row '{key}' could not be read ({why}); skipped, the other values are kept.");
                    continue;
                }
                cache[key] = entry;
                n++;
            }
            if (skipped > 0) Log.Warning($"Preference store '{FilePath}': {skipped} unreadable row(s) skipped, {cache.Count} read.");
        }
        catch (SqliteException) when (!strict) { }
        return n;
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

    private void SetAsideAndSalvage(string reason)
    {
        reason = reason.ReplaceLineEndings(" ");
        var path = FilePath!;
        string aside;
        try { aside = MoveAside(path); }
        catch (Exception e) when (IsDiskError(e))
        {
            GoMemoryOnly(StoreFault.Unreadable, $"the store is damaged ({reason}) and could not be set aside ({e.Message}); it is left untouched");
            return;
        }
        SetAsidePath = aside;
        cache.Clear();
        SalvagedRows = Salvage(aside);
        Log.Warning($"Preference store '{path}' is damaged ({reason}); set aside as '{aside}', {SalvagedRows} readable rows copied into a fresh store.");
        try
        {
            connection = fs.Create(path, WriterBusySeconds);
            Prepare(connection, check: false);
        }
        catch (Exception e) when (IsDiskError(e) || IsCorruption(e))
        {
            CloseConnection();
            var (kind, text) = Classify(e);
            SetRetrying(kind, $"a fresh store could not be created ({text})");
        }
        writable = true;
        if (cache.Count > 0)
        {
            var batch = new Batch();
            foreach (var (key, entry) in cache) batch.Ops.Add(new Op(key, entry));
            Enqueue(batch);
        }
    }

    /// <summary>Moves the store and its WAL files to a name no file has yet; returns the new name.</summary>
    private string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (int n = 0; ; n++)
        {
            var aside = path + ".corrupt-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (fs.FileExists(aside) || fs.FileExists(aside + "-wal") || fs.FileExists(aside + "-shm"))
            {
                if (n > 1000) throw new IOException("no free name to set the store aside");
                continue;
            }
            fs.MoveFile(path, aside);
            // The WAL belongs to the old file: it must never be replayed into the fresh one.
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (fs.FileExists(path + suffix)) fs.MoveFile(path + suffix, aside + suffix);
            return aside;
        }
    }

    /// <summary>Copies every row that can still be read from the damaged file into the cache.</summary>
    private int Salvage(string aside)
    {
        try
        {
            using var c = fs.Open(aside, true, 1);
            const string cols = "SELECT key, kind, ivalue, fvalue, svalue, rowid FROM prefs ";
            long low = long.MinValue, high = long.MaxValue;
            ReadRows(c, cols + "ORDER BY rowid ASC;", strict: false, seen: id => low = id);
            ReadRows(c, cols + "ORDER BY rowid DESC;", strict: false, seen: id => high = Math.Min(high, id));
            if (high == long.MaxValue && low != long.MinValue)
                try { using var max = c.CreateCommand(); max.CommandText = "SELECT max(rowid) FROM prefs;"; high = Convert.ToInt64(max.ExecuteScalar(), CultureInfo.InvariantCulture) + 1; }
                catch (Exception e) when (e is SqliteException or InvalidCastException) { }
            if (low == long.MinValue && high != long.MaxValue) low = 0;
            if (low != long.MinValue && high != long.MaxValue && high - low > 1)
            {
                // Rows between the first and last unreadable spot: one by one, so one bad page costs only its rows.
                long end = Math.Min(high, low + 1_000_000);
                for (long id = low + 1; id < end; id++)
                {
                    long row = id;
                    ReadRows(c, cols + "WHERE rowid = $id;", strict: false, bind: cmd => cmd.Parameters.AddWithValue("$id", row));
                }
            }
            else if (low == long.MinValue && high == long.MaxValue)
            {
                // No scan got anywhere (for instance a damaged first page): try the key index.
                ReadRows(c, cols + "INDEXED BY sqlite_autoindex_prefs_1 ORDER BY key;", strict: false);
            }
        }
        catch (Exception e) when (IsDiskError(e) || IsCorruption(e))
        {
            Log.Warning($"Nothing more could be read from '{aside}': {e.Message}");
        }
        return cache.Count;
    }

    private void GoMemoryOnly(StoreFault kind, string text)
    {
        writable = false;
        condition = StoreCondition.MemoryOnly;
        fault = kind;
        problem = text;
        Log.Error($"Preference store '{FilePath}': {text}. Progress is kept in memory only this run.");
    }

    private void SetRetrying(StoreFault kind, string text)
    {
        bool changed = condition != StoreCondition.Retrying || fault != kind;
        condition = StoreCondition.Retrying;
        fault = kind;
        problem = text;
        if (changed) Log.Warning($"Preference store '{FilePath}': {text}; changes are kept and retried.");
    }

    private static bool IsCorruption(Exception e) =>
        e is CorruptStoreException || e is SqliteException { SqliteErrorCode: 11 or 26 };

    private static bool IsDiskError(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException;

    private (StoreFault, string) Classify(Exception e)
    {
        var kind = e switch
        {
            SqliteException { SqliteErrorCode: 13 } => StoreFault.DiskFull,
            // The shared-memory file could not grow; and any I/O error on a disk with next to no room left.
            SqliteException { SqliteExtendedErrorCode: 4874 } => StoreFault.DiskFull,
            SqliteException { SqliteErrorCode: 10 } or IOException when NearlyFull() => StoreFault.DiskFull,
            SqliteException { SqliteErrorCode: 8 } => StoreFault.ReadOnly,
            SqliteException { SqliteErrorCode: 5 or 6 } => StoreFault.Busy,
            SqliteException { SqliteErrorCode: 10 } => StoreFault.IoError,
            SqliteException { SqliteErrorCode: 3 or 14 or 23 } => StoreFault.FolderUnusable,
            UnauthorizedAccessException => StoreFault.ReadOnly,
            IOException io when (io.HResult & 0xFFFF) == 28 || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => StoreFault.DiskFull,
            IOException => StoreFault.IoError,
            _ => StoreFault.Other,
        };
        return (kind, e.Message);
    }

    private bool NearlyFull()
    {
        try { return FilePath != null && new DriveInfo(Path.GetDirectoryName(FilePath)!).AvailableFreeSpace < 256 * 1024; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return false; }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---- reads and writes (any thread; the cache is locked for each) ----

    public bool HasKey(string key) { lock (cache) return cache.ContainsKey(key); }

    private bool TryGet(string key, Kind kind, out Entry e)
    {
        lock (cache) return cache.TryGetValue(key, out e) && e.Kind == kind;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? (int)Math.Clamp(e.I, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? (float)e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.S ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string? value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var old)) return;
            Remember(key, old);
            cache.Remove(key);
            Record(new Op(key, null));
        }
    }

    public void DeleteAll()
    {
        lock (cache)
        {
            foreach (var (key, old) in cache) Remember(key, old);
            cache.Clear();
            Record(new Op(null, null));
        }
    }

    /// <summary>
    /// Runs <paramref name="change"/> and writes everything it changed in one transaction: after a crash the
    /// file holds all of it or none of it. If <paramref name="change"/> throws, its changes are undone in
    /// memory too and the exception passes on. Nested calls join the outermost one; one thread's group at a
    /// time (another thread's group waits, its plain writes go past).
    /// </summary>
    public void Atomically(Action change) => Atomically(() => { change(); return 0; });

    public T Atomically<T>(Func<T> change)
    {
        lock (txGate)
        {
            if (txDepth++ == 0)
                lock (cache)
                {
                    txBatch = new Batch();
                    txUndo = new Dictionary<string, Entry?>(StringComparer.Ordinal);
                    txOwner = Environment.CurrentManagedThreadId;
                }
            try
            {
                var result = change();
                if (txDepth == 1) lock (cache) if (txBatch!.Ops.Count > 0) Enqueue(txBatch);
                return result;
            }
            catch
            {
                if (txDepth == 1)
                    lock (cache)
                        foreach (var (key, old) in txUndo!)
                            if (old is { } e) cache[key] = e; else cache.Remove(key);
                throw;
            }
            finally
            {
                if (--txDepth == 0) lock (cache) { txBatch = null; txUndo = null; txOwner = 0; }
            }
        }
    }

    /// <summary>Waits until every change so far is committed, or the time runs out; true when all are in the file.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (!writable) return FilePath == null;
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (pending.Count > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (cache)
        {
            bool had = cache.TryGetValue(key, out var old);
            if (had && old == entry) return;
            Remember(key, had ? old : null);
            cache[key] = entry;
            Record(new Op(key, entry));
        }
    }

    private bool InMyGroup => txBatch != null && txOwner == Environment.CurrentManagedThreadId;

    // Both under the cache lock.
    private void Remember(string key, Entry? old)
    {
        if (InMyGroup && !txUndo!.ContainsKey(key)) txUndo[key] = old;
    }

    private void Record(Op op)
    {
        if (InMyGroup) { txBatch!.Ops.Add(op); return; }
        var batch = new Batch();
        batch.Ops.Add(op);
        Enqueue(batch);
    }

    private void Enqueue(Batch batch)
    {
        lock (gate)
        {
            batch.Ticket = ++nextTicket;
            if (!writable) { if (FilePath == null) committedTicket = batch.Ticket; return; }
            pending.Add(batch);
            if (pending.Count - inFlight > CompactAbove) Compact();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>While writes fail, folds the waiting batches (not the one being written) into one, last value per key.</summary>
    private void Compact()
    {
        var merged = new Batch();
        var last = new Dictionary<string, Op>(StringComparer.Ordinal);
        var order = new List<string>();
        for (int i = inFlight; i < pending.Count; i++)
        {
            foreach (var op in pending[i].Ops)
            {
                if (op.Key == null) { last.Clear(); order.Clear(); merged.Ops.Clear(); merged.Ops.Add(op); continue; }
                if (!last.ContainsKey(op.Key)) order.Add(op.Key);
                last[op.Key] = op;
            }
            merged.Ticket = pending[i].Ticket;
        }
        foreach (var key in order) merged.Ops.Add(last[key]);
        pending.RemoveRange(inFlight, pending.Count - inFlight);
        pending.Add(merged);
    }

    // ---- the writer thread ----

    private void WriterLoop()
    {
        int delayMs = 0;
        while (true)
        {
            List<Batch> work;
            lock (gate)
            {
                while (pending.Count == 0 && !stopping) Monitor.Wait(gate);
                if (pending.Count == 0) return;
                work = pending.ToList();
                inFlight = work.Count;
            }
            Exception? failure = null;
            try { Write(work); }
            catch (Exception e) when (IsDiskError(e) || IsCorruption(e)) { failure = e; }
            lock (gate)
            {
                inFlight = 0;
                if (failure == null)
                {
                    pending.RemoveRange(0, work.Count);
                    committedTicket = work[^1].Ticket;
                    delayMs = 0;
                    if (condition == StoreCondition.Retrying)
                    {
                        condition = StoreCondition.Saving;
                        fault = StoreFault.None;
                        problem = null;
                        Log.Info($"Preference store '{FilePath}' is saving again.");
                    }
                    Monitor.PulseAll(gate);
                    continue;
                }
                CloseConnection();
                var (kind, text) = Classify(failure);
                SetRetrying(kind, $"a write failed ({text}); {pending.Count} change(s) waiting");
                if (stopping) return;
                delayMs = delayMs == 0 ? 50 : Math.Min(delayMs * 2, MaxBackoffMs);
                Monitor.Wait(gate, delayMs);
            }
        }
    }

    private void Write(List<Batch> work)
    {
        if (connection == null)
        {
            var path = FilePath!;
            connection = fs.FileExists(path) ? fs.Open(path, false, WriterBusySeconds) : fs.Create(path, WriterBusySeconds);
            Prepare(connection, check: false);
        }
        using var tx = connection.BeginTransaction(deferred: false);
        using var upsert = connection.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT INTO prefs (key, kind, ivalue, fvalue, svalue) VALUES ($k, $kind, $i, $f, $s) " +
                             "ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, ivalue=excluded.ivalue, fvalue=excluded.fvalue, svalue=excluded.svalue;";
        var pk = upsert.Parameters.Add("$k", SqliteType.Text);
        var pkind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var pi = upsert.Parameters.Add("$i", SqliteType.Integer);
        var pf = upsert.Parameters.Add("$f", SqliteType.Real);
        var ps = upsert.Parameters.Add("$s", SqliteType.Text);
        using var delete = connection.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        var dk = delete.Parameters.Add("$k", SqliteType.Text);
        using var deleteAll = connection.CreateCommand();
        deleteAll.Transaction = tx;
        deleteAll.CommandText = "DELETE FROM prefs;";
        foreach (var batch in work)
            foreach (var op in batch.Ops)
            {
                if (op.Key == null) { deleteAll.ExecuteNonQuery(); continue; }
                if (op.Value is not { } e) { dk.Value = op.Key; delete.ExecuteNonQuery(); continue; }
                pk.Value = op.Key;
                pkind.Value = (int)e.Kind;
                pi.Value = e.I;
                pf.Value = e.F;
                ps.Value = (object?)e.S ?? DBNull.Value;
                upsert.ExecuteNonQuery();
            }
        fs.Commit(tx);
    }

    private void CloseConnection()
    {
        connection?.Dispose();
        connection = null;
    }

    /// <summary>Commits what is waiting (a few seconds at most), then closes the file.</summary>
    public void Dispose()
    {
        var thread = writer;
        if (thread != null)
        {
            if (PendingBatches > 0 && condition == StoreCondition.Retrying) Flush(TimeSpan.FromSeconds(3));
            lock (gate) { stopping = true; Monitor.PulseAll(gate); }
            if (!thread.Join(TimeSpan.FromSeconds(5)))
            {
                Log.Error($"Preference store '{FilePath}': the writer did not finish; {PendingBatches} change(s) not saved.");
                return;
            }
            writer = null;
            int left = PendingBatches;
            if (left > 0) Log.Error($"Preference store '{FilePath}': {left} change(s) could not be saved ({problem}).");
        }
        CloseConnection();
    }
}
