/*
 * Keeps two views of a board: AllBlockDatas, the whole level, and currBlockDatas, its bottom
 * screenful, which shares the grid's cells, so damage to a shown block lands in the grid.
 * CreateMap fetches the block objects and fills the grid; DrawMap must follow to bind cells to
 * blocks. After a shot, MapMove checks for the end, shifts the grid and starts the slide, and
 * FinishMove redraws when the slide's time is up. SaveShotStart records the state as a shot is
 * fired, and BackLastMap restores it, cancelling a waiting FinishMove.
 */
using System.Numerics;
using Rebound.Engine;

/// <summary>
/// Owns the board: the full grid of the level, the fixed screen of 12 × 11 block objects showing its bottom
/// twelve rows, and the shot-round counter. This file builds and redraws the board, advances it a row after
/// each shot, inserts free rows and takes a shot back; BlockManager.Hits.cs holds hits and the end-of-game rules.
/// </summary>
public partial class BlockManager : Component
{
    private static readonly WorldLocal<BlockManager?> instanceSlot = new();
    public static BlockManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    private static readonly WorldLocal<Action?> rowAdvanceSettledHandlers = new();
    /// <summary>Raised when a row advance settles without a warning: when the cash-reward feature may offer a
    /// packet (connected at start-up).</summary>
    public static event Action? RowAdvanceSettled
    {
        add => rowAdvanceSettledHandlers.Value += value;
        remove => rowAdvanceSettledHandlers.Value -= value;
    }

    /// <summary>
    /// Indexed [row][column] with row 0 at the top; null until CreateMap and again after ClearMap.
    /// </summary>
    public Block[][]? mapBlocks;
    public List<BlockData>? needRemoveBlocks;
    public int _currAllLife;
    public List<SceneObject>? blockTips;
    public SceneObject? blockTipsObj;
    public bool isGameWin;
    public bool isMove;
    public BlockData[][] AllBlockDatas = [];
    /// <summary>
    /// Rebuilt by each DrawMap and empty before the first, which is why the loss and warning checks
    /// test its length.
    /// </summary>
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

    /// <summary>
    /// Handle of the delayed FinishMove; disposing it cancels the redraw that would end the slide.
    /// </summary>
    private IDisposable? pendingMoveStep;

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this object, so a successor that has already
        // registered stays in place.
        if (Instance == this) Instance = null;
    }

    public int currShootRound
    {
        get => _currShootRound;
        set
        {
            // Negative rounds become 0. The event goes out on every assignment, even of an equal
            // value.
            _currShootRound = Math.Max(value, 0);
            GameSetting.BallShootRoundChangeEvent.BroadCastEvent();
        }
    }

    public int currAllLife => _currAllLife;

    private static GameMode Mode => BrickManager.Instance?.gameMode ?? GameMode.Normal;
    private int GridRows => AllBlockDatas.Length;

    /// <summary>
    /// Builds the blocks and the grid but doesn't bind them to each other; DrawMap has to be called
    /// next. A missing block template throws, and so does a missing level outside infinite mode.
    /// </summary>
    public void CreateMap()
    {
        ClearMap();
        ForgetShotStart();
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

        // The warning marks are made once and kept for later maps. They lie in row 12, one step
        // below the last screen row, 11.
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
            // An infinite board is exactly one screen tall and starts with one generated row at
            // the top; the round was just reset to 0, so the argument is 1.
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
                }
            }
        }
        _currAllLife = SumLife(AllBlockDatas);
        BlockData.DebugLog(AllBlockDatas);
    }

    /// <summary>
    /// Generated cells need their grid row set, since hits, blasts and removals look cells up by
    /// rowIndex.
    /// </summary>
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

    /// <summary>
    /// Binds the screen blocks to the grid's bottom 12 rows and, when asked in normal mode, first
    /// turns up to two empty cells into gifts. Gifts are written into the grid's own cells, so
    /// later redraws still show them.
    /// </summary>
    public void DrawMap(bool needAddProps)
    {
        currMapRandomBlock = 0;
        needRandomAddBlockData = new List<BlockData>();
        propsRandomBlockData = new List<BlockData>();
        int rows = GridRows;

        if (Mode == GameMode.Normal && needAddProps)
        {
            // Gives 1 or 2: the upper bound is exclusive, as the index draw below relies on.
            currMapRandomMaxBlock = Rng.Shared.Range(1, 3);
            lastHaveTypeRow = BlockData.GetLastRowIndexHaveType(AllBlockDatas);
            firstHaveTypeRow = GetFirstRowIndexHaveType(AllBlockDatas);
            // Either search can return -1, and the first looks only at rows 1 to 11, so the bounds
            // are put in order here. With -1 and 15, visible rows up to 15 qualify.
            int lo = Math.Min(firstHaveTypeRow, lastHaveTypeRow), hi = Math.Max(firstHaveTypeRow, lastHaveTypeRow);
            for (int i = 0; i < GameSetting.ShowMapHeight; i++)
            {
                // Screen row i shows grid row g: with 20 rows, i = 0 gives 8 and i = 11 gives 19;
                // with 5 rows, i = 0 gives -7, above the level. The last grid row gets no gift.
                int g = rows - GameSetting.ShowMapHeight + i;
                if (g < 0 || g >= rows - 1 || g < lo || g > hi) continue;
                foreach (var cell in AllBlockDatas[g])
                    if (cell.blockType == BlockType._0_Null) needRandomAddBlockData.Add(cell);
            }
            // Without this cap the loop below, which needs that many different indexes, would
            // never end.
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
                // Gifts hold no life, so they neither hold up a win nor add to the total.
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
                // Rows above a short level get filler cells, made anew on each draw and not stored
                // in the grid.
                var cell = g >= 0 ? AllBlockDatas[g][j] : new BlockData(i, j);
                currBlockDatas[i][j] = cell;
                var block = mapBlocks?[i][j];
                if (block == null) continue;
                block.Init(cell);
                if (propsRandomBlockData.Contains(cell)) EffectManager.Instance?.ShowPropAppearEffect(block);
            }
        }

    }

    /// <summary>
    /// The life total isn't recomputed: the caller has to set _currAllLife to match, as BackLastMap
    /// does.
    /// </summary>
    public void SetDrawMap(BlockData[][] grid)
    {
        AllBlockDatas = GameSetting.DeepCloneBlockDataClass(grid);
        DrawMap(false);
    }

    /// <summary>
    /// Counts each gift handed out and returns 0 once the limit is reached. The odds are 20% for
    /// each ray, 20% for one ball, 10% for two, 10% for three and 20% for random direction; a draw
    /// of 65 gives _22_AddTwoBall.
    /// </summary>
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
        // Runs from the higher index down and overwrites result, so live rows 9 and 4 end with 4;
        // the break leaves only the column loop.
        for (int i = Math.Min(grid.Length - 1, GameSetting.ShowMapHeight - 1); i >= 1; i--)
        {
            for (int c = 0; c < GameSetting.ShowMapWidth - 1 && c < grid[i].Length; c++)
                if (grid[i][c].IsLive) { result = i; break; }
        }
        return result;
    }

    /// <summary>
    /// The end check runs first, on the board as the shot left it, and stops the advance if the
    /// game is over. Otherwise isMove stays true until FinishMove lowers it, or until a take-back
    /// or ClearMap cancels the move.
    /// </summary>
    public void MapMove()
    {
        if (CheckGameOver(false)) return;
        isMove = true;
        currShootRound += 1;

        // Cleared before the shift, while the stored row indexes still point at the right cells.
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

        // Shifts the full grid, rows above the screen included, so the next DrawMap can bring a
        // hidden row into view.
        for (int c = 0; c < GameSetting.ShowMapWidth; c++)
        {
            var column = BlockData.GetOneColumn(AllBlockDatas, c, 0);
            BlockData.MoveOneColumn(column, 1);
            BlockData.SetOneColumn(AllBlockDatas, column, c, 0);
        }

        if (Mode == GameMode.Infinite)
        {
            // The round was raised above, so after the first shot this asks for 2, following the 1
            // of CreateMap. The total is summed afresh because the new row brings its own life.
            AllBlockDatas[0] = PlaceRow(LevelManager.Instance!.CreateOneInfiniteRow(currShootRound + 1), 0);
            _currAllLife = SumLife(AllBlockDatas);
        }

        Log.Info("移动后");
        BlockData.DebugLog(AllBlockDatas);

        foreach (var b in sliding) b.VerticalMove(1, GameSetting.BlockMoveStepAnimDuration);

        pendingMoveStep?.Dispose();
        pendingMoveStep = World.StepDelay(GameSetting.BlockMoveStepAnimDuration, FinishMove);
    }

    private void FinishMove()
    {
        pendingMoveStep = null;
        if (!IsAlive) return;
        if (mapBlocks != null)
            foreach (var row in mapBlocks) foreach (var b in row) b.ResetMove();
        // The slide is reset and the shifted cells are drawn in the same call; without the reset,
        // blocks would show their new cells one row too low.
        DrawMap(true);
        if (CheckGameWarning(true))
        {
            GameSetting.BlockWarningEvent.BroadCastEvent();
            SoundManager.PlaySound("timeWarn");
        }
        else rowAdvanceSettledHandlers.Value?.Invoke();
        // Lowered last, so handlers called above still see a move in progress.
        isMove = false;
    }

    /// <summary>
    /// Inserts an empty row just below the given one; a negative row counts from the end. In a
    /// 20-row grid, -1 puts it at index 20, and 17 puts it at 18, moving old rows 18 and 19 to 19
    /// and 20; anything under -20 lands at the top. The screen isn't redrawn here, so DrawMap must
    /// follow.
    /// </summary>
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
            // Rows below the gap need their new indexes, or hits and removals would look them up
            // in the wrong row.
            for (int c = 0; c < GameSetting.ShowMapWidth; c++) grid[k][c] = BlockData.Clone(AllBlockDatas[k - 1][c], k, c);
        }
        AllBlockDatas = GameSetting.DeepCloneBlockDataClass(grid);
        BlockData.DebugLog(AllBlockDatas);
    }

    // ---- take-back ----

    /// <summary>Everything of a game that a shot changes, as it was when the shot was fired.</summary>
    private sealed record ShotStart(
        int LifeTotal, int ShootRound, (int Row, int Column)[] PendingRemovals,
        BallManager.ShotState Balls, ScoreManager.ShotState Score);

    private ShotStart? shotStart;

    /// <summary>True while the last shot fired can be taken back: the game runs and nothing else changed the board since.</summary>
    public bool CanTakeBack => shotStart != null && !isGameWin && BrickManager.Instance is not { isGameStart: false };

    /// <summary>Called as a shot is fired: a take-back returns the game to this moment.</summary>
    public void SaveShotStart()
    {
        var balls = BallManager.Instance;
        lastBlockDatas = GameSetting.DeepCloneBlockDataClass(AllBlockDatas);
        lastBallAllCount = balls?.AllBallList?.Count ?? 0;
        // Kept as positions, not cells, because a take-back replaces the grid and looks them up in
        // the new one.
        var removals = needRemoveBlocks?.Select(c => (c.rowIndex, c.columnIndex)).ToArray() ?? [];
        shotStart = new ShotStart(_currAllLife, _currShootRound, removals,
            balls?.SaveShot() ?? default, ScoreManager.Instance?.SaveShot() ?? default);
        GameSetting.TakeBackStateChangeEvent.BroadCastEvent();
    }

    /// <summary>The last shot can no longer be taken back (the game ended, or a prop or second chance changed the board).</summary>
    public void ForgetShotStart()
    {
        if (shotStart == null) return;
        shotStart = null;
        GameSetting.TakeBackStateChangeEvent.BroadCastEvent();
    }

    /// <summary>
    /// Takes the last shot back, in flight or after it: board, pending removals, gifts, life total, shot round,
    /// balls, launch point and score return to the moment it was fired. Does nothing when <see cref="CanTakeBack"/> is false.
    /// </summary>
    public void BackLastMap(bool needBackMove)
    {
        if (!CanTakeBack) return;
        var s = shotStart!;
        shotStart = null;

        // A row advance that had begun is dropped with the shot.
        pendingMoveStep?.Dispose();
        pendingMoveStep = null;
        if (mapBlocks != null)
            foreach (var row in mapBlocks) foreach (var b in row) b.ResetMove();
        isMove = false;

        var balls = BallManager.Instance;
        balls?.RestoreShot(s.Balls);
        // The grid comes back first, since the removals below are looked up in it. The total is
        // then set by hand because SetDrawMap doesn't touch it.
        SetDrawMap(lastBlockDatas);
        _currAllLife = s.LifeTotal;
        needRemoveBlocks = s.PendingRemovals.Length == 0 ? null
            : s.PendingRemovals.Where(p => p.Row >= 0 && p.Row < GridRows).Select(p => AllBlockDatas[p.Row][p.Column]).ToList();
        // The setter broadcasts, so it is used only if the advance had already counted the shot.
        if (_currShootRound != s.ShootRound) currShootRound = s.ShootRound;
        ScoreManager.Instance?.RestoreShot(s.Score);
        CheckGameWarning(true);
        GameSetting.TakeBackStateChangeEvent.BroadCastEvent();
    }

    /// <summary>The life the board still holds: what must be broken to win (add-ball blocks carry none).</summary>
    public static int SumLife(BlockData[][] grid)
    {
        // Must leave out the same kinds that SubLife doesn't charge, or the total would never
        // reach 0. Lives of 5 and 3 plus an add-ball cell give 8.
        int n = 0;
        foreach (var row in grid)
            foreach (var cell in row)
                if (!BlockData.isOneLifeBall(cell) && cell.remainLife > 0) n += cell.remainLife;
        return n;
    }

    public void ClearMap()
    {
        needRemoveBlocks = null;
        // Cancelled before the blocks go back to the pool, as FinishMove would otherwise still
        // redraw. The grid itself is left for CreateMap to replace.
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
        // Searches from the bottom up and reads y from the row's first block, as a row shares one
        // height. Callers need float.IsNaN, since NaN equals nothing, itself included.
        for (int i = GameSetting.ShowMapHeight - 1; i >= 0; i--)
            foreach (var b in mapBlocks[i])
                if (b.blockData != null && b.blockData.IsLive) return mapBlocks[i][0].y;
        return float.NaN;
    }
}
