// The C heap of the window process (glibc's malloc), where Mesa keeps textures and its rasteriser's buffers. Left
// to its defaults, malloc raises the size from which a block gets a mapping of its own (up to 32 MB) each time such
// a block is freed, so pictures of a few MB soon land inside the heap and their pages stay when GL frees them (a
// closed window's pictures, dropped unused). Fixed at malloc's own starting value, a large block is always its
// own mapping and goes back to the system when it is freed. Set before the window and its GL context exist.
using System.Runtime.InteropServices;

namespace Rebound.Engine.MonoGame;

internal static partial class NativeHeap
{
    private const int MMmapThreshold = -3;
    /// <summary>Blocks of this size or more get a mapping of their own (malloc's starting value, kept fixed).</summary>
    public const int MapThreshold = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Fixes the threshold (Linux only; not when the user set it through MALLOC_MMAP_THRESHOLD_).</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null) return;
        try { _ = MallOpt(MMmapThreshold, MapThreshold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
