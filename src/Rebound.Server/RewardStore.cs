// Players (one per device) and their withdrawals in one SQLite file. Every statement is parameterized; every
// operation of the reward policy runs inside Atomically, one at a time, in a transaction, so a read-modify-
// write of a balance can neither interleave with another nor be half written.
using Microsoft.Data.Sqlite;

namespace Rebound.Server;

/// <summary>
/// A detached copy of one players row: changing a field reaches the database only through
/// SavePlayer. The field defaults equal the column defaults of the schema.
/// </summary>
public sealed class PlayerRow
{
    public long Id;
    public string Udid = "";
    public string GamePackage = "";
    public long CreatedMs;
    public long BalanceCents;
    public bool HasPacket;
    public long? LastGrantMs;
    /// <summary>
    /// -1 until a day is stored, so a new player's row differs from one saved on day 0; SpinDay
    /// works the same way.
    /// </summary>
    public long GrantDay = -1;
    public int GrantsToday;
    public int OpenedCount;
    public long SpinDay = -1;
    public int SpinsToday;
}

/// <summary>
/// The table's constraints apply when AddWithdrawal runs: OrderId must be unique across all
/// players, PlayerId must exist and AmountCents must be above 0, otherwise the insert throws.
/// </summary>
public sealed class WithdrawalRow
{
    public string OrderId = "";
    public long PlayerId;
    public long AmountCents;
    public string RealName = "";
    public string Account = "";
    public string Phone = "";
    public long CreatedMs;
    public string Status = "";
}

public sealed class RewardStore : IDisposable
{
    /// <summary>
    /// ReadPlayer reads these columns by position (balance_cents is 4, spins_today is 11), so a
    /// change of order here has to be made there too.
    /// </summary>
    private const string PlayerColumns =
        "id, udid, game_package, created_ms, balance_cents, has_packet, last_grant_ms, grant_day, grants_today, opened_count, spin_day, spins_today";

    /// <summary>
    /// Guards the connection and the transaction field. The lock is re-entrant, which lets work
    /// running inside Atomically call FindPlayer or SavePlayer on the same thread without deadlock.
    /// </summary>
    private readonly object gate = new();
    private readonly SqliteConnection connection;
    /// <summary>
    /// Non-null only while Atomically runs. Command attaches it to each statement; when it is null,
    /// a statement commits on its own.
    /// </summary>
    private SqliteTransaction? transaction;

    public string DatabasePath { get; }

    public RewardStore(string databasePath)
    {
        // Made absolute first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        DatabasePath = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        // The builder quotes special characters in the path. With pooling off, Dispose really
        // closes the file instead of parking the open handle in a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        // In WAL mode FULL syncs the log at each commit, so a committed balance survives a power
        // loss; NORMAL could lose the latest commits.
        Execute("PRAGMA synchronous=FULL;");
        // Set per connection and ignored by SQLite inside a transaction, so it runs here, before
        // any begins. It makes REFERENCES players(id) binding.
        Execute("PRAGMA foreign_keys=ON;");
        // Harmless to repeat at each start, but IF NOT EXISTS leaves an existing table as it is: a
        // column added to this text would not appear in a database that already has the table. The
        // CHECK on balance_cents turns an overdraft into an exception, which rolls the surrounding
        // Atomically back.
        Execute("""
            CREATE TABLE IF NOT EXISTS players (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                udid TEXT NOT NULL UNIQUE,
                game_package TEXT NOT NULL,
                created_ms INTEGER NOT NULL,
                balance_cents INTEGER NOT NULL DEFAULT 0 CHECK (balance_cents >= 0),
                has_packet INTEGER NOT NULL DEFAULT 0,
                last_grant_ms INTEGER NULL,
                grant_day INTEGER NOT NULL DEFAULT -1,
                grants_today INTEGER NOT NULL DEFAULT 0,
                opened_count INTEGER NOT NULL DEFAULT 0,
                spin_day INTEGER NOT NULL DEFAULT -1,
                spins_today INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS withdrawals (
                order_id TEXT PRIMARY KEY,
                player_id INTEGER NOT NULL REFERENCES players(id),
                amount_cents INTEGER NOT NULL CHECK (amount_cents > 0),
                real_name TEXT NOT NULL,
                account TEXT NOT NULL,
                phone TEXT NOT NULL,
                created_ms INTEGER NOT NULL,
                status TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS withdrawals_by_player ON withdrawals (player_id, created_ms);
            """);
    }

    /// <summary>Runs <paramref name="work"/> alone and in one transaction: committed when it returns, rolled back when it throws.</summary>
    public T Atomically<T>(Func<T> work)
    {
        lock (gate)
        {
            // The connection allows one transaction at a time, so calling Atomically from within
            // work throws here. The field keeps the outer transaction, which the outer call then
            // rolls back unless work catches the exception.
            transaction = connection.BeginTransaction();
            try
            {
                // work has to finish synchronously. If it returned a Task, the commit would follow
                // as soon as the Task was handed back, not when it completed.
                var result = work();
                transaction.Commit();
                return result;
            }
            catch
            {
                transaction.Rollback();
                throw;
            }
            finally
            {
                transaction.Dispose();
                // Cleared so that the next statement outside Atomically is not bound to a finished
                // transaction.
                transaction = null;
            }
        }
    }

    public PlayerRow? FindPlayer(string udid)
    {
        lock (gate)
        {
            // udid is UNIQUE, so at most one row matches; the comparison is case-sensitive,
            // SQLite's default for text.
            using var cmd = Command($"SELECT {PlayerColumns} FROM players WHERE udid = $udid;");
            cmd.Parameters.AddWithValue("$udid", udid);
            using var r = cmd.ExecuteReader();
            return r.Read() ? ReadPlayer(r) : null;
        }
    }

    public PlayerRow AddPlayer(string udid, string gamePackage, long nowMs)
    {
        lock (gate)
        {
            // The other columns take their schema defaults: balance 0, no packet, both days -1. A
            // udid that already exists breaks the UNIQUE constraint and throws, so look it up with
            // FindPlayer first, in the same Atomically call.
            using (var cmd = Command("INSERT INTO players (udid, game_package, created_ms) VALUES ($udid, $pkg, $now);"))
            {
                cmd.Parameters.AddWithValue("$udid", udid);
                cmd.Parameters.AddWithValue("$pkg", gamePackage);
                cmd.Parameters.AddWithValue("$now", nowMs);
                cmd.ExecuteNonQuery();
            }
            // Read back to obtain the generated id and the defaults.
            return FindPlayer(udid) ?? throw new InvalidOperationException("Player row vanished after insert.");
        }
    }

    /// <summary>
    /// Writes absolute values, not differences, so the row must be read and saved within one
    /// Atomically call. If two callers both read 500 and each added 100, both would write 600 and
    /// one credit would be lost. Udid, GamePackage and CreatedMs are not written.
    /// </summary>
    public void SavePlayer(PlayerRow p)
    {
        lock (gate)
        {
            using var cmd = Command("""
                UPDATE players SET balance_cents = $balance, has_packet = $has, last_grant_ms = $grant, grant_day = $gday,
                    grants_today = $gcount, opened_count = $opened, spin_day = $sday, spins_today = $scount
                WHERE id = $id;
                """);
            cmd.Parameters.AddWithValue("$balance", p.BalanceCents);
            cmd.Parameters.AddWithValue("$has", p.HasPacket ? 1 : 0);
            // A plain null counts as a missing parameter value and throws; DBNull stores NULL.
            cmd.Parameters.AddWithValue("$grant", (object?)p.LastGrantMs ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$gday", p.GrantDay);
            cmd.Parameters.AddWithValue("$gcount", p.GrantsToday);
            cmd.Parameters.AddWithValue("$opened", p.OpenedCount);
            cmd.Parameters.AddWithValue("$sday", p.SpinDay);
            cmd.Parameters.AddWithValue("$scount", p.SpinsToday);
            cmd.Parameters.AddWithValue("$id", p.Id);
            // id is the primary key, so the count is 1 or 0, and 0 means there is no such player.
            // Throwing also undoes the other writes of the surrounding Atomically.
            if (cmd.ExecuteNonQuery() != 1) throw new InvalidOperationException($"Player {p.Id} not found.");
        }
    }

    /// <summary>
    /// Does not touch the balance: the debit is a separate SavePlayer, and only a shared Atomically
    /// call makes the two succeed or fail together.
    /// </summary>
    public void AddWithdrawal(WithdrawalRow w)
    {
        lock (gate)
        {
            using var cmd = Command("""
                INSERT INTO withdrawals (order_id, player_id, amount_cents, real_name, account, phone, created_ms, status)
                VALUES ($order, $player, $amount, $name, $account, $phone, $created, $status);
                """);
            cmd.Parameters.AddWithValue("$order", w.OrderId);
            cmd.Parameters.AddWithValue("$player", w.PlayerId);
            cmd.Parameters.AddWithValue("$amount", w.AmountCents);
            cmd.Parameters.AddWithValue("$name", w.RealName);
            cmd.Parameters.AddWithValue("$account", w.Account);
            cmd.Parameters.AddWithValue("$phone", w.Phone);
            cmd.Parameters.AddWithValue("$created", w.CreatedMs);
            cmd.Parameters.AddWithValue("$status", w.Status);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The newest withdrawal of a player; null when there is none.</summary>
    public WithdrawalRow? LastWithdrawal(long playerId)
    {
        lock (gate)
        {
            // rowid grows with insertion, so of two orders with the same created_ms the one
            // inserted later is returned.
            using var cmd = Command("""
                SELECT order_id, player_id, amount_cents, real_name, account, phone, created_ms, status FROM withdrawals
                WHERE player_id = $player ORDER BY created_ms DESC, rowid DESC LIMIT 1;
                """);
            cmd.Parameters.AddWithValue("$player", playerId);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            return new WithdrawalRow
            {
                OrderId = r.GetString(0), PlayerId = r.GetInt64(1), AmountCents = r.GetInt64(2), RealName = r.GetString(3),
                Account = r.GetString(4), Phone = r.GetString(5), CreatedMs = r.GetInt64(6), Status = r.GetString(7),
            };
        }
    }

    public int CountPlayers()
    {
        lock (gate)
        {
            using var cmd = Command("SELECT COUNT(*) FROM players;");
            // SQLite returns the count as a boxed long, which cannot be unboxed straight to int.
            return Convert.ToInt32(cmd.ExecuteScalar());
        }
    }

    private static PlayerRow ReadPlayer(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0), Udid = r.GetString(1), GamePackage = r.GetString(2), CreatedMs = r.GetInt64(3),
        BalanceCents = r.GetInt64(4), HasPacket = r.GetInt64(5) != 0, LastGrantMs = r.IsDBNull(6) ? null : r.GetInt64(6),
        GrantDay = r.GetInt64(7), GrantsToday = r.GetInt32(8), OpenedCount = r.GetInt32(9), SpinDay = r.GetInt64(10),
        SpinsToday = r.GetInt32(11),
    };

    private SqliteCommand Command(string sql)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        // The provider refuses a command that does not carry the connection's open transaction, so
        // statements should be created through this method.
        cmd.Transaction = transaction;
        return cmd;
    }

    private void Execute(string sql)
    {
        using var cmd = Command(sql);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Does not take the gate, so other calls must have ended before this one.
    /// </summary>
    public void Dispose() => connection.Dispose();
}
