/*
 * Tests how the preference store behaves when its disk or file fails: refused opens, failing or
 * stuck commits, damaged pages, unusable folders and a full disk. Most faults come from
 * FaultyDisk, which is passed to PreferenceStore.Open and throws on demand; the rest are made with
 * real files. A typical test seeds a healthy file, opens it under a fault, checks Condition, Fault
 * and the values in memory, then reopens the path without the fault to see what was saved. Writes
 * are committed in the background, so tests call Flush before they rely on the file.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Rebound.Engine.Platform;

namespace Rebound.Engine.Tests.Core;

/// <summary>The store against a disk that fails: faults injected through the file-system seam, and a real full disk.</summary>
public class PreferenceStoreFaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rebound-store-").FullName;
    private string StorePath => Path.Combine(dir, "prefs.db");
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>A disk whose operations fail on demand.</summary>
    private sealed class FaultyDisk : StoreFileSystem
    {
        public Func<bool, Exception?> OnOpen = _ => null;      // argument: read-only
        public Func<Exception?> OnCommit = () => null;
        public Func<string, Exception?> OnMove = _ => null;
        public Action? BeforeCommit;
        public int Commits;

        public override SqliteConnection Open(string path, bool readOnly, int timeout) =>
            OnOpen(readOnly) is { } e ? throw e : base.Open(path, readOnly, timeout);
        /// <summary>
        /// A snapshot counts as a read-only opening, so one OnOpen hook covers both ways of
        /// reading.
        /// </summary>
        public override SqliteConnection OpenSnapshot(string path) =>
            OnOpen(true) is { } e ? throw e : base.OpenSnapshot(path);
        public override void MoveFile(string from, string to)
        {
            if (OnMove(from) is { } e) throw e;
            base.MoveFile(from, to);
        }
        /// <summary>
        /// BeforeCommit runs first so that a test can hold the writer here. Commits is raised only
        /// when no fault is injected, so refused attempts are not counted.
        /// </summary>
        public override void Commit(SqliteTransaction transaction)
        {
            BeforeCommit?.Invoke();
            if (OnCommit() is { } e) throw e;
            Commits++;
            base.Commit(transaction);
        }
    }

    private static SqliteException Sqlite(int code) => new($"injected error {code}", code);

    /// <summary>
    /// Writes two known keys plus extraRows level rows and returns with the file closed. The Flush
    /// assert makes sure that the data is in the file before a test copies or damages it.
    /// </summary>
    private void SeedStore(int extraRows = 0)
    {
        using var store = PreferenceStore.Open(StorePath);
        store.SetInt("PLAYER_DIAMOND_KEY", 4321);
        store.SetString("PLAYER_BALL_DATA", "1#4#2");
        for (int i = 0; i < extraRows; i++) store.SetString("PLAYER_LEVEL_DATA" + i, $"{{\"level\":{i},\"starNum\":2,\"maxScore\":{i * 10}}}");
        Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// Lists the damaged databases that were set aside, leaving out their -wal and -shm companions
    /// so that each database counts once.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(dir, "*.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    /// <summary>
    /// When read-only opening still works, the store keeps its data and goes on retrying under the
    /// specific fault. When that fails too, the result is MemoryOnly and Unreadable whatever the
    /// code: code 10 appears in both groups.
    /// </summary>
    public static TheoryData<int, bool, StoreCondition, StoreFault> OpenFaults => new()
    {
        // error code, read-only opening also fails, condition, fault
        { 13, false, StoreCondition.Retrying, StoreFault.DiskFull },
        { 5, false, StoreCondition.Retrying, StoreFault.Busy },
        { 8, false, StoreCondition.Retrying, StoreFault.ReadOnly },
        { 10, false, StoreCondition.Retrying, StoreFault.IoError },
        { 10, true, StoreCondition.MemoryOnly, StoreFault.Unreadable },
        { 14, true, StoreCondition.MemoryOnly, StoreFault.Unreadable },
    };

    [Theory, MemberData(nameof(OpenFaults))]
    public void An_open_that_fails_for_any_reason_but_corruption_leaves_the_file_untouched(int code, bool readOnlyFails, StoreCondition condition, StoreFault fault)
    {
        SeedStore();
        var before = File.ReadAllBytes(StorePath);
        // Opening for writing fails in every case; reading fails only when the case says so.
        var disk = new FaultyDisk { OnOpen = ro => !ro || readOnlyFails ? Sqlite(code) : null };
        using (var store = PreferenceStore.Open(StorePath, disk))
        {
            Assert.Equal(condition, store.Condition);
            // With reading possible the seeded 4321 is found; otherwise the store starts empty and
            // the caller's default of 100 comes back.
            Assert.Equal(fault, store.Fault);
            // What could be read is what the game runs on.
            Assert.Equal(readOnlyFails ? 100 : 4321, store.GetInt("PLAYER_DIAMOND_KEY", 100));
            store.SetInt("PLAYER_DIAMOND_KEY", 7);
            Assert.Equal(7, store.GetInt("PLAYER_DIAMOND_KEY"));
        }
        Assert.Empty(AsideFiles());
        // Compared after Dispose, so the change to 7 must not have reached the file even while
        // closing.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void A_store_opened_read_only_saves_its_changes_once_the_file_can_be_written_again()
    {
        SeedStore();
        bool full = true;
        // The lambda reads the captured variable at each call, so setting full to false below
        // repairs the disk for the store that is already open.
        var disk = new FaultyDisk { OnOpen = ro => !ro && full ? Sqlite(13) : null };
        using (var store = PreferenceStore.Open(StorePath, disk))
        {
            store.SetInt("PLAYER_DIAMOND_KEY", 99);
            // Flush reports false when the time runs out with changes still unsaved. The change is
            // not lost: the second Flush succeeds with it.
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(300)));
            Assert.Equal(StoreCondition.Retrying, store.Condition);
            full = false;
            Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
            Assert.Equal(StoreCondition.Saving, store.Condition);
        }
        using var again = PreferenceStore.Open(StorePath);
        Assert.Equal(99, again.GetInt("PLAYER_DIAMOND_KEY"));
        Assert.Equal("1#4#2", again.GetString("PLAYER_BALL_DATA")); // only the changed key was written
    }

    [Fact]
    public void Failing_writes_keep_their_order_and_land_when_the_disk_recovers()
    {
        int failures = 4;
        // The counter drops on each attempt, so the first four commits fail and the fifth goes
        // through.
        var disk = new FaultyDisk { OnCommit = () => failures-- > 0 ? Sqlite(13) : null };
        using (var store = PreferenceStore.Open(StorePath, disk))
        {
            // The final values depend on the order: a batch replayed late could leave a at 1 or 2,
            // or bring b back after its deletion.
            store.SetInt("a", 1);
            store.SetInt("a", 2);
            store.SetString("b", "x");
            store.DeleteKey("b");
            store.SetInt("a", 3);
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            Assert.Equal(StoreCondition.Saving, store.Condition);
            // The retries must not be counted as extra batches, so both totals agree once
            // everything is saved.
            Assert.Equal(store.QueuedBatches, store.CommittedBatches);
        }
        using var again = PreferenceStore.Open(StorePath);
        Assert.Equal(3, again.GetInt("a"));
        Assert.False(again.HasKey("b"));
    }

    [Fact]
    public void A_write_never_waits_for_a_disk_that_is_stuck()
    {
        using var release = new ManualResetEventSlim();
        using var inCommit = new ManualResetEventSlim();
        bool releasedByWatchdog = false;
        // Set tells the test that the writer has arrived, then Wait holds it inside the commit.
        // The release event stays set once signalled, so later commits pass straight through.
        var disk = new FaultyDisk { BeforeCommit = () => { inCommit.Set(); release.Wait(); } };
        // Declared after the two events so that it is disposed before them; its writer still uses
        // them while closing.
        using var store = PreferenceStore.Open(StorePath, disk);
        store.SetInt("first", 1);
        Assert.True(inCommit.Wait(TimeSpan.FromSeconds(10)));
        // The writer is stuck inside a commit. If a write waited for it, only the watchdog would free it.
        using var watchdog = new Timer(_ => { releasedByWatchdog = true; release.Set(); }, null, 10_000, Timeout.Infinite);
        for (int i = 0; i < 100; i++) store.SetInt("k" + i, i);
        store.Atomically(() => { store.SetInt("x", 1); store.SetInt("y", 2); });
        // A false flag shows that the writes returned while the commit was still blocked, and the
        // read below is answered from memory.
        Assert.False(releasedByWatchdog);
        Assert.Equal(99, store.GetInt("k99"));
        release.Set();
        Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void A_group_of_writes_is_all_or_nothing_in_the_file_and_undone_in_memory_when_it_throws()
    {
        var disk = new FaultyDisk();
        using (var store = PreferenceStore.Open(StorePath, disk))
        {
            store.SetInt("PLAYER_DIAMOND_KEY", 500);
            Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
            // Taken after a successful Flush, so no earlier write is still waiting to be counted.
            int commitsBefore = disk.Commits;
            store.Atomically(() =>
            {
                store.SetInt("PLAYER_DIAMOND_KEY", 200);
                store.SetString("PLAYER_BALL_DATA", "1#7");
                store.Atomically(() => store.SetInt("PLAYER_CURR_BALL_KEY", 7)); // joins the outer group
            });
            Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
            // Three writes, one of them in a nested group, must reach the disk as a single commit.
            Assert.Equal(commitsBefore + 1, disk.Commits);

            // The exception passes through to the caller, and memory goes back to the state before
            // the group: the changed key returns to 200 and the new key disappears.
            Assert.Throws<InvalidOperationException>(() => store.Atomically(() =>
            {
                store.SetInt("PLAYER_DIAMOND_KEY", 0);
                store.SetString("NEW_KEY", "n");
                throw new InvalidOperationException("mid-purchase failure");
            }));
            Assert.Equal(200, store.GetInt("PLAYER_DIAMOND_KEY"));
            Assert.False(store.HasKey("NEW_KEY"));

            // A group whose commit never succeeds leaves none of its keys in the file.
            disk.OnCommit = () => Sqlite(10);
            store.Atomically(() => { store.SetInt("PLAYER_DIAMOND_KEY", 50); store.SetString("PLAYER_BALL_DATA", "1#7#9"); });
            // Memory now holds 50 but the file does not. After disposal, the reopened store must
            // still find 200 and the old ball data, not a mix of the two groups.
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(200)));
        }
        using var again = PreferenceStore.Open(StorePath);
        Assert.Equal(200, again.GetInt("PLAYER_DIAMOND_KEY"));
        Assert.Equal("1#7", again.GetString("PLAYER_BALL_DATA"));
        Assert.Equal(7, again.GetInt("PLAYER_CURR_BALL_KEY"));
        Assert.False(again.HasKey("NEW_KEY"));
    }

    [Fact]
    public void A_damaged_page_sets_the_file_aside_under_a_unique_name_and_every_readable_row_is_copied()
    {
        const int rows = 4000;
        SeedStore(rows);
        var bytes = File.ReadAllBytes(StorePath);
        // A SQLite header stores the page size in bytes 16 and 17, high byte first: 0x10 and 0x00
        // give 4096.
        int pageSize = bytes[16] << 8 | bytes[17];
        int pages = bytes.Length / pageSize;
        // A page in the middle leaves the header at the start of the file intact, so it is still
        // recognised as a database and its other pages can be read.
        int bad = pages / 2;
        for (int i = 0; i < pageSize; i++) bytes[bad * pageSize + i] = 0xA5;
        File.WriteAllBytes(StorePath, bytes);

        string firstAside;
        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.NotNull(store.SetAsidePath);
            firstAside = store.SetAsidePath!;
            // The file set aside must be an exact copy, damage included, so that nothing is lost
            // by the salvage.
            Assert.Equal(bytes, File.ReadAllBytes(firstAside));
            // One page holds well under a hundred of these rows: everything else comes back.
            Assert.InRange(store.SalvagedRows, rows + 2 - 100, rows + 2);
            Assert.Equal(4321, store.GetInt("PLAYER_DIAMOND_KEY"));
            Assert.Equal(StoreCondition.Saving, store.Condition);
            Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
        }
        using (var again = PreferenceStore.Open(StorePath))
        {
            // No path here means that the rebuilt file opened normally and was not set aside
            // again.
            Assert.Null(again.SetAsidePath);
            Assert.Equal(4321, again.GetInt("PLAYER_DIAMOND_KEY"));
        }

        // A second damaged file within the same second gets its own name; the first copy is untouched.
        File.WriteAllText(StorePath, "this is not a database, just some text that is long enough to look like a header........");
        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.NotEqual(firstAside, store.SetAsidePath);
            // Plain text holds no rows to salvage, yet the file is still kept under its own name.
            Assert.Equal(0, store.SalvagedRows);
        }
        Assert.Equal(2, AsideFiles().Length);
        Assert.Equal(bytes, File.ReadAllBytes(firstAside));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_is_never_deleted()
    {
        File.WriteAllText(StorePath, "this is not a database, just some text that is long enough to look like a header........");
        // Without the move there is no place to keep the damaged file, so the store must leave it
        // where it is and work from memory.
        var disk = new FaultyDisk { OnMove = _ => new IOException("injected: device busy") };
        using (var store = PreferenceStore.Open(StorePath, disk))
        {
            Assert.Equal(StoreCondition.MemoryOnly, store.Condition);
            store.SetInt("k", 1);
            Assert.Equal(1, store.GetInt("k"));
        }
        Assert.StartsWith("this is not a database", File.ReadAllText(StorePath));
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_a_folder_named_like_the_store_runs_in_memory()
    {
        // Here the parent of the store path is a regular file, so the folder cannot be created.
        // The second half puts a folder at the store path itself, which must still exist
        // afterwards.
        var fileAsFolder = Path.Combine(dir, "data");
        File.WriteAllText(fileAsFolder, "x");
        using (var store = PreferenceStore.Open(Path.Combine(fileAsFolder, "prefs.db")))
        {
            Assert.Equal(StoreCondition.MemoryOnly, store.Condition);
            Assert.Equal(StoreFault.FolderUnusable, store.Fault);
            store.SetInt("k", 2);
            Assert.Equal(2, store.GetInt("k"));
        }
        Directory.CreateDirectory(StorePath);
        using (var store = PreferenceStore.Open(StorePath))
        {
            Assert.Equal(StoreCondition.MemoryOnly, store.Condition);
            store.SetInt("k", 3);
            Assert.Equal(3, store.GetInt("k"));
        }
        Assert.True(Directory.Exists(StorePath));
    }

    [SkippableFact]
    public void On_a_really_full_disk_the_store_keeps_its_file_and_saves_once_space_returns()
    {
        var mount = Path.Combine(dir, "small");
        Directory.CreateDirectory(mount);
        // The mount is tried only on Linux, and any result but 0 skips the test. This stands
        // before the try block, so a failed mount is never unmounted.
        Skip.IfNot(OperatingSystem.IsLinux() && Run("mount", $"-t tmpfs -o size=2m tmpfs {mount}") == 0,
            "full-disk test skipped: cannot mount a small tmpfs here (needs Linux and root)");
        try
        {
            var path = Path.Combine(mount, "prefs.db");
            using (var store = PreferenceStore.Open(path))
            {
                for (int i = 0; i < 3000; i++) store.SetString("PLAYER_LEVEL_DATA" + i, new string('s', 100));
                store.SetInt("PLAYER_DIAMOND_KEY", 4321);
                Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            }
            // The pattern also takes in companion files such as the write-ahead log, where part of
            // the data may still be.
            long size = Directory.GetFiles(mount, "prefs.db*").Sum(f => new FileInfo(f).Length);
            Assert.True(size > 300_000, $"store is {size} bytes");
            var filler = Path.Combine(mount, "filler");
            // The loop has no exit of its own: it writes 4096-byte blocks until the full disk
            // raises IOException.
            try { using var f = File.OpenWrite(filler); var block = new byte[4096]; while (true) f.Write(block); }
            catch (IOException) { }

            using (var store = PreferenceStore.Open(path))
            {
                Assert.Null(store.SetAsidePath);
                Assert.Equal(4321, store.GetInt("PLAYER_DIAMOND_KEY"));
                // Each value grows from 100 to 400 characters, so the rewrite needs space that the
                // filler has taken.
                for (int i = 0; i < 200; i++) store.SetString("PLAYER_LEVEL_DATA" + i, new string('t', 400));
                store.SetInt("PLAYER_DIAMOND_KEY", 1234);
                Assert.False(store.Flush(TimeSpan.FromSeconds(1)));
                Assert.Equal(StoreCondition.Retrying, store.Condition);
                Assert.Equal(StoreFault.DiskFull, store.Fault);
                // Frees the space while the store is open, so its own retry has to save the
                // waiting changes without a reopen.
                File.Delete(filler);
                Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            }
            Assert.Empty(Directory.GetFiles(mount, "*.corrupt-*"));
            using var again = PreferenceStore.Open(path);
            Assert.Equal(1234, again.GetInt("PLAYER_DIAMOND_KEY"));
            // Row 199 is the last one rewritten and must have its new text; row 2999 was not
            // touched and must keep the old.
            Assert.Equal(new string('t', 400), again.GetString("PLAYER_LEVEL_DATA199"));
            Assert.Equal(new string('s', 100), again.GetString("PLAYER_LEVEL_DATA2999"));
        }
        finally { Run("umount", mount); }
    }

    /// <summary>
    /// Returns the exit code of the command, or -1 when it cannot be started, so a missing mount
    /// tool leads to a skipped test and not an error.
    /// </summary>
    private static int Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (Exception) { return -1; }
    }
}
