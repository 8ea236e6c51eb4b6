/*
 * Keeps the tuning constants of play beside its changeable state, which sits in WorldLocal slots
 * behind static properties. The field edges and the screen rate are measured through ScreenToWorld
 * on first use and then kept, with 0 and -1 marking a value not measured yet; while isUICalc is
 * set, the edge getters answer from BrickManager's board size instead. The default mapping goes
 * through the main camera at rest, or through an assumed camera when there is none. The mute
 * switches are read from the preference store on demand, and writing one also broadcasts its
 * event. Taking a screenshot needs the SaveScreenshot delegate to be set first.
 */
using System.Globalization;
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Platform;
using Rebound.Engine.Rendering;
using tavo.uiframework;

/// <summary>
/// What all of play shares: the fixed numbers of the game, the play field's edges in world units, the sound
/// and music switches in the preference store, a few utilities, and the thirteen shared events.
/// </summary>
public static class GameSetting
{
    public const int ShowMapWidth = 11;
    public const int ShowMapHeight = 12;
    public const int BombBlockRadius = 1;
    public const int BombBlockSubLife = 1000;
    public const float MapAutoSpeedUpInterval = 3.0f;
    public const float MapAutoSpeedUpValue = 4.0f;
    public const float BlockMoveStepAnimDuration = 0.5f;
    public const float ShootBallInterval = 0.05f;
    public const float BallRadius = 0.1307f;
    public const float BlockWidthSpace = 0.05f;
    public const float BlockHeightSpace = 0.05f;
    public const float BallStartFlySpeed = 20f;
    public const float ShootRayInterval = 0.3f;
    public const float ShootRayLength = 0.3f;
    public const float ShootMinAngle = 75f;
    public const int MaxLevel = 4000;
    public const int MinLevel = 1;
    public const int MaxShowPlayerCanSeeLevel = 100;
    public const int StarRewardInterval = 5;
    public const int StarRewardNum = 50;
    public const int LevelRewardNum = 50;
    public const int NormalPropPiece = 100;
    public const int BigBombBlockSubLife = 10;
    public const float _24BlockRadius = 0.35f;
    public const float CircleBlockRadius = 0.3f;
    public const float cameraSizeRate = 1.0f;
    public const int PropsBackLast = 200;
    public const int PropsSubThreeRow = 200;
    public const int PropsAddOneHundredBall = 200;
    public const int PropsAllBlockSubLife = 200;

    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";

    /// <summary>
    /// While true, the Get...Bound methods and GetBounds return half of BrickManager's board size
    /// and neither read nor fill the kept bounds, so switching back to false brings the earlier
    /// measurements into force again.
    /// </summary>
    private static readonly WorldLocal<bool> isUICalcSlot = new(static () => false);
    public static bool isUICalc { get => isUICalcSlot.Value; set => isUICalcSlot.Value = value; }
    private static readonly WorldLocal<float> ballColliderIntervalSlot = new(static () => 0.05f);
    public static float BallColliderInterval { get => ballColliderIntervalSlot.Value; set => ballColliderIntervalSlot.Value = value; }
    private static readonly WorldLocal<float> layerTextEffectSlot = new(static () => 40f);
    public static float LAYER_TEXT_EFFECT { get => layerTextEffectSlot.Value; set => layerTextEffectSlot.Value = value; }
    // The four field bounds in one slot: a ball's wall check reads them together every step.
    private readonly record struct FieldBounds(float Left, float Right, float Top, float Bottom);
    /// <summary>
    /// An edge of 0 means "not measured yet" to the getters below, so 0 cannot be kept as a real
    /// edge position.
    /// </summary>
    private static readonly WorldLocal<FieldBounds> boundsSlot = new();
    /// <summary>
    /// The record is immutable, so setting one edge stores a copy of the whole record with that
    /// edge replaced and the other three carried over. This raw property can still read 0;
    /// GetLeftBound is the one that measures first.
    /// </summary>
    public static float leftBound { get => boundsSlot.Value.Left; set => boundsSlot.Value = boundsSlot.Value with { Left = value }; }
    public static float rightBound { get => boundsSlot.Value.Right; set => boundsSlot.Value = boundsSlot.Value with { Right = value }; }
    public static float topBound { get => boundsSlot.Value.Top; set => boundsSlot.Value = boundsSlot.Value with { Top = value }; }
    public static float bottomBound { get => boundsSlot.Value.Bottom; set => boundsSlot.Value = boundsSlot.Value with { Bottom = value }; }
    /// <summary>
    /// Starts at -1, the mark GetScreenRate tests for to know that it still has to measure.
    /// </summary>
    private static readonly WorldLocal<float> screenRateSlot = new(static () => -1f);
    public static float ScreenRate { get => screenRateSlot.Value; set => screenRateSlot.Value = value; }

    /// <summary>
    /// The event properties have no setter: other code can subscribe and broadcast, but cannot swap
    /// the instance and so strand those already subscribed.
    /// </summary>
    private static readonly WorldLocal<FEvent> levelChangeFEventSlot = new(static () => new());
    public static FEvent LevelChangeFEvent => levelChangeFEventSlot.Value;
    private static readonly WorldLocal<FEvent> addSpeedFEventSlot = new(static () => new());
    public static FEvent AddSpeedFEvent => addSpeedFEventSlot.Value;
    private static readonly WorldLocal<FEvent> playerDiamondChangeFEventSlot = new(static () => new());
    public static FEvent PlayerDiamondChangeFEvent => playerDiamondChangeFEventSlot.Value;
    private static readonly WorldLocal<FEvent> soundChangeFEventSlot = new(static () => new());
    public static FEvent SoundChangeFEvent => soundChangeFEventSlot.Value;
    private static readonly WorldLocal<FEvent> musicChangeFEventSlot = new(static () => new());
    public static FEvent MusicChangeFEvent => musicChangeFEventSlot.Value;
    private static readonly WorldLocal<FEvent> playerBallChangeFEventSlot = new(static () => new());
    public static FEvent PlayerBallChangeFEvent => playerBallChangeFEventSlot.Value;
    private static readonly WorldLocal<FEvent> ballFlyStateChangeEventSlot = new(static () => new());
    public static FEvent BallFlyStateChangeEvent => ballFlyStateChangeEventSlot.Value;
    private static readonly WorldLocal<FEvent> ballShootRoundChangeEventSlot = new(static () => new());
    public static FEvent BallShootRoundChangeEvent => ballShootRoundChangeEventSlot.Value;
    private static readonly WorldLocal<FEvent> playerCurrLevelTotalScoreChangeSlot = new(static () => new());
    public static FEvent PlayerCurrLevelTotalScoreChange => playerCurrLevelTotalScoreChangeSlot.Value;
    private static readonly WorldLocal<FEvent> blockWarningEventSlot = new(static () => new());
    public static FEvent BlockWarningEvent => blockWarningEventSlot.Value;
    private static readonly WorldLocal<FEvent> configLoadOverEventSlot = new(static () => new());
    public static FEvent ConfigLoadOverEvent => configLoadOverEventSlot.Value;
    private static readonly WorldLocal<FEvent> superAimChangeEventSlot = new(static () => new());
    public static FEvent SuperAimChangeEvent => superAimChangeEventSlot.Value;
    /// <summary>Whether the last shot can be taken back has changed.</summary>
    private static readonly WorldLocal<FEvent> takeBackStateChangeEventSlot = new(static () => new());
    public static FEvent TakeBackStateChangeEvent => takeBackStateChangeEventSlot.Value;
    private static readonly WorldLocal<FEvent> mapPreviewWindowCloseEventSlot = new(static () => new());
    public static FEvent MapPreviewWindowCloseEvent => mapPreviewWindowCloseEventSlot.Value;

    public static bool isDebug => true;

    public static bool IsSoundMute
    {
        // The store holds 1 for sound on and 0 for muted, the reverse of this property. A missing
        // key reads as 1, so a new player starts with sound on.
        get => PreferenceStore.Current.GetInt(SoundKey, 1) == 0;
        set
        {
            // The value is stored before the broadcast so that a handler reading IsSoundMute sees
            // the new state. The event goes out even when the value is the same as before.
            PreferenceStore.Current.SetInt(SoundKey, value ? 0 : 1);
            SoundChangeFEvent.BroadCastEvent();
        }
    }

    public static bool IsMusicMute
    {
        get => PreferenceStore.Current.GetInt(MusicKey, 1) == 0;
        set
        {
            // Same order and same inverted value as for sound, under its own key and event, so the
            // two switches change independently.
            PreferenceStore.Current.SetInt(MusicKey, value ? 0 : 1);
            MusicChangeFEvent.BroadCastEvent();
        }
    }

    // ---- field bounds ----

    public static float GetLeftBound()
    {
        // Needs a live BrickManager: the null-forgiving operator checks nothing at run time, so a
        // missing instance throws here.
        if (isUICalc) return -BrickManager.Instance!.GetBoundWidth() / 2;
        // The left edge is the right screen edge mirrored, which relies on a view centred on x =
        // 0. If the right edge maps to 2.8125, the left becomes -2.8125. The result is kept, so a
        // later change of screen size does not move it by itself.
        if (leftBound == 0) leftBound = -ScreenToWorld(new Vector2(Screen.Width, 0)).X;
        return leftBound;
    }

    public static float GetRightBound()
    {
        if (isUICalc) return BrickManager.Instance!.GetBoundWidth() / 2;
        if (rightBound == 0) rightBound = ScreenToWorld(new Vector2(Screen.Width, 0)).X;
        return rightBound;
    }

    public static float GetTopBound()
    {
        if (isUICalc) return BrickManager.Instance!.GetBoundHeight() / 2;
        // Pixel y grows upward in this mapping, so y = Screen.Height is the top of the screen;
        // GetBottomBound negates the same point.
        if (topBound == 0) topBound = ScreenToWorld(new Vector2(0, Screen.Height)).Y;
        return topBound;
    }

    public static float GetBottomBound()
    {
        if (isUICalc) return -BrickManager.Instance!.GetBoundHeight() / 2;
        if (bottomBound == 0) bottomBound = -ScreenToWorld(new Vector2(0, Screen.Height)).Y;
        return bottomBound;
    }

    /// <summary>The four bounds, each as its getter gives it, looked up together.</summary>
    public static (float Left, float Right, float Top, float Bottom) GetBounds()
    {
        if (isUICalc)
        {
            var brick = BrickManager.Instance!;
            float w = brick.GetBoundWidth() / 2, h = brick.GetBoundHeight() / 2;
            return (-w, w, h, -h);
        }
        // One read of the slot gives a consistent snapshot of the four edges, and the usual case
        // then needs no further lookups.
        var b = boundsSlot.Value;
        // If even one edge is unmeasured, the getters are used for the four of them; they measure
        // and store what is missing and leave set edges alone, so the next call takes the short
        // way.
        if (b.Left == 0 || b.Right == 0 || b.Top == 0 || b.Bottom == 0)
            return (GetLeftBound(), GetRightBound(), GetTopBound(), GetBottomBound());
        return (b.Left, b.Right, b.Top, b.Bottom);
    }

    /// <summary>
    /// Overrides the measured edge until it is set again. Passing 0 clears it, and the next
    /// GetLeftBound measures afresh; the three setters below work alike.
    /// </summary>
    public static void SetLeftBound(float v) => leftBound = v;
    public static void SetRightBound(float v) => rightBound = v;
    public static void SetTopBound(float v) => topBound = v;
    public static void SetBottomBound(float v) => bottomBound = v;

    public static float GetScreenRate()
    {
        // Comparing a float exactly is sound here because -1 is only ever a stored mark, not a
        // rounded result. The rate is the world y of the screen's top right corner, 5 for a camera
        // of half-height 5 centred on the origin.
        if (ScreenRate == -1f) ScreenRate = ScreenToWorld(new Vector2(Screen.Width, Screen.Height)).Y;
        return ScreenRate;
    }

    /// <summary>The world point under a point measured in pixels from the screen centre.</summary>
    public static Vector2 UIPosToWorldPos(Vector2 uiPos) =>
        ScreenToWorld(new Vector2(uiPos.X + Screen.Width / 2f, uiPos.Y + Screen.Height / 2f));

    /// <summary>The main camera's screen-pixel to world mapping (origin-centred camera).</summary>
    private static readonly WorldLocal<Func<Vector2, Vector2>> screenToWorldSlot = new(static () => DefaultScreenToWorld);
    /// <summary>
    /// Replacing the mapping does not clear edges or a screen rate already measured; they keep the
    /// old mapping's values until they are reset.
    /// </summary>
    public static Func<Vector2, Vector2> ScreenToWorld { get => screenToWorldSlot.Value; set => screenToWorldSlot.Value = value; }

    /// <summary>
    /// The main camera at rest: a camera shake moves the picture, not the field (the aim, the walls and the
    /// field's layout never follow a cosmetic effect).
    /// </summary>
    private static Vector2 DefaultScreenToWorld(Vector2 screen)
    {
        var cam = Camera.Main;
        // RestPosition is set only during a shake; otherwise the camera's current position is
        // used, so a camera that is really moved does change the mapping.
        if (cam != null) return cam.ScreenToWorldPointAt(screen, CameraShake.RestPosition ?? cam.Transform.Position);
        // No camera yet: a camera of half-height 5 centred on the origin.
        float half = 5f, aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        // Each pixel coordinate is scaled to -1..1 and then to world units. On a 720 by 1280
        // screen the aspect is 0.5625, so pixel (720, 1280) gives (2.8125, 5) and the centre (360,
        // 640) gives (0, 0).
        return new Vector2((screen.X / Screen.Width * 2 - 1) * half * aspect, (screen.Y / Screen.Height * 2 - 1) * half);
    }

    /// <summary>The screen pixel over <paramref name="world"/> with the main camera at rest (the inverse of <see cref="ScreenToWorld"/>).</summary>
    public static Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Camera.Main;
        // Uses the same rest position as DefaultScreenToWorld, so the two directions agree while
        // the camera shakes.
        return cam != null ? cam.WorldToScreenPointAt(world, CameraShake.RestPosition ?? cam.Transform.Position) : world;
    }

    /// <summary>
    /// Gives a direction of length 1: from (0, 0) to (3, 4) it is (0.6, 0.8). Equal points give
    /// zero, because normalizing a zero vector would yield NaN and spread into whatever moves by
    /// it.
    /// </summary>
    public static Vector2 GetSpeedDir(Vector2 start, Vector2 end)
    {
        var d = end - start;
        return d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>
    /// Copies cell by cell through BlockData.Clone, and sizes each row by itself, so rows may
    /// differ in length. A null row throws.
    /// </summary>
    public static BlockData[][] DeepCloneBlockDataClass(BlockData[][] grid)
    {
        var result = new BlockData[grid.Length][];
        for (int r = 0; r < grid.Length; r++)
        {
            result[r] = new BlockData[grid[r].Length];
            for (int c = 0; c < grid[r].Length; c++) result[r][c] = BlockData.Clone(grid[r][c]);
        }
        return result;
    }

    /// <summary>
    /// Copies the outer array and each row, but Array.Clone is shallow: with a value type such as
    /// int the result is independent, while with a class the cells still point at the same objects.
    /// Block grids therefore go through DeepCloneBlockDataClass.
    /// </summary>
    public static T[][] DeepCloneArrayClass<T>(T[][] grid)
    {
        var result = new T[grid.Length][];
        for (int r = 0; r < grid.Length; r++) result[r] = (T[])grid[r].Clone();
        return result;
    }

    public static void DebugIntArray(int[][] grid)
    {
        // Writes one log entry per row, with a comma after the last number too: the row 1, 2, 3 is
        // logged as "1,2,3,".
        foreach (var row in grid) Log.Info(string.Concat(row.Select(v => v.ToString(CultureInfo.InvariantCulture) + ",")));
    }

    /// <summary>Where screenshots go: "ScreenShot" under the working directory by default.</summary>
    private static readonly WorldLocal<string> screenShotFolderSlot = new(static () => "ScreenShot");
    public static string ScreenShotFolder { get => screenShotFolderSlot.Value; set => screenShotFolderSlot.Value = value; }

    /// <summary>The window's "save the frame being drawn as PNG" (set by the desktop host; absent headless).</summary>
    private static readonly WorldLocal<Action<string>?> saveScreenshotSlot = new();
    public static Action<string>? SaveScreenshot { get => saveScreenshotSlot.Value; set => saveScreenshotSlot.Value = value; }

    /// <summary>
    /// Saves the current frame under <see cref="ScreenShotFolder"/> and returns the file's path; the F12 key of
    /// the window comes here too. Without a window there is nothing to capture: null, and a warning.
    /// </summary>
    public static string? ScreenShot()
    {
        // Read once, so the delegate tested for null is the one called below.
        var save = SaveScreenshot;
        if (save == null)
        {
            Log.Warning("No screenshot taken: there is no window to capture.");
            return null;
        }
        // Comes after the window check, so a headless run creates no folder. An existing folder is
        // left as it is.
        Directory.CreateDirectory(ScreenShotFolder);
        var now = WallClock.Now;
        // The name carries the screen size, then day, hour, minute and second: 720x1280 on the 7th
        // at 09:05:30 gives ScreenShot_720x1280_07-09-05-30.png.
        var path = Path.Combine(ScreenShotFolder, "ScreenShot_" + Screen.Width + "x" + Screen.Height + "_" +
                   now.ToString("dd-hh-mm-ss", CultureInfo.InvariantCulture) + ".png");
        Log.Info("Take ScreenShot to " + path);
        // The folder must exist by now, as only the path is handed over. The path is returned
        // without checking that a file was written.
        save(path);
        return path;
    }
}
