using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;

namespace Rebound.Tests.Board;

/// <summary>
/// The real game scene in a headless host, with the field laid out as the in-game screen does, and helpers
/// to put a hand-made level on the board.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneRefs Scene { get; }
    public BlockManager Board => Scene.Board;

    public BoardFixture(GameMode mode = GameMode.Normal, int seed = 1)
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        Rng.Shared = new Rng(seed);
        Log.EchoToConsole = false;
        Host = new HeadlessHost(draw: true);
        Scene = GameScene.Build(Host.World);
        Host.RunFrames(2);
        GameSetting.SetLeftBound(-4.5f); GameSetting.SetRightBound(4.5f);
        GameSetting.SetTopBound(6.5f); GameSetting.SetBottomBound(-6.5f);
        MapManager.Instance.Init();
        BoundManager.Instance!.Init();
        Scene.Brick.mapInitOver = true;
        Scene.Brick.gameMode = mode;
    }

    /// <summary>Puts a level made of rows of (type, life) on the board, as a level load would.</summary>
    public void Load(params (int Type, int Life)[][] rows)
    {
        var data = new LevelData
        {
            layer1Data = rows.Select(r => Pad(r).Select(c => c.Type).ToArray()).ToArray(),
            layer2Data = rows.Select(r => Pad(r).Select(c => c.Life).ToArray()).ToArray(),
            starMultiple = 10,
        };
        data.blockAllCount = data.GetBlockCount();
        data.ballStartNum = 10;
        Scene.Level._levelData = data;
        Board.CreateMap();
        Board.DrawMap(false);
    }

    public static (int, int)[] Row(params (int, int)[] cells) => cells;
    public static (int, int)[] Empty() => [];

    private static (int Type, int Life)[] Pad((int Type, int Life)[] row) =>
        row.Concat(Enumerable.Repeat((0, 0), GameSetting.ShowMapWidth - row.Length)).Take(GameSetting.ShowMapWidth).ToArray();

    public Block ScreenBlock(int row, int col) => Board.mapBlocks![row][col];

    public void Dispose()
    {
        Host.Dispose();
        Log.EchoToConsole = true;
    }
}
