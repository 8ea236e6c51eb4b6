/*
 * Exercises three platform services against real files in a temporary folder: the preference
 * store, the JSON record converter and the resource loader. The store tests write through one
 * instance, dispose it and open a second on the same path, so the later asserts read what reached
 * the file. Log.Message and Resources.Root are process-wide, so the tests that touch them restore
 * them in a finally block.
 */
using Rebound.Engine;
using Rebound.Engine.Platform;

namespace Rebound.Engine.Tests.Core;

public class PlatformTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rebound-prefs-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Preference_values_survive_reopening_and_defaults_apply_when_absent_or_wrong_type()
    {
        var path = Path.Combine(dir, "prefs.db");
        using (var store = PreferenceStore.Open(path))
        {
            // A missing key returns the caller's default, or an empty string when GetString is
            // given none.
            Assert.Equal(7, store.GetInt("missing", 7));
            Assert.Equal("", store.GetString("missing"));
            store.SetInt("PLAYER_MAX_LEVEL", 12);
            store.SetFloat("volume", 0.25f);
            store.SetString("name", "玩家 one");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
        }
        using (var again = PreferenceStore.Open(path))
        {
            Assert.Equal(12, again.GetInt("PLAYER_MAX_LEVEL"));
            Assert.Equal(0.25f, again.GetFloat("volume"));
            Assert.Equal("玩家 one", again.GetString("name"));
            Assert.False(again.HasKey("gone"));
            Assert.True(again.HasKey("volume"));
            Assert.Equal(3, again.GetInt("volume", 3)); // wrong type reads the default
        }
    }

    [Fact]
    public void Corrupt_store_is_moved_aside_with_a_warning_and_a_fresh_store_works()
    {
        var path = Path.Combine(dir, "bad.db");
        File.WriteAllText(path, "this is not a database, just some text that is long enough to look like a header........");
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.Message += OnLog;
        try
        {
            // The store is disposed when the try block ends, before the handler is removed and
            // before the same path is opened again below.
            using var store = PreferenceStore.Open(path);
            store.SetInt("k", 1);
            Assert.Equal(1, store.GetInt("k"));
        }
        finally { Log.Message -= OnLog; }
        Assert.Contains(warnings, w => w.Contains("set aside"));
        Assert.Contains(Directory.GetFiles(dir), f => f.Contains(".corrupt-"));
        using var reopened = PreferenceStore.Open(path);
        Assert.Equal(1, reopened.GetInt("k"));
    }

    public class Inner { public int depth = 3; }

    /// <summary>
    /// The initial values differ from the type defaults, so a test can tell a field left alone from
    /// one reset to zero or null. The property and the NonSerialized field are there to be left out
    /// of the JSON.
    /// </summary>
    public class Record
    {
        public int level = 1;
        public string title = "default";
        public string? note;
        public float ratio = 0.5f;
        public List<int> items = new() { 9 };
        public Inner inner = new();
        public int Property { get; set; } = 99;
        [NonSerialized] public int hidden = 5;
    }

    public class Derived : Record { public bool extra = true; }

    [Fact]
    public void Json_records_write_fields_in_declaration_order_and_read_with_defaults()
    {
        // Inherited fields come before the derived class's own, and a null string is written as an
        // empty one.
        var json = JsonRecords.ToJson(new Derived { note = null });
        Assert.Equal("{\"level\":1,\"title\":\"default\",\"note\":\"\",\"ratio\":0.5,\"items\":[9],\"inner\":{\"depth\":3},\"extra\":true}", json);

        // Fields absent from the text keep their initial values, even inside the empty inner
        // object, where depth stays 3. Unknown names are ignored and a null string reads as empty.
        var r = JsonRecords.FromJson<Record>("{\"title\":\"x\",\"unknown\":[1,2],\"inner\":{},\"note\":null}");
        Assert.Equal(1, r.level);
        Assert.Equal("x", r.title);
        Assert.Equal("", r.note);
        Assert.Equal(3, r.inner.depth);
        Assert.Equal([9], r.items);

        // Broken syntax and a root that is not an object both raise ArgumentException. In the
        // other direction, an array given as the root is written as an empty object.
        Assert.Throws<ArgumentException>(() => JsonRecords.FromJson<Record>("{not json"));
        Assert.Throws<ArgumentException>(() => JsonRecords.FromJson<Record>("[1,2]"));
        Assert.Equal("{}", JsonRecords.ToJson(new[] { 1, 2 }));

        // Overwriting changes the fields named in the text and leaves the others of the existing
        // object as they were.
        var target = new Record { level = 4, title = "keep" };
        JsonRecords.FromJsonOverwrite("{\"level\":8}", target);
        Assert.Equal(8, target.level);
        Assert.Equal("keep", target.title);
    }

    [Fact]
    public void Missing_resources_yield_null_and_paths_cannot_leave_the_root()
    {
        var root = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(root, "map"));
        File.WriteAllText(Path.Combine(root, "map", "mapdata1"), "1,2,3");
        // This file has an extension while the lookup below leaves it out; mapdata1 has none, so
        // both forms must be found.
        File.WriteAllText(Path.Combine(root, "Localization.csv"), "k,v");
        // Planted one level above the root as the target of the "../secret" lookup, which must
        // give null.
        File.WriteAllText(Path.Combine(dir, "secret.txt"), "no");
        var old = Rebound.Engine.Assets.Resources.Root;
        try
        {
            Rebound.Engine.Assets.Resources.Root = root;
            Assert.Equal("1,2,3", Rebound.Engine.Assets.Resources.LoadText("map/mapdata1"));
            Assert.Equal("k,v", Rebound.Engine.Assets.Resources.LoadText("Localization"));
            Assert.Null(Rebound.Engine.Assets.Resources.LoadText("map/mapdata2"));
            Assert.Null(Rebound.Engine.Assets.Resources.LoadText("../secret"));
            Assert.Null(Rebound.Engine.Assets.Resources.Instantiate("UI/Nothing"));
        }
        finally { Rebound.Engine.Assets.Resources.Root = old; }
    }
}
