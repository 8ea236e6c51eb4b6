/*
 * Numbered play joins two text resources: the level's line in the table gives the ball count and
 * star multiple, and a map file gives the block grids. The load methods fill a fresh LevelData and
 * publish it only at the end, so a LevelDataException leaves the previous level in place;
 * BrickManager's LoadGame catches it and returns to level select. Endless rows need neither
 * resource, only random draws and the round number.
 */
using Rebound.Engine;
using Rebound.Engine.Assets;
using TavoGames.Config;

/// <summary>
/// Keeps the current level number, reads the level table and the level maps, and generates the random rows
/// of the endless mode.
/// </summary>
public class LevelManager : Component
{
    private static readonly WorldLocal<LevelManager?> instanceSlot = new();
    public static LevelManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public int _currLevel = 1;
    public LevelData? _levelData;
    public string? levelConfig;
    public string[] levelConfigList = [];
    /// <summary>
    /// Kinds drawn with equal chance for endless rows. Keep at least one besides the horizontal
    /// ray, or the redraw in CreateOneInfiniteRow could loop forever.
    /// </summary>
    public int[] randomRangeBlockType = [BlockType._1_Normal, BlockType._3_Triangle1, BlockType._4_Triangle2, BlockType._5_Triangle3, BlockType._6_Triangle4, BlockType._7_HorizontalRay];

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public int currLevel
    {
        get => _currLevel;
        set
        {
            // Out-of-range numbers wrap: 0 or less becomes MaxLevel, and MaxLevel + 1 becomes
            // MinLevel. The event goes out even when the number stays the same; writing _currLevel
            // directly skips both steps.
            if (value <= 0) value = GameSetting.MaxLevel;
            else if (value > GameSetting.MaxLevel) value = GameSetting.MinLevel;
            _currLevel = value;
            GameSetting.LevelChangeFEvent.BroadCastEvent();
        }
    }

    public LevelData? levelData => _levelData;

    public void LoadLevelConfig()
    {
        levelConfig = Resources.LoadText("map/gamedata_savelv");
        if (levelConfig == null) throw new LevelDataException("The level table map/gamedata_savelv is missing.");
        levelConfigList = levelConfig.Split('\n');
    }

    private string TableLine(int level)
    {
        // The table is read on first need and then kept. Levels count from 1, so level 1 is
        // element 0.
        if (levelConfig == null) LoadLevelConfig();
        if (level < 1 || level > levelConfigList.Length || string.IsNullOrWhiteSpace(levelConfigList[level - 1]))
            throw new LevelDataException($"The level table has no line for level {level}.");
        return levelConfigList[level - 1];
    }

    private static LevelData ReadMap(int mapNumber)
    {
        var text = Resources.LoadText("map/mapdata" + mapNumber);
        if (text == null) throw new LevelDataException($"The map map/mapdata{mapNumber} is missing.");
        var data = new LevelData();
        // Also turns a few normal blocks into diamond blocks at random, so two loads of the same
        // map can differ.
        data.InitLayerData(text);
        return data;
    }

    /// <summary>Loads the current numbered level. Throws <see cref="LevelDataException"/> on missing or bad data.</summary>
    public void LoadMapData()
    {
        var line = TableLine(currLevel);
        var data = ReadMap(currLevel);
        // The configured extra balls are added before the limits are checked, so the limits apply
        // to the sum. The hundred-ball map takes the table's number alone.
        data.ballStartNum = LevelData.ParseLevelBallNumConfig(line) + ConfigManager<BrickConfig>.Instance.GetConfig().startExtraBall;
        // Without a ball no shot can start and the level could never end.
        if (data.ballStartNum <= 0)
            throw new LevelDataException($"Level {currLevel} would start with {data.ballStartNum} balls (table line '{line.Trim()}'); at least 1 is needed.");
        if (data.ballStartNum > LevelData.MaxStartBalls)
            throw new LevelDataException($"Level {currLevel} would start with {data.ballStartNum} balls (table line '{line.Trim()}'); at most {LevelData.MaxStartBalls} are allowed.");
        // Counts cells with a life, so the map must already be read. The star thresholds derive
        // from it: 40 blocks with a multiple of 100 put three stars at 4000.
        data.blockAllCount = data.GetBlockCount();
        data.starMultiple = LevelData.ParseLevelStarMultiConfig(line);
        _levelData = data;
    }

    /// <summary>Loads the hundred-ball map; ball count and star multiple come from the current level's table line.</summary>
    public void LoadHundredData()
    {
        var line = TableLine(currLevel);
        var data = ReadMap(100);
        data.ballStartNum = LevelData.ParseLevelBallNumConfig(line);
        data.blockAllCount = data.GetBlockCount();
        data.starMultiple = LevelData.ParseLevelStarMultiConfig(line);
        _levelData = data;
    }

    /// <summary>A random row for the endless mode; <paramref name="round"/> is also the life of its blocks.</summary>
    public BlockData[] CreateOneInfiniteRow(int round)
    {
        var rng = Rng.Shared;
        int addBallColumn = rng.Range(0, GameSetting.ShowMapWidth);
        // The upper bound of Range is exclusive, so a row gets b to b + 2 blocks: 4 to 6 up to
        // round 49, 7 to 9 from round 150. With the extra-ball cell that fills at most 10 of the
        // 11 columns, so the search for a free column below can end.
        int b = round <= 49 ? 4 : round <= 99 ? 5 : round <= 149 ? 6 : 7;
        int k = rng.Range(b, b + 3);
        var types = new int[GameSetting.ShowMapWidth];
        types[addBallColumn] = BlockType._21_AddOneBall;
        // Reserving the extra-ball column first keeps a block from overwriting it.
        var used = new HashSet<int> { addBallColumn };
        bool hasRay = false;
        for (int n = 0; n < k; n++)
        {
            int column;
            do column = rng.Range(0, GameSetting.ShowMapWidth); while (used.Contains(column));
            used.Add(column);
            int type;
            // A second horizontal ray is drawn again rather than dropped, so the row keeps its k
            // blocks with at most one ray.
            do type = randomRangeBlockType[rng.Range(0, randomRangeBlockType.Length)];
            while (type == BlockType._7_HorizontalRay && hasRay);
            if (type == BlockType._7_HorizontalRay) hasRay = true;
            types[column] = type;
        }
        var row = new BlockData[GameSetting.ShowMapWidth];
        for (int c = 0; c < row.Length; c++)
        {
            row[c] = new BlockData(0, c);
            int t = types[c];
            // Only kinds that pass BlockTypeCanReflect carry the round as life; empty cells and
            // the other kinds get 0.
            int life = t != BlockType._0_Null && BlockData.BlockTypeCanReflect(t) ? round : 0;
            row[c].Init(t, life, false);
        }
        return row;
    }
}
