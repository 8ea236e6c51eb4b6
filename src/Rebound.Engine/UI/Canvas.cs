using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>How a root canvas is placed. Both fill the screen; they differ only in how they sort against world items.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn after every world item, sorted among overlays.</summary>
    ScreenOverlay,
    /// <summary>Drawn among world items by sorting layer and order, still in screen space.</summary>
    ScreenCamera,
}

/// <summary>
/// The root of a UI tree and one render item: it draws its whole subtree in hierarchy order. A root canvas
/// (no canvas above it) drives its own transform so that its world space is screen pixels (origin bottom-left,
/// y up) and its rectangle is the screen divided by the scale factor. A nested canvas draws in place inside its
/// parent canvas unless <see cref="OverrideSorting"/> is set, in which case it sorts on its own.
/// </summary>
public sealed class Canvas : Component, IRenderItem
{
    private int sortingLayerId;
    private int sortingOrder;
    private float scaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;
    public bool OverrideSorting { get; set; }

    /// <summary>Snaps drawn quads to whole screen pixels.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>
    /// The sorting layer this canvas uses. Reading gives the effective layer (the parent canvas's for a nested
    /// canvas without override); writing sets this canvas's own layer.
    /// </summary>
    public int SortingLayerId
    {
        get => UsesOwnSorting ? sortingLayerId : ParentCanvas!.SortingLayerId;
        set => sortingLayerId = value;
    }

    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayerId);
        set => sortingLayerId = SortingLayers.IdOf(value);
    }

    public int SortingOrder
    {
        get => UsesOwnSorting ? sortingOrder : ParentCanvas!.SortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>
    /// The factor from canvas units to screen pixels: the scaler's when one is enabled on this object, else the
    /// value set here; a nested canvas uses its root's.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            return scaler is { IsActiveAndEnabled: true } ? scaler.ScaleFor(Screen.Size) : scaleFactor;
        }
        set => scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The nearest canvas above this one, or none for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    private bool UsesOwnSorting => OverrideSorting || IsRootCanvas;

    bool IRenderItem.IsOverlay => RootCanvas.RenderMode == CanvasRenderMode.ScreenOverlay;

    /// <summary>True when this canvas is drawn as an item of its own (root or overriding), and nothing above hides it.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var parent = ParentCanvas;
            if (parent != null && !OverrideSorting) return false;
            for (; parent != null; parent = parent.ParentCanvas)
                if (!parent.Enabled) return false;
            return true;
        }
    }

    public void Draw(IRenderer renderer)
    {
        if (IsRootCanvas) UpdateRootPose(renderer.ScreenSize);
        CanvasTraversal.Draw(this, renderer);
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Register(this);
        UIInput.Of(World).Track(this); // pointer dispatch starts with the first canvas of a world
        if (IsRootCanvas) UpdateRootPose(Screen.Size);
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Unregister(this);
        UIInput.Of(World).Untrack(this);
    }

    protected internal override void OnDestroy()
    {
        RenderRegistry.Unregister(this);
        UIInput.Of(World).Untrack(this);
    }

    /// <summary>Moves a root canvas's transform so that it covers the screen at the current scale factor.</summary>
    public void UpdateRootPose(Vector2 screenSize)
    {
        if (!IsRootCanvas) return;
        float s = ScaleFactor;
        if (Transform is RectTransform rt)
        {
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = screenSize / s;
        }
        var parentScale = Transform.Parent?.LossyScale ?? Vector2.One;
        var local = new Vector3(parentScale.X != 0 ? s / parentScale.X : s, parentScale.Y != 0 ? s / parentScale.Y : s, 1);
        if (Transform.LocalScale != local) Transform.LocalScale = local;
        if (Transform.Rotation != 0) Transform.Rotation = 0;
        var centre = new Vector3(screenSize / 2, 0);
        if (Vector2.DistanceSquared(Transform.Position.XY(), centre.XY()) > 1e-6f) Transform.Position = centre;
    }
}
