/*
 * Checks the rules of BlockData from one cell up to a grid: the life a kind starts with, what a
 * hit takes, how a column advances towards higher row indexes, and which kinds turn a ball back. A
 * column moves in three steps, copied out by GetOneColumn, shifted by MoveOneColumn and written
 * back by SetOneColumn. Tests of Init's rules go through Init, while others set the fields
 * directly where they need an exact kind and life.
 */
namespace Rebound.Tests.Board;

public class BlockDataTests
{
    private static BlockData Cell(int type, int life, int row = 0, int col = 0)
    {
        var c = new BlockData(row, col);
        c.Init(type, life, false);
        return c;
    }

    /// <summary>
    /// Kinds 2 and 11 double the given life (5 becomes 10, 4 becomes 8), 21 and 22 drop it to 0,
    /// and 1 and 20 keep it.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5)]
    [InlineData(2, 5, 10)]
    [InlineData(11, 4, 8)]
    [InlineData(22, 5, 0)]
    [InlineData(21, 9, 0)]
    [InlineData(20, 3, 3)]
    public void Init_doubles_double_life_kinds_and_zeroes_add_ball_kinds(int type, int life, int expected)
    {
        var c = Cell(type, life);
        Assert.Equal(expected, c.allLife);
        Assert.Equal(expected, c.remainLife);
    }

    /// <summary>
    /// The return value is the life really taken: kind 1 with 2 left, hit for 3, gives 2 and stops
    /// at 0, while kind 22 gives the full 3 and goes from 0 to -3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 2, 0)]
    [InlineData(1, 5, 1, 1, 4)]
    [InlineData(22, 0, 3, 3, -3)]
    public void SubLife_never_goes_below_zero_except_for_add_ball_kinds(int type, int left, int take, int taken, int after)
    {
        var c = new BlockData(0, 0) { _blockType = type, _remainLife = left, _allLife = left };
        Assert.Equal(taken, c.SubLife(take));
        Assert.Equal(after, c.remainLife);
    }

    // Column contents top to bottom as (type, life); F is a free cell.
    private static readonly (int, int) F = (0, 0);

    /// <summary>
    /// In the first case (10, 4) stays put and holds (1, 5) above it despite the free cell below,
    /// while (1, 2) moves from index 3 to 4.
    /// </summary>
    public static TheoryData<(int, int)[], (int, int)[]> Columns => new()
    {
        { [(1, 5), (10, 4), F, (1, 2), F], [(1, 5), (10, 4), F, F, (1, 2)] },
        { [F, (1, 3), F], [F, F, (1, 3)] },
        // A dead block with no life still holds the run above it.
        { [(1, 2), (20, 0), F], [(1, 2), (20, 0), F] },
        // An unmovable block with no life moves like an empty cell.
        { [(1, 2), (10, 0), F], [F, (1, 2), (10, 0)] },
        { [(21, 0), F], [F, (21, 0)] },
    };

    [Theory]
    [MemberData(nameof(Columns))]
    public void MoveOneColumn_advances_movable_runs_and_holds_blocked_ones((int, int)[] before, (int, int)[] after)
    {
        var cells = before.Select((c, i) => new BlockData(i, 0) { _blockType = c.Item1, _remainLife = c.Item2, _allLife = c.Item2 }).ToArray();
        BlockData.MoveOneColumn(cells, 1);
        Assert.Equal(after, cells.Select(c => (c.blockType, c.remainLife)).ToArray());
        // Row indexes must still equal positions after the move, whichever cells changed places.
        Assert.Equal(Enumerable.Range(0, cells.Length), cells.Select(c => c.rowIndex));
    }

    [Fact]
    public void Grid_queries_and_column_round_trip()
    {
        var grid = BlockData.NewGrid(4);
        Assert.Equal(-1, BlockData.GetLastRowIndexHaveType(grid));
        grid[1][3].Init(1, 4, false);
        // The two queries differ here: the last live row stays 1, but GetOneRowHaveType looks at
        // the kind alone and finds row 3 in column 5.
        grid[3][5]._blockType = 1; // kind set but no life: not live
        Assert.Equal(1, BlockData.GetLastRowIndexHaveType(grid));
        Assert.Equal(3, BlockData.GetOneRowHaveType(grid, 5));

        var column = BlockData.GetOneColumn(grid, 3, 0);
        // The column holds copies, so moving it leaves the grid untouched until SetOneColumn
        // writes it back.
        Assert.NotSame(grid[1][3], column[1]);
        BlockData.MoveOneColumn(column, 1);
        BlockData.SetOneColumn(grid, column, 3, 0);
        Assert.Equal(0, grid[1][3].blockType);
        Assert.Equal((1, 4, 2, 3), (grid[2][3].blockType, grid[2][3].remainLife, grid[2][3].rowIndex, grid[2][3].columnIndex));

        var clone = GameSetting.DeepCloneBlockDataClass(grid);
        clone[2][3].SubLife(1);
        Assert.Equal(4, grid[2][3].remainLife);
        // Each cell prints as kind|life and a space, four characters here, so the first 16 cover
        // columns 0 to 3 of row 2.
        Assert.Equal("0|0 0|0 0|0 1|4 ", BlockData.Dump(grid).Split('\n')[2][..16]);
    }

    [Fact]
    public void SetOneColumn_rejects_bad_column_and_start_with_a_logged_error()
    {
        var errors = new List<string>();
        void OnLog(Rebound.Engine.LogEntry e) { if (e.Level == Rebound.Engine.LogLevel.Error) errors.Add(e.Message); }
        // Log.Message is static and outlives the test, hence the removal in the finally block.
        Rebound.Engine.Log.Message += OnLog;
        try
        {
            var grid = BlockData.NewGrid(3);
            BlockData.SetOneColumn(grid, [new BlockData(0, 0)], 11, 0);
            // Three rows allow starts 0 to 2, so 3 is just past the end; both bad calls must log
            // and return without throwing.
            BlockData.SetOneColumn(grid, [new BlockData(0, 0)], 0, 3);
        }
        finally { Rebound.Engine.Log.Message -= OnLog; }
        Assert.Equal(["行数错误", "开始索引错误"], errors);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, false)]
    [InlineData(21, false)]
    [InlineData(24, true)]
    [InlineData(1, true)]
    public void Only_rays_and_add_ball_kinds_let_balls_pass(int type, bool reflects) =>
        Assert.Equal(reflects, BlockData.BlockTypeCanReflect(type));
}
