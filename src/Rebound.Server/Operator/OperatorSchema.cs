// The operator's tables, beside the reward tables in the same database: configuration documents and their
// publications, error groups, collected events, console sessions and the withdrawal audit trail. Numbered
// steps per engine, recorded in operator_schema, so they never collide with the reward schema's own steps.
namespace Rebound.Server.Operator;

/// <summary>
/// Holds the schema as two parallel lists, one per engine, in which the entry at index i is step i
/// + 1. OperatorStore.ApplySteps reads the highest number in operator_schema, runs the entries
/// after it and records each one: a database at 1 runs only the second entry, event_batches, and
/// then records 2. An applied entry is not run again, so a change belongs in a new entry at the
/// end, since editing or reordering old ones would not reach existing databases. Both lists need
/// the same tables and columns at the same position, because the statements in the shared store
/// code go to either engine.
/// </summary>
public static class OperatorSchema
{
    /// <summary>
    /// INTEGER holds up to 64 bits here, enough for the _ms columns, which carry Unix milliseconds.
    /// AUTOINCREMENT keeps the number of a deleted row from being given out again. SQLite enforces
    /// the REFERENCES clause only on connections that have foreign keys switched on.
    /// </summary>
    public static readonly string[] Sqlite =
    [
        """
        CREATE TABLE config_documents (
            version INTEGER PRIMARY KEY AUTOINCREMENT,
            body TEXT NOT NULL,
            etag TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            author TEXT NOT NULL,
            note TEXT NOT NULL);
        CREATE TABLE config_publications (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            version INTEGER NOT NULL REFERENCES config_documents(version),
            published_ms INTEGER NOT NULL,
            author TEXT NOT NULL);
        CREATE TABLE error_groups (
            group_key TEXT PRIMARY KEY,
            message TEXT NOT NULL,
            stack TEXT NOT NULL,
            report_count INTEGER NOT NULL,
            first_ms INTEGER NOT NULL,
            last_ms INTEGER NOT NULL,
            last_report TEXT NOT NULL);
        CREATE TABLE collected_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_ms INTEGER NOT NULL,
            address TEXT NOT NULL,
            event_name TEXT NOT NULL,
            level INTEGER NULL,
            body TEXT NOT NULL);
        CREATE INDEX collected_events_by_level ON collected_events (level, event_name);
        CREATE TABLE operator_sessions (
            token_hash TEXT PRIMARY KEY,
            csrf TEXT NOT NULL,
            expires_ms INTEGER NOT NULL);
        CREATE TABLE withdrawal_audit (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            order_id TEXT NOT NULL,
            action TEXT NOT NULL,
            from_status TEXT NOT NULL,
            to_status TEXT NOT NULL,
            author TEXT NOT NULL,
            at_ms INTEGER NOT NULL);
        CREATE INDEX withdrawal_audit_by_order ON withdrawal_audit (order_id, id);
        """,
        """
        CREATE TABLE event_batches (
            batch_id TEXT PRIMARY KEY,
            received_ms INTEGER NOT NULL);
        """,
    ];

    /// <summary>
    /// BIGINT is needed because INTEGER has 32 bits in PostgreSQL: a time such as 1,700,000,000,000
    /// ms is far above its maximum of 2,147,483,647. GENERATED ALWAYS rejects an insert that
    /// supplies its own id, and a rolled-back insert can leave a gap, so the numbers give an order
    /// but not a count.
    /// </summary>
    public static readonly string[] Postgres =
    [
        """
        CREATE TABLE config_documents (
            version BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            body TEXT NOT NULL,
            etag TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            author TEXT NOT NULL,
            note TEXT NOT NULL);
        CREATE TABLE config_publications (
            seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            version BIGINT NOT NULL REFERENCES config_documents(version),
            published_ms BIGINT NOT NULL,
            author TEXT NOT NULL);
        CREATE TABLE error_groups (
            group_key TEXT PRIMARY KEY,
            message TEXT NOT NULL,
            stack TEXT NOT NULL,
            report_count BIGINT NOT NULL,
            first_ms BIGINT NOT NULL,
            last_ms BIGINT NOT NULL,
            last_report TEXT NOT NULL);
        CREATE TABLE collected_events (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            received_ms BIGINT NOT NULL,
            address TEXT NOT NULL,
            event_name TEXT NOT NULL,
            level BIGINT NULL,
            body TEXT NOT NULL);
        CREATE INDEX collected_events_by_level ON collected_events (level, event_name);
        CREATE TABLE operator_sessions (
            token_hash TEXT PRIMARY KEY,
            csrf TEXT NOT NULL,
            expires_ms BIGINT NOT NULL);
        CREATE TABLE withdrawal_audit (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            order_id TEXT NOT NULL,
            action TEXT NOT NULL,
            from_status TEXT NOT NULL,
            to_status TEXT NOT NULL,
            author TEXT NOT NULL,
            at_ms BIGINT NOT NULL);
        CREATE INDEX withdrawal_audit_by_order ON withdrawal_audit (order_id, id);
        """,
        """
        CREATE TABLE event_batches (
            batch_id TEXT PRIMARY KEY,
            received_ms BIGINT NOT NULL);
        """,
    ];
}
