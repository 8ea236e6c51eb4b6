// What the desktop window is asked to do: its size and mode, the read-outs, scripted screenshots
// and exits, and the scene to build once the device is ready.
namespace Rebound.Engine.MonoGame;

public sealed class GameHostOptions
{
    public string Title { get; set; } = "Rebound";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public bool ShowFrameTime { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Hold frames to the display's refresh (60 Hz where it is unknown) even when vertical sync is not honoured.</summary>
    public bool FrameCap { get; set; } = true;

    /// <summary>Draw every frame whole and present it, changed or not (the cost of a screen without the kept canvas).</summary>
    public bool RedrawEveryFrame { get; set; }

    /// <summary>Save a screenshot here after <see cref="ScreenshotAfterFrames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotAfterFrames { get; set; } = 30;

    /// <summary>Exit after this many frames.</summary>
    public int? ExitAfterFrames { get; set; }

    /// <summary>Called on the game thread when F12 is pressed: the game names the file and asks for it through
    /// <see cref="DesktopGameHost.RequestScreenshot"/>, so every screenshot goes one way.</summary>
    public Action? ScreenshotKey { get; set; }

    /// <summary>
    /// Narrowest and widest width/height ratio the game view may take; a window outside that range
    /// shows the view centred with bars (portrait game: a landscape window gets side bars).
    /// </summary>
    public float MinAspect { get; set; } = 0.4f;
    public float MaxAspect { get; set; } = 0.8f;

    /// <summary>
    /// Called on the game's thread once the window and its device are made, before the world: what the launcher
    /// started on workers meanwhile is joined here, and what it sets up for the thread the world takes over.
    /// </summary>
    public Action? BeforeWorld { get; set; }

    /// <summary>Builds the first scene in the new world (called once, after the device and fonts exist).</summary>
    public Action<World>? BuildScene { get; set; }

    /// <summary>Called on the game thread when the window gains (true) or loses (false) focus: the desktop's
    /// "the app came back to the foreground" and "went to the background".</summary>
    public Action<bool>? FocusChanged { get; set; }

    /// <summary>A line shown across the foot of the window while it returns text (asked every frame); null shows nothing.</summary>
    public Func<string?>? Notice { get; set; }

    /// <summary>Where the window's size, place and full-screen state are kept between runs (none: not kept).</summary>
    public string? WindowStatePath { get; set; }

    /// <summary>Start with the kept size, place and full-screen state (false when the command line gave a size).</summary>
    public bool RestoreWindow { get; set; }

    /// <summary>Font files (full paths) in fallback order; missing files are skipped with a warning.</summary>
    public List<string> FontFiles { get; set; } = new();
}
