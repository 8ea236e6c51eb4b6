// Picks how the UI canvas on this object scales: screens less tall than the 1080 × 1920 reference (tablets,
// desktop windows) match its height, taller ones its width, so the reference rectangle always fits inside the
// canvas and nothing laid out in it is cut off at any window shape.
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

public class CanvasFix : Component
{
    /// <summary>Screens whose height / width is below this (the reference's) match height.</summary>
    public const float TallRatio = 1920f / 1080f;

    public CanvasScaler? canvasScaler;

    /// <summary>The match for a screen size: 1 (height) when height / width is below <see cref="TallRatio"/>, else 0 (width).</summary>
    public static float MatchFor(float width, float height) => height / width < TallRatio ? 1f : 0f;

    protected override void OnAwake()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler == null) Log.Warning("CanvasFix on '" + Name + "' has no CanvasScaler.");
        Apply();
    }

    // A desktop window can change shape while the game runs; a phone screen never does.
    protected override void OnEnable() => Screen.SizeChanged += Apply;
    protected override void OnDisable() => Screen.SizeChanged -= Apply;

    private void Apply()
    {
        if (canvasScaler == null || !IsAlive) return;
        canvasScaler.MatchWidthOrHeight = MatchFor(Screen.Size.X, Screen.Size.Y);
        // Re-cover the new screen now, so everything laid out against the canvas refits this frame.
        GetComponent<Canvas>()?.UpdateRootPose(Screen.Size);
    }
}
