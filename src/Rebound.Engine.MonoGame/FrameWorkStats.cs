// The CPU work of each frame (from its start to its present, the pacing wait left out), gathered without
// keeping every frame: a histogram of 0.01 ms steps for the median and the exact longest frame.
namespace Rebound.Engine.MonoGame;

internal sealed class FrameWorkStats
{
    private const double Step = 0.01;
    private readonly int[] counts = new int[20_000]; // up to 200 ms; longer frames fall in the last step

    public int Count { get; private set; }
    public double Longest { get; private set; }
    public int LongestFrame { get; private set; }

    public void Add(int frame, double ms)
    {
        counts[Math.Clamp((int)(ms / Step), 0, counts.Length - 1)]++;
        Count++;
        if (ms > Longest) { Longest = ms; LongestFrame = frame; }
    }

    /// <summary>The median frame's work, to the step (the middle of its step).</summary>
    public double Median
    {
        get
        {
            int seen = 0;
            for (int i = 0; i < counts.Length; i++)
                if ((seen += counts[i]) * 2 >= Count && Count > 0) return (i + 0.5) * Step;
            return 0;
        }
    }
}
