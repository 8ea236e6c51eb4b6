using System.Collections;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The spine of the game: starts the configuration load, opens level select, starts a game in one of the
/// three modes, loads its level and ends it.
/// </summary>
public class BrickManager : Component
{
    private static readonly WorldLocal<BrickManager?> instanceSlot = new();
    public static BrickManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>The in-game layout rectangle whose size is the field when the field comes from the layout.</summary>
    public RectTransform? bound;
    /// <summary>The ghost ball at the end of the aim line.</summary>
    public SceneObject? shootTipsBall;
    public bool mapInitOver;
    public GameMode gameMode = GameMode.Normal;
    public bool isGameStart;

    private static readonly WorldLocal<Action<bool>?> keepScreenAwakeSlot = new();
    /// <summary>Keeps the display awake while the game runs (set by the desktop host).</summary>
    public static Action<bool>? KeepScreenAwake { get => keepScreenAwakeSlot.Value; set => keepScreenAwakeSlot.Value = value; }

    private static readonly WorldLocal<IGameScreens?> screensSlot = new();
    /// <summary>The screens play opens (connected by the UI layer at start-up).</summary>
    public static IGameScreens? Screens { get => screensSlot.Value; set => screensSlot.Value = value; }

    protected override void OnAwake()
    {
        Instance = this;
        KeepScreenAwake?.Invoke(true);
        ResourcesMgr.GetInstance().SetLoadExtraPath("UI/");
        Config.GameConfigManager.Instance?.Init();
    }

    protected override void OnStart()
    {
        OpenChoseLevel();
        SoundManager.Instance?.PlayRandomBGMusic();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void OpenChoseLevel()
    {
        EndGame();
        Screens?.ShowLevelSelect();
    }

    public void EndGame()
    {
        BlockManager.Instance?.ClearMap();
        BallManager.Instance?.DestroyBall();
    }

    public void StartLevel(int level)
    {
        if (LevelManager.Instance != null) LevelManager.Instance.currLevel = level;
        gameMode = GameMode.Normal;
        StartGame();
    }

    public void StartGame()
    {
        ScoreManager.Instance?.LevelStart();
        Screens?.ShowGameScreen();
        StartRoutine(LoadGame());
    }

    /// <summary>Raised when a level's data cannot be loaded (the player is sent back to level select).</summary>
    public event Action<string>? LevelLoadFailed;

    private IEnumerator LoadGame()
    {
        while (!mapInitOver) yield return Wait.EndOfFrame;
        try
        {
            switch (gameMode)
            {
                case GameMode.Hundred:
                    isGameStart = true;
                    LevelManager.Instance!.LoadHundredData();
                    break;
                case GameMode.Infinite:
                    isGameStart = true;
                    break;
                default:
                    isGameStart = false;
                    LevelManager.Instance!.LoadMapData();
                    Screens?.ShowLevelPreview();
                    break;
            }
            BlockManager.Instance!.CreateMap();
            BlockManager.Instance.DrawMap(true);
            BallManager.Instance!.Init();
        }
        catch (LevelDataException e)
        {
            // Bad level data never crashes the game: say so and go back to level select.
            Log.Error("Level " + (LevelManager.Instance?.currLevel ?? 0) + " could not be loaded: " + e.Message);
            isGameStart = false;
            Screens?.CloseLevelPreview();
            TipsManager.ShowTips(Loc.T("tip_level_data_error"));
            LevelLoadFailed?.Invoke(e.Message);
            OpenChoseLevel();
        }
    }

    public string GetCurrGameModeName() => gameMode switch
    {
        GameMode.Normal => Loc.F("level_n", LevelManager.Instance?.currLevel ?? 1),
        GameMode.Infinite => Loc.T("ui_mode_endless"),
        GameMode.Hundred => Loc.T("ui_mode_hundred"),
        _ => "",
    };

    public float GetBoundWidth() => bound?.Rect.Width ?? 0f;
    public float GetBoundHeight() => bound?.Rect.Height ?? 0f;
}
