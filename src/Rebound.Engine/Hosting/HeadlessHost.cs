using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.Hosting;

/// <summary>
/// Runs the real frame loop on a virtual clock with a fixed frame time, a null renderer and scripted input.
/// Tests and the command-line autoplay use it; the desktop backend runs the same <see cref="World.RunFrame"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920, bool draw = false)
    {
        FrameTime = frameTime;
        World = new World();
        World.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        Renderer = new NullRenderer(World.Input.ScreenSize);
        Screen.Configure(World.Input.ScreenSize, Renderer);
        if (draw) Pipeline = RenderPipeline.Attach(World, Renderer);
        Created?.Invoke(this);
    }

    /// <summary>Raised for every new host (a benchmark times the frames of hosts it does not make itself).</summary>
    public static event Action<HeadlessHost>? Created;

    /// <summary>Raised after each frame with its wall-clock duration in milliseconds, when anyone listens.</summary>
    public event Action<double>? FrameTimed;

    /// <summary>With drawing on, every frame draws into the null renderer, so layout and drawing code runs as in the window.</summary>
    public RenderPipeline? Pipeline { get; }

    public World World { get; }
    public NullRenderer Renderer { get; }
    public float FrameTime { get; set; }
    /// <summary>Seconds of virtual time run so far.</summary>
    public double Elapsed { get; private set; }

    public void RunFrame()
    {
        World.Current = World;
        // The renderer's counters and drawn texts describe the last frame only.
        Renderer.ResetCounters();
        long t0 = FrameTimed != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        World.RunFrame(FrameTime);
        Elapsed += FrameTime;
        FrameTimed?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or the time runs out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    // ---- scripted input (screen pixels, origin bottom-left) ----

    public void PointerDown(Vector2 p) => World.Input.PushPointer(PointerEventKind.Down, p);
    public void PointerDrag(Vector2 p) => World.Input.PushPointer(PointerEventKind.Drag, p);
    public void PointerUp(Vector2 p) => World.Input.PushPointer(PointerEventKind.Up, p);

    /// <summary>Press, then release one frame later, at the same point.</summary>
    public void Tap(Vector2 p)
    {
        PointerDown(p); RunFrame();
        PointerUp(p); RunFrame();
    }

    /// <summary>Press at <paramref name="from"/>, drag over <paramref name="frames"/> frames to <paramref name="to"/>, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from); RunFrame();
        for (int i = 1; i <= frames; i++) { PointerDrag(Vector2.Lerp(from, to, i / (float)frames)); RunFrame(); }
        PointerUp(to); RunFrame();
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> with the pointer at <paramref name="p"/>, then runs a frame.</summary>
    public void Scroll(float notches, Vector2 p)
    {
        World.Input.PushScroll(notches, p);
        RunFrame();
    }

    public void PressKey(Key key)
    {
        World.Input.PushKeyDown(key); RunFrame();
        World.Input.PushKeyUp(key); RunFrame();
    }

    public void Dispose()
    {
        World.Quit();
        if (World.Current == World) World.Current = null;
    }
}
