namespace Rebound.Engine.Platform;

/// <summary>
/// The data folder for one run of the game: its log file, its lock and its preference store, opened in that
/// order. Opening never throws. A folder that cannot be used (a file in its place, read-only, a full disk)
/// leaves the game running with its progress in memory; a folder another process owns is read, never written.
/// <see cref="Notice"/> says what the player should know, for as long as it holds.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    public const string StoreFileName = "prefs.db";
    public const string LogFileName = "rebound.log";

    private DataFolderLock? folderLock;

    public string Folder { get; }
    public PreferenceStore Store { get; }
    /// <summary>Another process holds the folder's lock: this run reads the saved progress and writes nothing.</summary>
    public bool OwnedByOther { get; }
    /// <summary>Whether the log reaches its file.</summary>
    public bool LogFileOpen { get; }

    private DataFolderSession(string folder, PreferenceStore store, DataFolderLock? folderLock, bool ownedByOther, bool logFileOpen)
    {
        Folder = folder;
        Store = store;
        this.folderLock = folderLock;
        OwnedByOther = ownedByOther;
        LogFileOpen = logFileOpen;
    }

    public static DataFolderSession Open(string folder, StoreFileSystem? fileSystem = null, bool openLogFile = true)
    {
        folder = Path.GetFullPath(folder);
        bool logOpen = openLogFile && Log.OpenFile(Path.Combine(folder, LogFileName));
        var storePath = Path.Combine(folder, StoreFileName);
        DataFolderLock? held = null;
        bool other = false;
        try
        {
            Directory.CreateDirectory(folder);
            held = DataFolderLock.TryAcquire(folder, out other, out var error);
            if (held == null && !other) Log.Warning($"The data folder '{folder}' cannot hold its lock file ({error}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The data folder '{folder}' cannot be used ({e.Message}).");
        }
        PreferenceStore store;
        if (other)
        {
            Log.Warning($"Another copy of the game is using the data folder '{folder}'; this one plays without saving.");
            store = PreferenceStore.OpenReadOnly(storePath, fileSystem);
        }
        else store = PreferenceStore.Open(storePath, fileSystem);
        return new DataFolderSession(folder, store, held, other, logOpen);
    }

    public void Dispose()
    {
        Store.Dispose();
        folderLock?.Dispose();
        folderLock = null;
    }
}
