// The default engine: one SQLite file, nothing to install. Transactions begin IMMEDIATE (the write lock is
// taken at the start, so every transaction is serializable); within one process they queue on a semaphore
// instead of on SQLite's busy wait, and across processes the busy timeout makes them wait for each other.
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Rebound.Server;

public sealed class SqliteRewardStore : SqlRewardStore
{
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly SqliteConnection connection;

    public string DatabasePath { get; }
    public override string Engine => "sqlite";
    protected override string LockClause => "";
    protected override string InsertionOrder => "rowid";

    public SqliteRewardStore(string databasePath)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        Execute("PRAGMA foreign_keys=ON;");
        Execute("PRAGMA busy_timeout=10000;");
        Migrate();
    }

    /// <summary>The schema step the file is at.</summary>
    public long SchemaVersion => Convert.ToInt64(Scalar("PRAGMA user_version;"));

    private void Migrate()
    {
        using var t = connection.BeginTransaction(deferred: false);
        long version = Convert.ToInt64(Scalar("PRAGMA user_version;", t));
        for (long step = version; step < Migrations.Sqlite.Length; step++)
        {
            Execute(Migrations.Sqlite[step], t);
            Execute($"PRAGMA user_version = {step + 1};", t);
        }
        t.Commit();
    }

    protected override async Task<(DbTransaction, IAsyncDisposable)> BeginAsync(CancellationToken token)
    {
        await gate.WaitAsync(token).ConfigureAwait(false);
        try
        {
            return (connection.BeginTransaction(deferred: false), new Turn(gate));
        }
        catch
        {
            gate.Release();
            throw;
        }
    }

    protected override bool IsTransient(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };   // BUSY, LOCKED

    private object? Scalar(string sql, SqliteTransaction? t = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Execute(string sql, SqliteTransaction? t = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public override ValueTask DisposeAsync()
    {
        connection.Dispose();
        gate.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>A turn on a semaphore, given back when disposed (the operator store queues the same way).</summary>
    internal sealed class Turn(SemaphoreSlim gate) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            gate.Release();
            return ValueTask.CompletedTask;
        }
    }
}
