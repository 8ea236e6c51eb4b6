// The operator's tables in the reward server's PostgreSQL database, shared by every instance. Transactions
// run at READ COMMITTED; the statements that must not race (a status change, a publication)
// check their precondition in the same UPDATE. Schema steps run under an advisory lock of their own.
using System.Data;
using System.Data.Common;
using Npgsql;

namespace Rebound.Server.Operator;

public sealed class PostgresOperatorStore : OperatorStore
{
    private const long MigrationLockKey = 0x4F50_4552_4154_4F52;
    private readonly NpgsqlDataSource dataSource;

    public override string Engine => "postgres";

    public PostgresOperatorStore(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
        using var c = dataSource.OpenConnection();
        using var t = c.BeginTransaction();
        using (var lockCmd = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({MigrationLockKey})", c, t)) lockCmd.ExecuteNonQuery();
        ApplySteps(c, t, OperatorSchema.Postgres, "CREATE TABLE IF NOT EXISTS operator_schema (version INTEGER PRIMARY KEY)");
        t.Commit();
    }

    protected override async Task<(DbTransaction, IAsyncDisposable)> BeginAsync(CancellationToken token)
    {
        var c = await dataSource.OpenConnectionAsync(token).ConfigureAwait(false);
        try { return (await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, token).ConfigureAwait(false), c); }
        catch
        {
            await c.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
