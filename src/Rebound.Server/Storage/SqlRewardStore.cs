// The statements of the reward store, shared by both engines through ADO.NET. Every statement is
// parameterized. The engines differ in how a transaction starts, how a row is locked and which aborts are
// worth a retry; those are the abstract members.
using System.Data.Common;

namespace Rebound.Server;

/// <summary>
/// Atomically is the one way to the database in this class: it obtains a transaction from
/// BeginAsync, wraps it in a Transaction object that holds the SQL, and hands that to the caller's
/// work. The read-only views take the same path.
/// </summary>
public abstract class SqlRewardStore : IRewardStore
{
    /// <summary>
    /// ReadPlayer reads by position, 0 to 15, so append new columns at the end and extend it
    /// together with SavePlayer.
    /// </summary>
    private const string PlayerColumns =
        "id, udid, game_package, created_ms, balance_cents, has_packet, last_grant_ms, grant_day, grants_today, opened_count, " +
        "spin_day, spins_today, secret_gen, secret_confirmed, video_ticket, video_ready_ms";
    /// <summary>
    /// Serves both as the SELECT list that OneWithdrawal reads by position and as the INSERT list
    /// of AddWithdrawal, whose VALUES must follow the same order.
    /// </summary>
    private const string WithdrawalColumns = "order_id, player_id, amount_cents, real_name, account, phone, created_ms, status, client_key";
    /// <summary>
    /// Counts the first run too: a conflict on the eighth attempt is thrown to the caller.
    /// </summary>
    private const int MaxAttempts = 8;

    public abstract string Engine { get; }

    /// <summary>
    /// A transaction begun at the isolation the engine needs, and what to release once it has ended (its
    /// connection, or the turn it holds on a shared one).
    /// </summary>
    protected abstract Task<(DbTransaction transaction, IAsyncDisposable release)> BeginAsync(CancellationToken token);

    /// <summary>" FOR UPDATE" where the engine locks rows, "" where the transaction already holds the write lock.</summary>
    protected abstract string LockClause { get; }

    /// <summary>The column that orders withdrawals made in the same millisecond by insertion.</summary>
    protected abstract string InsertionOrder { get; }

    /// <summary>A conflict abort after which the whole transaction may simply run again.</summary>
    protected abstract bool IsTransient(Exception e);

    /// <summary>
    /// work may run several times, so it must read its rows afresh on each run and leave no effects
    /// outside the transaction, such as changed captured variables or sent messages.
    /// </summary>
    public async Task<T> Atomically<T>(Func<IRewardTransaction, Task<T>> work, CancellationToken token = default)
    {
        for (int attempt = 1; ; attempt++)
        {
            // Outside the try: when beginning fails there is nothing to roll back or release here,
            // and the exception goes to the caller without a retry.
            var (transaction, release) = await BeginAsync(token).ConfigureAwait(false);
            try
            {
                var result = await work(new Transaction(this, transaction.Connection!, transaction)).ConfigureAwait(false);
                // Inside the try because an engine may report a conflict only at commit; that is
                // retried like one raised by a statement.
                await transaction.CommitAsync(token).ConfigureAwait(false);
                return result;
            }
            catch (Exception e) when (attempt < MaxAttempts && IsTransient(e))
            {
                await SafeRollback(transaction).ConfigureAwait(false);
                // A random pause keeps two colliding transactions from meeting again in step. The
                // upper bound is exclusive: 1 to 4 ms after attempt 1, 1 to 34 ms after attempt 7.
                // The finally block runs after the pause, so the connection or turn is held until
                // then.
                await Task.Delay(Random.Shared.Next(1, 5 * attempt), token).ConfigureAwait(false);
            }
            catch
            {
                await SafeRollback(transaction).ConfigureAwait(false);
                throw;
            }
            finally
            {
                // Runs after each attempt, successful or not. The transaction goes first because
                // it still needs the connection that release gives back.
                await transaction.DisposeAsync().ConfigureAwait(false);
                await release.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Swallows its own failure so that the exception that caused the rollback is the one the
    /// caller sees or the retry handles. It takes no token, so cancelled work is still rolled back.
    /// </summary>
    private static async Task SafeRollback(DbTransaction transaction)
    {
        try { await transaction.RollbackAsync().ConfigureAwait(false); }
        catch (Exception) { /* the connection is gone; the engine rolls back on its own */ }
    }

    /// <summary>
    /// The cast holds because Atomically passes this class's own Transaction; FindPlayer with its
    /// flag and Scalar are not in the interface. false omits the lock clause, as a view changes
    /// nothing.
    /// </summary>
    public Task<PlayerRow?> FindPlayerAsync(string udid) => Atomically(t => ((Transaction)t).FindPlayer(udid, false));
    public Task<WithdrawalRow?> LastWithdrawalAsync(long playerId) => Atomically(t => t.LastWithdrawal(playerId));
    public Task<int> CountPlayersAsync() => Atomically(async t => (int)await ((Transaction)t).Scalar("SELECT COUNT(*) FROM players"));
    /// <summary>
    /// SUM over no rows is NULL, which Scalar could not convert; COALESCE makes it 0.
    /// </summary>
    public Task<long> SumBalancesAsync() => Atomically(t => ((Transaction)t).Scalar("SELECT COALESCE(SUM(balance_cents), 0) FROM players"));
    public Task<long> SumWithdrawalsAsync() => Atomically(t => ((Transaction)t).Scalar("SELECT COALESCE(SUM(amount_cents), 0) FROM withdrawals"));

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Lives for one attempt; using it after work has completed would run into a finished
    /// transaction.
    /// </summary>
    private sealed class Transaction(SqlRewardStore store, DbConnection connection, DbTransaction transaction) : IRewardTransaction
    {
        /// <summary>
        /// The caller disposes the command. A null value is turned into DBNull, which ADO.NET
        /// expects for NULL.
        /// </summary>
        private DbCommand Command(string sql, params (string name, object? value)[] parameters)
        {
            var cmd = connection.CreateCommand();
            cmd.Transaction = transaction;
            cmd.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                p.Value = value ?? DBNull.Value;
                cmd.Parameters.Add(p);
            }
            return cmd;
        }

        /// <summary>
        /// Convert accepts whichever numeric type the engine returns; PostgreSQL gives a SUM over
        /// BIGINT as numeric, which arrives as decimal.
        /// </summary>
        public async Task<long> Scalar(string sql)
        {
            await using var cmd = Command(sql);
            return Convert.ToInt64(await cmd.ExecuteScalarAsync().ConfigureAwait(false));
        }

        public Task<PlayerRow?> LockPlayer(string udid) => FindPlayer(udid, true);

        /// <summary>
        /// An unknown udid returns null and locks nothing, as there is no row to lock;
        /// LockOrAddPlayer covers that gap with its insert.
        /// </summary>
        public async Task<PlayerRow?> FindPlayer(string udid, bool forUpdate)
        {
            await using var cmd = Command($"SELECT {PlayerColumns} FROM players WHERE udid = @udid{(forUpdate ? store.LockClause : "")}", ("@udid", udid));
            await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
            return await r.ReadAsync().ConfigureAwait(false) ? ReadPlayer(r) : null;
        }

        public async Task<(PlayerRow player, bool created)> LockOrAddPlayer(string udid, string gamePackage, long nowMs)
        {
            var found = await LockPlayer(udid).ConfigureAwait(false);
            if (found != null) return (found, false);
            // A concurrent first request of the same device may insert first: the unique key keeps one row.
            await using (var cmd = Command("INSERT INTO players (udid, game_package, created_ms) VALUES (@udid, @pkg, @now) ON CONFLICT (udid) DO NOTHING",
                ("@udid", udid), ("@pkg", gamePackage), ("@now", nowMs)))
            {
                int inserted = await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
                // Needed whether or not the insert took effect: it fetches the generated id and
                // defaults, and when another transaction inserted first it finds and locks that
                // row instead.
                var row = await LockPlayer(udid).ConfigureAwait(false) ?? throw new InvalidOperationException("Player row missing after insert.");
                // One inserted row means this call registered the player; zero means a concurrent
                // request did, so created is false.
                return (row, inserted == 1);
            }
        }

        /// <summary>
        /// Overwrites with absolute values, so p should come from LockPlayer or LockOrAddPlayer in
        /// the same transaction; a row read earlier could undo a newer balance.
        /// </summary>
        public async Task SavePlayer(PlayerRow p)
        {
            await using var cmd = Command("""
                UPDATE players SET balance_cents = @balance, has_packet = @has, last_grant_ms = @grant, grant_day = @gday,
                    grants_today = @gcount, opened_count = @opened, spin_day = @sday, spins_today = @scount,
                    secret_gen = @sgen, secret_confirmed = @sconf, video_ticket = @ticket, video_ready_ms = @ready
                WHERE id = @id
                """,
                ("@balance", p.BalanceCents), ("@has", p.HasPacket ? 1L : 0L), ("@grant", p.LastGrantMs), ("@gday", p.GrantDay),
                ("@gcount", (long)p.GrantsToday), ("@opened", (long)p.OpenedCount), ("@sday", p.SpinDay), ("@scount", (long)p.SpinsToday),
                ("@sgen", (long)p.SecretGeneration), ("@sconf", p.SecretConfirmed ? 1L : 0L), ("@ticket", p.VideoTicket),
                ("@ready", p.VideoReadyMs), ("@id", p.Id));
            // No match on id means the player does not exist; the exception makes Atomically roll
            // everything back.
            if (await cmd.ExecuteNonQueryAsync().ConfigureAwait(false) != 1) throw new InvalidOperationException($"Player {p.Id} not found.");
        }

        /// <summary>
        /// If player 7 sends key "a" twice, the second insert affects 0 rows and returns false,
        /// while player 8 may use "a" as well. A null key does not conflict, so such an order is
        /// inserted each time. A repeated order_id is not covered by the conflict clause and still
        /// throws.
        /// </summary>
        public async Task<bool> AddWithdrawal(WithdrawalRow w)
        {
            await using var cmd = Command($"""
                INSERT INTO withdrawals ({WithdrawalColumns})
                VALUES (@order, @player, @amount, @name, @account, @phone, @created, @status, @key)
                ON CONFLICT (player_id, client_key) DO NOTHING
                """,
                ("@order", w.OrderId), ("@player", w.PlayerId), ("@amount", w.AmountCents), ("@name", w.RealName), ("@account", w.Account),
                ("@phone", w.Phone), ("@created", w.CreatedMs), ("@status", w.Status), ("@key", w.ClientKey));
            return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false) == 1;
        }

        /// <summary>
        /// The unique index on both columns allows at most one match.
        /// </summary>
        public Task<WithdrawalRow?> FindWithdrawalByKey(long playerId, string clientKey) =>
            OneWithdrawal($"SELECT {WithdrawalColumns} FROM withdrawals WHERE player_id = @player AND client_key = @key",
                ("@player", playerId), ("@key", clientKey));

        /// <summary>
        /// Orders with equal created_ms are ranked by the engine's insertion column, so the later
        /// insert wins.
        /// </summary>
        public Task<WithdrawalRow?> LastWithdrawal(long playerId) =>
            OneWithdrawal($"SELECT {WithdrawalColumns} FROM withdrawals WHERE player_id = @player ORDER BY created_ms DESC, {store.InsertionOrder} DESC LIMIT 1",
                ("@player", playerId));

        private async Task<WithdrawalRow?> OneWithdrawal(string sql, params (string, object?)[] parameters)
        {
            await using var cmd = Command(sql, parameters);
            await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
            if (!await r.ReadAsync().ConfigureAwait(false)) return null;
            return new WithdrawalRow
            {
                OrderId = r.GetString(0), PlayerId = r.GetInt64(1), AmountCents = r.GetInt64(2), RealName = r.GetString(3),
                Account = r.GetString(4), Phone = r.GetString(5), CreatedMs = r.GetInt64(6), Status = r.GetString(7),
                ClientKey = r.IsDBNull(8) ? null : r.GetString(8),
            };
        }

        /// <summary>
        /// Only the nullable columns 6, 14 and 15 are tested for NULL, since the typed getters
        /// throw on it. Counters and flags are stored as 64-bit integers, then narrowed to int or
        /// compared with 0.
        /// </summary>
        private static PlayerRow ReadPlayer(DbDataReader r) => new()
        {
            Id = r.GetInt64(0), Udid = r.GetString(1), GamePackage = r.GetString(2), CreatedMs = r.GetInt64(3),
            BalanceCents = r.GetInt64(4), HasPacket = r.GetInt64(5) != 0, LastGrantMs = r.IsDBNull(6) ? null : r.GetInt64(6),
            GrantDay = r.GetInt64(7), GrantsToday = (int)r.GetInt64(8), OpenedCount = (int)r.GetInt64(9), SpinDay = r.GetInt64(10),
            SpinsToday = (int)r.GetInt64(11), SecretGeneration = (int)r.GetInt64(12), SecretConfirmed = r.GetInt64(13) != 0,
            VideoTicket = r.IsDBNull(14) ? null : r.GetString(14), VideoReadyMs = r.IsDBNull(15) ? null : r.GetInt64(15),
        };
    }
}
