// Beatability model: how many hits per ball per shot a map demands if every ball were aimed perfectly.
namespace LevelGen;

/// <summary>
/// Each movable block must be gone before it reaches the floor row: a block that starts in row r of an
/// L-row map has L - r shots. Stationary blocks never reach the floor and get a few shots of grace after
/// the rest. Shielded blocks count double (they are open only every other round). Extra-ball blocks are
/// assumed collected by the time they reach the floor, at 70 % of their value. With all deadlines known,
/// the map is feasible at h hits per ball exactly when, for every shot k, the life due by shot k is at most
/// h times the balls fired in shots 1..k (earliest-deadline-first scheduling of one shared resource).
/// </summary>
public static class PaceModel
{
    public const int StationaryGrace = 3;
    public const double AddBallCredit = 0.7;

    public static int EffectiveLife(int code, int fileLife)
    {
        if (code == BlockCode.Empty || BlockCode.IsPassThrough(code)) return 0;
        int life = BlockCode.LoadedLife(fileLife);
        if (BlockCode.IsDoubled(code)) life *= 2;
        if (BlockCode.IsShielded(code)) life *= 2;
        return life;
    }

    public static double RequiredHitsPerBall(int[,] types, int[,] lives, int totalRows, int startBalls)
    {
        int rows = types.GetLength(0);
        int horizon = totalRows + StationaryGrace;
        var due = new double[horizon + 2];
        var extraBalls = new double[horizon + 2];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < types.GetLength(1); c++)
            {
                int t = types[r, c];
                int deadline = BlockCode.IsStationary(t) ? horizon : totalRows - r;
                due[deadline] += EffectiveLife(t, lives[r, c]);
                extraBalls[deadline] += AddBallCredit * BlockCode.AddedBalls(t);
            }
        double demand = 0, capacity = 0, balls = startBalls, worst = 0;
        for (int shot = 1; shot <= horizon; shot++)
        {
            capacity += balls;
            demand += due[shot];
            worst = Math.Max(worst, demand / capacity);
            balls += extraBalls[shot];
        }
        return worst;
    }
}
