using Microsoft.Data.Sqlite;

namespace Rebound.Engine.Platform;

/// <summary>
/// Every touch of the disk the preference store makes: folders, the set-aside move, opening the database and
/// committing a batch. The real one is <see cref="Real"/>; tests override single operations to inject faults
/// (a full disk, an I/O error, a busy or read-only file, a move that fails).
/// </summary>
public class StoreFileSystem
{
    public static readonly StoreFileSystem Real = new();

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public virtual bool FileExists(string path) => File.Exists(path);
    public virtual bool DirectoryExists(string path) => Directory.Exists(path);
    public virtual long FileLength(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>Moves a file; never overwrites (an existing target throws <see cref="IOException"/>).</summary>
    public virtual void MoveFile(string from, string to) => File.Move(from, to, overwrite: false);

    /// <summary>Opens the database. <paramref name="commandTimeoutSeconds"/> bounds how long a busy file is waited for.</summary>
    public virtual SqliteConnection Open(string path, bool readOnly, int commandTimeoutSeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite,
            DefaultTimeout = commandTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try { connection.Open(); }
        catch { connection.Dispose(); throw; }
        return connection;
    }

    /// <summary>
    /// Opens the database file alone, read-only, taking no locks and making no side files: the last way to read
    /// a store on a full disk or in a folder that refuses new files. Changes still in the write-ahead log are
    /// not seen, so the store uses it only when there is no such log.
    /// </summary>
    public virtual SqliteConnection OpenSnapshot(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
            Pooling = false,
            Mode = SqliteOpenMode.ReadOnly,
        };
        var connection = new SqliteConnection(builder.ToString());
        try { connection.Open(); }
        catch { connection.Dispose(); throw; }
        return connection;
    }

    /// <summary>Creates a new, empty database file (the only way the store makes one).</summary>
    public virtual SqliteConnection Create(string path, int commandTimeoutSeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = commandTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try { connection.Open(); }
        catch { connection.Dispose(); throw; }
        return connection;
    }

    /// <summary>Commits one batch of writes; called on the store's writer thread.</summary>
    public virtual void Commit(SqliteTransaction transaction) => transaction.Commit();
}
