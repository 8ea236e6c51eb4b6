// PostgreSQL for the tests: when REBOUND_TEST_POSTGRES holds a connection string (to a role that may create
// databases), each test gets a database of its own, dropped afterwards; without it the tests run on SQLite and
// the tests that need PostgreSQL are skipped with one line saying so.
using Npgsql;

namespace Rebound.Server.Tests;

public sealed class TestDatabase : IAsyncDisposable
{
    public const string ConnectionVariable = "REBOUND_TEST_POSTGRES";
    public const string SkipReason = "PostgreSQL not configured: set " + ConnectionVariable + " to a connection string to run this test.";
    /// <summary>A fixed device key, the same in every instance of a test.</summary>
    public static readonly string DeviceKey = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());

    private readonly string adminConnection;
    private readonly string name;
    public string ConnectionString { get; }

    public static string? Configured => Environment.GetEnvironmentVariable(ConnectionVariable) is { Length: > 0 } s ? s : null;

    private TestDatabase(string adminConnection)
    {
        this.adminConnection = adminConnection;
        name = "rewards_test_" + Guid.NewGuid().ToString("N")[..16];
        using (var c = new NpgsqlConnection(adminConnection))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);   // a name of our own making, not input
            cmd.ExecuteNonQuery();
        }
        ConnectionString = new NpgsqlConnectionStringBuilder(adminConnection) { Database = name }.ToString();
    }

    public static TestDatabase? CreateIfConfigured() => Configured is { } s ? new TestDatabase(s) : null;

    public static TestDatabase Create() => new(Configured ?? throw new InvalidOperationException(SkipReason));

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(adminConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>A test that needs PostgreSQL: skipped, with the reason, when none is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.Configured == null) Skip = TestDatabase.SkipReason;
    }
}
