/*
 * Takes life from blocks singly, by row, by column, across the screen or around a bomb, and
 * decides when the game is won, lost or close to lost. Area hits pick their targets and pass each
 * to SubBlockLife, which charges the cell and, through SubCurrAllLife, the running total. When
 * that total runs out, CheckGameOver is scheduled; MapMove also calls it before every row advance.
 * Because one hit can set off another, ray and bomb hits work on copies of the block list.
 */
using Rebound.Engine;

/// <summary>Block hits, area effects (rays, bombs, props) and the rules that end a game.</summary>
public partial class BlockManager
{
    private IEnumerable<Block> ScreenBlocks()
    {
        if (mapBlocks == null) yield break;
        foreach (var row in mapBlocks) foreach (var b in row) yield return b;
    }

    /// <summary>
    /// A hit counts only if Block.SubLife accepts it; on false, neither the total nor the score is
    /// touched here. Spent cells return first, so overlapping hits can't charge a block again.
    /// </summary>
    public void SubBlockLife(Block block, int subLife)
    {
        var cell = block.blockData;
        if (cell == null || cell.remainLife <= 0) return;
        if (!block.SubLife(subLife)) return;
        SubLife(cell, subLife);
        block.AddScore();
    }

    public void SubLife(BlockData blockData, int subLife)
    {
        // Read before the hit, so the test below uses the kind the cell had when struck. Add-ball
        // kinds stay out of the total because SumLife leaves them out too.
        int t = blockData.blockType;
        int r = blockData.rowIndex, c = blockData.columnIndex;
        // Screen filler cells (rows above a short level) are not in the grid; they carry no life.
        var cell = r >= 0 && r < AllBlockDatas.Length && AllBlockDatas[r][c] == blockData ? AllBlockDatas[r][c] : blockData;
        int n = cell.SubLife(subLife);
        if (t is not (BlockType._21_AddOneBall or BlockType._22_AddTwoBall or BlockType._23_AddThreeBall)) SubCurrAllLife(n);
    }

    public void SubCurrAllLife(int life)
    {
        _currAllLife -= life;
        // The total only triggers the check; CheckGameWin decides by reading the cells. Several
        // hits may each schedule one, but once isGameWin is set the later checks return at once.
        if (_currAllLife <= 0 && BrickManager.Instance?.gameMode != GameMode.Infinite)
        {
            Log.Info("游戏胜利");
            World.StepDelay(1f, () => { if (IsAlive) CheckGameOver(true); });
        }
    }

    public void SubAllBlocksLife(int life)
    {
        foreach (var b in ScreenBlocks().ToList()) SubBlockLife(b, life);
    }

    public void SubOneRowAllLife(int row)
    {
        if (mapBlocks == null) return;
        // A screen row counted from the top; a negative one counts from the bottom, so with 12
        // rows -1 becomes 11.
        if (row < 0) row += GameSetting.ShowMapHeight;
        if (row < 0 || row >= GameSetting.ShowMapHeight) return;
        foreach (var b in mapBlocks[row])
            if (b.blockData != null) SubBlockLife(b, b.blockData.remainLife);
    }

    public void SubLastRowAllLife()
    {
        int row = BlockData.GetLastRowIndexHaveType(currBlockDatas);
        // -1 means no row was found and must stop here, as SubOneRowAllLife would take it for the
        // bottom row.
        if (row != -1) SubOneRowAllLife(row);
    }

    public void SubOneRowLife(int row, int life)
    {
        var blocks = SnapshotBlocks();
        try
        {
            // Matches the grid's row index, not the screen's: in a 20-row level the bottom screen
            // row is 19.
            foreach (var b in blocks)
                if (b.blockData != null && b.blockData.rowIndex == row) SubBlockLife(b, life);
        }
        finally { ReturnSnapshot(blocks); }
    }

    public void SubOneColumnLife(int column, int life)
    {
        var blocks = SnapshotBlocks();
        try
        {
            foreach (var b in blocks)
                if (b.blockData != null && b.blockData.columnIndex == column) SubBlockLife(b, life);
        }
        finally { ReturnSnapshot(blocks); }
    }

    // The screen's blocks copied before acting on them (an action may set off another), in lists kept for reuse:
    // a ray block's hit allocates nothing.
    private readonly Stack<List<Block>> snapshots = new();

    /// <summary>
    /// Each caller takes its own list off the stack, so a nested hit works on a different one. The
    /// list must go back through ReturnSnapshot, which empties it, since this method appends.
    /// </summary>
    private List<Block> SnapshotBlocks()
    {
        var list = snapshots.Count > 0 ? snapshots.Pop() : new List<Block>();
        if (mapBlocks != null)
            foreach (var row in mapBlocks) list.AddRange(row);
        return list;
    }

    private void ReturnSnapshot(List<Block> list)
    {
        list.Clear();
        snapshots.Push(list);
    }

    private readonly Queue<(int Row, int Column)> pendingBlasts = new();
    /// <summary>
    /// True while the outermost SubOneBombLife drains the queue; nested calls then only enqueue.
    /// </summary>
    private bool blasting;

    /// <summary>
    /// A bomb's blast. Blasts it sets off are queued and run one after another, not nested: each needs a bomb whose
    /// last life was just taken, which happens once per bomb, so a chain ends after at most one blast per bomb.
    /// </summary>
    public void SubOneBombLife(int row, int column)
    {
        pendingBlasts.Enqueue((row, column));
        if (blasting) return;
        blasting = true;
        try
        {
            while (pendingBlasts.TryDequeue(out var at)) Blast(at.Row, at.Column);
        }
        finally
        {
            blasting = false;
            // After an exception the remaining blasts are dropped, so the next bomb doesn't run
            // them.
            pendingBlasts.Clear();
        }
    }

    private void Blast(int row, int column)
    {
        Log.Info("SubOneBombLife row" + row + ": column " + column);
        foreach (var b in ScreenBlocks().ToList())
        {
            var cell = b.blockData;
            if (cell == null) continue;
            // The reach is a square: a radius of 1 would cover 3 × 3 cells, diagonals included.
            if (Math.Abs(cell.rowIndex - row) > GameSetting.BombBlockRadius || Math.Abs(cell.columnIndex - column) > GameSetting.BombBlockRadius) continue;
            if (cell.rowIndex < 0 || cell.rowIndex >= AllBlockDatas.Length) continue;
            SubBlockLife(b, GameSetting.BombBlockSubLife);
            if (cell.blockType > 0) Log.Info("SubOneBombLife" + cell.rowIndex + ":" + cell.columnIndex);
        }
    }

    public void AddOneRoundNeedClearBlock(BlockData blockData)
    {
        needRemoveBlocks ??= new List<BlockData>();
        // The cells wait here until MapMove clears them, just before the rows shift.
        if (!needRemoveBlocks.Contains(blockData)) needRemoveBlocks.Add(blockData);
    }

    public void ShowBlock(Block block) => block.SceneObject.SetActive(true);

    public void HideBlock(Block block)
    {
        block.SceneObject.SetActive(false);
        if (block.blockData is { isGift: true } cell)
        {
            cell.isGift = false;
            block.RefreshPropEffectState();
        }
    }

    /// <summary>
    /// Returns true when the game has ended. The win is tested first, so a shot that clears the
    /// board wins even where the loss rule would also apply. When neither holds, only the warning
    /// marks are updated.
    /// </summary>
    public bool CheckGameOver(bool isBeforeMove)
    {
        if (isGameWin) return true;
        var brick = BrickManager.Instance;
        var mode = brick?.gameMode ?? GameMode.Normal;
        if (CheckGameWin())
        {
            Log.Info("游戏胜利" + currAllLife);
            isGameWin = true;
            if (mode == GameMode.Normal)
            {
                var score = ScoreManager.Instance;
                // Must be read before PlayerMaxLevel is raised: with a maximum of 7, passing level
                // 7 gives true and moves it to 8, while replaying level 7 later gives false and no
                // chest.
                bool newest = PlayerDataManager.Instance.PlayerMaxLevel == (LevelManager.Instance?.currLevel ?? 0);
                if (score != null) score.isPlayerNewBreakLevel = newest;
                // The next level, the stars, the level's record and a chest it reaches are saved together or not at all.
                Rebound.Engine.Platform.PreferenceStore.Current.Atomically(() =>
                {
                    if (newest)
                    {
                        PlayerDataManager.Instance.PlayerMaxLevel += 1;
                        if (LevelProgressPlane.ChestOpensAt(LevelProgressPlane.AfterPassLevel))
                            PlayerDataManager.Instance.AddDiamond(GameSetting.LevelRewardNum, false);
                    }
                    score?.LevelOver(true);
                });
                BrickManager.Screens?.ShowWin();
            }
            else
            {
                // A cleared hundred-ball board is the best result there is: it is recorded like any other end.
                ScoreManager.Instance?.LevelOver(true);
                BrickManager.Screens?.ShowLose();
            }
        }
        else if (CheckGameLose(isBeforeMove))
        {
            Log.Info("游戏失败");
            ScoreManager.Instance?.LevelOver(false);
            if (mode == GameMode.Normal) BrickManager.Screens?.ShowSecondChance();
            else BrickManager.Screens?.ShowLose();
        }
        else
        {
            CheckGameWarning(isBeforeMove);
            return false;
        }
        if (brick != null) brick.isGameStart = false;
        ForgetShotStart();
        DrawRay.Instance?.HideLine();
        BallManager.Instance?.StopAllBall();
        GameSetting.BallFlyStateChangeEvent.BroadCastEvent();
        return true;
    }

    public bool CheckGameWin()
    {
        if (BrickManager.Instance?.gameMode == GameMode.Infinite) return false;
        // Reads the whole grid, including rows still above the screen.
        foreach (var row in AllBlockDatas)
            foreach (var cell in row)
                if (cell.remainLife > 0) return false;
        return true;
    }

    public bool CheckGameLose(bool isBeforeMove)
    {
        var mode = BrickManager.Instance?.gameMode ?? GameMode.Normal;
        if (isBeforeMove) return mode == GameMode.Hundred && currShootRound > 0;
        // A hundred-ball game gets one shot: MapMove asks with false while the round is still 0,
        // and a board not cleared by then is lost.
        if (mode == GameMode.Hundred && currShootRound == 0) return true;
        if (currBlockDatas.Length < GameSetting.ShowMapHeight) return false;
        foreach (var cell in currBlockDatas[GameSetting.ShowMapHeight - 1])
            if (cell.remainLife >= 1)
            {
                Log.Info(cell.columnIndex + "???" + cell.remainLife);
                return true;
            }
        return false;
    }

    public bool CheckGameWarning(bool isBeforeMove)
    {
        bool holds = false;
        int bottom = GameSetting.ShowMapHeight - 1;
        if (currBlockDatas.Length > bottom)
        {
            holds = RowHasLife(currBlockDatas[bottom]);
            // MapMove asks with false before it advances the rows, so the row above counts too:
            // life in row 10 is about to slide into row 11.
            if (!isBeforeMove && !holds) holds = RowHasLife(currBlockDatas[bottom - 1]);
        }
        blockTipsObj?.SetActive(holds);
        return holds;
    }

    private static bool RowHasLife(BlockData[] row)
    {
        foreach (var c in row) if (c.remainLife >= 1) return true;
        return false;
    }
}
