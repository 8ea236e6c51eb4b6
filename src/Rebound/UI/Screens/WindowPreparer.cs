using Rebound.Engine;
using tavo.uiframework;

/// <summary>
/// Builds the layouts of the windows a player opens ahead of time, one every other frame, and parks them with the
/// window manager; a window opened later takes its parked layout instead of building one, and a closed window's
/// layout is built ahead again. Nothing is built in the few frames from the one where a window is seen opening, nor
/// while a shot is in flight.
/// Then the pools get the blocks of a full board and the balls of a hundred-ball game, a row or ten balls every
/// other frame, so the first game of each mode takes them instead of making them. The window starts it (headless runs
/// build each window when it opens and make blocks and balls when a game needs them, as they did).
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

    /// <summary>
    /// Starts building the windows ahead in <paramref name="world"/>, <see cref="StartFrames"/> frames from now and
    /// not before <paramref name="picturesReady"/> says the windows' pictures are painted (so no layout paints one).
    /// </summary>
    public static WindowPreparer Start(World world, Func<bool>? picturesReady = null)
    {
        World.Current = world;
        var preparer = new SceneObject(nameof(WindowPreparer)).AddComponent<WindowPreparer>();
        preparer.picturesReady = picturesReady;
        return preparer;
    }

    private Func<bool>? picturesReady;

    /// <summary>Blocks pooled ahead: a full board.</summary>
    public const int Blocks = GameSetting.ShowMapWidth * GameSetting.ShowMapHeight;

    /// <summary>Balls pooled ahead: a hundred-ball game.</summary>
    public const int Balls = 100;

    private int wait = StartFrames;
    private int blocksMade, ballsMade;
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
        if (picturesReady != null && !picturesReady()) return;
        // A shot in flight is left alone: its frames are the ones a player watches most.
        if (BallManager.Instance is { isBallFlyOver: false }) return;
        foreach (var name in Windows)
            if (manager.Prepare(name)) { wait = 1; return; }
        if (PoolStep()) wait = 1;
    }

    // One row of blocks or ten balls; only before the first board or hundred-ball game has made its own.
    private bool PoolStep()
    {
        var pool = PoolManager.Instance;
        if (blocksMade < Blocks && BlockManager.Instance?.mapBlocks == null && pool.Pooled(PoolType.block) < Blocks)
        {
            int n = pool.Prewarm(PoolType.block, Math.Min(GameSetting.ShowMapWidth, Blocks - blocksMade), static so => so.GetComponent<Block>()?.BuildAllKinds());
            blocksMade = n == 0 ? Blocks : blocksMade + n;
            return true;
        }
        if (ballsMade < Balls && pool.Pooled(PoolType.ball) + (BallManager.Instance?.AllBallList?.Count ?? 0) < Balls)
        {
            int n = pool.Prewarm(PoolType.ball, Math.Min(10, Balls - ballsMade));
            ballsMade = n == 0 ? Balls : ballsMade + n;
            return true;
        }
        return false;
    }
}
