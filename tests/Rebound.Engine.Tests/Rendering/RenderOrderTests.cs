/*
 * Checks the order in which RenderPipeline draws registered items, which items it leaves out, and
 * where a sprite's quad lands on screen. Probe items write their names to the shared drawn list,
 * so after the host runs a frame the list holds that frame's draw order; it must be cleared before
 * the next frame is compared. The last test goes round the pipeline and draws a SpriteRenderer
 * straight into a QuadRecorder. RenderRegistry is static, so it is cleared both before and after
 * each test.
 */
using System.Numerics;
using Rebound.Engine.Hosting;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.Tests.Rendering;

public sealed class RenderOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> drawn = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one; an item left
    /// from elsewhere would upset exact results such as ItemsDrawn.
    /// </summary>
    public RenderOrderTests() => RenderRegistry.Clear();

    public void Dispose()
    {
        host.Dispose();
        RenderRegistry.Clear();
    }

    /// <summary>
    /// The sorting keys and visibility can be set later, so a test can change them between frames
    /// without registering the item again. Drawing has no effect but the log entry.
    /// </summary>
    private sealed class Probe(string name, int layer, int order, bool overlay, List<string> log) : IRenderItem
    {
        public int SortingLayerId { get; set; } = layer;
        public int SortingOrder { get; set; } = order;
        public bool IsOverlay => overlay;
        public bool IsVisible { get; set; } = true;
        public void Draw(IRenderer renderer) => log.Add(name);
    }

    [Fact]
    public void Items_draw_by_layer_value_then_order_then_registration_with_overlays_last()
    {
        // The layer defined first draws beneath the second, and both draw above layer 0: default-9
        // comes first in spite of its order of 9, because the layer is compared before the order.
        int low = SortingLayers.Define("OrderTestLow");
        int high = SortingLayers.Define("OrderTestHigh");
        var items = new[]
        {
            new Probe("overlay-5", 0, 5, true, drawn),
            new Probe("high-0", high, 0, false, drawn),
            new Probe("low-3", low, 3, false, drawn),
            new Probe("overlay-1", 0, 1, true, drawn),
            new Probe("low-3-later", low, 3, false, drawn),
            new Probe("default-9", 0, 9, false, drawn),
            new Probe("low--2", low, -2, false, drawn),
            new Probe("hidden", high, 100, false, drawn) { IsVisible = false },
        };
        foreach (var i in items) RenderRegistry.Register(i);
        using var pipeline = RenderPipeline.Attach(host.World, host.Renderer);

        host.RunFrame();

        Assert.Equal(new[] { "default-9", "low--2", "low-3", "low-3-later", "high-0", "overlay-1", "overlay-5" }, drawn);
        // Eight items are registered, but the hidden one is neither logged nor counted.
        Assert.Equal(7, pipeline.ItemsDrawn);

        // Re-registering (a window opened again) moves an item to the top of its equal keys.
        drawn.Clear();
        RenderRegistry.BringToFront(items[2]);
        host.RunFrame();
        Assert.Equal(new[] { "default-9", "low--2", "low-3-later", "low-3", "high-0", "overlay-1", "overlay-5" }, drawn);
    }

    [Fact]
    public void A_key_or_visibility_changed_between_frames_reorders_without_any_item_joining_or_leaving()
    {
        int layer = SortingLayers.Define("OrderTestMoves");
        var a = new Probe("a", layer, 1, false, drawn);
        var b = new Probe("b", layer, 2, false, drawn);
        var c = new Probe("c", layer, 3, false, drawn);
        foreach (var i in new[] { a, b, c }) RenderRegistry.Register(i);
        using var pipeline = RenderPipeline.Attach(host.World, host.Renderer);
        host.RunFrame();
        Assert.Equal(new[] { "a", "b", "c" }, drawn);

        // The steps build on each other: a keeps order 5 after the first one. In the third, c
        // comes back in layer 0 and leads although its order of 3 is above b's 2. The empty step
        // checks that a frame with no change repeats the same order.
        foreach (var (change, expected) in new (Action, string[])[]
        {
            (() => a.SortingOrder = 5, new[] { "b", "c", "a" }),
            (() => c.IsVisible = false, new[] { "b", "a" }),
            (() => { c.IsVisible = true; c.SortingLayerId = 0; }, new[] { "c", "b", "a" }),
            (() => { }, new[] { "c", "b", "a" }),
        })
        {
            change();
            drawn.Clear();
            host.RunFrame();
            Assert.Equal(expected, drawn);
        }
    }

    [Fact]
    public void Items_that_left_are_not_held_by_the_draw_order()
    {
        var gone = RegisterAndDrop(10);
        // Asked for again after the removals, so that the registry can bring its order up to date.
        // Any reference to a removed probe that it still held would keep that probe alive through
        // the collections below.
        RenderRegistry.InDrawOrder();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive));
    }

    /// <summary>
    /// Kept out of line so that the probes array and loop variables live in a stack frame that is
    /// gone before the collection. Inlined into the test, they could keep the probes reachable and
    /// fail it for a reason unrelated to the registry.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference[] RegisterAndDrop(int n)
    {
        // This one is never unregistered, so the later draw order is not empty and the test covers
        // a partial removal.
        RenderRegistry.Register(new Probe("stays", 0, 0, false, drawn));
        var probes = Enumerable.Range(0, n).Select(i => new Probe("p" + i, 0, i, false, drawn)).ToArray();
        foreach (var p in probes) RenderRegistry.Register(p);
        // Puts the probes into a computed draw order before they leave; without this call there
        // would be no earlier order that could hold on to them.
        RenderRegistry.InDrawOrder();
        foreach (var p in probes) RenderRegistry.Unregister(p);
        return probes.Select(p => new WeakReference(p)).ToArray();
    }

    [Fact]
    public void Sprites_register_while_enabled_and_a_failing_item_does_not_stop_the_others()
    {
        var cam = new SceneObject("cam", null, null, host.World).AddComponent<Camera>();
        var sprite = new Sprite(Texture.White, pixelsPerUnit: 1);
        var a = new SceneObject("a", null, null, host.World).AddComponent<SpriteRenderer>();
        a.Sprite = sprite;
        var b = new SceneObject("b", null, null, host.World).AddComponent<SpriteRenderer>();
        b.Sprite = sprite;
        RenderRegistry.Register(new Throwing());
        using var pipeline = RenderPipeline.Attach(host.World, host.Renderer);
        // The throwing item fails in the frames below, so console echo is off meanwhile; the
        // finally block turns it on again even when an assertion fails.
        Log.EchoToConsole = false;
        try
        {
            // The counters are reset before each frame, so QuadCount speaks for that frame alone.
            host.Renderer.ResetCounters();
            host.RunFrame();
            Assert.Equal(2, host.Renderer.QuadCount);

            // The two sprites are silenced in different ways, b by an inactive object and a by
            // having no sprite, so a count of 0 proves both.
            b.SceneObject.SetActive(false);
            a.Sprite = null;
            host.Renderer.ResetCounters();
            host.RunFrame();
            Assert.Equal(0, host.Renderer.QuadCount);

            // With b active and still holding its sprite, only the disabled camera can explain the
            // next count of 0.
            b.SceneObject.SetActive(true);
            cam.Enabled = false; // no camera: world items have nothing to be seen through
            host.Renderer.ResetCounters();
            host.RunFrame();
            Assert.Equal(0, host.Renderer.QuadCount);
        }
        finally { Log.EchoToConsole = true; }
    }

    /// <summary>
    /// Order -100 sorts it ahead of layer 0 items with higher orders, so its exception comes while
    /// those are still waiting to be drawn.
    /// </summary>
    private sealed class Throwing : IRenderItem
    {
        public int SortingLayerId => 0;
        public int SortingOrder => -100;
        public bool IsOverlay => false;
        public bool IsVisible => true;
        public void Draw(IRenderer renderer) => throw new InvalidOperationException("broken drawable");
    }

    [Fact]
    public void A_sprite_quad_covers_its_pivoted_rectangle_and_flips_mirror_it()
    {
        Screen.Resize(new Vector2(1000, 1000));
        var cam = new SceneObject("cam", null, null, host.World).AddComponent<Camera>();
        cam.OrthographicSize = 5; // 100 px per unit, world origin at the screen centre
        var r = new SceneObject("s", null, null, host.World).AddComponent<SpriteRenderer>();
        // 200 x 100 px at 100 px per unit is 2 x 1 units, and pivot (0, 0) puts the lower left
        // corner on the object's position. World (1, 1) is 100 px right of and above the centre at
        // 500, so the quad runs from (600, 600) to (800, 700).
        r.Sprite = new Sprite(new Texture(new Rebound.Engine.Rendering.Procedural.PixelBuffer(200, 100)), pivot: new Vector2(0, 0), pixelsPerUnit: 100);
        r.Transform.Position = new Vector3(1, 1, 0);
        var recorder = new QuadRecorder();

        r.Draw(recorder);
        Assert.Equal(new Vector2(600, 600), recorder.Corner(0, 0));
        Assert.Equal(new Vector2(800, 700), recorder.Corner(1, 1));

        r.FlipX = true;
        r.Draw(recorder);
        // The flip mirrors about the pivot, not the middle of the picture: the pivot corner stays
        // at 600 and the far edge moves from 800 to 400.
        Assert.Equal(new Vector2(600, 600), recorder.Corner(0, 0));
        Assert.Equal(new Vector2(400, 700), recorder.Corner(1, 1));
    }

    /// <summary>
    /// Keeps only the matrix of the latest DrawQuad, so Corner has a meaning after a draw and
    /// answers for the last quad. Corner takes points of the unit square, (0, 0) to (1, 1), and
    /// gives screen pixels.
    /// </summary>
    private sealed class QuadRecorder : IRenderer
    {
        private Matrix3x2 last;
        public Vector2 ScreenSize => Screen.Size;
        public Vector2 Corner(float x, float y) => Vector2.Transform(new Vector2(x, y), last);
        public void DrawQuad(Texture texture, RectF uv, in Matrix3x2 localToScreen, Color color) => last = localToScreen;
        public void DrawText(TextStyle style, RectF rect, in Matrix3x2 localToScreen, float alpha = 1) { }
        public void DrawTriangle(Texture texture, in Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color) { }
        public Vector2 MeasureText(TextStyle style, float wrapWidth) => default;
        public void PushClip(RectF screenRect) { }
        public void PopClip() { }
    }
}
