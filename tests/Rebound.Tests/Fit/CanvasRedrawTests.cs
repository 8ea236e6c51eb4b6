// The window's kept canvas: a frame that changed in a part is drawn again only inside the changed rectangle, and
// the canvas then holds exactly what drawing the whole frame afresh gives. Needs a display (run under xvfb-run).
using System.Numerics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Rebound.Engine;
using Rebound.Engine.MonoGame;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;
using EColor = Rebound.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;
using Outcome = Rebound.Engine.MonoGame.QuadBatch.Outcome;
using Texture = Rebound.Engine.Rendering.Texture;
using Vector2 = System.Numerics.Vector2;

namespace Rebound.Tests.Fit;

public class CanvasRedrawTests
{
    private const int W = 64, H = 48;
    // The game area, letterboxed: bars above and below it.
    private static readonly Microsoft.Xna.Framework.Rectangle View = new(0, 6, W, 36);
    private static readonly XColor Bars = new(20, 30, 40);
    private static readonly Texture Checker = MakeChecker();

    private static Texture MakeChecker()
    {
        var px = new PixelBuffer(4, 4);
        for (int i = 0; i < 16; i++)
        {
            byte v = (byte)(((i % 4) + (i / 4)) % 2 == 0 ? 255 : 60);
            px.Rgba[i * 4] = v; px.Rgba[i * 4 + 1] = (byte)(255 - v); px.Rgba[i * 4 + 2] = 128; px.Rgba[i * 4 + 3] = 255;
        }
        return new Texture(px, "checker");
    }

    private static Matrix3x2 Box(float x, float y, float w, float h) => Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(x, y);

    /// <summary>Frame <paramref name="step"/> of a small scene; each step changes a different kind of thing.</summary>
    private static void Scene(IRenderer r, int step)
    {
        r.DrawQuad(Texture.White, RectF.Unit, Box(0, 0, W, 36), new EColor(0.2f, 0.25f, 0.5f, 1));
        r.DrawQuad(Checker, RectF.Unit, Box(4, 4, 16, 16), new EColor(1, 1, 1, 1));
        // step 1: a translucent quad over others moves
        float x = step >= 1 ? 30 : 24;
        r.DrawQuad(Texture.White, RectF.Unit, Box(x, 10, 12, 12), new EColor(1, 0.5f, 0, 0.6f));
        // step 2: a quad goes and another texture's quad comes in its place in the order
        if (step < 2) r.DrawQuad(Texture.White, RectF.Unit, Box(50, 2, 8, 8), new EColor(0, 1, 0, 1));
        else r.DrawQuad(Checker, RectF.Unit, Box(44, 20, 10, 10), new EColor(1, 1, 1, 0.8f));
        // step 3: the clip around a quad shrinks
        r.PushClip(step >= 3 ? new RectF(8, 24, 6, 6) : new RectF(8, 24, 14, 10));
        r.DrawQuad(Texture.White, RectF.Unit, Box(6, 22, 20, 14), new EColor(1, 1, 1, 1));
        r.PopClip();
        r.DrawTriangle(Texture.White, Matrix3x2.Identity, new Vector2(40, 30), new Vector2(60, 30), new Vector2(50, 35),
            Vector2.Zero, Vector2.UnitX, Vector2.One, new EColor(0.9f, 0.9f, 0.2f, 1));
    }

    private static Outcome Draw(GraphicsDevice device, MonoGameRenderer r, RenderTarget2D target, int step, bool full)
    {
        device.SetRenderTarget(target);
        r.Begin(View);
        Scene(r, step);
        var outcome = r.End(full, Bars);
        device.SetRenderTarget(null);
        return outcome;
    }

    private static XColor[] Pixels(RenderTarget2D t)
    {
        var data = new XColor[W * H];
        t.GetData(data);
        return data;
    }

    private static RenderTarget2D Target(GraphicsDevice d) =>
        new(d, W, H, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    // One window for all the checks: MonoGame runs one game per process well, not several in turn.
    [SkippableFact]
    public void A_frame_drawn_only_where_it_changed_equals_the_frame_drawn_whole_either_way_up()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: run under xvfb-run");
        OnDevice(device =>
        {
            using var fonts = new FontStashSharp.FontSystem();
            foreach (bool flipped in new[] { false, true })
            {
                var kept = new MonoGameRenderer(device, fonts) { FlippedTarget = flipped };
                using var canvas = Target(device);
                Assert.Equal(Outcome.Full, Draw(device, kept, canvas, 0, full: true));
                Assert.Equal(Outcome.Repeated, Draw(device, kept, canvas, 0, full: false));
                for (int step = 1; step <= 3; step++)
                {
                    Assert.Equal(Outcome.Partial, Draw(device, kept, canvas, step, full: false));
                    using var fresh = Target(device);
                    var whole = new MonoGameRenderer(device, fonts) { FlippedTarget = flipped };
                    Assert.Equal(Outcome.Full, Draw(device, whole, fresh, step, full: true));
                    Assert.True(Pixels(fresh).SequenceEqual(Pixels(canvas)), $"flipped {flipped}, step {step}: the canvas differs from the frame drawn whole");
                }
            }

            // Upside down means exactly that, the bars beside the view included.
            using var upright = Target(device);
            using var mirrored = Target(device);
            Draw(device, new MonoGameRenderer(device, fonts), upright, 3, full: true);
            Draw(device, new MonoGameRenderer(device, fonts) { FlippedTarget = true }, mirrored, 3, full: true);
            var a = Pixels(upright);
            var b = Pixels(mirrored);
            for (int y = 0; y < H; y++)
                Assert.True(a.AsSpan(y * W, W).SequenceEqual(b.AsSpan((H - 1 - y) * W, W)), $"row {y} is not row {H - 1 - y} of the flipped target");
            Assert.Equal(Bars, a[0]);
        });
    }

    /// <summary>Runs <paramref name="body"/> in the first frame of a small window, then closes it.</summary>
    private static void OnDevice(Action<GraphicsDevice> body)
    {
        using var game = new Probe(body);
        game.Run();
        if (game.Failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(game.Failure).Throw();
        Assert.True(game.Ran);
    }

    private sealed class Probe : Game
    {
        private readonly Action<GraphicsDevice> body;
        public Exception? Failure;
        public bool Ran;

        public Probe(Action<GraphicsDevice> body)
        {
            this.body = body;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = W, PreferredBackBufferHeight = H };
        }

        protected override void Draw(GameTime gameTime)
        {
            if (!Ran)
            {
                Ran = true;
                try { body(GraphicsDevice); }
                catch (Exception e) { Failure = e; }
            }
            Exit();
        }
    }
}
