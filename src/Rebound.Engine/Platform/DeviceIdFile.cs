namespace Rebound.Engine.Platform;

/// <summary>
/// An identifier that must outlive the preference store (the cash-reward server keys the player's balance by
/// it): kept in its own small file, written once (to a temporary name, flushed, then moved into place) and
/// only read after that. The store keeps a copy. An id already in the store is moved into the file the first
/// time; the file wins when they differ (the store was reset or set aside).
/// </summary>
public static class DeviceIdFile
{
    private const int MaxLength = 200;

    public static string GetOrCreate(string? path, PreferenceStore store, string key, Func<string> make)
    {
        var fromFile = path != null ? Read(path) : null;
        var inStore = store.GetString(key, "");
        if (fromFile != null)
        {
            if (inStore != fromFile)
            {
                if (inStore.Length > 0) Log.Warning($"The stored device id differs from '{path}'; the file's id is kept.");
                store.SetString(key, fromFile);
            }
            return fromFile;
        }
        var id = Valid(inStore) ? inStore : make();
        if (path != null && !TryWrite(path, id))
        {
            // Another process may have written it first: its id is the one.
            var raced = Read(path);
            if (raced != null) id = raced;
        }
        if (inStore != id) store.SetString(key, id);
        return id;
    }

    private static bool Valid(string s) => s.Length is > 0 and <= MaxLength && !s.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));

    private static string? Read(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > MaxLength + 8) return null;
            var text = File.ReadAllText(path).Trim();
            return Valid(text) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device id file '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    private static bool TryWrite(string path, string id)
    {
        var temp = path + ".new-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(System.Text.Encoding.ASCII.GetBytes(id + "\n"));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            if (!File.Exists(path)) Log.Warning($"The device id file '{path}' cannot be written ({e.Message}); the id is kept in the store only.");
            return false;
        }
    }
}
