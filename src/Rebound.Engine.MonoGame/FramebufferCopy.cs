// Copies the kept canvas (a render target) to the window's back buffer with glBlitFramebuffer, asked of SDL's
// OpenGL loader (which MonoGame's desktop build already uses). A same-size, unflipped copy is a plain memory copy
// in most drivers, software ones included, where drawing the canvas as a textured quad shades every pixel. An
// unflipped copy needs the canvas stored the way the window is (rows bottom to top), so the frame is drawn into it
// upside down (QuadBatch's flipped target). Null where the function cannot be found: the host draws the quad.
using System.Runtime.InteropServices;

namespace Rebound.Engine.MonoGame;

internal sealed unsafe class FramebufferCopy
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DrawFramebufferBinding = 0x8CA6;
    private const int ColorBufferBit = 0x4000, Nearest = 0x2600, ScissorTest = 0x0C11;

    private readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> blit;
    private readonly delegate* unmanaged[Cdecl]<int, int, void> bind;
    private readonly delegate* unmanaged[Cdecl]<int, int*, void> getInteger;
    private readonly delegate* unmanaged[Cdecl]<int, byte> isEnabled;
    private readonly delegate* unmanaged[Cdecl]<int, void> enable, disable;

    private FramebufferCopy(Func<string, IntPtr> proc)
    {
        blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)proc("glBlitFramebuffer");
        bind = (delegate* unmanaged[Cdecl]<int, int, void>)proc("glBindFramebuffer");
        getInteger = (delegate* unmanaged[Cdecl]<int, int*, void>)proc("glGetIntegerv");
        isEnabled = (delegate* unmanaged[Cdecl]<int, byte>)proc("glIsEnabled");
        enable = (delegate* unmanaged[Cdecl]<int, void>)proc("glEnable");
        disable = (delegate* unmanaged[Cdecl]<int, void>)proc("glDisable");
    }

    private bool Complete => blit != null && bind != null && getInteger != null && isEnabled != null && enable != null && disable != null;

    /// <summary>The copier, or null when SDL or the GL functions are not there (call with the window's context current).</summary>
    public static FramebufferCopy? TryCreate()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "SDL_GL_GetProcAddress", out var getProc)) return null;
                var lookup = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProc;
                IntPtr Proc(string fn)
                {
                    var bytes = System.Text.Encoding.ASCII.GetBytes(fn + "\0");
                    fixed (byte* p = bytes) return lookup(p);
                }
                var copy = new FramebufferCopy(Proc);
                return copy.Complete ? copy : null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }
        return null;
    }

    /// <summary>The framebuffer drawn into now (call while the canvas is the render target).</summary>
    public int CurrentTarget()
    {
        int id;
        getInteger(DrawFramebufferBinding, &id);
        return id;
    }

    /// <summary>
    /// Copies <paramref name="width"/> × <paramref name="height"/> pixels of framebuffer <paramref name="from"/> to the
    /// window's (framebuffer 0, which must be bound for drawing), leaving the scissor test and the bindings as found.
    /// </summary>
    public void ToWindow(int from, int width, int height)
    {
        bool scissor = isEnabled(ScissorTest) != 0;
        if (scissor) disable(ScissorTest);
        bind(ReadFramebuffer, from);
        bind(DrawFramebuffer, 0);
        blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        bind(ReadFramebuffer, 0);
        if (scissor) enable(ScissorTest);
    }
}
