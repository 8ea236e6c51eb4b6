/*
 * Covers how a data folder is opened, locked and shared, and how the device id outlives the store.
 * DataFolderSession.Open yields a working store in each case here, and the store's Condition and
 * Fault say whether progress is saved and why not. Sessions are opened and disposed in a
 * deliberate order, since ownership of the folder lasts as long as its session. Every test works
 * below one temporary directory, which Dispose removes.
 */
using System.Diagnostics;
using Rebound.Engine.Platform;

namespace Rebound.Engine.Tests.Core;

/// <summary>Opening the data folder at start: whatever is wrong with it, the game gets a store and a reason.</summary>
[Collection(LogFileCollection.Name)]
public class DataFolderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rebound-folder-").FullName;
    /// <summary>
    /// The log file may lie inside this directory, so it is closed before the delete. A failed
    /// delete with an IOException is ignored, so that cleanup does not fail a test.
    /// </summary>
    public void Dispose() { Log.CloseFile(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_data_folder_that_is_a_file_or_holds_a_folder_named_like_the_store_still_gives_a_playable_store()
    {
        var asFile = Path.Combine(dir, "data");
        File.WriteAllText(asFile, "x");
        using (var session = DataFolderSession.Open(asFile))
        {
            Assert.False(session.LogFileOpen);
            Assert.Equal(StoreCondition.MemoryOnly, session.Store.Condition);
            session.Store.SetInt("PLAYER_DIAMOND_KEY", 7);
            Assert.Equal(7, session.Store.GetInt("PLAYER_DIAMOND_KEY"));
        }
        // The file standing in the folder's place must come through the session untouched.
        Assert.Equal("x", File.ReadAllText(asFile));

        var withFolder = Path.Combine(dir, "other");
        // A directory takes the store's own file name, so the folder exists but the store file
        // cannot be opened.
        Directory.CreateDirectory(Path.Combine(withFolder, DataFolderSession.StoreFileName));
        using (var session = DataFolderSession.Open(withFolder, openLogFile: false))
        {
            Assert.Equal(StoreFault.FolderUnusable, session.Store.Fault);
            session.Store.SetInt("k", 1);
            Assert.Equal(1, session.Store.GetInt("k"));
        }
    }

    [Fact]
    public void A_second_run_on_a_folder_reads_the_saved_progress_and_writes_nothing()
    {
        var folder = Path.Combine(dir, "shared");
        using (var first = DataFolderSession.Open(folder, openLogFile: false))
        {
            first.Store.SetInt("PLAYER_DIAMOND_KEY", 321);
            Assert.True(first.Store.Flush(TimeSpan.FromSeconds(20)));
            // Opened while the first session is still alive in the same process, so the lock must
            // also hold between two sessions of one process. Being declared later, it is disposed
            // before the first.
            using var second = DataFolderSession.Open(folder, openLogFile: false);
            Assert.True(second.OwnedByOther);
            Assert.Equal(StoreFault.InUse, second.Store.Fault);
            Assert.Equal(321, second.Store.GetInt("PLAYER_DIAMOND_KEY"));
            // This value must stay in the second session's memory. The first then saves another
            // key, and the reopened store shows 321 and 5, not 1.
            second.Store.SetInt("PLAYER_DIAMOND_KEY", 1);
            first.Store.SetInt("PLAYER_MAX_LEVEL", 5);
            Assert.True(first.Store.Flush(TimeSpan.FromSeconds(20)));
        }
        using var again = DataFolderSession.Open(folder, openLogFile: false);
        Assert.False(again.OwnedByOther);
        Assert.Equal(321, again.Store.GetInt("PLAYER_DIAMOND_KEY"));
        Assert.Equal(5, again.Store.GetInt("PLAYER_MAX_LEVEL"));
    }

    [SkippableFact]
    public void A_folder_locked_by_another_process_is_seen_as_owned()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/flock"), "cross-process lock test skipped: needs Linux and flock(1)");
        var folder = Path.Combine(dir, "locked");
        Directory.CreateDirectory(folder);
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        // With -o the lock's descriptor is closed before the command runs, so flock itself holds
        // the lock and the sleeping child does not. The command starts only once the lock is
        // taken.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", $"-x -o \"{lockFile}\" -c \"echo held; sleep 30\"")
        { RedirectStandardOutput = true })!;
        try
        {
            // Blocks until the word arrives, which proves the lock is held before the attempt
            // below.
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryAcquire(folder, out var busy, out _));
            Assert.True(busy);
        }
        finally { holder.Kill(true); holder.WaitForExit(); }
        // The lock went with the process: the next start owns the folder.
        using var session = DataFolderSession.Open(folder, openLogFile: false);
        Assert.False(session.OwnedByOther);
        Assert.Equal(StoreCondition.Saving, session.Store.Condition);
    }

    [Fact]
    public void The_device_id_lives_in_its_own_file_and_survives_a_reset_store()
    {
        var path = Path.Combine(dir, "device-id");
        var store = PreferenceStore.InMemory();
        store.SetString("udid", "kept-from-before");
        // An id already in the store moves into the file the first time.
        Assert.Equal("kept-from-before", DeviceIdFile.GetOrCreate(path, store, "udid", () => "fresh"));
        Assert.Equal("kept-from-before", File.ReadAllText(path).Trim());

        // The store was reset or set aside: the file brings the id back, and the store gets it again.
        var reset = PreferenceStore.InMemory();
        // The store is empty here, so the id can come only from the file, and the factory's
        // "fresh" must not be used.
        Assert.Equal("kept-from-before", DeviceIdFile.GetOrCreate(path, reset, "udid", () => "fresh"));
        Assert.Equal("kept-from-before", reset.GetString("udid"));

        // A new device: made once, written once.
        var other = Path.Combine(dir, "new", "device-id");
        // Counts the factory calls. The second call gets a new empty store yet returns made-1, so
        // it read the file; a second creation would have given made-2.
        int made = 0;
        var id = DeviceIdFile.GetOrCreate(other, PreferenceStore.InMemory(), "udid", () => "made-" + ++made);
        Assert.Equal("made-1", id);
        Assert.Equal("made-1", DeviceIdFile.GetOrCreate(other, PreferenceStore.InMemory(), "udid", () => "made-" + ++made));
        Assert.Equal(1, made);
        // No file with a .new- part in its name may remain beside the finished id file.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(other)!, "*.new-*"));
    }
}
