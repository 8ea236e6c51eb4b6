/*
 * Checks how the preference store loads rows it could not have written through its own setters.
 * Each test creates a valid database with the store, closes it, inserts odd rows with plain SQL
 * through Plant, then opens the store again and reads them back. Bad rows must cost nothing but
 * themselves, and oversized integers must be clamped.
 */
using Microsoft.Data.Sqlite;
using Rebound.Engine;
using Rebound.Engine.Platform;

namespace Rebound.Engine.Tests.Core;

/// <summary>Rows of the preference file that cannot be read are skipped one by one; everything else is kept.</summary>
public class PreferenceRowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rebound-rows-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Runs SQL directly on the database file, bypassing the store. The file must already hold the
    /// prefs table, so a store has to be opened and disposed first. Pooling is off so that
    /// disposing the connection really closes the file.
    /// </summary>
    private static void Plant(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_row_of_an_unknown_kind_or_wrong_type_is_skipped_and_logged_and_the_rest_survives()
    {
        var path = Path.Combine(dir, "prefs.db");
        using (var store = PreferenceStore.Open(path))
        {
            store.SetInt("PLAYER_MAX_LEVEL", 321);
            store.SetInt("PLAYER_DIAMOND_KEY", 4321);
            store.SetString("PLAYER_BALL_DATA", "1#4");
            store.SetFloat("volume", 0.5f);
        }
        // A later version's kind, a kind that is text, and a kind far outside the enumeration.
        Plant(path, "INSERT INTO prefs (key, kind, ivalue, fvalue, svalue) VALUES " +
                    "('FUTURE', 7, 1, 0, NULL), ('TEXTKIND', 'int', 1, 0, NULL), ('HUGE', 1099511627776, 5, 0, NULL);");
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.Message += OnLog;
        try
        {
            using var store = PreferenceStore.Open(path);
            Assert.Equal(321, store.GetInt("PLAYER_MAX_LEVEL", 1));
            Assert.Equal(4321, store.GetInt("PLAYER_DIAMOND_KEY", 100));
            Assert.Equal("1#4", store.GetString("PLAYER_BALL_DATA", "1"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            // The key is passed as the assert message, so a failure names the row that was
            // accepted.
            foreach (var key in new[] { "FUTURE", "TEXTKIND", "HUGE" }) Assert.False(store.HasKey(key), key);
            // A skipped key can be written again.
            store.SetInt("FUTURE", 2);
            Assert.Equal(2, store.GetInt("FUTURE"));
        }
        finally { Log.Message -= OnLog; }
        Assert.DoesNotContain(warnings, w => w.Contains("moved aside"));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".corrupt-"));
        Assert.Contains(warnings, w => w.Contains("'FUTURE'") && w.Contains("unknown kind 7"));
        Assert.Contains(warnings, w => w.Contains("'HUGE'"));
        // The store above is disposed by now, so this shows that the rewritten key replaced the
        // bad row in the file too.
        using var again = PreferenceStore.Open(path);
        Assert.Equal(2, again.GetInt("FUTURE"));
    }

    [Fact]
    public void A_stored_integer_beyond_the_int_range_reads_saturated()
    {
        var path = Path.Combine(dir, "wide.db");
        using (var store = PreferenceStore.Open(path)) store.SetInt("seed", 1);
        // Both values lie outside the int range. A plain cast would wrap 5000000000 to 705032704;
        // the store must return the nearest int limit instead.
        Plant(path, "INSERT INTO prefs (key, kind, ivalue) VALUES ('big', 0, 5000000000), ('small', 0, -5000000000);");
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(int.MaxValue, reopened.GetInt("big"));
        Assert.Equal(int.MinValue, reopened.GetInt("small"));
    }
}
