using System.Numerics;

namespace Rebound.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera centred on its object's position. <see cref="OrthographicSize"/> is half the
/// view height in world units; the width follows the screen's aspect. A shake is just a moved camera (the
/// mappings "at" a position give what it maps at rest).
/// Screen space is pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>A world's enabled cameras, and the one set as main.</summary>
    private sealed class Cameras
    {
        public readonly List<Camera> Enabled = new();
        public Camera? ExplicitMain;
    }

    private static Cameras OfWorld(World world) => world.Services.Get<Cameras>();

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour the backend clears the screen with before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.07f, 0.09f, 0.16f, 1f);

    /// <summary>
    /// The camera that world items are drawn with: the one set explicitly while it is enabled,
    /// otherwise the earliest enabled camera.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = WorldServices.Ambient.Get<Cameras>();
            var explicitMain = cameras.ExplicitMain;
            if (explicitMain != null && explicitMain.IsActiveAndEnabled) return explicitMain;
            return cameras.Enabled.Count > 0 ? cameras.Enabled[0] : null;
        }
        set => WorldServices.Ambient.Get<Cameras>().ExplicitMain = value;
    }

    /// <summary>Size of the screen the camera maps to; the live screen unless a test pins it.</summary>
    public Vector2 ScreenSize => Screen.Size;

    public float Aspect => ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 1f;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize > 0 ? ScreenSize.Y / (2f * OrthographicSize) : 1f;

    /// <summary>The visible world rectangle (ignoring rotation).</summary>
    public RectF WorldBounds
    {
        get
        {
            var p = Transform.Position;
            float h = OrthographicSize, w = h * Aspect;
            return new RectF(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    public Matrix3x2 WorldToScreenMatrix => WorldToScreenMatrixAt(Transform.Position);

    /// <summary>The mapping this camera would have standing at <paramref name="p"/> (a shaken camera's rest, say).</summary>
    public Matrix3x2 WorldToScreenMatrixAt(Vector3 p)
    {
        var size = ScreenSize;
        return Matrix3x2.CreateTranslation(-p.X, -p.Y)
             * Matrix3x2.CreateRotation(-Transform.Rotation * MathUtil.Deg2Rad)
             * Matrix3x2.CreateScale(PixelsPerUnit)
             * Matrix3x2.CreateTranslation(size.X / 2f, size.Y / 2f);
    }

    public Matrix3x2 ScreenToWorldMatrix
    {
        get { Matrix3x2.Invert(WorldToScreenMatrix, out var inv); return inv; }
    }

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);
        return new Vector3(s, world.Z - Transform.Position.Z);
    }

    /// <summary>Screen pixels to a world point; z of the input is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), ScreenToWorldMatrix);
        return new Vector3(w, Transform.Position.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix);
    public Vector2 ScreenToWorldPoint(Vector2 screen) => Vector2.Transform(screen, ScreenToWorldMatrix);

    /// <summary>Screen pixels to a world point as this camera would map them standing at <paramref name="position"/>.</summary>
    public Vector2 ScreenToWorldPointAt(Vector2 screen, Vector3 position)
    {
        Matrix3x2.Invert(WorldToScreenMatrixAt(position), out var inv);
        return Vector2.Transform(screen, inv);
    }

    /// <summary>A world point to screen pixels as this camera would map it standing at <paramref name="position"/>.</summary>
    public Vector2 WorldToScreenPointAt(Vector2 world, Vector3 position) => Vector2.Transform(world, WorldToScreenMatrixAt(position));

    protected internal override void OnEnable()
    {
        var enabledCameras = OfWorld(World).Enabled;
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
    }

    protected internal override void OnDisable() => OfWorld(World).Enabled.Remove(this);

    protected internal override void OnDestroy()
    {
        var cameras = OfWorld(World);
        cameras.Enabled.Remove(this);
        if (cameras.ExplicitMain == this) cameras.ExplicitMain = null;
    }
}
