// The shared engine: PostgreSQL through Npgsql, for any number of server processes on one database.
// Transactions run at READ COMMITTED and lock the player's row (SELECT ... FOR UPDATE) before they read it,
// so the operations of one device run one after another whichever process serves them, while different
// devices never wait for each other. Migrations run under an advisory lock, so instances starting together
// apply each step once.
using System.Data;
using System.Data.Common;
using Npgsql;

namespace Rebound.Server;

public sealed class PostgresRewardStore : SqlRewardStore
{
    private const long MigrationLockKey = 0x5245_424F_554E_44;   // any fixed number, the same in every instance
    private readonly NpgsqlDataSource dataSource;

    public override string Engine => "postgres";
    protected override string LockClause => " FOR UPDATE";
    protected override string InsertionOrder => "seq";

    public PostgresRewardStore(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
        Migrate();
    }

    public long SchemaVersion
    {
        get
        {
            using var c = dataSource.OpenConnection();
            using var cmd = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version", c);
            return Convert.ToInt64(cmd.ExecuteScalar());
        }
    }

    private void Migrate()
    {
        using var c = dataSource.OpenConnection();
        for (int step = 0; step < Migrations.Postgres.Length; step++)
        {
            using var t = c.BeginTransaction();
            Execute(c, t, $"SELECT pg_advisory_xact_lock({MigrationLockKey})");
            Execute(c, t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at TIMESTAMPTZ NOT NULL DEFAULT now())");
            using (var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM schema_version WHERE version = @v", c, t))
            {
                cmd.Parameters.AddWithValue("@v", step + 1);
                if (Convert.ToInt64(cmd.ExecuteScalar()) > 0) { t.Commit(); continue; }
            }
            Execute(c, t, Migrations.Postgres[step]);
            using (var cmd = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES (@v)", c, t))
            {
                cmd.Parameters.AddWithValue("@v", step + 1);
                cmd.ExecuteNonQuery();
            }
            t.Commit();
        }
    }

    private static void Execute(NpgsqlConnection c, NpgsqlTransaction t, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, t);
        cmd.ExecuteNonQuery();
    }

    protected override async Task<(DbTransaction, IAsyncDisposable)> BeginAsync(CancellationToken token)
    {
        var c = await dataSource.OpenConnectionAsync(token).ConfigureAwait(false);
        try
        {
            return (await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, token).ConfigureAwait(false), c);
        }
        catch
        {
            await c.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    // Serialization failure, deadlock, and a unique violation lost to a concurrent insert of the same key: the
    // engine has rolled the transaction back, so running it again cannot apply anything twice. A broken
    // connection is not retried (a commit may have gone through).
    protected override bool IsTransient(Exception e) =>
        e is PostgresException { SqlState: "40001" or "40P01" or "23505" };

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
