using System.Text;
using Rebound.Engine;

/// <summary>
/// One cell of the board: its kind, total and remaining life, gift flag and position in the full level grid.
/// A cell is shared by every grid holding it until cloned. Grids are arrays of rows of 11 cells, row 0 on top.
/// </summary>
public class BlockData
{
    /// <summary>The block object currently showing this cell; never cloned.</summary>
    public Block? block;
    public bool isGift;
    public int _remainLife;
    public int _allLife;
    public int _rowIndex;
    public int _columnIndex;
    public int _blockType;

    public BlockData(int rowIndex, int columnIndex)
    {
        _rowIndex = rowIndex;
        _columnIndex = columnIndex;
    }

    public int remainLife => _remainLife;
    public int allLife => _allLife;
    public int rowIndex => _rowIndex;
    public int columnIndex => _columnIndex;
    public int blockType => _blockType;

    /// <summary>Live: a kind is set and life remains.</summary>
    public bool IsLive => _blockType != BlockType._0_Null && _remainLife > 0;

    /// <summary>Occupied for the row advance: a kind is set and either it is a dead or add-ball kind, or life is not 0.</summary>
    public bool IsOccupied => _blockType != BlockType._0_Null && (_blockType is >= 20 and <= 23 || _remainLife != 0);

    public void Init(int type, int allLife, bool isGift)
    {
        _blockType = type;
        this.isGift = isGift;
        int life = type switch
        {
            BlockType._2_NormalDoubleLife or BlockType._11_CantMoveDoubleLife => allLife * 2,
            BlockType._21_AddOneBall or BlockType._22_AddTwoBall or BlockType._23_AddThreeBall => 0,
            _ => allLife,
        };
        _allLife = life;
        _remainLife = life;
    }

    public void CloneData(BlockData other)
    {
        _blockType = other._blockType;
        _allLife = other._allLife;
        _remainLife = other._remainLife;
        isGift = other.isGift;
    }

    /// <summary>
    /// Takes life (never below 0, except for the add-ball kinds). A bomb blasts when this takes its last life: its
    /// life goes from above 0 to 0, which happens once, so a bomb already spent never blasts again.
    /// </summary>
    public int SubLife(int subLife)
    {
        int r = _remainLife;
        if (r < subLife && !isOneLifeBall(this)) subLife = r;
        _remainLife = r - subLife;
        if (_blockType == BlockType._9_Bomb && r > 0 && _remainLife == 0)
            BlockManager.Instance?.SubOneBombLife(_rowIndex, _columnIndex);
        return subLife;
    }

    public void Clear()
    {
        _remainLife = 0;
        _blockType = BlockType._0_Null;
        isGift = false;
        block?.RefreshGift();
    }

    public static BlockData Clone(BlockData cell) => Clone(cell, cell._rowIndex, cell._columnIndex);

    public static BlockData Clone(BlockData cell, int rowIndex, int columnIndex) => new(rowIndex, columnIndex)
    {
        _blockType = cell._blockType,
        _allLife = cell._allLife,
        _remainLife = cell._remainLife,
        isGift = cell.isGift,
    };

    public static bool isOneLifeBall(BlockData cell) => cell._blockType is BlockType._21_AddOneBall or BlockType._22_AddTwoBall or BlockType._23_AddThreeBall;

    public static bool BlockCanMove(BlockData cell)
    {
        if (cell._blockType == BlockType._20_Dead) return false;
        if (cell._blockType == BlockType._0_Null) return true;
        if (cell._remainLife < 1) return true;
        if (cell._blockType is BlockType._10_CantMove or BlockType._11_CantMoveDoubleLife or BlockType._12_OddCantMove) return false;
        return true;
    }

    public static bool BlockCanReflect(BlockData cell) => BlockTypeCanReflect(cell._blockType);

    public static bool BlockTypeCanReflect(int type) =>
        type is not (BlockType._7_HorizontalRay or BlockType._8_VerticalRay or BlockType._21_AddOneBall or BlockType._22_AddTwoBall or BlockType._23_AddThreeBall);

    // ---- grid operations ----

    /// <summary>The largest row index holding a live cell; −1 if none.</summary>
    public static int GetLastRowIndexHaveType(BlockData[][] grid)
    {
        for (int r = grid.Length - 1; r >= 0; r--)
            foreach (var c in grid[r])
                if (c != null && c.IsLive) return r;
        return -1;
    }

    /// <summary>The largest row index whose cell at position <paramref name="row"/> has a kind; −1 if none.</summary>
    public static int GetOneRowHaveType(BlockData[][] grid, int row)
    {
        for (int i = grid.Length - 1; i >= 0; i--)
            if (row >= 0 && row < grid[i].Length && grid[i][row]._blockType != BlockType._0_Null) return i;
        return -1;
    }

    public static bool SomeIndexCanMove(BlockData[] column, int startIndex)
    {
        for (int i = Math.Max(0, startIndex); i < column.Length; i++)
        {
            var cell = column[i];
            if (!cell.IsOccupied) return true;
            if (!BlockCanMove(cell)) return false;
        }
        return true;
    }

    public static bool SomeIndexCanMove(Block?[] column, int startIndex)
    {
        for (int i = Math.Max(0, startIndex); i < column.Length; i++)
        {
            var cell = column[i]?.blockData;
            if (cell == null || !cell.IsOccupied) return true;
            if (!BlockCanMove(cell)) return false;
        }
        return true;
    }

    public static BlockData[] GetOneColumn(BlockData[][] grid, int column, int startIndex)
    {
        int start = Math.Max(0, startIndex);
        if (start >= grid.Length) return [];
        var result = new BlockData[grid.Length - start];
        for (int r = start; r < grid.Length; r++) result[r - start] = Clone(grid[r][column]);
        return result;
    }

    public static Block?[] GetOneColumn(Block?[][] grid, int column, int startIndex)
    {
        int start = Math.Max(0, startIndex);
        if (start >= grid.Length) return [];
        var result = new Block?[grid.Length - start];
        for (int r = start; r < grid.Length; r++) result[r - start] = grid[r][column];
        return result;
    }

    /// <summary>Advances a column one row in place: movable blocks fall; an unmovable block holds the run above it.</summary>
    public static void MoveOneColumn(BlockData[] cells, int moveTime = 1)
    {
        int n = cells.Length;
        var snapshot = new BlockData[n];
        for (int i = 0; i < n; i++) snapshot[i] = Clone(cells[i]);
        for (int i = n - 1; i >= 0; i--)
        {
            if (!SomeIndexCanMove(snapshot, i)) continue;
            var target = cells[i];
            if (i > 0 && BlockCanMove(snapshot[i - 1])) target.CloneData(snapshot[i - 1]);
            else { target._blockType = 0; target._allLife = 0; target._remainLife = 0; target.isGift = false; }
        }
    }

    /// <summary>The blocks of a column that will move down, bottom first.</summary>
    public static List<Block> MoveOneColumn(Block?[] blocks)
    {
        var result = new List<Block>();
        for (int i = blocks.Length - 1; i >= 0; i--)
            if (blocks[i] != null && SomeIndexCanMove(blocks, i)) result.Add(blocks[i]!);
        return result;
    }

    public static void SetOneColumn(BlockData[][] grid, BlockData[] cells, int column, int startIndex)
    {
        if (grid.Length == 0 || column < 0 || column >= grid[0].Length) { Log.Error("行数错误"); return; }
        if (startIndex < 0 || startIndex >= grid.Length) { Log.Error("开始索引错误"); return; }
        int k = 0;
        for (int r = startIndex; r < grid.Length && k < cells.Length; r++, k++)
            grid[r][column] = Clone(cells[k], r, column);
    }

    public static void DebugLog(BlockData[][] grid) => Log.Info(Dump(grid));

    public static string Dump(BlockData[][] grid)
    {
        var sb = new StringBuilder();
        foreach (var row in grid)
        {
            foreach (var c in row) sb.Append(c._blockType).Append('|').Append(c._remainLife).Append(' ');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A fresh grid of empty cells positioned at their row and column.</summary>
    public static BlockData[][] NewGrid(int rows, int columns = 11)
    {
        var grid = new BlockData[rows][];
        for (int r = 0; r < rows; r++)
        {
            grid[r] = new BlockData[columns];
            for (int c = 0; c < columns; c++) grid[r][c] = new BlockData(r, c);
        }
        return grid;
    }
}
