// The schema, as numbered steps per engine. A database records the last step applied to it (SQLite in its
// user_version, PostgreSQL in schema_version); at start every later step runs, each in its own transaction.
// Step 1 is the schema of the first release, written so that it adopts a database made by that release.
namespace Rebound.Server;

/// <summary>
/// The position in the array is the version: entry 0 is step 1, entry 1 is step 2. Change the
/// schema by appending an entry to both arrays; an edit to an entry does not reach databases that
/// have already recorded that step, and inserting or reordering entries shifts the numbers.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Step 2 has no IF NOT EXISTS on its columns, so a second run would fail at the first ALTER;
    /// the recorded version is what prevents that. The new NOT NULL columns need a default to fill
    /// existing rows. In the unique index NULL keys count as distinct, so a player may have many
    /// orders without a client_key but only one per actual key.
    /// </summary>
    public static readonly string[] Sqlite =
    [
        """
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
        """,
        """
        ALTER TABLE players ADD COLUMN secret_gen INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN secret_confirmed INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN video_ticket TEXT NULL;
        ALTER TABLE players ADD COLUMN video_ready_ms INTEGER NULL;
        ALTER TABLE withdrawals ADD COLUMN client_key TEXT NULL;
        CREATE UNIQUE INDEX withdrawals_by_key ON withdrawals (player_id, client_key);
        """,
    ];

    /// <summary>
    /// Keep the column names equal to the SQLite ones, because SqlRewardStore runs the same
    /// statements on both. Flags and counters are BIGINT since that class sends them as long and
    /// reads them with GetInt64. seq has no SQLite counterpart here: it supplies the insertion
    /// order that breaks ties between withdrawals of the same millisecond. GENERATED ALWAYS means
    /// inserts must leave out id and seq.
    /// </summary>
    public static readonly string[] Postgres =
    [
        """
        CREATE TABLE players (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            udid TEXT NOT NULL UNIQUE,
            game_package TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            balance_cents BIGINT NOT NULL DEFAULT 0 CHECK (balance_cents >= 0),
            has_packet BIGINT NOT NULL DEFAULT 0,
            last_grant_ms BIGINT NULL,
            grant_day BIGINT NOT NULL DEFAULT -1,
            grants_today BIGINT NOT NULL DEFAULT 0,
            opened_count BIGINT NOT NULL DEFAULT 0,
            spin_day BIGINT NOT NULL DEFAULT -1,
            spins_today BIGINT NOT NULL DEFAULT 0);
        CREATE TABLE withdrawals (
            seq BIGINT GENERATED ALWAYS AS IDENTITY UNIQUE,
            order_id TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            amount_cents BIGINT NOT NULL CHECK (amount_cents > 0),
            real_name TEXT NOT NULL,
            account TEXT NOT NULL,
            phone TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            status TEXT NOT NULL);
        CREATE INDEX withdrawals_by_player ON withdrawals (player_id, created_ms);
        """,
        """
        ALTER TABLE players ADD COLUMN secret_gen BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN secret_confirmed BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN video_ticket TEXT NULL;
        ALTER TABLE players ADD COLUMN video_ready_ms BIGINT NULL;
        ALTER TABLE withdrawals ADD COLUMN client_key TEXT NULL;
        CREATE UNIQUE INDEX withdrawals_by_key ON withdrawals (player_id, client_key);
        """,
    ];
}
