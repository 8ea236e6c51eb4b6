// The operator's statements, shared by both engines through ADO.NET (every one parameterized, written in the
// SQL both engines speak: RETURNING, ON CONFLICT). The engines differ only in how a transaction starts and
// how the schema steps are applied; those live in the two small subclasses.
using System.Data.Common;

namespace Rebound.Server.Operator;

public abstract class OperatorStore : IAsyncDisposable
{
    public abstract string Engine { get; }

    protected abstract Task<(DbTransaction transaction, IAsyncDisposable release)> BeginAsync(CancellationToken token);

    public abstract ValueTask DisposeAsync();

    /// <summary>Runs <paramref name="work"/> in one transaction, committed before the result is returned.</summary>
    public async Task<T> Atomically<T>(Func<Sql, Task<T>> work, CancellationToken token = default)
    {
        var (transaction, release) = await BeginAsync(token).ConfigureAwait(false);
        try
        {
            var result = await work(new Sql(transaction)).ConfigureAwait(false);
            await transaction.CommitAsync(token).ConfigureAwait(false);
            return result;
        }
        catch
        {
            try { await transaction.RollbackAsync(CancellationToken.None).ConfigureAwait(false); } catch (DbException) { }
            throw;
        }
        finally
        {
            await transaction.DisposeAsync().ConfigureAwait(false);
            await release.DisposeAsync().ConfigureAwait(false);
        }
    }

    public Task<T> Read<T>(Func<Sql, Task<T>> work) => Atomically(work);

    /// <summary>Statements inside one transaction; parameters are named @p0, @p1, … in order.</summary>
    public sealed class Sql(DbTransaction transaction)
    {
        private DbCommand Command(string text, object?[] args)
        {
            var cmd = transaction.Connection!.CreateCommand();
            cmd.Transaction = transaction;
            cmd.CommandText = text;
            for (int i = 0; i < args.Length; i++)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = "@p" + i;
                p.Value = args[i] ?? DBNull.Value;
                cmd.Parameters.Add(p);
            }
            return cmd;
        }

        public async Task<int> Exec(string text, params object?[] args)
        {
            await using var cmd = Command(text, args);
            return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        public async Task<object?> Scalar(string text, params object?[] args)
        {
            await using var cmd = Command(text, args);
            var v = await cmd.ExecuteScalarAsync().ConfigureAwait(false);
            return v is DBNull ? null : v;
        }

        public async Task<List<T>> Rows<T>(string text, Func<DbDataReader, T> map, params object?[] args)
        {
            await using var cmd = Command(text, args);
            await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
            var list = new List<T>();
            while (await r.ReadAsync().ConfigureAwait(false)) list.Add(map(r));
            return list;
        }
    }

    /// <summary>Applies the steps after the last recorded one (the caller holds whatever lock the engine needs).</summary>
    protected static void ApplySteps(DbConnection c, DbTransaction t, string[] steps, string createVersionTable)
    {
        Run(c, t, createVersionTable);
        using var read = c.CreateCommand();
        read.Transaction = t;
        read.CommandText = "SELECT COALESCE(MAX(version), 0) FROM operator_schema";
        long at = Convert.ToInt64(read.ExecuteScalar());
        for (long step = at; step < steps.Length; step++)
        {
            Run(c, t, steps[step]);
            Run(c, t, $"INSERT INTO operator_schema (version) VALUES ({step + 1})");
        }
    }

    private static void Run(DbConnection c, DbTransaction t, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
