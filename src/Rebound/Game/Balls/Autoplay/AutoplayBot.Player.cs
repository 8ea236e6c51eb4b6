using System.Numerics;
using Rebound.Engine;

/// <summary>
/// The player model: the aims a person would consider (straight at one of a few blocks on screen, the lowest
/// ones for a player who watches the front, off a side wall at it, at an extra-ball block, or a hopeful angle), a few of them weighed by their first contacts, and the
/// chosen one missed by an error that grows with the bank shot it planned.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Blocks a player considers aiming at (the lowest first, if the profile watches the front).</summary>
    private const int FrontTargets = 6;
    private const int HopefulAims = 2;

    private readonly List<float> plausible = new();

    private Vector2 PickPlayerAim()
    {
        var launcher = BallManager.Instance ?? throw new InvalidOperationException("No launcher in the scene.");
        int balls = Math.Max(1, launcher.AllBallList?.Count ?? 1);
        var start = launcher.ballStartPos;
        PlausibleAngles(start);

        // Weigh a few of them, as a person glancing over the board would.
        float bestAngle = 0, bestValue = float.MinValue, bestLength = 0;
        int bestBanks = 0;
        int weigh = Math.Min(Profile.Candidates, plausible.Count);
        for (int i = 0; i < weigh; i++)
        {
            int pick = rng.Range(i, plausible.Count);
            (plausible[i], plausible[pick]) = (plausible[pick], plausible[i]);
            float angle = plausible[i];
            float value = Trace(start, Direction(angle), balls, Profile.PlanContacts, out float length, out int banks);
            if (value > bestValue)
            {
                bestValue = value;
                bestAngle = angle;
                bestLength = length;
                bestBanks = banks;
            }
        }
        float error = Profile.ErrorDegrees(bestLength, bestBanks) * Gaussian();
        return Direction(Math.Clamp(bestAngle + error, -MaxAimAngle, MaxAimAngle));
    }

    /// <summary>Fills <see cref="plausible"/> with the aims (degrees from straight up) a player would think of.</summary>
    private void PlausibleAngles(Vector2 start)
    {
        plausible.Clear();
        float r = GameSetting.BallRadius;
        float left = GameSetting.GetLeftBound() + r, right = GameSetting.GetRightBound() - r;
        var front = new List<Vector2>();
        var board = BlockManager.Instance;
        if (board != null)
        {
            var targets = new List<(int Row, Vector2 At)>();
            foreach (var row in board.currBlockDatas)
                foreach (var cell in row)
                {
                    if (cell?.block == null) continue;
                    var p = cell.block.Transform.Position;
                    var at = new Vector2(p.X, p.Y);
                    if (cell.blockType is BlockType._21_AddOneBall or BlockType._22_AddTwoBall or BlockType._23_AddThreeBall)
                        AddAim(start, at);
                    else if (cell.IsLive && BlockData.BlockCanReflect(cell))
                        targets.Add((cell.rowIndex, at));
                }
            if (Profile.WatchesFront)
                foreach (var t in targets.OrderByDescending(t => t.Row).ThenBy(t => t.At.X).Take(FrontTargets))
                    front.Add(t.At);
            else
            {
                // Any blocks on screen, in no order of danger.
                int firstShown = board.AllBlockDatas.Length - GameSetting.ShowMapHeight;
                targets.RemoveAll(t => t.Row < firstShown);
                for (int i = 0; i < FrontTargets && targets.Count > 0; i++)
                {
                    int pick = rng.Range(0, targets.Count);
                    front.Add(targets[pick].At);
                    targets.RemoveAt(pick);
                }
            }
        }
        foreach (var at in front)
        {
            AddAim(start, at);
            // Off a side wall: aim at the target's mirror image behind that wall.
            AddAim(start, new Vector2(2 * left - at.X, at.Y));
            AddAim(start, new Vector2(2 * right - at.X, at.Y));
        }
        for (int i = 0; i < HopefulAims || plausible.Count == 0; i++)
            plausible.Add(rng.Range(-MaxAimAngle, MaxAimAngle));
    }

    private void AddAim(Vector2 start, Vector2 at)
    {
        var d = at - start;
        if (d.Y <= 0.05f) return;
        float angle = MathF.Atan2(d.X, d.Y) / MathUtil.Deg2Rad;
        if (Math.Abs(angle) <= MaxAimAngle) plausible.Add(angle);
    }

    private static Vector2 Direction(float degrees) =>
        new(MathF.Sin(degrees * MathUtil.Deg2Rad), MathF.Cos(degrees * MathUtil.Deg2Rad));

    /// <summary>A standard normal draw (Box–Muller) from the bot's own source.</summary>
    private float Gaussian()
    {
        double u1 = 1.0 - rng.NextDouble(), u2 = rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }
}
