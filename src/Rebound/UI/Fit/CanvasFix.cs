// Picks how the UI canvas on this object scales: near-square screens (tablets, wide desktop windows) match
// the reference height so nothing is cut off at the top or bottom; tall phone-shaped screens match the width.
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

public class CanvasFix : Component
{
    /// <summary>Screens whose height / width is below this match height.</summary>
    public const float TallRatio = 1.35f;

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
    }
}
