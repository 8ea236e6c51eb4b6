namespace Rebound.Engine;

/// <summary>
/// The world's clocks. Frame delta = min(real delta, MaximumDeltaTime) · TimeScale; fixed steps of
/// <see cref="FixedDeltaTime"/> run on scaled time; inside a fixed step DeltaTime reads the fixed step.
/// </summary>
public sealed class FrameClock
{
    private float deltaTime;
    internal bool inFixedStep;

    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Upper bound on fixed steps in one frame; the remaining backlog is kept for later frames.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 20;

    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    /// <summary>Scaled time since start.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float FixedTime { get; internal set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep => inFixedStep;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        deltaTime = MathF.Min(realDelta, MaximumDeltaTime) * MathF.Max(0f, TimeScale);
        Time += deltaTime;
        UnscaledTime += realDelta;
        RealtimeSinceStartup += realDelta;
        SmoothDeltaTime = SmoothDeltaTime <= 0 ? deltaTime : SmoothDeltaTime + (deltaTime - SmoothDeltaTime) * 0.2f;
    }
}

/// <summary>Static view of the running world's clocks.</summary>
public static class Time
{
    private static FrameClock Clock => (World.Current ?? throw new InvalidOperationException("No world is running.")).Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float Now => Clock.Time;
    public static float UnscaledNow => Clock.UnscaledTime;
    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
}
