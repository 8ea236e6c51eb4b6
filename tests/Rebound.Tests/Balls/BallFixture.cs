using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;

namespace Rebound.Tests.Balls;

/// <summary>
/// The real game scene in a headless host with a 9 × 13 field (as the in-game screen lays it out), the
/// launcher, one fixed step per frame, and the pointer's world position under the test's control.
/// </summary>
public sealed class BallFixture : IDisposable
{
    public const float Left = -4.5f, Right = 4.5f, Top = 6.5f, Bottom = -6.5f;
    public static float FloorY => Bottom + GameSetting.BallRadius;

    private readonly Func<Vector2, Vector2> savedScreenToWorld;

    public HeadlessHost Host { get; }
    public SceneRefs Scene { get; }
    public BlockManager Board => Scene.Board;
    public BallManager Launcher { get; }
    public BrickManager Brick => Scene.Brick;
    /// <summary>Where the aiming reads the pointer, in world units.</summary>
    public Vector2 Pointer { get; set; }

    public BallFixture(GameMode mode = GameMode.Normal, int seed = 1)
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        Rng.Shared = new Rng(seed);
        Log.EchoToConsole = false;
        Host = new HeadlessHost(frameTime: 0.02f);
        Scene = GameScene.Build(Host.World);
        AutoplayRunner.EnsureSceneParts();
        Launcher = BallManager.Instance!;
        Host.RunFrames(2);
        GameSetting.SetLeftBound(Left); GameSetting.SetRightBound(Right);
        GameSetting.SetTopBound(Top); GameSetting.SetBottomBound(Bottom);
        MapManager.Instance.Init();
        BoundManager.Instance!.Init();
        Brick.mapInitOver = true;
        Brick.gameMode = mode;
        savedScreenToWorld = GameSetting.ScreenToWorld;
        GameSetting.ScreenToWorld = _ => Pointer;
    }

    /// <summary>Puts a level of rows of (type, life) on the board and starts the game with <paramref name="balls"/> balls.</summary>
    public void Start(int balls, params (int Type, int Life)[][] rows)
    {
        var data = new LevelData
        {
            layer1Data = rows.Select(r => Pad(r).Select(c => c.Type).ToArray()).ToArray(),
            layer2Data = rows.Select(r => Pad(r).Select(c => c.Life).ToArray()).ToArray(),
            starMultiple = 10,
        };
        data.blockAllCount = data.GetBlockCount();
        data.ballStartNum = balls;
        Scene.Level._levelData = data;
        Board.CreateMap();
        Board.DrawMap(false);
        Brick.isGameStart = true;
        Launcher.Init();
    }

    /// <summary>Twelve rows, all free except the cells given as (row, column, type, life).</summary>
    public static (int, int)[][] Rows(params (int Row, int Col, int Type, int Life)[] cells)
    {
        var rows = new (int, int)[GameSetting.ShowMapHeight][];
        for (int r = 0; r < rows.Length; r++)
        {
            rows[r] = new (int, int)[GameSetting.ShowMapWidth];
            foreach (var c in cells.Where(c => c.Row == r)) rows[r][c.Col] = (c.Type, c.Life);
        }
        return rows;
    }

    private static (int Type, int Life)[] Pad((int Type, int Life)[] row) =>
        row.Concat(Enumerable.Repeat((0, 0), GameSetting.ShowMapWidth - row.Length)).Take(GameSetting.ShowMapWidth).ToArray();

    public Block ScreenBlock(int row, int col) => Board.mapBlocks![row][col];
    public Vector2 BlockPos(int row, int col) => ScreenBlock(row, col).Transform.Position.XY();
    public Ball Ball(int index) => Launcher.AllBallList![index];

    /// <summary>Aims at <paramref name="world"/> and releases there, as the pointer would.</summary>
    public void Fire(Vector2 world)
    {
        Pointer = world;
        GameInputManager.gameInputEvent.BroadCastEvent(InputType.Drag);
        GameInputManager.gameInputEvent.BroadCastEvent(InputType.Up);
    }

    /// <summary>Runs frames until every ball of the shot is back (or the time runs out).</summary>
    public bool RunUntilBack(float maxSeconds = 60f) => Host.RunUntil(() => Launcher.isBallFlyOver, maxSeconds);

    public void Dispose()
    {
        GameSetting.ScreenToWorld = savedScreenToWorld;
        Host.Dispose();
        Log.EchoToConsole = true;
    }
}
