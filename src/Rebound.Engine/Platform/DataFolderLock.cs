namespace Rebound.Engine.Platform;

/// <summary>
/// One process owns a data folder: an exclusive lock on the file "rebound.lock" inside it, held for the whole
/// run. The operating system drops the lock when the process ends, however it ends (a kill included), so a
/// stale lock file never blocks a later start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rebound.lock";

    private FileStream? stream;

    private DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null with <paramref name="heldByOther"/> true when another
    /// process holds it, null with false when the folder cannot hold a lock file at all (<paramref name="error"/>).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldByOther, out string? error)
    {
        heldByOther = false;
        error = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException) { } // a full disk: the lock itself still holds
            return new DataFolderLock(fs);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(e))
        {
            heldByOther = true;
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    private static bool IsSharingViolation(IOException e) =>
        // Windows ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION; on Unix a failed flock is EWOULDBLOCK (11).
        (e.HResult & 0xFFFF) is 32 or 33 or 11 || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
