// Mesa's software rasteriser (what a machine without a GPU driver, or a virtual display, gives) splits every
// draw across one thread per core. A 540x960 game needs two, and an idle screen that redraws a small part a
// few times a second pays for waking the rest: the thread count is set to two unless the user chose one.
// Read by Mesa when the GL context is made, so it is set before the window exists; no effect on GPU drivers.
using System.Runtime.InteropServices;

namespace Rebound.Engine.MonoGame;

internal static partial class SoftwareRaster
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int Threads = 2;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets the rasteriser's thread count in the process environment unless it is set already (Linux only).</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        try { SetEnv(ThreadsVariable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
