// The game's windows built ahead at level select: opened later, they make no objects and show what a window
// built on opening shows.
using System.Globalization;
using System.Text;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

namespace Rebound.Tests.Screens;

public class WindowPreparerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world already exists when the
    /// constructor hands it to WindowPreparer.
    /// </summary>
    private readonly GameFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The preparer gets a lambda over this field, not its value, so a test can change the answer
    /// while frames are running.
    /// </summary>
    private bool picturesReady = true;

    public WindowPreparerTests() => WindowPreparer.Start(f.Host.World, () => picturesReady);

    private static GameUIManager UI => GameFixture.UI;

    // Every window, then a row of blocks or ten balls, every other frame.
    private static int PreparationFrames =>
        WindowPreparer.StartFrames + 2 * (WindowPreparer.Windows.Length + WindowPreparer.Blocks / GameSetting.ShowMapWidth + WindowPreparer.Balls / 10) + 10;

    /// <summary>
    /// Runs a fixed number of frames and does not wait for a result, so it serves equally to show
    /// that something was built and that nothing was.
    /// </summary>
    private void RunUntilPrepared() => f.Host.RunFrames(PreparationFrames);

    /// <summary>
    /// Snapshot of the objects under the world's roots, inactive ones included. An object found
    /// later that is missing from an earlier snapshot was made in between.
    /// </summary>
    private HashSet<SceneObject> AllObjects()
    {
        var all = new HashSet<SceneObject>();
        void Walk(Transform t)
        {
            all.Add(t.SceneObject);
            foreach (var child in t.Children) Walk(child);
        }
        foreach (var root in f.Host.World.Roots) Walk(root.Transform);
        return all;
    }

    /// <summary>
    /// Yields the parent before its children and keeps child order, so Signature also notices
    /// objects that changed places among their siblings.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var so in Tree(child.SceneObject)) yield return so;
    }

    // What a window shows: every object's name, state, place and components, its texts and pictures.
    private static string Signature(WindowBase window)
    {
        var sb = new StringBuilder();
        foreach (var so in Tree(window.mPanelRoot))
        {
            var p = so.Transform.LocalPosition;
            // Positions are rounded to two decimals and written in the invariant culture, so
            // neither tiny float differences nor the machine's locale can make two signatures
            // differ.
            sb.Append(CultureInfo.InvariantCulture, $"{so.Name} {so.ActiveSelf} {so.ActiveInHierarchy} {p.X:F2},{p.Y:F2} {so.Transform.LocalRotation:F1}");
            foreach (var c in so.Components) sb.Append(' ').Append(c.GetType().Name).Append(c.Enabled ? "+" : "-");
            if (so.GetComponent<Text>() is { } text) sb.Append(" '").Append(text.Content).Append('\'');
            if (so.GetComponent<Image>() is { } image) sb.Append(" #").Append(image.Sprite?.Name);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void At_level_select_every_window_not_open_is_built_ahead_and_opening_one_makes_no_objects()
    {
        RunUntilPrepared();
        // The exclusive or demands exactly one of the two: ChoseLevelWindow, which is open at
        // level select, must not be prepared, and the others must be.
        foreach (var name in WindowPreparer.Windows)
            Assert.True(UI.IsPrepared(name) ^ (name == nameof(ChoseLevelWindow)), name);

        // Taken after the preparation and before anything opens, so it holds the prepared windows
        // and the pooled blocks and balls.
        var before = AllObjects();
        var wheel = UI.OpenUI<WheelWindow>();
        Assert.All(Tree(wheel.mPanelRoot), so => Assert.Contains(so, before));

        f.Brick.StartLevel(1);
        UI.CloseUI<ChoseLevelWindow>();
        // Starting a level takes some frames; the board and the balls can be checked only once the
        // launcher reports that it is ready, within two seconds.
        Assert.True(f.Host.RunUntil(() => f.Launcher.isInit, 2f));
        foreach (var window in new WindowBase[] { UI.GetUI<MapPreviewWindow>()!, UI.GetUI<MainGameWindow>()! })
            Assert.All(Tree(window.mPanelRoot), so => Assert.Contains(so, before));
        // The board's blocks and the balls came from the pools.
        Assert.All(f.Scene.Board.mapBlocks!.SelectMany(row => row), b => Assert.Contains(b.SceneObject, before));
        Assert.All(f.Launcher.AllBallList!, b => Assert.Contains(b.SceneObject, before));
    }

    public static TheoryData<GameMode, int, int> Games => new()
    {
        { GameMode.Normal, 3, 7 }, { GameMode.Normal, 12, 2 }, { GameMode.Infinite, 1, 4 }, { GameMode.Hundred, 1, 5 },
    };

    [Theory, MemberData(nameof(Games))]
    public void A_game_started_after_the_pools_were_filled_plays_the_same_as_one_that_made_its_own(GameMode mode, int level, int seed)
    {
        var options = new AutoplayRunner.Options { MaxRounds = 6 };
        // This run waits just as many frames before the start but has no preparer, so the filled
        // pools are what sets the two runs apart.
        var made = AutoplayRunner.Run(level, mode, seed, options with
        {
            BeforeStart = h => h.RunFrames(PreparationFrames),
        });
        int pooledBlocks = 0, pooledBalls = 0;
        var pooled = AutoplayRunner.Run(level, mode, seed, options with
        {
            BeforeStart = h =>
            {
                WindowPreparer.Start(h.World);
                h.RunFrames(PreparationFrames);
                // Read before the game starts and takes from the pools. Comparing with the full
                // counts proves that the second run really had them filled.
                pooledBlocks = PoolManager.Instance.Pooled(PoolType.block);
                pooledBalls = PoolManager.Instance.Pooled(PoolType.ball);
            },
        });

        Assert.Equal((WindowPreparer.Blocks, WindowPreparer.Balls), (pooledBlocks, pooledBalls));
        // Without this, two runs that both lack a hash would compare as equal.
        Assert.NotNull(made.Hash);
        // The whole results are compared, with Seconds set to 0 on both sides to leave it out.
        Assert.Equal(made with { Seconds = 0 }, pooled with { Seconds = 0 });
    }

    [Fact]
    public void Nothing_is_built_ahead_while_the_windows_pictures_are_still_being_painted()
    {
        picturesReady = false;
        // Waits as long as a full preparation takes, so finding nothing built cannot be put down
        // to too few frames.
        RunUntilPrepared();
        Assert.All(WindowPreparer.Windows, name => Assert.False(UI.IsPrepared(name), name));
        Assert.Equal(0, PoolManager.Instance.Pooled(PoolType.block));

        picturesReady = true;
        RunUntilPrepared();
        Assert.True(UI.IsPrepared(nameof(WheelWindow)));
        Assert.Equal(WindowPreparer.Blocks, PoolManager.Instance.Pooled(PoolType.block));
    }

    [Fact]
    public void Nothing_is_built_ahead_while_a_shot_is_in_flight()
    {
        f.StartGame(GameMode.Normal, 1);
        f.Launcher.Shoot(f.AtAngle(20f));
        // Only a third of the usual wait, so that the shot is still under way; the next assertion
        // confirms it, as the test would show nothing after the balls had landed.
        f.Host.RunFrames(PreparationFrames / 3);
        Assert.False(f.Launcher.isBallFlyOver);
        Assert.All(WindowPreparer.Windows, name => Assert.False(UI.IsPrepared(name), name));
    }

    /// <summary>
    /// A window added here also needs its own arm in Open, where other names fall through to
    /// GameWinWindow, and a call in Close.
    /// </summary>
    public static TheoryData<string> Opened => new() { nameof(WheelWindow), nameof(BallShopWindow), nameof(PauseWindow), nameof(GameWinWindow) };

    [Theory, MemberData(nameof(Opened))]
    public void A_window_built_ahead_shows_what_one_built_on_opening_shows_and_is_built_ahead_again_once_closed(string name)
    {
        RunUntilPrepared();
        Assert.True(UI.IsPrepared(name));
        string Open()
        {
            var window = name switch
            {
                nameof(WheelWindow) => (WindowBase)UI.OpenUI<WheelWindow>(),
                nameof(BallShopWindow) => UI.OpenUI<BallShopWindow>(),
                nameof(PauseWindow) => UI.OpenUI<PauseWindow>(),
                _ => UI.OpenUI<GameWinWindow>(),
            };
            // Both openings are read one second in, so anything that moves while a window opens
            // has had the same time in each.
            f.Host.RunSeconds(1f);
            return Signature(window);
        }
        // Closes whichever of the four is open, so it needs no name.
        void Close()
        {
            UI.CloseUI<WheelWindow>(); UI.CloseUI<BallShopWindow>(); UI.CloseUI<PauseWindow>(); UI.CloseUI<GameWinWindow>();
        }

        var ahead = Open();
        Close();
        // No frame has run since closing, so the window is not prepared again yet and the next
        // Open has to build it on the spot. Running frames here would compare two prepared
        // windows.
        Assert.False(UI.IsPrepared(name));
        var onOpening = Open();
        Close();

        Assert.Equal(onOpening, ahead);
        RunUntilPrepared();
        Assert.True(UI.IsPrepared(name));
    }
}
