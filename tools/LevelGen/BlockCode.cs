// Block kind codes as they appear in the map files, plus the few facts about each kind the generator needs.
namespace LevelGen;

public static class BlockCode
{
    public const int Empty = 0;
    public const int Normal = 1;
    public const int DoubleLife = 2;
    // The four triangle codes behave alike; the generator uses them by exposed corner.
    public const int TriangleTopLeft = 3;
    public const int TriangleTopRight = 4;
    public const int TriangleBottomRight = 5;
    public const int TriangleBottomLeft = 6;
    public const int RayRow = 7;
    public const int RayColumn = 8;
    public const int Bomb = 9;
    public const int Anchor = 10;
    public const int AnchorDouble = 11;
    public const int ShieldAnchor = 12;
    public const int ShieldMoving = 13;
    public const int ShieldA = 16;
    public const int ShieldB = 17;
    public const int Dead = 20;
    public const int AddOneBall = 21;
    public const int AddTwoBalls = 22;
    public const int AddThreeBalls = 23;
    public const int Scatter = 24;
    public const int Diamond = 25;

    public static readonly IReadOnlySet<int> All = new HashSet<int>
        { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 16, 17, 20, 21, 22, 23, 24, 25 };

    /// <summary>Kinds the ball passes through; they carry no life in our files.</summary>
    public static bool IsPassThrough(int code) => code is RayRow or RayColumn or AddOneBall or AddTwoBalls or AddThreeBalls or Scatter;

    /// <summary>Kinds that hold their grid row (while alive, or for ever for the dead kind).</summary>
    public static bool IsStationary(int code) => code is Anchor or AnchorDouble or ShieldAnchor or Dead;

    /// <summary>Kinds that only take damage every other round.</summary>
    public static bool IsShielded(int code) => code is ShieldAnchor or ShieldMoving or ShieldA or ShieldB;

    /// <summary>Kinds whose file life is doubled when the level is built.</summary>
    public static bool IsDoubled(int code) => code is DoubleLife or AnchorDouble;

    public static bool IsTriangle(int code) => code is >= TriangleTopLeft and <= TriangleBottomLeft;

    public static int AddedBalls(int code) => code switch
    {
        AddOneBall => 1,
        AddTwoBalls => 2,
        AddThreeBalls => 3,
        _ => 0,
    };

    /// <summary>The code a cell takes when its row is mirrored left to right.</summary>
    public static int Mirror(int code) => code switch
    {
        TriangleTopLeft => TriangleTopRight,
        TriangleTopRight => TriangleTopLeft,
        TriangleBottomRight => TriangleBottomLeft,
        TriangleBottomLeft => TriangleBottomRight,
        _ => code,
    };

    /// <summary>Life as the game will hold it after its load-time scaling (0.8, halves to even, 0 and 1 kept).</summary>
    public static int LoadedLife(int fileLife) =>
        fileLife >= 2 ? (int)Math.Round(0.8 * fileLife, MidpointRounding.ToEven) : fileLife;
}
