// A plainer frame-rate read-out: frames counted over a window of real time, shown as a whole number.
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.UI;

/// <summary>
/// Counts updates until more than updateInterval seconds of real time have passed, then shows their
/// average rate and starts a new window.
/// </summary>
public class FpsDisplay : Component
{
    public const string Prefix = "FPS：";

    public Text? text;
    public float updateInterval = 0.5f;
    /// <summary>
    /// Real time at which the current window began, not a duration.
    /// </summary>
    public double lastInterval;
    public int frames;
    public float fps;

    protected override void OnStart()
    {
        text = GetComponent<Text>();
        lastInterval = Time.RealtimeSinceStartup;
        frames = 0;
    }

    protected override void OnUpdate()
    {
        frames += 1;
        double now = Time.RealtimeSinceStartup;
        if (lastInterval + updateInterval < now)
        {
            // Divides by the time really elapsed: 31 frames in 0.51 s give 60.78, and the cast
            // below shows 60.
            fps = (float)(frames / (now - lastInterval));
            if (text != null) text.Content = Prefix + ((int)fps).ToString(CultureInfo.InvariantCulture);
            frames = 0;
            lastInterval = now;
        }
    }
}
