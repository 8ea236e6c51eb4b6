using System.Numerics;
using Rebound.Engine;

/// <summary>
/// Owns the board: the full grid of the level, the fixed screen of 12 × 11 block objects showing its bottom
/// twelve rows, and the shot-round counter. This file builds and redraws the board, advances it a row after
/// each shot, inserts free rows and takes a shot back; BlockManager.Hits.cs holds hits and the end-of-game rules.
/// </summary>
public partial class BlockManager : Component
{
    public static BlockManager? Instance { get; private set; }

    public Block[][]? mapBlocks;
    public List<BlockData>? needRemoveBlocks;
    public int _currAllLife;
    public List<SceneObject>? blockTips;
    public SceneObject? blockTipsObj;
    public bool isGameWin;
    public bool isMove;
    public BlockData[][] AllBlockDatas = [];
    public BlockData[][] currBlockDatas = [];
    public BlockData[][] lastBlockDatas = [];
    public int lastBallAllCount;
    public int _currShootRound;
    public int currMapRandomBlock;
    public int currMapRandomMaxBlock;
    public List<BlockData> needRandomAddBlockData = new();
    public int lastHaveTypeRow = -1;
    public int firstHaveTypeRow = -1;
    public List<BlockData> propsRandomBlockData = new();

    private IDisposable? pendingMoveStep;

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public int currShootRound
    {
        get => _currShootRound;
        set
        {
            _currShootRound = Math.Max(value, 0);
            GameSetting.BallShootRoundChangeEvent.BroadCastEvent();
        }
    }

    public int currAllLife => _currAllLife;

    private static GameMode Mode => BrickManager.Instance?.gameMode ?? GameMode.Normal;
    private int GridRows => AllBlockDatas.Length;

    public void CreateMap()
    {
        ClearMap();
        isGameWin = false;
        currShootRound = 0;
        _currAllLife = 0;

        var map = MapManager.Instance;
        mapBlocks = new Block[GameSetting.ShowMapHeight][];
        for (int i = 0; i < GameSetting.ShowMapHeight; i++)
        {
            mapBlocks[i] = new Block[GameSetting.ShowMapWidth];
            for (int j = 0; j < GameSetting.ShowMapWidth; j++)
            {
                var obj = PoolManager.Instance.GetObj(PoolType.block)
                          ?? throw new InvalidOperationException("The block template is not registered.");
                obj.Transform.SetParent(Transform, false);
                obj.Name = i + ":" + j;
                obj.Transform.LocalScale = map.GetBlockScale();
                var block = obj.GetComponent<Block>() ?? throw new InvalidOperationException("The block template has no Block.");
                block.SetPosition(new Vector3(CellPosition(i, j), 0));
                mapBlocks[i][j] = block;
            }
        }

        if (blockTips == null)
        {
            blockTipsObj = new SceneObject("blockTips", Transform);
            blockTips = new List<SceneObject>();
            for (int j = 0; j < GameSetting.ShowMapWidth; j++)
            {
                var tip = PoolManager.Instance.GetObj(PoolType.blockTips);
                if (tip == null) break;
                tip.Transform.SetParent(blockTipsObj.Transform, false);
                tip.Transform.LocalScale = map.GetBlockScale();
                tip.Transform.LocalPosition = new Vector3(CellPosition(GameSetting.ShowMapHeight, j), 0);
                tip.GetComponent<BlockTips>()?.StartFade();
                blockTips.Add(tip);
            }
        }
        blockTipsObj?.SetActive(false);

        if (Mode == GameMode.Infinite)
        {
            AllBlockDatas = BlockData.NewGrid(GameSetting.ShowMapHeight);
            AllBlockDatas[0] = PlaceRow(LevelManager.Instance!.CreateOneInfiniteRow(currShootRound + 1), 0);
        }
        else
        {
            var level = LevelManager.Instance?.levelData ?? throw new LevelDataException("No level is loaded.");
            int rows = level.layer1Data.Length;
            AllBlockDatas = new BlockData[rows][];
            for (int r = 0; r < rows; r++)
            {
                AllBlockDatas[r] = new BlockData[GameSetting.ShowMapWidth];
                for (int c = 0; c < GameSetting.ShowMapWidth; c++)
                {
                    var cell = new BlockData(r, c);
                    cell.Init(level.layer1Data[r][c], level.layer2Data[r][c], false);
                    AllBlockDatas[r][c] = cell;
                    _currAllLife += cell.remainLife;
                }
            }
        }
        BlockData.DebugLog(AllBlockDatas);
    }

    private static BlockData[] PlaceRow(BlockData[] row, int rowIndex)
    {
        foreach (var cell in row) cell._rowIndex = rowIndex;
        return row;
    }

    /// <summary>Local position of screen cell (row i, column j) under the board.</summary>
    public static Vector2 CellPosition(int i, int j)
    {
        var map = MapManager.Instance;
        var start = map.GetMapStartPos();
        return new Vector2(start.X + j * (map.GetBlockWidth() + GameSetting.BlockWidthSpace),
                           start.Y - i * (map.GetBlockHeight() + GameSetting.BlockHeightSpace));
    }

    public void DrawMap(bool needAddProps)
    {
        currMapRandomBlock = 0;
        needRandomAddBlockData = new List<BlockData>();
        propsRandomBlockData = new List<BlockData>();
        int rows = GridRows;

        if (Mode == GameMode.Normal && needAddProps)
        {
            currMapRandomMaxBlock = Rng.Shared.Range(1, 3);
            lastHaveTypeRow = BlockData.GetLastRowIndexHaveType(AllBlockDatas);
            firstHaveTypeRow = GetFirstRowIndexHaveType(AllBlockDatas);
            int lo = Math.Min(firstHaveTypeRow, lastHaveTypeRow), hi = Math.Max(firstHaveTypeRow, lastHaveTypeRow);
            for (int i = 0; i < GameSetting.ShowMapHeight; i++)
            {
                int g = rows - GameSetting.ShowMapHeight + i;
                if (g < 0 || g >= rows - 1 || g < lo || g > hi) continue;
                foreach (var cell in AllBlockDatas[g])
                    if (cell.blockType == BlockType._0_Null) needRandomAddBlockData.Add(cell);
            }
            if (needRandomAddBlockData.Count < currMapRandomMaxBlock) currMapRandomMaxBlock = needRandomAddBlockData.Count;
            if (needRandomAddBlockData.Count > 0)
            {
                var picked = new HashSet<int>();
                while (picked.Count < currMapRandomMaxBlock) picked.Add(Rng.Shared.Range(0, needRandomAddBlockData.Count));
                foreach (var idx in picked) propsRandomBlockData.Add(needRandomAddBlockData[idx]);
            }
            foreach (var cell in propsRandomBlockData)
            {
                int type = GetRanDomBlock();
                cell._blockType = type;
                cell.isGift = true;
                cell._allLife = 0;
                cell._remainLife = 0;
                Log.Info("随机生成礼物" + type);
            }
        }
        else currMapRandomMaxBlock = 0;

        currBlockDatas = new BlockData[GameSetting.ShowMapHeight][];
        for (int i = 0; i < GameSetting.ShowMapHeight; i++)
        {
            currBlockDatas[i] = new BlockData[GameSetting.ShowMapWidth];
            int g = rows - GameSetting.ShowMapHeight + i;
            for (int j = 0; j < GameSetting.ShowMapWidth; j++)
            {
                var cell = g >= 0 ? AllBlockDatas[g][j] : new BlockData(i, j);
                currBlockDatas[i][j] = cell;
                var block = mapBlocks?[i][j];
                if (block == null) continue;
                block.Init(cell);
                if (propsRandomBlockData.Contains(cell)) EffectManager.Instance?.ShowPropAppearEffect(block);
            }
        }

        lastBlockDatas = GameSetting.DeepCloneBlockDataClass(AllBlockDatas);
        lastBallAllCount = BallManager.Instance?.currballAllCount ?? 0;
    }

    public void SetDrawMap(BlockData[][] grid)
    {
        AllBlockDatas = GameSetting.DeepCloneBlockDataClass(grid);
        DrawMap(false);
    }

    public int GetRanDomBlock()
    {
        if (currMapRandomBlock >= currMapRandomMaxBlock) return 0;
        currMapRandomBlock++;
        int r = Rng.Shared.Range(0, 100);
        if (r < 20) return BlockType._7_HorizontalRay;
        if (r < 40) return BlockType._8_VerticalRay;
        if (r < 60) return BlockType._21_AddOneBall;
        if (r < 70) return BlockType._22_AddTwoBall;
        if (r < 80) return BlockType._23_AddThreeBall;
        return BlockType._24_RandomDirBall;
    }

    /// <summary>The smallest row index in min(L − 1, 11) .. 1 whose columns 0..9 hold a live cell; −1 if none.</summary>
    public int GetFirstRowIndexHaveType(BlockData[][] grid)
    {
        int result = -1;
        for (int i = Math.Min(grid.Length - 1, GameSetting.ShowMapHeight - 1); i >= 1; i--)
        {
            for (int c = 0; c < GameSetting.ShowMapWidth - 1 && c < grid[i].Length; c++)
                if (grid[i][c].IsLive) { result = i; break; }
        }
        return result;
    }

    public void MapMove()
    {
        if (CheckGameOver(false)) return;
        isMove = true;
        currShootRound += 1;

        if (needRemoveBlocks != null)
        {
            for (int k = needRemoveBlocks.Count - 1; k >= 0; k--)
            {
                var cell = needRemoveBlocks[k];
                if (cell.rowIndex >= 0 && cell.rowIndex < GridRows) AllBlockDatas[cell.rowIndex][cell.columnIndex].Clear();
                Log.Info("需要被移除的坐标" + cell.rowIndex + ":" + cell.columnIndex);
            }
            needRemoveBlocks = null;
        }

        Log.Info("移动前");
        BlockData.DebugLog(AllBlockDatas);

        // Which blocks slide is decided on the cells they showed before the advance.
        var sliding = new List<Block>();
        if (mapBlocks != null)
            for (int c = 0; c < GameSetting.ShowMapWidth; c++)
            {
                var column = new Block?[GameSetting.ShowMapHeight];
                for (int i = 0; i < GameSetting.ShowMapHeight; i++) column[i] = mapBlocks[i][c];
                foreach (var b in BlockData.MoveOneColumn(column))
                    if (b.blockData != null && b.blockData.blockType != BlockType._0_Null) sliding.Add(b);
            }

        for (int c = 0; c < GameSetting.ShowMapWidth; c++)
        {
            var column = BlockData.GetOneColumn(AllBlockDatas, c, 0);
            BlockData.MoveOneColumn(column, 1);
            BlockData.SetOneColumn(AllBlockDatas, column, c, 0);
        }

        if (Mode == GameMode.Infinite)
            AllBlockDatas[0] = PlaceRow(LevelManager.Instance!.CreateOneInfiniteRow(currShootRound + 1), 0);

        Log.Info("移动后");
        BlockData.DebugLog(AllBlockDatas);

        foreach (var b in sliding) b.VerticalMove(1, GameSetting.BlockMoveStepAnimDuration);

        pendingMoveStep?.Dispose();
        pendingMoveStep = World.Delay(GameSetting.BlockMoveStepAnimDuration, FinishMove, unscaled: true);
    }

    private void FinishMove()
    {
        pendingMoveStep = null;
        if (!IsAlive) return;
        if (mapBlocks != null)
            foreach (var row in mapBlocks) foreach (var b in row) b.ResetMove();
        DrawMap(true);
        if (CheckGameWarning(true))
        {
            GameSetting.BlockWarningEvent.BroadCastEvent();
            SoundManager.PlaySound("timeWarn");
        }
        else RedEnvelopeManager.Instance?.CheckRedPacket();
        isMove = false;
    }

    public void AddOneNullRow(int row)
    {
        int rows = GridRows;
        if (row < 0) row += rows;
        row = Math.Clamp(row, -1, rows - 1);
        var grid = new BlockData[rows + 1][];
        for (int k = 0; k <= row; k++) grid[k] = AllBlockDatas[k];
        var free = new BlockData[GameSetting.ShowMapWidth];
        for (int c = 0; c < free.Length; c++) free[c] = new BlockData(row + 1, c);
        grid[row + 1] = free;
        for (int k = row + 2; k <= rows; k++)
        {
            grid[k] = new BlockData[GameSetting.ShowMapWidth];
            for (int c = 0; c < GameSetting.ShowMapWidth; c++) grid[k][c] = BlockData.Clone(AllBlockDatas[k - 1][c], k, c);
        }
        AllBlockDatas = GameSetting.DeepCloneBlockDataClass(grid);
        BlockData.DebugLog(AllBlockDatas);
    }

    public void BackLastMap(bool needBackMove)
    {
        var balls = BallManager.Instance;
        if (balls != null) balls.ballStartPos = balls.lastStartPos;
        ScoreManager.Instance?.BackToRoundStartScore();
        balls?.StopAllBall();
        int count = lastBallAllCount;
        SetDrawMap(lastBlockDatas);
        balls?.CreateBall(count);
    }

    public void ClearMap()
    {
        needRemoveBlocks = null;
        pendingMoveStep?.Dispose();
        pendingMoveStep = null;
        isMove = false;
        blockTipsObj?.SetActive(false);
        if (mapBlocks == null) return;
        foreach (var row in mapBlocks)
            foreach (var b in row)
                if (b.IsAlive)
                {
                    b.ResetMove();
                    PoolManager.Instance.RecyleObj(PoolType.block, b.SceneObject);
                }
        mapBlocks = null;
    }

    /// <summary>Local y of the last screen row holding a live block; NaN when none does.</summary>
    public float GetLastRowYPos()
    {
        if (mapBlocks == null) return float.NaN;
        for (int i = GameSetting.ShowMapHeight - 1; i >= 0; i--)
            foreach (var b in mapBlocks[i])
                if (b.blockData != null && b.blockData.IsLive) return mapBlocks[i][0].y;
        return float.NaN;
    }
}
