// Development read-out of the frame rate and the mean frame time, refreshed once per measuring window and
// written to the text on this object (one is added when the layout has none).
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

public class UIFPS : Component
{
    public const string Format = "FPS: {0:F2}, {1:F2} ms";
    private static readonly System.Text.CompositeFormat ParsedFormat = System.Text.CompositeFormat.Parse(Format);

    public Text? text;
    public float updateInterval = 1f;
    // Starts at 60 (not 0) and leftTime at 0, so the first read-out appears on the first frame without dividing by zero.
    public int frames = 60;
    public float accumultatedTime;
    public float leftTime;
    public float lastFrameTime, stepTime, maxTime;

    protected override void OnAwake()
    {
        text = GetComponent<Text>();
        if (text != null) return;
        // The engine's text has no per-control font; the renderer's default font stands in for the system "Arial".
        text = AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = new Color(0f, 1f, 0f, 1f);
        text.Bold = true;
        text.Wrap = false;
        text.Content = "FPS: 99, 99 ms";
    }

    protected override void OnUpdate()
    {
        float now = (float)Time.RealtimeSinceStartup;
        stepTime = now - lastFrameTime;
        leftTime -= stepTime;
        // Two frames at the same real instant would add an infinite rate.
        if (stepTime > 0) accumultatedTime += Time.TimeScale / stepTime;
        frames += 1;
        maxTime = MathF.Max(maxTime, stepTime);
        if (leftTime <= 0)
        {
            if (text != null)
                text.Content = string.Format(CultureInfo.InvariantCulture, ParsedFormat, accumultatedTime / frames, updateInterval / frames * 1000f);
            accumultatedTime = 0;
            maxTime = 0;
            leftTime = updateInterval;
            frames = 0;
        }
        lastFrameTime = (float)Time.RealtimeSinceStartup;
    }
}
