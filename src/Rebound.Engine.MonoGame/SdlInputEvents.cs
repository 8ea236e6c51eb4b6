// Every mouse press and release and every key press and release as the window system delivers them, through an
// event watch on the SDL library the desktop backend already runs on. Polling the mouse and keyboard once per
// frame sees only their state at that moment, so a click or a key tap that goes down and up within one frame
// would be lost; the watch keeps each one, in order.
using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Rebound.Engine.MonoGame;

/// <summary>One press or release of the left button, in window pixels.</summary>
public readonly record struct ButtonEvent(bool Down, Vector2 Position);

/// <summary>One press or release of a key (auto-repeats left out).</summary>
public readonly record struct KeyEvent(bool Down, Microsoft.Xna.Framework.Input.Keys Key);

internal sealed class SdlInputEvents : IDisposable
{
    private const uint KeyDown = 0x300, KeyUp = 0x301, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(EventFilter filter, IntPtr userData);

    private readonly ConcurrentQueue<ButtonEvent> events = new();
    private readonly ConcurrentQueue<KeyEvent> keys = new();
    private readonly EventFilter filter;
    private readonly WatchCall? remove;

    private SdlInputEvents(WatchCall add, WatchCall remove)
    {
        filter = OnEvent;
        this.remove = remove;
        add(filter, IntPtr.Zero);
    }

    /// <summary>Installs the watch; none when the SDL library cannot be found (presses are then polled).</summary>
    public static SdlInputEvents? TryInstall()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) ||
                !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del)) continue;
            try
            {
                return new SdlInputEvents(Marshal.GetDelegateForFunctionPointer<WatchCall>(add), Marshal.GetDelegateForFunctionPointer<WatchCall>(del));
            }
            catch (Exception e)
            {
                Log.Warning("Mouse button events unavailable, presses are polled: " + e.Message);
                return null;
            }
        }
        Log.Warning("SDL not found; mouse presses are polled once per frame.");
        return null;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayDpiCall(int display, out float ddpi, out float hdpi, out float vdpi);

    /// <summary>The first display's scale against 96 dots per inch (1 when it cannot be told).</summary>
    public static float DisplayScale()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "SDL_GetDisplayDPI", out var fn)) continue;
            try
            {
                var call = Marshal.GetDelegateForFunctionPointer<DisplayDpiCall>(fn);
                return call(0, out var ddpi, out _, out _) == 0 && ddpi > 0 ? ddpi / 96f : 1f;
            }
            catch (Exception) { return 1f; }
        }
        return 1f;
    }

    private static IEnumerable<string> LibraryNames()
    {
        var native = Path.Combine(AppContext.BaseDirectory, "runtimes");
        if (OperatingSystem.IsLinux())
        {
            yield return Path.Combine(native, "linux-x64", "native", "libSDL2-2.0.so.0");
            yield return "libSDL2-2.0.so.0";
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(native, "osx", "native", "libSDL2.dylib");
            yield return "libSDL2.dylib";
        }
        else if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(native, "win-x64", "native", "SDL2.dll");
            yield return "SDL2.dll";
        }
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type is MouseButtonDown or MouseButtonUp && Marshal.ReadByte(e, 16) == LeftButton)
            events.Enqueue(new ButtonEvent(type == MouseButtonDown, new Vector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24))));
        else if (type is KeyDown or KeyUp && Marshal.ReadByte(e, 13) == 0 && SdlKeys.ToXna(Marshal.ReadInt32(e, 20)) is { } key)
            keys.Enqueue(new KeyEvent(type == KeyDown, key));
        return 1;
    }

    /// <summary>The key presses and releases since the last call, oldest first.</summary>
    public void DrainKeys(List<KeyEvent> into)
    {
        into.Clear();
        while (keys.TryDequeue(out var e)) into.Add(e);
    }

    /// <summary>The presses and releases since the last call, oldest first.</summary>
    public void Drain(List<ButtonEvent> into)
    {
        into.Clear();
        while (events.TryDequeue(out var e)) into.Add(e);
    }

    public void Dispose() => remove?.Invoke(filter, IntPtr.Zero);
}

/// <summary>SDL key codes of the keys the game and its tools use.</summary>
internal static class SdlKeys
{
    private const int Scan = 0x40000000;
    private static readonly Dictionary<int, Microsoft.Xna.Framework.Input.Keys> map = Build();

    public static Microsoft.Xna.Framework.Input.Keys? ToXna(int sym) => map.TryGetValue(sym, out var k) ? k : null;

    private static Dictionary<int, Microsoft.Xna.Framework.Input.Keys> Build()
    {
        var m = new Dictionary<int, Microsoft.Xna.Framework.Input.Keys>();
        for (int i = 0; i < 26; i++) m['a' + i] = Microsoft.Xna.Framework.Input.Keys.A + i;
        for (int i = 0; i < 10; i++) m['0' + i] = Microsoft.Xna.Framework.Input.Keys.D0 + i;
        for (int i = 0; i < 12; i++) m[Scan | (0x3A + i)] = Microsoft.Xna.Framework.Input.Keys.F1 + i;
        void Add(int sym, Microsoft.Xna.Framework.Input.Keys k) => m[sym] = k;
        Add(27, Microsoft.Xna.Framework.Input.Keys.Escape);
        Add(13, Microsoft.Xna.Framework.Input.Keys.Enter);
        Add(Scan | 0x58, Microsoft.Xna.Framework.Input.Keys.Enter); // keypad Enter
        Add(32, Microsoft.Xna.Framework.Input.Keys.Space);
        Add(8, Microsoft.Xna.Framework.Input.Keys.Back);
        Add(9, Microsoft.Xna.Framework.Input.Keys.Tab);
        Add(127, Microsoft.Xna.Framework.Input.Keys.Delete);
        Add(Scan | 0x4F, Microsoft.Xna.Framework.Input.Keys.Right);
        Add(Scan | 0x50, Microsoft.Xna.Framework.Input.Keys.Left);
        Add(Scan | 0x51, Microsoft.Xna.Framework.Input.Keys.Down);
        Add(Scan | 0x52, Microsoft.Xna.Framework.Input.Keys.Up);
        Add(Scan | 0x4A, Microsoft.Xna.Framework.Input.Keys.Home);
        Add(Scan | 0x4D, Microsoft.Xna.Framework.Input.Keys.End);
        Add(Scan | 0x4B, Microsoft.Xna.Framework.Input.Keys.PageUp);
        Add(Scan | 0x4E, Microsoft.Xna.Framework.Input.Keys.PageDown);
        Add(Scan | 0xE1, Microsoft.Xna.Framework.Input.Keys.LeftShift);
        Add(Scan | 0xE5, Microsoft.Xna.Framework.Input.Keys.RightShift);
        Add(Scan | 0xE2, Microsoft.Xna.Framework.Input.Keys.LeftAlt);
        Add(Scan | 0xE6, Microsoft.Xna.Framework.Input.Keys.RightAlt);
        return m;
    }
}
