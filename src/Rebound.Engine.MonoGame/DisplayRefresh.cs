// The refresh rate of the display a window is on, asked of SDL (which MonoGame's desktop build already loaded);
// 0 where it cannot be told (no SDL, a virtual display that reports none).
using System.Runtime.InteropServices;

namespace Rebound.Engine.MonoGame;

internal static class DisplayRefresh
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint Format;
        public int W, H, RefreshRate;
        public IntPtr DriverData;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WindowDisplayIndex(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CurrentDisplayMode(int displayIndex, out SdlDisplayMode mode);

    public static double Hz(IntPtr sdlWindow)
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayIndex", out var indexFn) ||
                    !NativeLibrary.TryGetExport(lib, "SDL_GetCurrentDisplayMode", out var modeFn)) return 0;
                int index = sdlWindow == IntPtr.Zero ? 0 : Math.Max(0, Marshal.GetDelegateForFunctionPointer<WindowDisplayIndex>(indexFn)(sdlWindow));
                return Marshal.GetDelegateForFunctionPointer<CurrentDisplayMode>(modeFn)(index, out var mode) == 0 ? mode.RefreshRate : 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { return 0; }
        }
        return 0;
    }
}
