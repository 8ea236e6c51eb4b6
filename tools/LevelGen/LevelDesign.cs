// One finished level: its full grid and the numbers that go into its table line.
namespace LevelGen;

public sealed record LevelDesign
{
    public required LevelPlan Plan { get; init; }
    /// <summary>Block codes, [row, column], row 0 at the top, TotalRows rows.</summary>
    public required int[,] Types { get; init; }
    /// <summary>Lives as written to the file (before the game's load-time scaling).</summary>
    public required int[,] Lives { get; init; }
    public required int StarMultiple { get; init; }
    public required double RequiredHitsPerBall { get; init; }

    public int Level => Plan.Level;
    public int Rows => Types.GetLength(0);
    public int StartBalls => Plan.TableBalls + LevelCurve.GameExtraBalls;

    /// <summary>Blocks the game counts for the star thresholds: cells with a non-zero life.</summary>
    public int BlockCount => Count((t, l) => l != 0);

    /// <summary>Life the player has to take off, as the game holds it after loading.</summary>
    public int TotalLoadedLife => Sum((t, l) => BlockCode.IsPassThrough(t) || t == 0 ? 0
        : BlockCode.LoadedLife(l) * (BlockCode.IsDoubled(t) ? 2 : 1));

    public int AddedBalls => Sum((t, _) => BlockCode.AddedBalls(t));

    public IEnumerable<int> CodesUsed()
    {
        var set = new SortedSet<int>();
        foreach (int t in Types) if (t != 0) set.Add(t);
        return set;
    }

    private int Count(Func<int, int, bool> pred) => Sum((t, l) => pred(t, l) ? 1 : 0);

    private int Sum(Func<int, int, int> f)
    {
        int s = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < LevelCurve.Width; c++)
                s += f(Types[r, c], Lives[r, c]);
        return s;
    }
}
