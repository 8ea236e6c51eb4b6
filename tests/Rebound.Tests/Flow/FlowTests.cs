/*
 * Runs the whole game scene headless and follows it from start-up through level select, preview
 * and play, and back again when a level can't be loaded. Each test gets a new host and scene from
 * the constructor, already past start-up, then acts through the scene's controllers and lets
 * frames pass until the result shows. Frames matter because windows and the board appear over
 * several of them, not inside the call that asks for them. Preferences, random numbers, the log,
 * the asset root and the screenshot settings are static, so a test that changes the last three
 * puts them back in a finally block.
 */
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using tavo.uiframework;

namespace Rebound.Tests.Flow;

/// <summary>The flow manager on the real scene, laid out by the in-game screen as in the window.</summary>
public class FlowTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly SceneRefs scene;

    public FlowTests()
    {
        // The static stores are replaced before the scene is built, so start-up reads empty
        // preferences and draws from a fixed seed.
        PreferenceStore.Current = PreferenceStore.InMemory();
        Rng.Shared = new Rng(5);
        Log.EchoToConsole = false;
        host = new HeadlessHost(draw: true);
        scene = GameScene.Build(host.World);
        // These frames let start-up open level select and load the configuration; the tests rely
        // on both without waiting themselves.
        host.RunFrames(3);
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private static GameUIManager UI => GameUIManager.GetInstance();

    [Fact]
    public void Start_up_opens_level_select_and_applies_the_configuration()
    {
        Assert.NotNull(UI.GetUI<ChoseLevelWindow>());
        Assert.True(Config.GameConfigManager.Instance!.isLoadConfig);
        Assert.Equal(0.8f, TavoGames.Config.ConfigManager<BrickConfig>.Instance.GetConfig().blockLifeRecent);
    }

    [Fact]
    public void A_numbered_level_titles_itself_waits_behind_its_preview_and_builds_after_layout()
    {
        scene.Brick.StartLevel(7);
        Assert.Equal("第 7 关", scene.Brick.GetCurrGameModeName());
        // The map data and the board's blocks are ready at different moments, so both are awaited,
        // for at most three seconds.
        Assert.True(host.RunUntil(() => scene.Brick.mapInitOver && scene.Board.mapBlocks != null, 3f));
        Assert.NotNull(UI.GetUI<MapPreviewWindow>());
        Assert.False(scene.Brick.isGameStart);
        // While the preview is open the board already exists but the game hasn't started, so
        // shooting must be refused.
        Assert.False(scene.Balls.ShootCheck());
        Assert.Equal(7, scene.Level.currLevel);
        Assert.NotNull(scene.Level.levelData);
    }

    [Fact]
    public void An_idle_game_and_a_played_level_keep_the_log_quiet()
    {
        var lines = new List<LogEntry>();
        // The lock keeps the list whole should a message come from another thread.
        void On(LogEntry e) { lock (lines) lines.Add(e); }
        Log.Message += On;
        try
        {
            // Twenty idle seconds are long enough for a message tied to a periodic job to come up
            // more than twice.
            host.RunSeconds(20f);
            scene.Brick.StartLevel(3);
            Assert.True(host.RunUntil(() => scene.Brick.mapInitOver && scene.Board.mapBlocks != null, 3f));
            host.RunSeconds(2f);
        }
        finally { Log.Message -= On; }
        // No repeating lines (ad preloads every few seconds), no multi-line dumps (the board), no documents.
        Assert.DoesNotContain(lines, e => e.Level == LogLevel.Debug);
        Assert.All(lines, e => Assert.True(e.Message.Length < 400 && !e.Message.Contains('\n'), e.Message));
        // The same line may appear twice; a third time makes it a repeat.
        var repeated = lines.GroupBy(e => e.Message).Where(g => g.Count() > 2).Select(g => g.Key).ToList();
        Assert.Empty(repeated);
    }

    [Fact]
    public void The_preview_shows_one_cell_per_square_in_map_order_and_reuses_its_cells()
    {
        scene.Brick.StartLevel(7);
        Assert.True(host.RunUntil(() => UI.GetUI<MapPreviewWindow>() != null, 3f));
        var w = UI.GetUI<MapPreviewWindow>()!;
        // Only rows down to the last filled one are shown, each at full width, empty squares
        // included.
        int cells = MapPreviewWindow.GetLastHaveValueRow(scene.Level.levelData!.layer1Data) * GameSetting.ShowMapWidth;
        var grid = w.mapPreviewCtrl.blockGridLayout.Transform;
        // The layout comes with idle cells for a full board: the ones in use are the grid's, in order.
        var inUse = () => w.blocksList.Where(c => c.isBeUse).Select(c => c.item.Transform).ToList();
        Assert.Equal(cells, inUse().Count);
        Assert.Equal(inUse(), grid.Children);
        int made = w.blocksList.Count;
        Assert.True(made >= cells);
        // Showing the map twice more must neither create cells nor change which ones the grid
        // holds.
        w.ShowCurrMapPreview();
        w.ShowCurrMapPreview();
        Assert.Equal(made, w.blocksList.Count);
        Assert.Equal(cells, inUse().Count);
        Assert.Equal(inUse(), grid.Children);
        Assert.All(w.mapPreviewCtrl.idleTrans.Children, t => Assert.DoesNotContain(t, grid.Children));
    }

    [Fact]
    public void Endless_mode_reads_no_level_file_and_may_shoot_at_once()
    {
        // Cleared first, so that a null at the end shows that endless mode loaded nothing.
        scene.Level._levelData = null;
        scene.Brick.gameMode = GameMode.Infinite;
        scene.Brick.StartGame();
        Assert.True(host.RunUntil(() => scene.Board.mapBlocks != null, 3f));
        Assert.True(scene.Brick.isGameStart);
        Assert.Null(scene.Level.levelData);
        Assert.Equal("无尽模式", scene.Brick.GetCurrGameModeName());
        // The name follows gameMode at once, without a new start.
        scene.Brick.gameMode = GameMode.Hundred;
        Assert.Equal("百球模式", scene.Brick.GetCurrGameModeName());
    }

    /// <summary>
    /// Past the last level the count begins again at 1. Below 1 it goes to 4000 however far below:
    /// -2 gives 4000, not 3998.
    /// </summary>
    [Theory]
    [InlineData(4001, 1)]
    [InlineData(0, 4000)]
    [InlineData(-2, 4000)]
    public void Level_numbers_wrap_and_every_write_is_announced(int written, int stored)
    {
        int events = 0;
        void Count() => events++;
        // The event is static, so the handler is removed even when the write throws; otherwise it
        // would go on counting.
        GameSetting.LevelChangeFEvent.AddEventHandler(Count);
        try { scene.Level.currLevel = written; }
        finally { GameSetting.LevelChangeFEvent.RemoveEventHandler(Count); }
        Assert.Equal(stored, scene.Level.currLevel);
        Assert.Equal(1, events);
    }

    [Fact]
    public void A_missing_or_broken_level_is_logged_and_the_player_goes_back_to_level_select()
    {
        var root = Directory.CreateTempSubdirectory("rebound-assets-").FullName;
        var old = Resources.Root;
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.Message += OnLog;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "map"));
            // 1: a broken map; 2: a short table line; 3: no map; 4: a table line that leaves no ball;
            // 5: a block type without a picture; 6: a life on an empty cell; 7: more balls than a level may start with.
            File.WriteAllText(Path.Combine(root, "map", "gamedata_savelv"), "1, 5, 10\n2, 5\n3, 5, 10\n4, -15, 10\n5, 5, 10\n6, 5, 10\n7, 100000, 10\n");
            // The x stands where a number is expected, which makes this map unreadable.
            File.WriteAllText(Path.Combine(root, "map", "mapdata1"), "a=b=1,x,3,=c=1,1,1,");
            // Fills a map up to two rows of eleven: the caller gives the first row of cells and of
            // lives, and the second is all zeros.
            string Map(string cells, string lives) => "a=b=" + cells + ",0,0,0,0,0,0,0,0,0,0,0,=c=" + lives + ",0,0,0,0,0,0,0,0,0,0,0,";
            // Maps 4 and 7 are well formed, so only their table lines can cause the failure.
            File.WriteAllText(Path.Combine(root, "map", "mapdata4"), Map("1,1,0,0,0,0,0,0,0,0,0", "3,3,0,0,0,0,0,0,0,0,0"));
            File.WriteAllText(Path.Combine(root, "map", "mapdata5"), Map("1,14,0,0,0,0,0,0,0,0,0", "3,3,0,0,0,0,0,0,0,0,0"));
            File.WriteAllText(Path.Combine(root, "map", "mapdata6"), Map("1,0,0,0,0,0,0,0,0,0,0", "3,3,0,0,0,0,0,0,0,0,0"));
            File.WriteAllText(Path.Combine(root, "map", "mapdata7"), Map("1,1,0,0,0,0,0,0,0,0,0", "3,3,0,0,0,0,0,0,0,0,0"));
            Resources.Root = root;
            foreach (var level in new[] { 1, 2, 3, 4, 5, 6, 7 })
            {
                errors.Clear();
                // Dropping the loaded table makes the next start read the one under the temporary
                // root.
                scene.Level.levelConfig = null;
                scene.Brick.StartLevel(level);
                host.RunFrames(5);
                Assert.Contains(errors, m => m.StartsWith($"Level {level} could not be loaded"));
                Assert.NotNull(UI.GetUI<ChoseLevelWindow>());
                Assert.False(scene.Brick.isGameStart);
                // No ball list may exist: the failure has to come before any balls are made.
                Assert.Null(BallManager.Instance?.AllBallList);
            }
        }
        finally
        {
            // The root is static and must point back to the real assets before the temporary
            // folder goes.
            Resources.Root = old;
            Log.Message -= OnLog;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_screenshot_is_written_by_the_window_under_the_screenshot_folder_and_none_is_claimed_without_one()
    {
        var saved = (GameSetting.SaveScreenshot, GameSetting.ScreenShotFolder);
        // A fresh name that doesn't exist yet, so the check below proves that ScreenShot creates
        // the folder.
        var folder = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameSetting.ScreenShotFolder = folder;
            GameSetting.SaveScreenshot = null;
            // With nobody to write the picture, no path is returned.
            Assert.Null(GameSetting.ScreenShot());

            var written = new List<string>();
            GameSetting.SaveScreenshot = written.Add;
            var path = GameSetting.ScreenShot();
            Assert.Equal([path!], written);
            Assert.Equal(folder, Path.GetDirectoryName(path));
            Assert.True(Directory.Exists(folder));
            Assert.StartsWith("ScreenShot_", Path.GetFileName(path));
        }
        finally
        {
            (GameSetting.SaveScreenshot, GameSetting.ScreenShotFolder) = saved;
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
