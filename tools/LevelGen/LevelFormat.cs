// Text of our level files: one map per level and the one-line-per-level table. Invariant culture, '\n' only.
using System.Globalization;
using System.Text;

namespace LevelGen;

public static class LevelFormat
{
    public const string TableFileName = "gamedata_savelv";
    public const string MapFilePrefix = "mapdata";

    /// <summary>
    /// "[layer] type", "rows=R", "data=" then the codes, eleven per line, each followed by a comma; then the
    /// same three header lines and the lives. Readers split the text at '=' (pieces 2 and 4 are the lists)
    /// and drop the last element of each list, which is only the text after the final comma.
    /// </summary>
    public static string MapText(int[,] types, int[,] lives)
    {
        var sb = new StringBuilder();
        Layer(sb, "type", types);
        Layer(sb, "life", lives);
        return sb.ToString();
    }

    private static void Layer(StringBuilder sb, string name, int[,] grid)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        sb.Append("[layer] ").Append(name).Append('\n');
        sb.Append("rows=").Append(rows.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("data=\n");
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
                sb.Append(grid[r, c].ToString(CultureInfo.InvariantCulture)).Append(',');
            sb.Append('\n');
        }
    }

    /// <summary>"level, balls, star multiple".</summary>
    public static string TableLine(int level, int balls, int starMultiple) =>
        string.Create(CultureInfo.InvariantCulture, $"{level}, {balls}, {starMultiple}");
}
