// Keeps the display from sleeping while the game asks for it, through the windowing library the desktop
// build runs on (its screen-saver switch). Where that library cannot be reached the request is logged once
// and otherwise ignored: the game plays the same either way.
using System.Runtime.InteropServices;

namespace Rebound.Engine.MonoGame;

public static class DisplaySleep
{
    private static readonly string[] LibraryNames = ["SDL2", "libSDL2-2.0.so.0", "libSDL2-2.0.so", "libSDL2.dylib", "libSDL2-2.0.0.dylib"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void VoidCall();

    private static bool resolved;
    private static VoidCall? disable, enable;

    /// <summary>The last state asked for: true while the display is kept awake.</summary>
    public static bool KeptAwake { get; private set; }

    /// <summary>Keeps the display awake (<paramref name="awake"/> true) or lets it sleep again.</summary>
    public static void SetKeepAwake(bool awake)
    {
        KeptAwake = awake;
        Resolve();
        var call = awake ? disable : enable;
        if (call == null) return;
        try { call(); }
        catch (Exception e) { Log.Warning($"Could not change the display's sleep setting: {e.Message}"); }
    }

    private static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(DisplaySleep).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_DisableScreenSaver", out var off) &&
                NativeLibrary.TryGetExport(lib, "SDL_EnableScreenSaver", out var on))
            {
                disable = Marshal.GetDelegateForFunctionPointer<VoidCall>(off);
                enable = Marshal.GetDelegateForFunctionPointer<VoidCall>(on);
                return;
            }
        }
        Log.Warning("The display's sleep setting cannot be reached; keep-awake is off.");
    }
}
