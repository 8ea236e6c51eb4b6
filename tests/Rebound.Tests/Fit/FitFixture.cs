// A headless world of a given screen size and helpers that build the small scenes the fitting components
// act on; the screen size is class-level, so it is put back afterwards.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;
using Rebound.Engine.UI;

namespace Rebound.Tests.Fit;

public abstract class FitFixture : IDisposable
{
    private readonly Vector2 savedScreen = Screen.Size;
    protected HeadlessHost Host { get; private set; } = null!;

    protected HeadlessHost Start(int width, int height, bool draw = false, float frameTime = 1f / 60f)
    {
        Host?.Dispose();
        Host = new HeadlessHost(frameTime, width, height, draw);
        return Host;
    }

    protected static Sprite SpriteOf(int width, int height) =>
        new(new Texture(new PixelBuffer(width, height)), null, null, 100f);

    /// <summary>A root canvas with a scaler; components are added while the object is still inactive.</summary>
    protected static (Canvas canvas, CanvasScaler scaler) MakeCanvas(float match = 0, bool withCanvasFix = false)
    {
        var so = UIObject.Create("Canvas");
        so.SetActive(false);
        var canvas = so.AddComponent<Canvas>();
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        if (withCanvasFix) so.AddComponent<CanvasFix>();
        so.SetActive(true);
        return (canvas, scaler);
    }

    public void Dispose()
    {
        Host?.Dispose();
        Screen.Resize(savedScreen);
    }
}
