using System.Globalization;
using Rebound.Engine;
using TavoGames.Config;

/// <summary>Raised when a level resource is missing or malformed; the game returns to level select.</summary>
public sealed class LevelDataException(string message) : Exception(message);

/// <summary>
/// One loaded level: block types and scaled lives as two grids of 11 columns, the starting ball count,
/// the star thresholds and the diamond blocks drawn at random.
/// </summary>
public class LevelData
{
    public const string KEY_LAYER_TYPE = "[layer] type";
    public const string KEY_LAYER_DATA = "data";
    public const int maxDiamondNum = 3;
    /// <summary>The most rows a level map may have; the shipped maps have a few dozen.</summary>
    public const int MaxRows = 500;
    /// <summary>The most balls a level may start with; every ball is a live object on the field.</summary>
    public const int MaxStartBalls = 2000;

    public int ballStartNum;
    public int[][] layer1Data = [];
    public int[][] layer2Data = [];
    public int blockAllCount;
    public int starMultiple;
    public int currDiamondNum;
    public int currRandomDiamondNum;

    public int threeStarScore => (int)((double)blockAllCount * starMultiple);
    public int twoStarScore => (int)((double)blockAllCount * starMultiple * 0.7);
    public int oneStarScore => (int)((double)blockAllCount * starMultiple * 0.05);

    /// <summary>Reads a map text: pieces split at "=", piece 2 the types and piece 4 the lives, each split at ",".</summary>
    public void InitLayerData(string levelLayerText)
    {
        var pieces = levelLayerText.Split('=');
        if (pieces.Length < 5) throw new LevelDataException($"Map text has {pieces.Length} sections; at least 5 are needed.");
        var types = ParseList(pieces[2], "type");
        var lives = ParseList(pieces[4], "life");
        int rows = types.Length / GameSetting.ShowMapWidth;
        if (rows > MaxRows) throw new LevelDataException($"Map has {rows} rows; at most {MaxRows} are allowed.");
        if (lives.Length < rows * GameSetting.ShowMapWidth)
            throw new LevelDataException($"Map life list has {lives.Length} elements; {rows * GameSetting.ShowMapWidth} are needed.");
        float factor = ConfigManager<BrickConfig>.Instance.GetConfig().blockLifeRecent;
        layer1Data = new int[rows][];
        layer2Data = new int[rows][];
        for (int r = 0; r < rows; r++)
        {
            layer1Data[r] = new int[GameSetting.ShowMapWidth];
            layer2Data[r] = new int[GameSetting.ShowMapWidth];
            for (int c = 0; c < GameSetting.ShowMapWidth; c++)
            {
                int i = r * GameSetting.ShowMapWidth + c;
                int life = lives[i];
                if (life >= 2) life = (int)Math.Round((double)(factor * life), MidpointRounding.ToEven);
                CheckCell(r, c, types[i], lives[i]);
                layer1Data[r][c] = types[i];
                layer2Data[r][c] = life;
            }
        }
        AddDiamondBlock();
    }

    /// <summary>
    /// Refuses a cell no board can play: a kind without a block picture (it could never be hit), a life on an empty
    /// cell or on a kind that shows no number (an invisible life that would keep the level from ever being won),
    /// or a negative life.
    /// </summary>
    private static void CheckCell(int row, int column, int type, int life)
    {
        string at = $"Map cell (row {row}, column {column})";
        if (type != BlockType._0_Null && Array.IndexOf(Block.KindTypes, type) < 0)
            throw new LevelDataException($"{at} has the unknown block type {type}.");
        if (life < 0) throw new LevelDataException($"{at} has the negative life {life}.");
        if (life != 0 && type is BlockType._0_Null or BlockType._7_HorizontalRay or BlockType._8_VerticalRay or BlockType._24_RandomDirBall)
            throw new LevelDataException($"{at} of type {type} cannot carry a life, but has {life}.");
    }

    private static int[] ParseList(string text, string what)
    {
        var parts = text.Split(',');
        var values = new int[parts.Length];
        // The last element carries whatever text follows the list: it always reads as 0.
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
                throw new LevelDataException($"Map {what} element {i + 1} is not a number: '{parts[i].Trim()}'.");
        }
        return values;
    }

    public void AddDiamondBlock()
    {
        currDiamondNum = 0;
        currRandomDiamondNum = Rng.Shared.Range(1, maxDiamondNum);
        int normals = 0;
        foreach (var row in layer1Data) foreach (var t in row) if (t == BlockType._1_Normal) normals++;
        if (currRandomDiamondNum > normals) currRandomDiamondNum = normals - 1;
        Log.Info("添加" + currRandomDiamondNum + "个钻石块");
        if (currRandomDiamondNum <= 0) return;
        var chosen = new HashSet<int>();
        while (chosen.Count < currRandomDiamondNum) chosen.Add(Rng.Shared.Range(0, normals));
        int number = 0;
        foreach (var row in layer1Data)
            for (int c = 0; c < row.Length; c++)
            {
                if (row[c] != BlockType._1_Normal) continue;
                if (chosen.Contains(number) && currDiamondNum < currRandomDiamondNum)
                {
                    row[c] = BlockType._25_DiamondReward;
                    currDiamondNum++;
                }
                number++;
            }
    }

    /// <summary>The number of cells whose life is not 0.</summary>
    public int GetBlockCount()
    {
        int n = 0;
        foreach (var row in layer2Data) foreach (var l in row) if (l != 0) n++;
        return n;
    }

    public static int ParseLevelBallNumConfig(string line) => TableField(line, 1);
    public static int ParseLevelStarMultiConfig(string line) => TableField(line, 2);

    private static int TableField(string line, int index)
    {
        var fields = (line ?? "").Replace(",", "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length <= index) throw new LevelDataException($"Level table line '{line}' has {fields.Length} fields; at least 3 are needed.");
        if (!int.TryParse(fields[index].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new LevelDataException($"Level table field {index} of '{line}' is not a number.");
        return v;
    }
}
