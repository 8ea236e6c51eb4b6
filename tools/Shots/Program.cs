// Usage: Shots SCREEN OUT.png [--size WxH] [--level N]
// SCREEN: select | settings | shop-buy | aim | clock | pill | win | chance-tip | chance | lose | hundred | shop | wheel | pause | game
// Each run starts the game in a fresh data folder, brings up that one screen and saves the window after it settled.
using Rebound.Engine;
using Rebound.Engine.Platform;
using tavo.uiframework;

/// <summary>
/// Starts the game with prepared player data, brings it to one named screen and has the launcher
/// save a picture of the window. Main fills a temporary data folder, then hands the launcher a
/// scene builder that adds a FrameScript. At frame 20 the script calls Open, which opens the window
/// directly or starts a level and schedules further steps on the same script. These must take
/// effect before the screenshot, set for after frame 150.
/// </summary>
public static class Shots
{
    public static int Main(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("Shots SCREEN OUT.png [--size WxH] [--level N]"); return 2; }
        string screen = args[0], output = Path.GetFullPath(args[1]), size = "540x960";
        int level = 1;
        // Options are read in pairs from the third argument on; an unknown name is skipped
        // together with its value.
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--size") size = args[i + 1];
            else if (args[i] == "--level") level = int.Parse(args[i + 1]);
        }
        // Must come first, because the log and preference paths below are built from this folder.
        DataPaths.DataDirectory = Directory.CreateTempSubdirectory("rebound-shot-").FullName;
        Log.OpenFile(DataPaths.Combine("rebound.log"));
        PreferenceStore.Current = PreferenceStore.Open(DataPaths.Combine("prefs.db"));
        var player = PlayerDataManager.Instance;
        player.PlayerMaxLevel = level;
        // Gives the levels below the chosen one a mix of stars: level 1 gets 2, level 2 gets 3,
        // level 3 gets 1. At most 3999 records are written.
        for (int l = 1; l < Math.Min(level, 4000); l++) player.SavePlayerLevelData(new PlayerLevelData { level = l, starNum = 1 + l % 3 });
        // Adds the difference, so the balance ends at 1234 whatever it started with.
        player.AddDiamond(1234 - player.PlayerDiamond, false);

        DesktopLauncher.SceneBuilder = world =>
        {
            var scene = GameScene.Build(world);
            // Open waits until frame 20, when the scene built above has already been running for
            // some frames.
            new SceneObject("ShotScript").AddComponent<FrameScript>().At(20, () => Open(scene, screen, level));
        };
        // Steps run by frame number, not by time, so a slow machine shows the same moment.
        int frames = 150;
        try
        {
            // The run ends two frames after the screenshot frame, at 152.
            return DesktopLauncher.Run(CommandLine.Parse(["--size", size, "--screenshot", output, "--after-frames", frames.ToString(), "--frames", (frames + 2).ToString()]));
        }
        finally
        {
            PreferenceStore.Current.Dispose();
            Log.CloseFile();
        }
    }

    private static void Open(SceneRefs scene, string screen, int level)
    {
        var ui = GameUIManager.GetInstance();
        void InGame(GameMode mode, Action then)
        {
            ui.CloseUI<ChoseLevelWindow>();
            if (mode == GameMode.Normal) scene.Brick.StartLevel(level);
            else { scene.Brick.gameMode = mode; scene.Brick.StartGame(); }
            // Frame numbers count from the start of the run, not from this call: the preview
            // closes at 60 and the screen's own step follows at 90.
            FrameScript.Instance!.At(60, () => ui.CloseUI<MapPreviewWindow>());
            FrameScript.Instance!.At(90, then);
        }
        switch (screen)
        {
            case "select": break;
            case "settings": ui.GetUI<ChoseLevelWindow>()?.RefreshSettingPlane(); break;
            case "shop": ui.OpenUI<BallShopWindow>(); break;
            case "shop-buy":
                var shop = ui.OpenUI<BallShopWindow>();
                // Looks the item up only at frame 142, once the shop has had time to fill its
                // list, and leaves eight frames before the screenshot.
                FrameScript.Instance!.At(142, () => shop.sameItemSizeListManager.listItems.OfType<BallShopListItem>()
                    .First(i => i.Skin == 2).ballBuyBtn.OnClick.Invoke());
                break;
            case "wheel": ui.OpenUI<WheelWindow>(); break;
            case "game": InGame(GameMode.Normal, () => { }); break;
            case "pill": InGame(GameMode.Normal, () => BallManager.Instance!.SuperAimTime = 95f); break;
            case "clock": InGame(GameMode.Normal, () => FrameScript.Instance!.At(135, () => PropsEffect.Current.PlayPropEffect(PropsType.AddOneNullRow, default))); break;
            case "aim":
                InGame(GameMode.Normal, () =>
                {
                    var from = BallManager.Instance!.ballStartPos;
                    // One call for each frame from 100 to 150, so that the line is also drawn in
                    // the frame being captured.
                    for (int f = 100; f <= 150; f++)
                        FrameScript.Instance!.At(f, () => DrawRay.Instance.DrawLine(from, from + new System.Numerics.Vector2(1.2f, 4f), true));
                });
                break;
            case "pause": InGame(GameMode.Normal, () => ui.OpenUI<PauseWindow>()); break;
            case "chance": InGame(GameMode.Normal, () => ui.OpenUI<LoseChanceWindow>()); break;
            case "chance-tip":
                InGame(GameMode.Normal, () =>
                {
                    var chance = ui.OpenUI<LoseChanceWindow>();
                    FrameScript.Instance!.At(140, () =>
                    {
                        // Brings the balance to exactly 50 before the click, here by adding 50 -
                        // 1234 = -1184.
                        PlayerDataManager.Instance.AddDiamond(50 - PlayerDataManager.Instance.PlayerDiamond, false);
                        chance.loseChanceCtrl.threeRowBtn.OnClick.Invoke();
                    });
                });
                break;
            case "lose": InGame(GameMode.Normal, () => ui.OpenUI<GameLoseWindow>()); break;
            case "hundred": InGame(GameMode.Hundred, () => ui.OpenUI<GameLoseWindow>()); break;
            case "win":
                // The star count is set first, so it is in place when the window opens.
                InGame(GameMode.Normal, () => { scene.Score.currLevelStarCount = 3; ui.OpenUI<GameWinWindow>(); });
                break;
            default: throw new ArgumentException("unknown screen " + screen);
        }
    }
}

/// <summary>Runs actions at given frame numbers of the run.</summary>
public sealed class FrameScript : Component
{
    /// <summary>
    /// Holds the script constructed last; InGame and the screen steps schedule through it, so one
    /// must exist before Open runs.
    /// </summary>
    public static FrameScript? Instance;
    private readonly List<(int Frame, Action Action)> steps = new();
    private int frame;

    public FrameScript() => Instance = this;

    /// <summary>
    /// Returns the script itself so calls can be chained. A step must be added before its frame
    /// comes up, since a frame already passed is not revisited.
    /// </summary>
    public FrameScript At(int at, Action action) { steps.Add((at, action)); return this; }

    protected override void OnUpdate()
    {
        // Counts before comparing, so the first update is frame 1 and a step for frame 0 would not
        // run.
        frame++;
        // Works on a copy, because a step may call At and adding to the list while it is being
        // enumerated would throw.
        foreach (var step in steps.Where(s => s.Frame == frame).ToList()) step.Action();
    }
}
