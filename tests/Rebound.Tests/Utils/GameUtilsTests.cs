// Shared helpers: the millisecond clock, the flat map text, the capitalizer and the per-device account id.
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Utils;

namespace Rebound.Tests.Utils;

/// <summary>
/// The preference store, the clock and the device id source are process-wide, so each test starts
/// with an empty in-memory store and no device id source, and Dispose puts the shared state back.
/// </summary>
public class GameUtilsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the old store is captured before it
    /// is replaced.
    /// </summary>
    private readonly PreferenceStore oldPrefs = PreferenceStore.Current;
    private readonly bool oldEcho = Log.EchoToConsole;

    public GameUtilsTests()
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        tavo.GamePlugin.Reset();
        Log.EchoToConsole = false;
    }

    public void Dispose()
    {
        WallClock.Set((Func<DateTime>?)null);
        tavo.GamePlugin.Reset();
        // Disposes whatever store is current by then, so a test that swaps in its own must leave a
        // live one behind.
        PreferenceStore.Current.Dispose();
        PreferenceStore.Current = oldPrefs;
        Log.EchoToConsole = oldEcho;
    }

    [Fact]
    public void CurrentTimeMillis_counts_whole_milliseconds_since_the_epoch()
    {
        // A tick is 100 ns, so 12,345,678 ticks are 1234.5678 ms. The fraction must be cut, not
        // rounded: rounding would give 1235.
        WallClock.Set(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234_5678)); // 1234.5678 ms past the second
        Assert.Equal(1714979289000L + 1234, GameUtils.CurrentTimeMillis());
        // 9999 ticks are 0.9999 ms, one tick short of the first millisecond, so the result stays
        // 0.
        WallClock.Set(GameUtils.Epoch.AddTicks(9999));
        Assert.Equal(0, GameUtils.CurrentTimeMillis());
    }

    /// <summary>
    /// Attributes cannot hold a dictionary, so the pairs are given flat: even positions are keys,
    /// odd ones their values, and the length must be even.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "{}")]
    [InlineData(new[] { "a", "1", "b", "2" }, "{\"a\": \"1\",\"b\": \"2\"}")]
    [InlineData(new[] { "q", "say \"hi\"" }, "{\"q\": \"say \"hi\"\"}")] // copied unchanged, not valid JSON
    public void DictionaryToJson_writes_pairs_in_order_without_escaping(string[] flat, string expected)
    {
        var dict = new Dictionary<string, string>();
        for (int i = 0; i < flat.Length; i += 2) dict[flat[i]] = flat[i + 1];
        Assert.Equal(expected, GameUtils.DictionaryToJson(dict));
    }

    [Theory]
    [InlineData("queue", "Queue")]
    [InlineData("Queue", "Queue")]
    [InlineData("q", "Q")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("éclair", "Éclair")]
    public void Capitialize_raises_only_the_first_character(string? input, string expected) =>
        Assert.Equal(expected, GameUtils.Capitialize(input));

    [Fact]
    public void Without_a_device_id_the_account_is_generated_once_and_survives_a_restart()
    {
        var path = Path.Combine(Path.GetTempPath(), "acct-" + Guid.NewGuid().ToString("N"), "prefs.db");
        try
        {
            // The test needs a store on disk, since an in-memory one could not be reopened.
            PreferenceStore.Current = PreferenceStore.Open(path);
            var id = GameUtils.GetAccount();
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal(id, GameUtils.GetAccount());

            // Closing and reopening the same file stands for a restart; the id must come back from
            // the file, under the key checked below.
            PreferenceStore.Current.Dispose();
            PreferenceStore.Current = PreferenceStore.Open(path);
            Assert.Equal(id, GameUtils.GetAccount());
            Assert.Equal(id, PreferenceStore.Current.GetString("tavo_account"));
        }
        finally
        {
            // The file store is closed before its folder is deleted, and the in-memory one takes
            // its place so that Dispose has a live store to close.
            PreferenceStore.Current.Dispose();
            PreferenceStore.Current = PreferenceStore.InMemory();
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void A_device_id_wins_over_the_stored_account_and_is_not_stored()
    {
        PreferenceStore.Current.SetString("tavo_account", "stored");
        tavo.GamePlugin.AndroidIdSource = () => "device-1";
        Assert.Equal("device-1", GameUtils.GetAccount());
        Assert.Equal("stored", PreferenceStore.Current.GetString("tavo_account"));

        // An empty device id counts as none, so the stored account is used again.
        tavo.GamePlugin.AndroidIdSource = () => "";
        Assert.Equal("stored", GameUtils.GetAccount());
    }

    [Fact]
    public void The_user_label_reads_empty_until_stored()
    {
        Assert.Equal("", GameUtils.GetUserLabel());
        PreferenceStore.Current.SetString("userLabel", "UserB");
        Assert.Equal("UserB", GameUtils.GetUserLabel());
    }
}
