// How every screen of the game fits a window: root canvases scale so that the 1080 × 1920 reference
// rectangle always lies inside the canvas (the canvas grows in the one direction the window has to spare),
// and the play field keeps its designed shape in a fixed stretch of world space, which the camera frames
// between the in-game screen's two bands. Pure arithmetic here; the components apply it.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

public static class ScreenFit
{
    public static readonly Vector2 Reference = tavo.uiframework.RootCanvas.Reference;

    /// <summary>Half the camera's view height in world units at the reference screen.</summary>
    public const float CameraSize = 8f;

    /// <summary>
    /// Heights of the in-game bands at least (reference units): the field gets the rest. They are the layout's
    /// 300 and 260 less half of what an 11 × 14 field needs beyond them at the reference screen (80/11 each), so
    /// that there the field is exactly the reference width.
    /// </summary>
    public const float TopBandMin = 300f - 80f / 11f, BottomBandMin = 260f - 80f / 11f;

    /// <summary>The field's width / height: 11 columns over 14 rows.</summary>
    public const float FieldAspect = 11f / 14f;

    /// <summary>Screen pixels per canvas unit: the reference rectangle fits inside the screen.</summary>
    public static float CanvasScale(Vector2 screen) =>
        screen.X <= 0 || screen.Y <= 0 ? 1f : MathF.Min(screen.X / Reference.X, screen.Y / Reference.Y);

    /// <summary>The field in world units: fixed, whatever the window, so play never depends on its shape.</summary>
    public static readonly RectF WorldField = MakeWorldField();

    private static RectF MakeWorldField()
    {
        // At the reference screen with the camera's reference size the field fills the width between the bands.
        float unitsPerPixel = 2 * CameraSize / Reference.Y;
        float width = Reference.X * unitsPerPixel, height = width / FieldAspect;
        float bottom = (BottomBandMin - Reference.Y / 2) * unitsPerPixel;
        return new RectF(-width / 2, bottom, width, height);
    }

    /// <summary>Where the field and the bands go on a screen of <paramref name="screen"/> pixels.</summary>
    public static FieldFrame Field(Vector2 screen)
    {
        float s = CanvasScale(screen);
        var canvas = screen / s;
        float top = TopBandMin, bottom = BottomBandMin;
        float room = MathF.Max(1, canvas.Y - top - bottom);
        float w = MathF.Min(Reference.X, room * FieldAspect), h = w / FieldAspect;
        float y = bottom + (room - h) / 2;
        var field = new RectF((canvas.X - w) / 2 * s, y * s, w * s, h * s);
        return new FieldFrame(s, canvas, field);
    }
}

/// <summary>
/// One screen's fit: the canvas scale and size, and the field's rectangle in screen pixels (origin bottom-left).
/// The top band runs from the field's top to the screen's top, the bottom band from the screen's bottom to the floor.
/// </summary>
public readonly record struct FieldFrame(float Scale, Vector2 CanvasSize, RectF Field)
{
    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Field.Height / ScreenFit.WorldField.Height;

    /// <summary>The camera's half height and position that put <see cref="ScreenFit.WorldField"/> on <see cref="Field"/>.</summary>
    public (float OrthographicSize, Vector2 Position) Camera(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        var world = ScreenFit.WorldField;
        var centre = new Vector2(world.X + world.Width / 2, world.Y + world.Height / 2);
        var offset = (screen / 2 - Field.Center) / ppu;
        return (screen.Y / ppu / 2, centre + offset);
    }
}

/// <summary>
/// On the main camera: frames the fixed world field onto the field rectangle of the current screen, at start and
/// whenever the window changes size, so a resize (even mid-shot) refits the play on the next frame without moving
/// anything in the world.
/// </summary>
public sealed class FieldCamera : Component
{
    /// <summary>Raised after every refit, so screen controls laid out around the field can follow.</summary>
    private static readonly WorldLocal<Action?> refittedHandlers = new();
    public static event Action? Refitted
    {
        add => refittedHandlers.Value += value;
        remove => refittedHandlers.Value -= value;
    }

    protected override void OnAwake() => Fit();
    protected override void OnEnable() => Screen.SizeChanged += Fit;
    protected override void OnDisable() => Screen.SizeChanged -= Fit;

    public static FieldFrame Current => ScreenFit.Field(Screen.Size);

    public void Fit()
    {
        if (!IsAlive) return;
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var (size, pos) = Current.Camera(Screen.Size);
        camera.OrthographicSize = size;
        var p = new Vector3(pos, Transform.Position.Z);
        Transform.Position = p;
        if (GetComponent<CameraShake>() is { } shake) shake.camPOS = Transform.LocalPosition;
        refittedHandlers.Value?.Invoke();
    }
}
