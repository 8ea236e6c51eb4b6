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

    public static bool isUICalc;
    public static float BallColliderInterval = 0.05f;
    public static float LAYER_TEXT_EFFECT = 40f;
    public static float leftBound, rightBound, topBound, bottomBound;
    public static float ScreenRate = -1f;

    public static readonly FEvent LevelChangeFEvent = new();
    public static readonly FEvent AddSpeedFEvent = new();
    public static readonly FEvent PlayerDiamondChangeFEvent = new();
    public static readonly FEvent SoundChangeFEvent = new();
    public static readonly FEvent MusicChangeFEvent = new();
    public static readonly FEvent PlayerBallChangeFEvent = new();
    public static readonly FEvent BallFlyStateChangeEvent = new();
    public static readonly FEvent BallShootRoundChangeEvent = new();
    public static readonly FEvent PlayerCurrLevelTotalScoreChange = new();
    public static readonly FEvent BlockWarningEvent = new();
    public static readonly FEvent ConfigLoadOverEvent = new();
    public static readonly FEvent SuperAimChangeEvent = new();
    /// <summary>Whether the last shot can be taken back has changed.</summary>
    public static readonly FEvent TakeBackStateChangeEvent = new();
    public static readonly FEvent MapPreviewWindowCloseEvent = new();

    public static bool isDebug => true;

    public static bool IsSoundMute
    {
        get => PreferenceStore.Current.GetInt(SoundKey, 1) == 0;
        set
        {
            PreferenceStore.Current.SetInt(SoundKey, value ? 0 : 1);
            SoundChangeFEvent.BroadCastEvent();
        }
    }

    public static bool IsMusicMute
    {
        get => PreferenceStore.Current.GetInt(MusicKey, 1) == 0;
        set
        {
            PreferenceStore.Current.SetInt(MusicKey, value ? 0 : 1);
            MusicChangeFEvent.BroadCastEvent();
        }
    }

    // ---- field bounds ----

    public static float GetLeftBound()
    {
        if (isUICalc) return -BrickManager.Instance!.GetBoundWidth() / 2;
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
        if (topBound == 0) topBound = ScreenToWorld(new Vector2(0, Screen.Height)).Y;
        return topBound;
    }

    public static float GetBottomBound()
    {
        if (isUICalc) return -BrickManager.Instance!.GetBoundHeight() / 2;
        if (bottomBound == 0) bottomBound = -ScreenToWorld(new Vector2(0, Screen.Height)).Y;
        return bottomBound;
    }

    public static void SetLeftBound(float v) => leftBound = v;
    public static void SetRightBound(float v) => rightBound = v;
    public static void SetTopBound(float v) => topBound = v;
    public static void SetBottomBound(float v) => bottomBound = v;

    public static float GetScreenRate()
    {
        if (ScreenRate == -1f) ScreenRate = ScreenToWorld(new Vector2(Screen.Width, Screen.Height)).Y;
        return ScreenRate;
    }

    /// <summary>The world point under a point measured in pixels from the screen centre.</summary>
    public static Vector2 UIPosToWorldPos(Vector2 uiPos) =>
        ScreenToWorld(new Vector2(uiPos.X + Screen.Width / 2f, uiPos.Y + Screen.Height / 2f));

    /// <summary>The main camera's screen-pixel to world mapping (origin-centred camera).</summary>
    public static Func<Vector2, Vector2> ScreenToWorld = DefaultScreenToWorld;

    private static Vector2 DefaultScreenToWorld(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam != null) return cam.ScreenToWorldPoint(screen);
        // No camera yet: a camera of half-height 5 centred on the origin.
        float half = 5f, aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        return new Vector2((screen.X / Screen.Width * 2 - 1) * half * aspect, (screen.Y / Screen.Height * 2 - 1) * half);
    }

    public static Vector2 GetSpeedDir(Vector2 start, Vector2 end)
    {
        var d = end - start;
        return d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
    }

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

    public static T[][] DeepCloneArrayClass<T>(T[][] grid)
    {
        var result = new T[grid.Length][];
        for (int r = 0; r < grid.Length; r++) result[r] = (T[])grid[r].Clone();
        return result;
    }

    public static void DebugIntArray(int[][] grid)
    {
        foreach (var row in grid) Log.Info(string.Concat(row.Select(v => v.ToString(CultureInfo.InvariantCulture) + ",")));
    }

    /// <summary>Where screenshots go: "ScreenShot" under the working directory by default.</summary>
    public static string ScreenShotFolder = "ScreenShot";

    /// <summary>The window's "save the frame being drawn as PNG" (set by the desktop host; absent headless).</summary>
    public static Action<string>? SaveScreenshot;

    /// <summary>
    /// Saves the current frame under <see cref="ScreenShotFolder"/> and returns the file's path; the F12 key of
    /// the window comes here too. Without a window there is nothing to capture: null, and a warning.
    /// </summary>
    public static string? ScreenShot()
    {
        var save = SaveScreenshot;
        if (save == null)
        {
            Log.Warning("No screenshot taken: there is no window to capture.");
            return null;
        }
        Directory.CreateDirectory(ScreenShotFolder);
        var now = WallClock.Now;
        var path = Path.Combine(ScreenShotFolder, "ScreenShot_" + Screen.Width + "x" + Screen.Height + "_" +
                   now.ToString("dd-hh-mm-ss", CultureInfo.InvariantCulture) + ".png");
        Log.Info("Take ScreenShot to " + path);
        save(path);
        return path;
    }
}
