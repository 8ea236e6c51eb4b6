using Rebound.Engine;
using tavo.uiframework;

/// <summary>
/// Builds the layouts of the windows a player opens ahead of time, one per quiet frame, and parks them with the
/// window manager; a window opened later takes its parked layout instead of building one, and a closed window's
/// layout is built ahead again. A frame in which a window opened is left alone, and the next few frames with it.
/// The window starts it (headless runs build each window when it opens, as they did).
/// </summary>
public sealed class WindowPreparer : Component
{
    /// <summary>The windows built ahead, first the ones a player meets soonest.</summary>
    public static readonly string[] Windows =
    [
        nameof(MapPreviewWindow), nameof(MainGameWindow), nameof(WheelWindow), nameof(BallShopWindow),
        nameof(PauseWindow), nameof(GameWinWindow), nameof(LoseChanceWindow), nameof(GameLoseWindow),
        nameof(QuitConfirmWindow), nameof(ChoseLevelWindow),
    ];

    /// <summary>Frames after start before the first layout is built (the first screen's own work comes first).</summary>
    public const int StartFrames = 45;

    /// <summary>Quiet frames after a window opened before the next layout is built.</summary>
    public const int QuietFrames = 8;

    /// <summary>Starts building the windows ahead in <paramref name="world"/>, <see cref="StartFrames"/> frames from now.</summary>
    public static WindowPreparer Start(World world)
    {
        World.Current = world;
        return new SceneObject(nameof(WindowPreparer)).AddComponent<WindowPreparer>();
    }

    private int wait = StartFrames;
    private int openOrder = -1;

    protected override void OnUpdate()
    {
        var manager = GameUIManager.GetInstance();
        if (manager.OpenOrderCounter != openOrder)
        {
            openOrder = manager.OpenOrderCounter;
            wait = Math.Max(wait, QuietFrames);
        }
        if (wait > 0) { wait--; return; }
        foreach (var name in Windows)
            if (manager.Prepare(name)) { wait = 1; return; }
    }
}
