// The operator's tables in the reward server's SQLite file, on a connection of their own. Transactions begin
// IMMEDIATE and queue on a semaphore in this process; against the reward store's connection they wait on
// SQLite's busy timeout. synchronous=FULL: a committed event survives a kill -9 of the server.
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Rebound.Server.Operator;

public sealed class SqliteOperatorStore : OperatorStore
{
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly SqliteConnection connection;

    public override string Engine => "sqlite";

    public SqliteOperatorStore(string databasePath)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(databasePath),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        connection.Open();
        foreach (var pragma in new[] { "PRAGMA journal_mode=WAL;", "PRAGMA synchronous=FULL;", "PRAGMA busy_timeout=10000;" })
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = pragma;
            cmd.ExecuteNonQuery();
        }
        using var t = connection.BeginTransaction(deferred: false);
        ApplySteps(connection, t, OperatorSchema.Sqlite, "CREATE TABLE IF NOT EXISTS operator_schema (version INTEGER PRIMARY KEY)");
        t.Commit();
    }

    protected override async Task<(DbTransaction, IAsyncDisposable)> BeginAsync(CancellationToken token)
    {
        await gate.WaitAsync(token).ConfigureAwait(false);
        try { return (connection.BeginTransaction(deferred: false), new SqliteRewardStore.Turn(gate)); }
        catch
        {
            gate.Release();
            throw;
        }
    }

    public override ValueTask DisposeAsync()
    {
        connection.Dispose();
        gate.Dispose();
        return ValueTask.CompletedTask;
    }
}
