// The desktop window's input and memory without a window: every press kept, however short, and the kept
// window placement read back only when it is plausible.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.MonoGame;

namespace Rebound.Tests.Fit;

public class DesktopWindowTests
{
    private static (Vector2, bool) Identity(Vector2 p) => (p, p.X >= 0 && p.Y >= 0 && p.X < 540 && p.Y < 960);

    /// <summary>Feeds one frame's input to the tracker, runs the frame and returns the pointer events it applied.</summary>
    private static List<PointerEventKind> Frame(PointerTracker t, HeadlessHost host, bool fromEvents, Vector2 at, bool held, params ButtonEvent[] buttons)
    {
        t.Frame(host.World.Input, buttons, fromEvents, at, held, Identity);
        host.RunFrame();
        return host.World.Input.PointerEvents.Select(e => e.Kind).ToList();
    }

    [Fact]
    public void A_press_and_release_within_one_frame_reach_the_game_as_both_events()
    {
        var p = new Vector2(100, 200);
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var input = host;
        var t = new PointerTracker();
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Up],
            Frame(t, input, true, p, held: false, new ButtonEvent(true, p), new ButtonEvent(false, p)));

        // A held press drags on the following frames and ends with its release.
        Assert.Equal([PointerEventKind.Down], Frame(t, input, true, p, held: true, new ButtonEvent(true, p)));
        Assert.Equal([PointerEventKind.Drag], Frame(t, input, true, p + Vector2.One, held: true));
        Assert.Equal([PointerEventKind.Up], Frame(t, input, true, p, held: false, new ButtonEvent(false, p)));

        // A press outside the game area (the bars of a letterboxed view) starts nothing; the pointer only leaves.
        Assert.Equal([PointerEventKind.Leave],
            Frame(t, input, true, new Vector2(-5, 10), held: false, new ButtonEvent(true, new Vector2(-5, 10)), new ButtonEvent(false, new Vector2(-5, 10))));

        // Polling alone sees no press at all in that frame: what the button events are there for.
        var polled = new PointerTracker();
        Assert.Empty(Frame(polled, host, false, p, held: false));
    }

    [Fact]
    public void The_window_placement_is_kept_and_an_implausible_file_is_ignored()
    {
        var dir = Directory.CreateTempSubdirectory("window-").FullName;
        try
        {
            var path = Path.Combine(dir, "window.json");
            Assert.Null(WindowPlacement.Load(path));
            var kept = new WindowPlacement(120, 80, 720, 1280, true);
            kept.Save(path);
            Assert.Equal(kept, WindowPlacement.Load(path));

            File.WriteAllText(path, "{\"X\":0,\"Y\":0,\"Width\":5,\"Height\":99999,\"Fullscreen\":false}");
            Assert.Null(WindowPlacement.Load(path));
            File.WriteAllText(path, "not json");
            Assert.Null(WindowPlacement.Load(path));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(1920, 1200, 1f, 540, 960)]    // fits as asked
    [InlineData(1366, 768, 1f, 389, 691)]     // a small display: kept inside 90 % of its height
    [InlineData(3840, 2160, 2f, 1080, 1920)]  // a high-DPI display: twice the pixels, the same look
    [InlineData(2560, 1440, 2f, 729, 1296)]   // ... but never taller than the display
    [InlineData(0, 0, 1f, 540, 960)]          // display size unknown
    public void The_first_window_follows_the_display_scale_and_fits_the_display(int dw, int dh, float scale, int w, int h) =>
        Assert.Equal((w, h), DesktopGameHost.DefaultWindowSize(540, 960, dw, dh, scale));
}
