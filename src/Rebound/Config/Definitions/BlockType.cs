/// <summary>Block kind codes of a board cell. 0 is an empty cell; 14, 15, 18 and 19 are unused.</summary>
public static class BlockType
{
    public const int _0_Null = 0;
    public const int _1_Normal = 1;
    public const int _2_NormalDoubleLife = 2;
    public const int _3_Triangle1 = 3;
    public const int _4_Triangle2 = 4;
    public const int _5_Triangle3 = 5;
    public const int _6_Triangle4 = 6;
    public const int _7_HorizontalRay = 7;
    public const int _8_VerticalRay = 8;
    public const int _9_Bomb = 9;
    public const int _10_CantMove = 10;
    public const int _11_CantMoveDoubleLife = 11;
    public const int _12_OddCantMove = 12;
    public const int _13_EvenCantMove = 13;
    /// <summary>
    /// The codes jump from 13 to 16 here and from 17 to 20 below, so a plain lower and upper bound
    /// test cannot stand in for IsKnown.
    /// </summary>
    public const int _16_Odd = 16;
    public const int _17_Even = 17;
    public const int _20_Dead = 20;
    public const int _21_AddOneBall = 21;
    public const int _22_AddTwoBall = 22;
    public const int _23_AddThreeBall = 23;
    public const int _24_RandomDirBall = 24;
    public const int _25_DiamondReward = 25;

    /// <summary>Every code a level may use, in order.</summary>
    public static readonly int[] All = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 16, 17, 20, 21, 22, 23, 24, 25];

    /// <summary>
    /// Searches All, so a new constant stays unknown until it is listed there too. The test is
    /// &gt;= 0 because the empty cell sits at index 0: IsKnown(0) is true, while IsKnown(14) gets
    /// -1 and is false.
    /// </summary>
    public static bool IsKnown(int type) => Array.IndexOf(All, type) >= 0;
}
