namespace Rebound.Engine.Hosting;

/// <summary>
/// Holds a window's frames to a rate (the display's refresh): each frame is due one period after the one before,
/// and <see cref="WaitBefore"/> says how long to wait before starting the frame. A frame that comes late starts at
/// once; one more than a period late restarts the schedule from now instead of rushing to catch up. When the
/// driver already waits for the display (vertical sync honoured), frames arrive on time and nothing is added.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate used when the display does not say its own.</summary>
    public const double FallbackHz = 60;

    private double due = double.NaN;

    public FramePacer(double refreshHz) => Hz = refreshHz is > 0 and < 1000 && double.IsFinite(refreshHz) ? refreshHz : FallbackHz;

    public double Hz { get; }
    public double Period => 1.0 / Hz;

    /// <summary>Seconds to wait before the frame that would start at <paramref name="now"/> (seconds on any steady clock).</summary>
    public double WaitBefore(double now)
    {
        if (double.IsNaN(due) || now - due > Period) due = now;
        double wait = Math.Max(0, due - now);
        due += Period;
        return wait;
    }

    /// <summary>Waits (sleeping, not spinning) until the next frame is due on the given clock.</summary>
    public void Pace(Func<double> clock)
    {
        double wait = WaitBefore(clock());
        // Sleeps in whole milliseconds, rounded down: the schedule stays on its period, the wait never runs long.
        int ms = (int)(wait * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }
}
