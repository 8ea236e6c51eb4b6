using System.Security.Cryptography;
using System.Text;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Rendering;

/// <summary>
/// Painted pictures kept on disk so that a start after the first reads them instead of painting them again.
/// A picture is found by its key and pixel size under a folder named by a content hash of the code that paints
/// (the assemblies' build identities): any change to a painter is a new build and so a new folder, and a picture
/// is never taken from a build that would paint it differently. Off (paint every time) while
/// <see cref="Folder"/> is null; any failure to read or write falls back to painting.
/// </summary>
public static class PaintCache
{
    private const int Magic = 0x31544E50; // "PNT1"

    /// <summary>The folder for this build's pictures, or null for no cache.</summary>
    public static string? Folder { get; private set; }

    public static int Hits, Misses;

    /// <summary>Whether this build's folder was there when the cache was turned on: pictures kept by an earlier start.</summary>
    public static bool Kept { get; private set; }

    /// <summary>Turns the cache on under <paramref name="root"/>, for the build of these painting assemblies.</summary>
    public static void Enable(string root, params System.Reflection.Assembly[] painters)
    {
        var id = new StringBuilder();
        foreach (var a in painters) id.Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        Folder = Path.Combine(root, Hash(id.ToString())[..16]);
        Kept = Directory.Exists(Folder);
        // Folders of other builds are left over from before: remove them.
        try
        {
            if (Directory.Exists(root))
                foreach (var dir in Directory.GetDirectories(root))
                    if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(Folder), StringComparison.Ordinal)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void Disable()
    {
        Folder = null;
        Kept = false;
    }

    /// <summary>Whether the picture <paramref name="key"/> of the given size is stored (false while the cache is off).</summary>
    public static bool Has(string key, int width, int height)
    {
        var folder = Folder;
        return folder != null && File.Exists(FileFor(folder, key, width, height));
    }

    private static string FileFor(string folder, string key, int width, int height) => Path.Combine(folder, Hash($"{key}\n{width}x{height}") + ".rgba");

    /// <summary>The picture <paramref name="key"/> of the given size: from the cache, or painted (and then stored).</summary>
    public static PixelBuffer GetOrPaint(string key, int width, int height, Func<PixelBuffer> paint)
    {
        var folder = Folder;
        if (folder == null) return paint();
        var file = FileFor(folder, key, width, height);
        try
        {
            if (File.Exists(file))
            {
                // Read straight into the picture's pixels: no second buffer of the file's size on the way.
                using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
                Span<byte> header = stackalloc byte[12];
                if (f.Length == 12 + (long)width * height * 4 && f.Read(header) == 12 && BitConverter.ToInt32(header) == Magic &&
                    BitConverter.ToInt32(header[4..]) == width && BitConverter.ToInt32(header[8..]) == height)
                {
                    var cached = new PixelBuffer(width, height);
                    f.ReadExactly(cached.Rgba);
                    Interlocked.Increment(ref Hits);
                    return cached;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Interlocked.Increment(ref Misses);
        var px = paint();
        if (px.Width != width || px.Height != height) return px;
        try
        {
            Directory.CreateDirectory(folder);
            var tmp = file + "." + Environment.CurrentManagedThreadId + ".tmp";
            using (var f = File.Create(tmp))
            {
                Span<byte> header = stackalloc byte[12];
                BitConverter.TryWriteBytes(header, Magic);
                BitConverter.TryWriteBytes(header[4..], width);
                BitConverter.TryWriteBytes(header[8..], height);
                f.Write(header);
                f.Write(px.Rgba);
            }
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return px;
    }

    private static string Hash(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)));
}
