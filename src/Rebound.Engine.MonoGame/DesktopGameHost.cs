// The desktop window: a MonoGame Game that owns the real clock and runs the engine's World inside it.
// Each frame: poll input into the world's InputState, run World.RunFrame(real delta) whose render pass
// records through the MonoGame renderer, bring the kept canvas up to the frame (only where it changed) and copy
// it to the window, then the frame-time read-out and scripted screenshots.
using System.Diagnostics;
using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Rebound.Engine.Audio;
using Rebound.Engine.Hosting;
using Rebound.Engine.Rendering;
using XKeys = Microsoft.Xna.Framework.Input.Keys;
using XColor = Microsoft.Xna.Framework.Color;
using Vector2 = System.Numerics.Vector2;
using Texture = Rebound.Engine.Rendering.Texture;
using Color = Rebound.Engine.Color;

namespace Rebound.Engine.MonoGame;

public sealed class DesktopGameHost : Game
{
    private readonly GameHostOptions options;
    private readonly GraphicsDeviceManager graphics;
    private InputTranslator? input;
    private readonly FrameTimeMeter meter = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private MonoGameRenderer? renderer;
    private FontSystem? fonts;
    private RenderPipeline? pipeline;
    private World? world;
    private Rectangle view;
    private double lastFrameAt = -1;
    private int frames;
    private bool initialized;
    private const float BarShade = 0.6f;
    private readonly List<(string Path, bool Required)> requestedScreenshots = new();
    // Frame pacing: frames held to the display's refresh. Frames are drawn into a kept canvas, which is copied to
    // the window: a frame that repeats the last one is not drawn (nor presented), one that changed in a part is
    // drawn again only there.
    private FramePacer? pacer;
    private bool forceRedraw = true;
    private int framesSincePresented;
    private RenderTarget2D? canvas;
    private SpriteBatch? copier;
    private FramebufferCopy? framebufferCopy;

    // Before the base constructor makes the window and the GL context.
    static DesktopGameHost()
    {
        SoftwareRaster.LimitThreads();
        NativeHeap.Configure();
    }

    public DesktopGameHost(GameHostOptions options)
    {
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.VSync,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        meter.Visible = options.ShowFrameTime;
    }

    /// <summary>The process exit code the launcher should return: non-zero when a scripted screenshot failed.</summary>
    public int ExitCode { get; private set; }
    public World? World => world;
    /// <summary>Frames run, and of them the frames drawn, whole or in part (the others repeated the screen and were not).</summary>
    public int FramesRun => frames;
    public int FramesDrawn { get; private set; }
    /// <summary>Of the frames drawn, those drawn only inside the rectangle that changed.</summary>
    public int FramesDrawnInPart { get; private set; }

    /// <summary>
    /// Saves the frame being drawn as a PNG at <paramref name="path"/> once it is complete; a failed save of a
    /// <paramref name="required"/> one (a scripted run's) sets the exit code.
    /// </summary>
    public void RequestScreenshot(string path, bool required = false) => requestedScreenshots.Add((path, required));

    protected override void Initialize()
    {
        StartupTrace.Mark("window and device made");
        base.Initialize();
        // After the window system is up, so the button-event watch lands on a running SDL.
        input = new InputTranslator();
        RestoreWindow();
        initialized = true;
        Window.ClientSizeChanged += (_, _) => OnResize();
        Window.TextInput += (_, e) =>
        {
            if (!char.IsControl(e.Character)) world?.Input.PushText(e.Character.ToString());
        };

        fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
        int loaded = 0;
        foreach (var file in options.FontFiles)
        {
            try { fonts.AddFont(File.ReadAllBytes(file)); loaded++; }
            catch (Exception e) { Log.Warning($"Font '{file}' not loaded: {e.Message}"); }
        }
        if (loaded == 0) Log.Warning("No font could be loaded; text will not be drawn.");

        StartupTrace.Mark("fonts read");
        renderer = new MonoGameRenderer(GraphicsDevice, fonts);
        framebufferCopy = FramebufferCopy.TryCreate();
        renderer.FlippedTarget = framebufferCopy != null;
        SpriteLoader.Decoder = StbImageDecoder.Decode;
        AudioOutput.Backend = new MonoGameAudioBackend();

        options.BeforeWorld?.Invoke();
        world = new World();
        view = ComputeView();
        ApplyScreen();
        Screen.Configure(new Vector2(view.Width, view.Height), renderer);
        pipeline = RenderPipeline.Attach(world, renderer);
        pipeline.AfterItems += meter.Draw;
        pipeline.AfterItems += new NoticeBanner(options.Notice).Draw;
        pacer = new FramePacer(options.FrameCap ? DisplayRefresh.Hz(Window.Handle) : 0);
        Log.Info($"Frames capped at {(options.FrameCap ? $"{pacer.Hz:0.#} Hz" : "nothing")}.");
        StartupTrace.Mark("renderer and world made");
        try { options.BuildScene?.Invoke(world); }
        catch (Exception e) { Log.Exception(e, "building the scene"); }
        StartupTrace.Mark("scene built");
    }

    private void OnResize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (!graphics.IsFullScreen && (graphics.PreferredBackBufferWidth != b.Width || graphics.PreferredBackBufferHeight != b.Height))
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }
        view = ComputeView();
        ApplyScreen();
        // Kept at once, so the size survives a run that does not end through the window.
        if (!graphics.IsFullScreen && initialized) SaveWindow();
        forceRedraw = true;
    }

    private void ApplyScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        Screen.PixelDensity = client.Width > 0 ? MathF.Max(1f, pp.BackBufferWidth / (float)client.Width) : 1f;
        Screen.Resize(new Vector2(view.Width, view.Height));
        if (world != null) world.Input.ScreenSize = new Vector2(view.Width, view.Height);
    }

    /// <summary>The game area in back-buffer pixels: the whole buffer, or a centred box with bars when the aspect is out of range.</summary>
    private Rectangle ComputeView()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var (x, y, w, h) = ViewFor(pp.BackBufferWidth, pp.BackBufferHeight, options.MinAspect, options.MaxAspect);
        return new Rectangle(x, y, w, h);
    }

    /// <summary>Where the game view lies in a buffer of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static (int X, int Y, int Width, int Height) ViewFor(int width, int height, float minAspect, float maxAspect)
    {
        int w = Math.Max(1, width), h = Math.Max(1, height);
        float aspect = w / (float)h;
        if (aspect > maxAspect)
        {
            int vw = (int)MathF.Round(h * maxAspect);
            return ((w - vw) / 2, 0, vw, h);
        }
        if (aspect < minAspect)
        {
            int vh = (int)MathF.Round(w / minAspect);
            return (0, (h - vh) / 2, w, vh);
        }
        return (0, 0, w, h);
    }

    private (Vector2 Pos, bool Inside) WindowToView(Vector2 windowPx)
    {
        var client = Window.ClientBounds;
        float density = Screen.PixelDensity;
        float x = windowPx.X * density - view.X, yDown = windowPx.Y * density - view.Y;
        bool inside = windowPx.X >= 0 && windowPx.Y >= 0 && windowPx.X < client.Width && windowPx.Y < client.Height
                      && x >= 0 && yDown >= 0 && x < view.Width && yDown < view.Height;
        return (new Vector2(x, view.Height - yDown), inside);
    }

    protected override void Update(GameTime gameTime)
    {
        // Not before the first frame is shown: the frames held back while the scene settles are not paced.
        if (options.FrameCap && frames > 0) pacer?.Pace(() => clock.Elapsed.TotalSeconds);
        base.Update(gameTime);
    }

    private bool presentThisFrame = true;
    private double frameStartedAt = -1;
    private readonly FrameWorkStats work = new();
    /// <summary>A frame with this much work or more is logged (a stutter a player sees).</summary>
    private const double LongFrameMs = 100;

    /// <summary>Whether this frame must be presented even if it repeats the last: the first frames, after a resize,
    /// before a screenshot, and once a second so a window uncovered on a desktop without compositing heals.</summary>
    private bool MustPresent() =>
        forceRedraw || frames < 3 || options.RedrawEveryFrame || framesSincePresented >= 60 || requestedScreenshots.Count > 0 || meter.Visible ||
        (options.ScreenshotPath != null && frames + 1 >= options.ScreenshotAfterFrames);

    /// <summary>The canvas the frames are drawn into, the size of the back buffer; a new one is drawn whole.</summary>
    private RenderTarget2D Canvas()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (canvas is { IsDisposed: false } c && c.Width == pp.BackBufferWidth && c.Height == pp.BackBufferHeight) return c;
        canvas?.Dispose();
        forceRedraw = true;
        return canvas = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color,
            DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    /// <summary>Copies the canvas to the back buffer, pixel for pixel.</summary>
    private void CopyCanvasToWindow(RenderTarget2D from)
    {
        if (framebufferCopy != null)
        {
            int id = framebufferCopy.CurrentTarget();
            GraphicsDevice.SetRenderTarget(null);
            framebufferCopy.ToWindow(id, from.Width, from.Height);
            return;
        }
        GraphicsDevice.SetRenderTarget(null);
        copier ??= new SpriteBatch(GraphicsDevice);
        copier.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        copier.Draw(from, Microsoft.Xna.Framework.Vector2.Zero, XColor.White);
        copier.End();
    }

    /// <summary>Frames the scene may take before its first frame is shown, and those it took.</summary>
    private const int MaxHeldFrames = 5;
    private int heldFrames;

    /// <summary>Records one frame of the world: the view's background, then everything the world draws. Returns the background.</summary>
    private Color RunWorldFrame(float dt)
    {
        var bg = Camera.Main?.BackgroundColor ?? new Color(0, 0, 0, 1);
        renderer!.Begin(view);
        renderer.DrawQuad(Texture.White, RectF.Unit, Matrix3x2.CreateScale(view.Width, view.Height), bg.WithAlpha(1f));
        try
        {
            World.Current = world;
            world!.RunFrame(dt);
        }
        catch (Exception e) { Log.Exception(e, "frame"); }
        return bg;
    }

    private double firstFrameAt, firstFrameCpu, settledAt = -1, settledCpu;
    private bool firstFramePending;

    /// <summary>Seconds after the first frame from which the loop counts as settled (start-up's compiling and caching done).</summary>
    public const double SettleSeconds = 5;

    // The start-up figure (process start to the first frame presented) and the start of the CPU count of the frame loop.
    private void NoteFirstFrame()
    {
        StartupTrace.Mark("first frame presented");
        var self = Process.GetCurrentProcess();
        firstFrameAt = clock.Elapsed.TotalSeconds;
        firstFrameCpu = self.TotalProcessorTime.TotalSeconds;
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"First frame drawn {ms:F0} ms after start (CPU {firstFrameCpu * 1000:F0} ms; pictures: {PaintCache.Hits} from the cache, {PaintCache.Misses} painted; {heldFrames} earlier frames held back while the scene settled)."));
    }

    protected override void EndDraw()
    {
        if (presentThisFrame) base.EndDraw();
        if (firstFramePending)
        {
            firstFramePending = false;
            NoteFirstFrame();
        }
        // The first frame builds the scene; the frames after it are the ones a player could see stutter.
        if (frames > 1 && frameStartedAt >= 0)
        {
            double ms = (clock.Elapsed.TotalSeconds - frameStartedAt) * 1000;
            work.Add(frames, ms);
            if (ms >= LongFrameMs) Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Long frame {frames}: {ms:F0} ms of work."));
        }
        frameStartedAt = -1;
    }

    // ---- full screen and the remembered window ----

    /// <summary>The window's size and place before it went full screen, to come back to.</summary>
    private WindowPlacement windowed;

    public bool IsFullScreen => graphics.IsFullScreen;

    /// <summary>F11 and Alt+Enter: full screen on the current display at its own resolution, or back to the window.</summary>
    public void ToggleFullScreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowed = CurrentPlacement();
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowed.Width;
            graphics.PreferredBackBufferHeight = windowed.Height;
        }
        graphics.ApplyChanges();
        if (!graphics.IsFullScreen) Window.Position = new Point(windowed.X, windowed.Y);
        OnResize();
        SaveWindow();
    }

    private WindowPlacement CurrentPlacement()
    {
        var b = Window.ClientBounds;
        return new WindowPlacement(Window.Position.X, Window.Position.Y, b.Width, b.Height, false);
    }

    private void RestoreWindow()
    {
        windowed = CurrentPlacement();
        if (options.WindowStatePath == null || !options.RestoreWindow) return;
        var saved = WindowPlacement.Load(options.WindowStatePath);
        if (saved is not { } p)
        {
            FitDefaultToDisplay();
            return;
        }
        windowed = p with { Fullscreen = false };
        graphics.PreferredBackBufferWidth = p.Width;
        graphics.PreferredBackBufferHeight = p.Height;
        graphics.ApplyChanges();
        Window.Position = new Point(p.X, p.Y);
        if (p.Fullscreen) ToggleFullScreen();
    }

    /// <summary>
    /// A first start: the default size grows with the display's scale (a high-DPI screen would show it tiny,
    /// since the window is measured in real pixels) and shrinks to fit a small display.
    /// </summary>
    private void FitDefaultToDisplay()
    {
        var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
        var (w, h) = DefaultWindowSize(options.Width, options.Height, mode.Width, mode.Height, SdlInputEvents.DisplayScale());
        if (w == options.Width && h == options.Height) return;
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        graphics.ApplyChanges();
        windowed = CurrentPlacement();
    }

    /// <summary>The first window size: the asked size times the display scale, kept within 90 % of the display.</summary>
    public static (int Width, int Height) DefaultWindowSize(int width, int height, int displayWidth, int displayHeight, float displayScale)
    {
        float s = MathF.Max(1f, displayScale);
        if (displayWidth > 0 && displayHeight > 0)
            s = MathF.Min(s, MathF.Min(displayWidth * 0.9f / width, displayHeight * 0.9f / height));
        return ((int)MathF.Round(width * s), (int)MathF.Round(height * s));
    }

    private void SaveWindow()
    {
        if (options.WindowStatePath == null) return;
        var now = graphics.IsFullScreen ? windowed with { Fullscreen = true } : CurrentPlacement();
        now.Save(options.WindowStatePath);
    }

    protected override void OnActivated(object? sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        ReportFocus(true);
    }

    protected override void OnDeactivated(object? sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        ReportFocus(false);
    }

    private void ReportFocus(bool focused)
    {
        if (world == null || options.FocusChanged == null) return;
        // Into the frame loop, so handlers run with the world current like every other game call.
        world.MainThread.Enqueue(() => options.FocusChanged(focused));
    }

    protected override void Draw(GameTime gameTime)
    {
        if (world == null || renderer == null) return;
        double now = clock.Elapsed.TotalSeconds;
        frameStartedAt = now;
        float dt = lastFrameAt < 0 ? 1f / 60f : (float)(now - lastFrameAt);
        if (lastFrameAt >= 0) meter.Add(now, dt * 1000.0);
        lastFrameAt = now;

        input!.Poll(world.Input, WindowToView, IsActive);
        if (input.PressedThisFrame.Contains(XKeys.F3)) meter.Visible = !meter.Visible;
        bool screenshotKey = input.PressedThisFrame.Contains(XKeys.F12);
        if (input.PressedThisFrame.Contains(XKeys.F11) || (input.PressedThisFrame.Contains(XKeys.Enter) && input.AltHeld))
            ToggleFullScreen();

        var target = Canvas();
        GraphicsDevice.SetRenderTarget(target);
        var bg = RunWorldFrame(dt);
        // The first frame shown is a complete one. The scene's first frames still bring in what it builds (windows
        // opening, components starting): they are run and recorded but neither drawn nor counted until a frame has
        // the draw calls of the one before (only motion), for at most a few frames. And the GL drawable takes the
        // window's size only at a present (Mesa's software one keeps the size it was made with until then, and
        // a frame presented into it shows only the part that fits), so the first held frame presents the background.
        if (frames == 0 && heldFrames < MaxHeldFrames && (heldFrames == 0 || !renderer.SameCallsAsLast()))
        {
            heldFrames++;
            StartupTrace.Mark($"frame {heldFrames} held back");
            GraphicsDevice.SetRenderTarget(null);
            presentThisFrame = heldFrames == 1;
            if (presentThisFrame) GraphicsDevice.Clear(new XColor(bg.R * BarShade, bg.G * BarShade, bg.B * BarShade));
            frameStartedAt = -1;
            base.Draw(gameTime);
            return;
        }
        if (screenshotKey)
        {
            try { options.ScreenshotKey?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "screenshot key"); }
        }
        if (frames == 0) StartupTrace.Mark("first frame recorded");
        // The bars beside a letterboxed view take a darker shade of the scene's background, not black.
        var outcome = renderer.End(forceRedraw || frames < 3 || options.RedrawEveryFrame, new XColor(bg.R * BarShade, bg.G * BarShade, bg.B * BarShade));
        if (frames == 0) StartupTrace.Mark("first frame submitted");
        presentThisFrame = outcome != QuadBatch.Outcome.Repeated || MustPresent();
        if (presentThisFrame) CopyCanvasToWindow(target);
        else GraphicsDevice.SetRenderTarget(null);
        framesSincePresented = presentThisFrame ? 0 : framesSincePresented + 1;
        if (outcome != QuadBatch.Outcome.Repeated) FramesDrawn++;
        if (outcome == QuadBatch.Outcome.Partial) FramesDrawnInPart++;
        // The first frame counts as shown once it is presented (below, in EndDraw), as the empty window's does.
        if (frames == 0) firstFramePending = true;
        else if (settledAt < 0 && clock.Elapsed.TotalSeconds - firstFrameAt >= SettleSeconds)
        {
            settledAt = clock.Elapsed.TotalSeconds;
            settledCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        }
        if (presentThisFrame) forceRedraw = false;
        AudioOutput.Backend.Update();
        frames++;

        // Saving a screenshot (reading the frame back, writing a PNG) is not the frame's work: its time is left out.
        double shotFrom = clock.Elapsed.TotalSeconds;
        foreach (var (path, required) in requestedScreenshots)
            if (!Screenshot.Save(GraphicsDevice, path) && required) ExitCode = 1;
        requestedScreenshots.Clear();
        if (options.ScreenshotPath != null && frames == options.ScreenshotAfterFrames)
        {
            if (!Screenshot.Save(GraphicsDevice, options.ScreenshotPath)) ExitCode = 1;
            Exit();
        }
        if (frameStartedAt >= 0) frameStartedAt += clock.Elapsed.TotalSeconds - shotFrom;
        if (options.ExitAfterFrames is int n && frames >= n) Exit();
        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SaveWindow();
        var self = Process.GetCurrentProcess();
        double now = clock.Elapsed.TotalSeconds, cpuNow = self.TotalProcessorTime.TotalSeconds;
        double loop = now - firstFrameAt, cpu = cpuNow - firstFrameCpu;
        string settled = settledAt >= 0 && now > settledAt
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; settled (after the first {SettleSeconds:0} s) {(cpuNow - settledCpu) / (now - settledAt) * 100:F1} % of a core")
            : "";
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Frames: {frames} run, {FramesDrawn} drawn ({FramesDrawnInPart} only where they changed) in {loop:F2} s; CPU {cpu:F2} s ({(loop > 0 ? cpu / loop * 100 : 0):F1} % of a core){settled}; peak resident {Platform.ProcessMemory.PeakResidentMb():F0} MB."));
        var gc = GC.GetGCMemoryInfo();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Managed heap: {gc.HeapSizeBytes / 1048576.0:F1} MB after the last collection (large objects {gc.GenerationInfo[3].SizeAfterBytes / 1048576.0:F1} MB), " +
            $"{gc.TotalCommittedBytes / 1048576.0:F1} MB committed, {GC.GetTotalMemory(false) / 1048576.0:F1} MB in use now; resident now {Platform.ProcessMemory.ResidentMb():F0} MB; " +
            $"pictures in GL {(renderer?.UploadedBytes ?? 0) / 1048576.0:F1} MB, {renderer?.Evicted ?? 0} dropped after going unused."));
        if (work.Count > 0)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Frame work after the first frame: median {work.Median:F2} ms, longest {work.Longest:F1} ms (frame {work.LongestFrame}) over {work.Count} frames."));
        world?.Quit();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            input?.Dispose();
            pipeline?.Dispose();
            renderer?.Dispose();
            canvas?.Dispose();
            copier?.Dispose();
            fonts?.Dispose();
            (AudioOutput.Backend as IDisposable)?.Dispose();
        }
        base.Dispose(disposing);
    }
}
