namespace Rebound.Engine.Rendering;

/// <summary>
/// The frame's drawing pass: on <see cref="World.Rendering"/> it draws every visible render item in
/// order: world items (seen through <see cref="Camera.Main"/>) first, then screen overlays (canvases).
/// A failing item is logged once and skipped so one bad drawable cannot blank the screen.
/// </summary>
public sealed class RenderPipeline : IDisposable
{
    private readonly World world;
    private readonly Func<IRenderer?> rendererSource;
    private readonly HashSet<IRenderItem> reportedFailures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draws into <paramref name="renderer"/>, or into <see cref="Screen.Renderer"/> when none is given.</summary>
    public RenderPipeline(World world, IRenderer? renderer = null)
    {
        this.world = world;
        rendererSource = renderer != null ? () => renderer : static () => Screen.Renderer;
        world.Rendering += Render;
    }

    /// <summary>Number of items drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Raised after the items, still inside the frame (debug read-outs).</summary>
    public event Action<IRenderer>? AfterItems;

    public static RenderPipeline Attach(World world, IRenderer? renderer = null) => new(world, renderer);

    public void Render()
    {
        var renderer = rendererSource();
        if (renderer == null) return;
        int drawn = 0;
        foreach (var (item, _) in RenderRegistry.InDrawOrder())
        {
            try { item.Draw(renderer); drawn++; }
            catch (Exception e)
            {
                if (reportedFailures.Add(item)) Log.Exception(e, $"drawing {item.GetType().Name}");
            }
        }
        ItemsDrawn = drawn;
        AfterItems?.Invoke(renderer);
    }

    public void Dispose() => world.Rendering -= Render;
}
